/*
 * Plays the game through the headless host with one input device, to show that the keyboard alone
 * or a pad alone reaches what a player needs. OneDevice turns an intention such as press, page or
 * focus into key or pad input and runs frames where needed. The tests open the menu with Menu,
 * wrap the fixture in a OneDevice, and then judge by the focused button, the open popups, the game
 * state and the saved settings. In the menu the first arrow brings up the focus, and pressing it
 * starts a run.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

/// <summary>
/// The player's hands on one device only: the keyboard (Tab, arrows, Enter, Space, Escape) or a
/// pad (d-pad, A, B, Start, shoulders, triggers), fed to the whole game through the headless host.
/// </summary>
public sealed class OneDevice
{
    public readonly GameFixture G;
    public readonly bool Pad;

    public OneDevice(GameFixture g, bool pad)
    {
        G = g;
        Pad = pad;
        // An idle pad still counts as connected. The frame lets the game notice it before the
        // first button arrives.
        if (pad) { G.Host.PadHold(PadButtons.None); G.Host.Step(); }
    }

    public HeadlessHost Host => G.Host;
    public FocusNavigator Focus => G.World.EventSystem.Focus;
    /// <summary>
    /// Null while nothing has the focus, which is normal in the menu before the first key and
    /// during a run.
    /// </summary>
    public string? Focused => Focus.Focused?.GameObject.Name;

    /// <summary>
    /// Callers read the result right after this returns, so it must run the frames itself. The
    /// keyboard branch steps twice, one frame for the key and one more for what follows from it;
    /// the pad branch leaves that to PadPress.
    /// </summary>
    public void Tap(PadButtons pad, Keys key)
    {
        if (Pad) Host.PadPress(pad);
        else { Host.Key(key); Host.Step(); Host.Step(); }
    }

    public void Press() => Tap(PadButtons.A, Keys.Enter);
    public void Back() => Tap(PadButtons.B, Keys.Back);
    /// <summary>
    /// A negative dir pages left; 0 and above page right.
    /// </summary>
    public void Page(int dir) =>
        Tap(dir < 0 ? PadButtons.LeftShoulder : PadButtons.RightShoulder, dir < 0 ? Keys.PageLeft : Keys.PageRight);

    /// <summary>
    /// Keys other than Up, Down and Left end up as the right d-pad button, so pass nothing but the
    /// four arrows.
    /// </summary>
    public void Arrow(Keys k) => Tap(k switch
    {
        Keys.Up => PadButtons.DPadUp,
        Keys.Down => PadButtons.DPadDown,
        Keys.Left => PadButtons.DPadLeft,
        _ => PadButtons.DPadRight,
    }, k);

    /// <summary>Holds the orbit (Space, or the right trigger) or lets go.</summary>
    public void Hold(bool on)
    {
        // PadHold replaces the whole pad state, so None lets go of everything. No frame runs here:
        // the caller has to advance the host for the hold to have an effect.
        if (Pad) Host.PadHold(on ? PadButtons.RightTrigger : PadButtons.None);
        else if (on) Host.PressPlayfield();
        else Host.Release();
    }

    /// <summary>
    /// Brings the focus to the named button as a player who sees it would: Tab on the keyboard;
    /// on a pad, the arrow toward it along the longer way.
    /// </summary>
    public void FocusOn(string name)
    {
        // The limit turns a focus that circles without arriving into a failure that names the
        // device and the last focused button.
        for (int i = 0; i < 40; i++)
        {
            if (Focused == name) return;
            if (!Pad || Focus.Focused == null)
            {
                // Without a focus there is no position to measure from, so on a pad an arrow is
                // spent on making it appear.
                if (Pad) Arrow(Keys.Down);
                else { Host.Key(Keys.Next); Host.Step(); }
                continue;
            }
            var target = Target(name);
            var d = FocusNavigator.Center(target) - FocusNavigator.Center(Focus.Focused);
            // A vertical distance above 20 goes first, however far the target is to the side. With
            // d = (300, 30) the pad moves Up, with d = (300, 10) it moves Right. Y grows upwards.
            Arrow(MathF.Abs(d.Y) > 20 ? (d.Y > 0 ? Keys.Up : Keys.Down) : (d.X > 0 ? Keys.Right : Keys.Left));
        }
        Assert.Fail($"the focus did not reach {name} ({(Pad ? "pad" : "keyboard")}); it is on {Focused}");
    }

    private Button Target(string name)
    {
        var list = new List<Button>();
        // Collects from the current scope, so a button that lies outside it, such as one behind an
        // open dialog, fails at once instead of costing 40 moves.
        Focus.Collect(Focus.CurrentScope, list);
        return list.FirstOrDefault(b => b.GameObject.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"no reachable {name}");
    }

    /// <summary>Presses the named button through the focus.</summary>
    public void Use(string name)
    {
        FocusOn(name);
        Press();
        // Gives a popup that the button opens or closes time to settle before the caller looks at
        // it.
        Host.RunSeconds(0.6f);
    }

    /// <summary>
    /// Null means that no such popup is open; the tests use that to check that one has closed.
    /// </summary>
    public T? Open<T>() where T : Component => G.Popups<T>().FirstOrDefault();
}

public class KeyboardAndPadTests
{
    /// <summary>
    /// The stars go into the profile before the menu is entered. With tutorial set the profile
    /// counts as new, and the first run opens the how-to-play card. The caller has to dispose of
    /// the fixture.
    /// </summary>
    private static GameFixture Menu(bool tutorial = false, int stars = 0)
    {
        var g = new GameFixture(new GameSetup { TutorialSeen = !tutorial });
        UserManager.SAVE_DATA.CurrentStar = stars;
        g.ToMenu();
        return g;
    }

    /// <summary>Runs a run to its end with the orbit held a moment, then presses through the results.</summary>
    private static void PlayARun(OneDevice d)
    {
        d.Press();
        Assert.True(d.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 300),
            "the run did not start");
        d.Hold(true);
        d.Host.RunSeconds(0.4f);
        Assert.Equal(GameState.GamePlay, GameManager.GetGameState());
        d.Hold(false);
        Assert.True(d.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 60 * 60),
            "the run did not end");
        for (int i = 0; i < 600 && GameManager.GetGameState() != GameState.Menu; i++)
        {
            // reward and offer popups: their default buttons take the player on
            if (d.Focus.CurrentScope != null && d.Focused != null) d.Press();
            else d.Host.Step();
        }
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        d.Host.RunSeconds(0.7f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_device_starts_plays_buys_selects_changes_every_setting_and_quits(bool pad)
    {
        // The card must appear in the first run, and the stars must be enough to buy a pilot later
        // on.
        using var g = Menu(tutorial: true, stars: 100000);
        var d = new OneDevice(g, pad);

        // the first key shows the focus on the call to play; pressing it starts a run, whose
        // how-to-play card opens on Close
        d.Arrow(Keys.Down);
        Assert.Equal("TapToStart", d.Focused);
        d.Press();
        Assert.True(d.Host.RunUntil(() => d.Open<PopupTutorial>() != null, 300), "no tutorial");
        // The card exists as soon as RunUntil returns, but its default button is checked one frame
        // later.
        d.Host.Step();
        Assert.Equal("ButtonClose", d.Focused);
        d.Page(1);
        // Pages count from 0, so one step to the right gives 1.
        Assert.Equal(1, d.Open<PopupTutorial>()!.nTutorialPage);
        d.Use("ButtonClose");
        Assert.Null(d.Open<PopupTutorial>());
        d.Hold(true);
        d.Host.RunSeconds(0.3f);
        d.Hold(false);
        Assert.True(d.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 60 * 60));
        // Presses when a dialog offers a focused button and otherwise lets a frame pass. The cap
        // of 600 rounds keeps a dialog that never closes from hanging the test; the state check
        // below then fails.
        for (int i = 0; i < 600 && GameManager.GetGameState() != GameState.Menu; i++)
        {
            if (d.Focus.CurrentScope != null && d.Focused != null) d.Press();
            else d.Host.Step();
        }
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        d.Host.RunSeconds(0.7f);

        // buy the next pilot, then select the first one again
        d.Use("ButtonPilot");
        var pilots = d.Open<PopupPilot>();
        Assert.NotNull(pilots);
        // Remembered to see the purchase change the pilot in use and the later selection bring
        // this one back.
        int first = UserManager.SAVE_DATA.UsePilot;
        // on to the first pilot on sale: the focus goes to its Buy button
        int paged = 0;
        // The focus is read after the page has had a second to turn. The turns are counted because
        // the way back needs the same number, and 12 is the limit if no pilot is for sale.
        do { d.Page(1); d.Host.RunSeconds(1f); paged++; }
        while (d.Focused != "ButtonStar" && paged < 12);
        Assert.Equal("ButtonStar", d.Focused);
        int stars = UserManager.SAVE_DATA.CurrentStar;
        d.Press();
        d.Host.RunSeconds(0.6f);
        Assert.True(UserManager.SAVE_DATA.CurrentStar < stars, "nothing was bought");
        // Buying also puts the new pilot to use, so the first one can be selected again below.
        Assert.NotEqual(first, UserManager.SAVE_DATA.UsePilot);
        Assert.Equal("ButtonOK", d.Focused);
        d.Press();
        d.Host.RunSeconds(1f);
        pilots = d.Open<PopupPilot>();
        Assert.NotNull(pilots);
        // Three turns forward need three turns back. The pilot found there is owned but no longer
        // in use, so the focus is on Select and not on Buy.
        for (int i = 0; i < paged; i++) { d.Page(-1); d.Host.RunSeconds(1f); }
        Assert.Equal("ButtonSelect", d.Focused);
        d.Press();
        Assert.Equal(first, UserManager.SAVE_DATA.UsePilot);
        d.Back();
        d.Host.RunSeconds(0.6f);
        Assert.Null(d.Open<PopupPilot>());

        // every setting
        d.Use("ButtonSetting");
        Assert.NotNull(d.Open<PopupSetting>());
        Assert.Equal("ButtonClose", d.Focused);
        d.Use("ButtonSoundOn");
        // The fallback is 1, so a 0 can only come from a stored value. The button named On is the
        // one shown while sound is on, and pressing it switches sound off.
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 1));
        d.Use("ButtonSoundOff");
        Assert.Equal(1, PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 1));
        d.FocusOn("MusicSlider");
        // Every press takes off 10: 100, 90, 80, 70.
        d.Arrow(Keys.Left); d.Arrow(Keys.Left); d.Arrow(Keys.Left);
        Assert.Equal(70, PlayerPrefs.GetInt(GlobalStatic.PREF_MUSIC_VOLUME, 100));
        d.FocusOn("EffectsSlider");
        d.Arrow(Keys.Left);
        Assert.Equal(90, PlayerPrefs.GetInt(GlobalStatic.PREF_EFFECTS_VOLUME, 100));
        d.Use("ButtonVSyncOn");
        // The switch has to reach the running screen as well as the saved setting.
        Assert.False(g.World.Screen.VSync);
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalStatic.PREF_VSYNC, 1));
        d.Use("ButtonMotionOff");
        Assert.True(d.Open<PopupSetting>()!.objButtonMotionOn!.ActiveSelf);
        int lang = UserManager.SAVE_DATA.LanguageType;
        d.Use("ButtonLanguageRight");
        Assert.NotEqual(lang, UserManager.SAVE_DATA.LanguageType);
        d.Use("ButtonLanguageLeft");
        // Right and then Left ends on one of the two offered languages. A profile that began with
        // neither code therefore ends on English and not on its old value.
        Assert.Equal(lang == PopupSetting.KOREAN ? PopupSetting.KOREAN : PopupSetting.ENGLISH,
            UserManager.SAVE_DATA.LanguageType);
        d.Use("ButtonLogin");
        // Signing in is not finished when the button returns, so it gets two more seconds.
        d.Host.RunSeconds(2f);
        Assert.True(GPGSManager.Instance.isAuthenticated);
        d.Use("ButtonLogout");
        Assert.False(GPGSManager.Instance.isAuthenticated);
        d.Use("ButtonHowToPlay");
        Assert.NotNull(d.Open<PopupTutorial>());
        // Back must close the card on top and leave the settings below it open.
        d.Back();
        d.Host.RunSeconds(0.3f);
        Assert.Null(d.Open<PopupTutorial>());
        Assert.NotNull(d.Open<PopupSetting>());
        d.Use("ButtonSupport");
        // The host records the address that would be opened, so no mail program starts.
        Assert.Contains(g.Host.Services.OpenedUrls, u => u.StartsWith("mailto:", StringComparison.Ordinal));
        d.Use("ButtonClose");
        d.Host.RunSeconds(0.6f);
        Assert.Null(d.Open<PopupSetting>());

        // quitting: Back asks, and the box starts on No
        d.Back();
        d.Host.Step();
        Assert.Equal("ButtonNo", d.Focused);
        d.Use("ButtonYes");
        Assert.True(g.Host.Services.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pausing_a_run_starts_on_resume_and_the_menu_button_is_one_step_away(bool pad)
    {
        using var g = Menu();
        var d = new OneDevice(g, pad);
        d.Arrow(Keys.Down);
        d.Press();
        Assert.True(d.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 300));
        // Start on a pad, Escape on the keyboard
        d.Tap(PadButtons.Start, Keys.Back);
        Assert.NotNull(d.Open<PopupPause>());
        Assert.Equal("ButtonResume", d.Focused);
        Assert.Equal(0f, Time.TimeScale);
        // The two devices resume in different ways: Start closes the pause again, while Enter
        // presses the focused Resume button.
        d.Tap(PadButtons.Start, Keys.Enter);
        Assert.Null(d.Open<PopupPause>());
        Assert.Equal(1f, Time.TimeScale);

        d.Tap(PadButtons.Start, Keys.Back);
        d.Arrow(Keys.Down);
        Assert.Equal("ButtonMenu", d.Focused);
        d.Press();
        Assert.True(d.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 300));
    }

    [Fact]
    public void A_pad_pulled_out_during_a_run_pauses_it_and_one_plugged_in_resumes_it()
    {
        using var g = Menu();
        var d = new OneDevice(g, pad: true);
        d.Arrow(Keys.Down);
        d.Press();
        Assert.True(d.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 300));
        // A default pad state means disconnected, unlike PadHold with None, which is a connected
        // pad at rest.
        g.Host.Pad = default;
        g.Host.Step();
        Assert.NotNull(d.Open<PopupPause>());
        g.Host.PadHold(PadButtons.None);
        // The returned pad is seen at rest for a frame, so that the following A counts as a new
        // press. It lands on the pause dialog and resumes the run.
        g.Host.Step();
        d.Press();
        Assert.Null(d.Open<PopupPause>());
        Assert.Equal(GameState.GamePlay, GameManager.GetGameState());
    }

    [Fact]
    public void In_a_run_A_holds_the_orbit_and_never_presses_a_button()
    {
        using var g = Menu();
        var d = new OneDevice(g, pad: true);
        d.Arrow(Keys.Down);
        d.Press();
        Assert.True(d.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 300));
        // In the menu this arrow would bring up the focus. In a run it must not, or A would press
        // a button instead of steering.
        d.Arrow(Keys.Down);
        Assert.Null(d.Focused);
        g.Host.PadHold(PadButtons.A);
        g.Host.Steps(3);
        // A acts as a held pointer that is not over the interface, so the hold belongs to the
        // playfield.
        Assert.True(g.World.Input.PointerHeld);
        Assert.False(g.World.EventSystem.IsPointerOverUI());
        Assert.Null(d.Open<PopupPause>());
    }

    /// <summary>Where the focus starts on each dialog, and the order Tab takes through it.</summary>
    [Theory]
    [InlineData(UiScene.PATH_PAUSE, "", "ButtonResume,ButtonMenu")]
    [InlineData(UiScene.PATH_TEXT, "one", "ButtonOK")]
    [InlineData(UiScene.PATH_TEXT, "two", "ButtonNo,ButtonYes")]
    [InlineData(UiScene.PATH_TUTORIAL, "", "ButtonClose,ButtonLeft,ButtonRight,Check")]
    [InlineData(CollectionScene.PATH_SETTING, "",
        "ButtonClose,ButtonSoundOn,MusicSlider,EffectsSlider,ButtonVSyncOn,ButtonMotionOff,"
        + "ButtonLanguageLeft,ButtonLanguageRight,ButtonLogin,ButtonName,ButtonSave,ButtonLoad,"
        + "ButtonSupport,ButtonHowToPlay")]
    // with no run recorded yet the two replay buttons are off and Tab passes them by
    [InlineData(CollectionScene.PATH_RECORD, "", "ButtonClose,ButtonGhostOn")]
    [InlineData(CollectionScene.PATH_LUCKY, "", "ButtonYes,ButtonNo")]
    [InlineData("Prefabs/Popup/PopupGetReward", "", "ButtonOK")]
    public void Each_dialog_opens_on_its_default_and_Tab_visits_every_button(string path, string form, string order)
    {
        using var g = Menu();
        var t = Resources.Load<Template>(path)!;
        var go = GameObject.Instantiate(t, UIManager.Instance!.Transform);
        // A message box needs its callbacks before its form is settled: one gives OK alone, two
        // give No and Yes.
        if (go.GetComponent<PopupText>() is { } text)
        {
            if (form == "one") text.Set("t", "i", () => { });
            else text.Set("t", "i", () => { }, () => { });
        }
        var d = new OneDevice(g, pad: false);
        g.Host.Step();
        var expected = order.Split(',');
        // The starting focus is noted before the first Tab, so a dialog with three buttons needs
        // two Tabs to show them all. With one button the loop does not run, and the final Tab must
        // come back to it.
        var seen = new List<string?> { d.Focused };
        for (int i = 1; i < expected.Length; i++) { g.Host.Key(Keys.Next); g.Host.Step(); seen.Add(d.Focused); }
        // the default first, then on through reading order, coming round again
        Assert.Equal(expected, seen);
        g.Host.Key(Keys.Next); g.Host.Step();
        Assert.Equal(expected[0], d.Focused);
    }
}
