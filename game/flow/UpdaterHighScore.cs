/*
 * Polls the saved best score every frame but rewrites the label on its own object only when the
 * number changes.
 */
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The best score of the profile.</summary>
public class UpdaterHighScore : Component
{
    public Text? myText;
    /// <summary>
    /// No real score equals this, so the first Update writes even a 0.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Awake() { myText = GetComponent<Text>(); }

    protected override void Update()
    {
        int v = UserManager.SAVE_DATA.HighScore;
        if (myText == null || v == shown) return;
        shown = v;
        myText.Value = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
