/*
 * Checks the rule for display names and the popup in which the player edits one. The rule tests
 * call DisplayName.Check directly. The popup tests open the settings, go on to the name popup,
 * feed it text and keys through the host, and look at what PlayerPrefs holds afterwards. Typed
 * input takes effect when the host steps, so a step has to come before reading the value.
 */
using Ringwing.Engine;
using Ringwing.Tests.Collections;

namespace Ringwing.Tests.Ui;

public class NameTests
{
    /// <summary>
    /// Sixteen characters pass and seventeen do not, with a Hangul syllable counting as one. Spaces
    /// alone count as Empty, not as BadSpacing.
    /// </summary>
    [Theory]
    [InlineData("하늘비행사", NameProblem.None)]
    [InlineData("Ace_Pilot-7.", NameProblem.None)]
    [InlineData("Mia Kim", NameProblem.None)]
    [InlineData("김", NameProblem.TooShort)]
    [InlineData("가나다라마바사아자차카타파하가나", NameProblem.None)]     // 16 syllables
    [InlineData("가나다라마바사아자차카타파하가나다", NameProblem.TooLong)] // 17
    [InlineData("abcdefghijklmnopq", NameProblem.TooLong)]
    [InlineData("", NameProblem.Empty)]
    [InlineData(null, NameProblem.Empty)]
    [InlineData("    ", NameProblem.Empty)]
    [InlineData(" lead", NameProblem.BadSpacing)]
    [InlineData("two  spaces", NameProblem.BadSpacing)]
    [InlineData("tab\there", NameProblem.BadCharacter)]
    [InlineData("nul\u0000", NameProblem.BadCharacter)]
    [InlineData("bell\u0007x", NameProblem.BadCharacter)]
    [InlineData("<script>", NameProblem.BadCharacter)]
    [InlineData("robert'); drop", NameProblem.BadCharacter)]
    public void The_name_rule(string? raw, NameProblem expected)
    {
        Assert.Equal(expected, DisplayName.Check(raw, out var name));
        // A refused name comes out as an empty string here, but as null from the league's check.
        Assert.Equal(expected == NameProblem.None ? raw : "", name);
        // the league's check is this one
        Assert.Equal(expected == NameProblem.None ? raw : null, LeagueAccount.CheckName(raw));
        // Text 0 is empty, so a problem without a text of its own would leave the player with no
        // reason.
        if (expected != NameProblem.None) Assert.NotEqual(0, DisplayName.ReasonText(expected));
    }

    [Fact]
    public void Hangul_typed_as_separate_jamo_is_composed_and_counted_as_syllables()
    {
        // ㅎ ㅏ ㄴ + ㄱ ㅡ ㄹ as conjoining jamo: two syllables once composed
        var decomposed = "\u1112\u1161\u11AB\u1100\u1173\u11AF";
        // The name handed back may differ from the input: six code points go in and two syllables
        // come out.
        Assert.Equal(NameProblem.None, DisplayName.Check(decomposed, out var name));
        Assert.Equal("한글", name);
    }

    /// <summary>
    /// Opens the settings in English. The profile and the text table are set separately, because
    /// changing the profile does not load the table. The caller takes over the world and has to
    /// dispose of it.
    /// </summary>
    static (CollectionWorld w, OneDevice d) Settings()
    {
        var w = new CollectionWorld();
        UserManager.SAVE_DATA.LanguageType = PopupSetting.ENGLISH;
        TextManager.Load(PopupSetting.ENGLISH);
        w.Ui.ButtonSetting();
        w.Host.RunSeconds(0.6f);
        var d = new OneDevice(w.Game, pad: false);
        return (w, d);
    }

    static PopupName OpenName(CollectionWorld w, OneDevice d)
    {
        d.Use("ButtonName");
        return w.Single<PopupName>();
    }

    static void Erase(CollectionWorld w, int times)
    {
        // Backspace arrives as Back and Erase together, and the popup must read that as rubbing
        // out, not as closing. The step after each key makes every press count.
        for (int i = 0; i < times; i++) { w.Host.Key(Keys.Back | Keys.Erase); w.Host.Step(); }
    }

