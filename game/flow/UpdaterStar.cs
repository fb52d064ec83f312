using Ringwing.Engine;

namespace Ringwing;

/// <summary>The stars the player has to spend.</summary>
public class UpdaterStar : Component
{
    public Text? myText;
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
