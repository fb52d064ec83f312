/*
 * Polls the score plus bonus each frame and writes it to its own Text only when the sum has
 * changed.
 */
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The HUD's running score, bonus included.</summary>
public class UpdaterScore : Component
{
    public Text? myText;
    /// <summary>
    /// int.MinValue makes a first sum of 0 count as a change.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Awake()
    {
        myText = GetComponent<Text>();
        NumberText.Prepare();
    }

    protected override void Update()
    {
        int v = InfoManager.GetScore() + InfoManager.GetBonusScore();
        if (myText == null || v == shown) return;
        shown = v;
        myText.Value = NumberText.Get(v);
    }
}