    [Fact]
    public void With_the_keyboard_alone_the_name_is_typed_corrected_and_kept_with_enter()
    {
        var (w, d) = Settings();
        // A deconstructed variable cannot be declared with using, so this second one disposes of
        // the world at the end.
        using var _ = w;
        var before = GPGSManager.Instance.PlayerName;
        var p = OpenName(w, d);
        Assert.Equal(before, p.Value);
        // The bare name is in p.Value; the visible field is compared by its beginning, which
        // allows for something shown after the name.
        Assert.StartsWith(before, p.textField!.Value);
        Assert.Equal("ButtonOK", d.Focused);

        Erase(w, before.Length);
        Assert.Equal("", p.Value);
        w.Host.Type("하늘 비행");
        w.Host.Step();
        // One press removes a whole syllable: "하늘 비행" becomes "하늘 비", and the next typing
        // completes it.
        Erase(w, 1);
        w.Host.Type("행사");
        w.Host.Step();
        Assert.Equal("하늘 비행사", p.Value);
        // Backspace rubbed out, it did not close anything
        Assert.True(p.Alive());
        Assert.Single(w.Find<PopupSetting>());

        d.Press();
        w.Host.RunSeconds(0.6f);
        Assert.Empty(w.Find<PopupName>());
        Assert.Equal("하늘 비행사", PlayerPrefs.GetString(DisplayName.PREF));
        Assert.Equal("하늘 비행사", GPGSManager.Instance.PlayerName);
        // The label in the open settings must show the new name without being reopened.
        Assert.Contains(w.Find<Ringwing.Engine.Text>(),
            t => t.GameObject.Name == "Label" && t.Value == "하늘 비행사");
        // the settings are still open, and Backspace is the back key again
        Assert.False(Input.TakesText);
        Assert.Single(w.Find<PopupSetting>());
    }

    [Fact]
    public void Escape_cancels_and_keeps_the_name_as_it_was()
    {
        var (w, d) = Settings();
        using var _ = w;
        // Stored before the popup opens, because the popup takes its starting value at that
        // moment.
        PlayerPrefs.SetString(DisplayName.PREF, "Old Name");
        var p = OpenName(w, d);
        Assert.Equal("Old Name", p.Value);
        w.Host.Type("xyz");
        w.Host.Step();
        // Back comes without Erase here, which is what makes it a cancel and not a Backspace.
        d.Back();
        w.Host.RunSeconds(0.6f);
        Assert.Empty(w.Find<PopupName>());
        Assert.Equal("Old Name", PlayerPrefs.GetString(DisplayName.PREF));
        Assert.Single(w.Find<PopupSetting>());
        Assert.False(Input.TakesText);
    }

    /// <summary>
    /// Seventeen letters can be typed; the length is judged on OK. Two spaces are an Empty name but
    /// show the same text as one that is too short.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopq", TextId.NameTooLong)]
    [InlineData("  ", TextId.NameTooShort)]
    [InlineData("a", TextId.NameTooShort)]
    [InlineData("a  b", TextId.NameBadSpacing)]
    [InlineData("a<b>", TextId.NameBadCharacter)]
    public void A_name_that_breaks_the_rule_is_not_kept_and_the_popup_says_why(string typed, int reason)
    {
        var (w, d) = Settings();
        using var _ = w;
        var p = OpenName(w, d);
        Erase(w, p.Value.Length);
        w.Host.Type(typed);
        w.Host.Step();
        d.Press();
        w.Host.RunSeconds(0.6f);
        Assert.True(p.Alive());
        // No name was stored before, so a missing key proves that nothing was written.
        Assert.False(PlayerPrefs.HasKey(DisplayName.PREF));
        Assert.True(p.textProblem!.GameObject.ActiveSelf);
        Assert.Equal(TextManager.GetText(reason), p.textProblem.Value);
        Assert.NotEqual("", p.textProblem.Value);

        // the reason goes with the next change
        Erase(w, 1);
        Assert.False(p.textProblem.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_is_ok_also_in_the_frame_of_the_typing_and_after_opening_with_the_mouse(bool sameFrame)
    {
        var (w, _) = Settings();
        using var __ = w;
        // Clicked directly, so the popup opens without the focus having been moved to its button.
        w.Find<Button>().Single(b => b.GameObject.Name == "ButtonName").Click();
        w.Host.RunSeconds(0.6f);
        var p = w.Single<PopupName>();
        Erase(w, p.Value.Length);
        w.Host.Type("Ace");
        // Without this step the letters and Enter arrive in one frame. The popup must take the
        // letters first, or OK would judge an empty name.
        if (!sameFrame) w.Host.Step();
        w.Host.Key(Keys.Enter);
        w.Host.Step();
        w.Host.RunSeconds(0.6f);
        Assert.Equal("Ace", PlayerPrefs.GetString(DisplayName.PREF));
        Assert.Empty(w.Find<PopupName>());
    }
}
