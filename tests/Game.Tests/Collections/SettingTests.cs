/*
 * Exercises the settings popup inside a headless collection world: the language arrows, the sound
 * buttons, the last-save line and what save, load and sign in do offline. A test opens the popup
 * with Open, calls its button methods or clicks its buttons, and steps the host a frame before
 * reading what is shown. Language and save time live in the static UserManager.SAVE_DATA and the
 * sound choice in PlayerPrefs, so a test creates its CollectionWorld first and seeds those values
 * afterwards. The save-time formatter is a static method and is tested without a world.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Collections;

public class SettingTests
{
    /// <summary>
    /// The language is set in the save and loaded into TextManager before the popup is created, so
    /// the record and the label texts agree from its first frame.
    /// </summary>
    static PopupSetting Open(CollectionWorld w, int language)
    {
        UserManager.SAVE_DATA.LanguageType = language;
        TextManager.Load(language);
        w.Ui.ButtonSetting();
        w.Host.Step();
        return w.Single<PopupSetting>();
    }

    /// <summary>
    /// Walks the hierarchy by object name, so renaming Panel, Title or Text ends in a null
    /// reference here and not in a readable assertion.
    /// </summary>
    static Ringwing.Engine.Text TitleOf(Popup p) => p.GameObject.Transform
        .Find("Panel")!.Find("Title")!.Find("Text")!
        .GameObject.GetComponent<Ringwing.Engine.Text>()!;

    /// <summary>
    /// Only 23 maps to Korean; any other code, 42 included, maps to English. The name comes from
    /// the language loaded at the moment of the call, so it must be asked for after a switch.
    /// </summary>
    static string LanguageName(int language) =>
        TextManager.GetText(language == 23 ? TextId.LanguageKorean : TextId.LanguageEnglish);

    /// <summary>
    /// The code 42 is neither of the two languages: it is shown as English, and the right arrow
    /// takes it to 23.
    /// </summary>
    [Theory]
    [InlineData(10, 23)]
    [InlineData(23, 10)]
    [InlineData(42, 23)]
    public void The_language_arrows_switch_between_korean_and_english_and_every_label_follows(int from, int to)
    {
        using var w = new CollectionWorld();
        var s = Open(w, from);
        Assert.Equal(LanguageName(from), s.textLanguage!.Value);

        s.ButtonLanguageRight();
        w.Host.Step();

        Assert.Equal(to, UserManager.SAVE_DATA.LanguageType);
        // The opening brace pins LanguageType as the first key of the stored text, and the
        // trailing comma stops 10 from matching a longer number.
        Assert.Contains("{\"LanguageType\":" + to + ",", w.Host.World.Store!.GetString(UserManager.SAVE_KEY));
        Assert.Equal(LanguageName(to), s.textLanguage.Value);
        var title = TitleOf(s);
        Assert.Equal(TextManager.GetText(TextId.Settings), title.Value);
        Assert.Equal(to == 23 ? "설정" : "Settings", title.Value);
        Assert.Same(FontManager.Instance.GetFont(to), title.Font);
        Assert.Same(FontManager.Instance.GetFont(to), s.textLanguage.Font);
        Assert.StartsWith(to == 23 ? "버전 " : "Version ", s.textVersion!.Value);

        // the other arrow goes back
        s.ButtonLanguageLeft();
        w.Host.Step();
        // Starting from 42 the way back ends at 10, because the arrows only move between 10 and
        // 23.
        Assert.Equal(to == 23 ? 10 : 23, UserManager.SAVE_DATA.LanguageType);
        Assert.Same(FontManager.Instance.GetFont(UserManager.SAVE_DATA.LanguageType), title.Font);
    }

    [Fact]
    public void The_sound_button_shows_the_setting_and_turns_it_over()
    {
        using var w = new CollectionWorld();
        // With no stored choice the popup must show sound as on.
        Assert.False(PlayerPrefs.HasKey(GlobalStatic.PREF_SOUND_ON));
        var s = Open(w, 10);
        Assert.True(s.objButtonSoundOn!.ActiveSelf);
        Assert.False(s.objButtonSoundOff!.ActiveSelf);

        s.objButtonSoundOn.GetComponent<Button>()!.Click();
        w.Host.Step();
        // The default passed here is the opposite of the expected value, so a key that was never
        // written fails the check.
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 1));
        Assert.False(s.objButtonSoundOn.ActiveSelf);
        Assert.True(s.objButtonSoundOff.ActiveSelf);

        s.objButtonSoundOff.GetComponent<Button>()!.Click();
        w.Host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 0));
        Assert.True(s.objButtonSoundOn.ActiveSelf);
    }

    [Fact]
    public void In_a_muted_session_the_sound_row_shows_off_and_only_a_tap_stores_a_choice()
    {
        using var w = new CollectionWorld(() => GameApp.Options.Mute = true);
        PlayerPrefs.SetInt(GlobalStatic.PREF_SOUND_ON, 1);
        var s = Open(w, 10);
        w.Host.Step();
        Assert.False(s.objButtonSoundOn!.ActiveSelf);
        Assert.True(s.objButtonSoundOff!.ActiveSelf);
        // Muting changes what the row shows, while the stored choice stays 1.
        Assert.Equal(1, PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 0));

        // the player means it: sound on, heard and stored
        s.objButtonSoundOff.GetComponent<Button>()!.Click();
        w.Host.Step();
        Assert.True(SoundManager.Instance.bSoundOn);
        Assert.Equal(1, PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 0));
        Assert.True(s.objButtonSoundOn.ActiveSelf);
        Assert.False(s.objButtonSoundOff.ActiveSelf);
    }

    /// <summary>
    /// Seconds are dropped, not rounded: 23:59:42 still reads 23:59. The last row is only 102
    /// seconds after tick zero, yet it counts as a date.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 5, 9, 7, "2024.03.05  09:07")]
    [InlineData(1999, 12, 31, 23, 59, "1999.12.31  23:59")]
    [InlineData(1, 1, 1, 0, 1, "0001.01.01  00:01")]
    public void A_save_time_reads_as_date_and_time_to_the_minute(
        int y, int mo, int d, int h, int mi, string expected) =>
        Assert.Equal(expected, PopupSetting.FormatSaveTime(new DateTime(y, mo, d, h, mi, 42).Ticks));

    /// <summary>
    /// Zero stands for no save; -1 and long.MaxValue lie outside the tick range a DateTime accepts,
    /// and must give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void No_save_time_or_a_count_that_is_no_date_shows_nothing(long ticks) =>
        Assert.Null(PopupSetting.FormatSaveTime(ticks));

    [Fact]
    public void The_last_save_line_appears_from_the_next_frame_once_there_is_a_save()
    {
        using var w = new CollectionWorld();
        var s = Open(w, 10);
        Assert.False(s.textSaveTime!.GameObject.ActiveSelf);
        Assert.StartsWith("Version ", s.textVersion!.Value);

        // The record is changed without telling the popup, so the line can only appear if the
        // popup looks at the record again during the next frame.
        UserManager.SAVE_DATA.LastSaveTime = new DateTime(2024, 3, 5, 9, 7, 0).Ticks;
        w.Host.Step();
        Assert.True(s.textSaveTime.GameObject.ActiveSelf);
        Assert.Equal(TextManager.GetText(TextId.LastSave) + " : 2024.03.05  09:07", s.textSaveTime.Value);

        // the caption follows a language switch
        s.ButtonLanguageLeft();
        w.Host.Step();
        Assert.Equal(TextManager.GetText(TextId.LastSave) + " : 2024.03.05  09:07", s.textSaveTime.Value);
        Assert.Equal("마지막 저장 : 2024.03.05  09:07", s.textSaveTime.Value);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("load")]
    [InlineData("login")]
    public void Without_a_connection_save_load_and_sign_in_only_say_so(string button)
    {
        using var w = new CollectionWorld();
        var s = Open(w, 10);
        w.Host.Services.IsNetworkReachable = false;
        // Taken after Open, so the language set there is already part of the text compared below.
        var before = UserManager.SaveDataToString();
        switch (button)
        {
            case "save": s.ButtonSave(); break;
            case "load": s.ButtonLoad(); break;
            default: s.ButtonLogin(); break;
        }
        w.Host.Step();
        var msg = w.Single<PopupText>();
        Assert.Same(s.Transform, msg.Transform.Parent);
        Assert.Equal(TextManager.GetText(TextId.NoticeTitle), msg.textTitle!.Value);
        Assert.Equal(TextManager.GetText(TextId.NoInternet), msg.textInfo!.Value);
        Assert.Empty(w.Find<PopupConnect>());
        Assert.Equal(0, UserManager.SAVE_DATA.LastSaveTime);
        Assert.Equal(before, UserManager.SaveDataToString());

        msg.ButtonOK();
        w.Host.Step();
        Assert.False(msg.Alive());
        Assert.True(s.Alive());
    }
}
