/*
 * Each component polls one star count per frame, the saved balance or the run's, and rewrites its
 * Text only when the number differs from the last one shown.
 */
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The stars the player has to spend.</summary>
public class UpdaterStar : Component
{
    public Text? myText;
    /// <summary>
    /// Starts at int.MinValue so that a first count of 0 still differs and gets written.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Awake() { myText = GetComponent<Text>(); }

    protected override void Update()
    {
        int v = UserManager.SAVE_DATA.CurrentStar;
        if (myText == null || v == shown) return;
        shown = v;
        myText.Value = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The HUD's count of the stars taken in this run.</summary>
public class UpdaterRunStar : Component
{
    public Text? myText;
    private int shown = int.MinValue;

    protected override void Awake()
    {
        myText = GetComponent<Text>();
        NumberText.Prepare();
    }

    protected override void Update()
    {
        int v = InfoManager.GetStar();
        if (myText == null || v == shown) return;
        shown = v;
        myText.Value = NumberText.Get(v);
    }
}
