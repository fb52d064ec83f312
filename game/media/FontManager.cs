using Ringwing.Engine;

namespace Ringwing;

/// <summary>One font per language: the Korean texts need Hangul glyphs.</summary>
public class FontManager : Singleton<FontManager>
{
    public Font? fontEnglish;
    public Font? fontKorean;
    bool bLoaded;

    protected override void OnInit() => LoadFonts();

    // also on the first request: a label created while the service waits for its creation hook still gets its font
    void LoadFonts()
    {
        if (bLoaded) return;
        bLoaded = true;
        fontEnglish = Resources.Load<Font>("Fonts/Peace Sans Webfont");
        fontKorean = Resources.Load<Font>("Fonts/GodoB");
        if (fontEnglish == null) Log.WarnOnce("font english", "the English font Fonts/Peace Sans Webfont is missing");
        if (fontKorean == null) Log.WarnOnce("font korean", "the Korean font Fonts/GodoB is missing");
    }

    /// <summary>The Korean font for 23, the English font for every other code.</summary>
    public Font? GetFont(int _launage)
    {
        LoadFonts();
        return _launage == Language.Korean ? fontKorean : fontEnglish;
    }
}
