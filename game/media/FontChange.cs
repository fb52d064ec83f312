using Ringwing.Engine;

namespace Ringwing;

/// <summary>Sets its text element's font once, from the device's language (not the player's choice).</summary>
public class FontChange : Component
{
    public Text? myText;

    protected override void Start()
    {
        myText = GetComponent<Text>();
        if (myText == null) return;
        int lang = Application.SystemLanguage == Language.Korean ? Language.Korean : Language.English;
        myText.Font = FontManager.Instance.GetFont(lang);
    }
}
