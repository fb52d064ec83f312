using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// A text element that follows the player's language: whenever the profile's language differs
/// from the one last applied, it sets its text (unless its number is 0) and its font again.
/// </summary>
public class TextUpdater : Component
{
    /// <summary>Text number to show; 0 keeps the element's text and only follows the font.</summary>
    public int nTextNumber;
    public Text? myText;
    /// <summary>The language last applied; 42 until the first refresh.</summary>
    public int systemlanguage = Language.Unknown;

    // the first refresh always applies, even when the profile's language is 42 itself
    bool bApplied;

    protected override void Awake()
    {
        myText = GetComponent<Text>();
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        int lang = UserManager.SAVE_DATA.LanguageType;
        if (bApplied && lang == systemlanguage) return;
        bApplied = true;
        systemlanguage = lang;
        if (myText == null) return;
        if (nTextNumber != 0) myText.Value = TextManager.GetText(nTextNumber);
        myText.Font = FontManager.Instance.GetFont(lang);
    }
}
