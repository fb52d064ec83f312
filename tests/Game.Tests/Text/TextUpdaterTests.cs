/*
 * Checks the two components that dress a label. TextUpdater takes both text and font from the
 * current language and notices a switch on a later frame, while FontChange picks its font from the
 * device language and ignores the profile. Labels are built between BeginBuild and EndBuild, and
 * the tests then read them directly or after one host step.
 */
using Ringwing.Engine;
using UIText = Ringwing.Engine.Text;

namespace Ringwing.Tests.Text;

public class TextUpdaterTests
{
    static GameSetup TextsOnly(int language) => new() { Scene = TestScene.None, Language = language };

    /// <summary>
    /// The number is set after AddComponent but before EndBuild, so it is in place when the label
    /// first fills itself. Number 0 means that the label keeps its text and gets just a font.
    /// </summary>
    static UIText Label(GameFixture w, int number, string initial)
    {
        w.World.BeginBuild();
        var go = new GameObject("label");
        var text = go.AddComponent<UIText>();
        text.Value = initial;
        go.AddComponent<TextUpdater>().nTextNumber = number;
        w.World.EndBuild();
        return text;
    }

    /// <summary>
    /// Leaves lang loaded in the static TextManager, so a caller that needs another language
    /// afterwards has to load it again.
    /// </summary>
    static string TextIn(int lang, int id)
    {
        TextManager.Load(lang);
        return TextManager.GetText(id);
    }

    [Fact]
    public void Labels_follow_the_language_switch()
    {
        using var w = new GameFixture(TextsOnly(Language.Korean));
        string ko = TextIn(Language.Korean, TextId.Settings), en = TextIn(Language.English, TextId.Settings);
        // The lookups above end with English loaded. Without this the labels would start in the
        // wrong language.
        TextManager.Load(Language.Korean);
        // If both languages had the same text, the switch below would prove nothing.
        Assert.NotEqual(ko, en);

        var label = Label(w, TextId.Settings, "");
        var fontOnly = Label(w, 0, "12345");
        Assert.Equal(ko, label.Value);
        Assert.Same(FontManager.Instance.fontKorean, label.Font);
        Assert.Equal("12345", fontOnly.Value);
        Assert.Same(FontManager.Instance.fontKorean, fontOnly.Font);

        // the settings switch: profile first, then the table
        UserManager.SAVE_DATA.LanguageType = TextManager.GetSystemLanguage(TextManager.Launage.English);
        UserManager.Save();
        TextManager.Load(UserManager.SAVE_DATA.LanguageType);
        // Nobody tells the labels about the switch; they have to find out by themselves within one
        // frame.
        w.Host.Step();
        Assert.Equal(en, label.Value);
        Assert.Same(FontManager.Instance.fontEnglish, label.Font);
        Assert.Equal("12345", fontOnly.Value);
        Assert.Same(FontManager.Instance.fontEnglish, fontOnly.Font);

        // nothing changes while the language stays: a text set by hand is kept
        label.Value = "by hand";
        w.Host.Step();
        Assert.Equal("by hand", label.Value);
    }

    [Fact]
    public void Unknown_device_language_still_shows_english_labels()
    {
        using var w = new GameFixture(TextsOnly(Language.Unknown));
        var label = Label(w, TextId.Ok, "");
        // TextIn loads English here, but no frame runs before label.Value is read, so the label
        // must have had the English text since it was built.
        Assert.Equal(TextIn(Language.English, TextId.Ok), label.Value);
        Assert.NotEqual("", label.Value);
        Assert.Same(FontManager.Instance.fontEnglish, label.Font);
    }

    [Fact]
    public void Label_built_before_the_font_service_still_gets_its_font()
    {
        using var w = new GameFixture(TextsOnly(Language.Korean));
        w.World.BeginBuild();
        var go = new GameObject("label");
        var text = go.AddComponent<UIText>();
        go.AddComponent<TextUpdater>().nTextNumber = TextId.Ok;
        // The font service is added after the label in the same build, so the label cannot count
        // on finding it when its own setup runs.
        new GameObject("FontManager").AddComponent<FontManager>();
        w.World.EndBuild();
        // Checked first because Assert.Same would also pass if both fonts were null.
        Assert.NotNull(text.Font);
        Assert.Same(FontManager.Instance.fontKorean, text.Font);
    }

    /// <summary>
    /// Device and profile disagree in all three rows, so a font taken from the profile would fail
    /// each of them. Device code 15 is neither Korean nor English and gets the English font.
    /// </summary>
    [Theory]
    [InlineData(Language.Korean, Language.English, true)]
    [InlineData(Language.English, Language.Korean, false)]
    [InlineData(15, Language.Korean, false)]
    public void Font_change_follows_the_device_not_the_profile(int device, int profile, bool korean)
    {
        using var w = new GameFixture(TextsOnly(device));
        UserManager.SAVE_DATA.LanguageType = profile;
        w.World.BeginBuild();
        var go = new GameObject("label");
        var text = go.AddComponent<UIText>();
        go.AddComponent<FontChange>();
        w.World.EndBuild();
        w.Host.Step();
        Assert.Same(korean ? FontManager.Instance.fontKorean : FontManager.Instance.fontEnglish, text.Font);
        Assert.NotNull(text.Font);
    }
}
