namespace Ringwing.Desktop.Tests.EndToEnd;

/// <summary>
/// The window tests run one at a time and never beside other tests' windows: X input goes to
/// whatever window is under the pointer or has the focus, so another program's window on the
/// same screen would take the clicks.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "end to end";
}

/// <summary>
/// The real program driven as a player drives it: real pointer presses and keys through the X
/// server, checked on the screen (screenshots) and in what the program reports (its trace and
/// its store on the disk).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class PlayerTests(DisplayFixture display) : EndToEndTest(display, "rw-e2e-")
{
    private static readonly Picture.Region Whole = Picture.Region.Whole;

    private GameSession Start(string name, StoreFile? store = null, params string[] extra)
    {
        var d = Path.Combine(Dir, name);
        return GameSession.Start(Display(screenshots: true), d, store == null ? null : data => store.Write(data),
            extra);
    }

    /// <summary>Waits for the title screen and for it to take taps (half a second after it comes).</summary>
    private static int ReachMenu(GameSession g)
    {
        int menu = g.WaitForState("Menu", seconds: 20);
        g.Shown(menu, after: 0.8);
        return menu;
    }

    /// <summary>A tap on open sky starts a run; gives the index of its GamePlay state.</summary>
    private static int StartRun(GameSession g)
    {
        int mark = g.Mark();
        g.Tap(Spots.OpenSky);
        int ready = g.WaitForState("GameReady", mark, 5);
        g.WaitForState("GameStart", ready, 5);
        return g.WaitForState("GamePlay", ready, 5);
    }

    /// <summary>
    /// A popup pops open over a few tenths of a second: waits until the screen shows it past that,
    /// with its buttons where they belong.
    /// </summary>
    private static void Settle(GameSession g, int opened) => g.Shown(opened, after: 0.7);

    // ---- a first start through a first run -------------------------------------------------

    [SkippableTheory]
    [InlineData("mouse")]     // buttons clicked, the ship held with the mouse button
    [InlineData("keyboard")]  // popups closed with Escape, the ship held with Space
    public void A_first_session_shows_the_splash_menu_how_to_play_a_held_orbit_the_crash_and_the_first_reward(
        string hands)
    {
        bool mouse = hands == "mouse";
        using var g = Start(hands);

        // start-up: the splash, then the title screen; the first-run records are written on the way
        int execute = g.WaitForState("Execute", seconds: 20);
        // the splash stays for a second and a half
        g.Shown(execute, after: 0.2);
        var splash = g.Shot("splash");
        bool splashShown = !g.Events.Any(e => e.IsState("Menu"));
        int menu = ReachMenu(g);
        var states = g.Events.Where(e => e.Kind == "state").ToList();
        Assert.Equal(("None", "Execute"), (states[0].Str("from"), states[0].Str("to")));
        Assert.Equal(("Execute", "Menu"), (states[1].Str("from"), states[1].Str("to")));
        foreach (var key in new[] { StoreFile.ProfileKey, StoreFile.PilotsKey, StoreFile.ShipsKey,
            StoreFile.EnginesKey })
            Assert.True(g.Events.Take(menu).Any(e => e.IsStore(key)), $"no first-run write of {key} before the menu");
        var fresh = StoreFile.Read(g.DataDir);
        Assert.Equal((0, 0, 0, 20000), (fresh.ProfileInt("GamePlay"), fresh.ProfileInt("CurrentStar"),
            fresh.ProfileInt("HighScore"), fresh.ProfileInt("UsePilot")));
        Assert.Equal(new[] { (20000, false) }, fresh.Owned(StoreFile.PilotsKey));

        var title = g.Shot("title");
        Assert.True(title.DistinctColours() > 200, $"the title screen is nearly blank: {title}");
        Assert.True(title.ShareNavy(Whole) > 0.5, $"the title screen is not mostly night sky: {title}");
        Assert.True(title.ShareNear(Spots.StarCounter, "#FFD54A", 60) > 0.02,
            $"no gold star in the star counter: {title}");
        if (splashShown)
        {
            // the splash is the flat sky colour with the marks on it; the title screen has its gradient and its buttons
            Assert.True(splash.ShareNear(Whole, "#0A0F2C", 8) > 0.6,
                $"the splash is not the plain night sky: {splash}");
            Assert.True(title.Changed(splash, Whole) > 0.3, $"the title screen looks like the splash: {title}");
        }

        // the first run opens how to play over the game, and time stands still under it
        int play = StartRun(g);
        Settle(g, g.WaitFor(e => e.IsOpen("PopupTutorial"), "how to play at the first run", play, 5));
        var tutorial = g.Shot("tutorial");
        Assert.True(tutorial.ShareNear(Spots.TutorialCloseButton, "#2E7BFF", 50) > 0.4,
            $"no blue close button under how to play: {tutorial}");
        Assert.DoesNotContain(g.During(1.0), e => e.Kind == "state");

        int mark = g.Mark();
        if (mouse) g.Tap(Spots.TutorialClose); else g.Key("Escape");
        int closed = g.WaitForClose("PopupTutorial", mark, 5);
        g.WaitFor(e => e.IsStore(StoreFile.TutorialKey), "the how-to-play setting stored", closed, 5);
        Assert.DoesNotContain(g.Events.Skip(mark), e => e.IsOpen("PopupPause"));

        // held: the ship swings round the nearest ring instead of flying into it
        g.RunFor(0.15);
        mark = g.Mark();
        if (mouse) { g.MoveTo(Spots.OpenSky); g.PointerDown(); }
        else { g.Focus(); g.KeyDown("space"); }
        Picture orbit1, orbit2;
        try
        {
            g.RunFor(1.0);
            orbit1 = g.Shot("orbit-1");
            g.RunFor(0.7);
            orbit2 = g.Shot("orbit-2");
            g.RunFor(0.6);
        }
        finally
        {
            if (mouse) g.PointerUp(); else g.KeyUp("space");
        }
        Assert.DoesNotContain(g.Events.Skip(mark), e => e.Kind == "state");
        Assert.True(orbit2.Changed(orbit1, Whole) > 0.003,
            $"nothing moved while the ship was held: {orbit1}, {orbit2}");
        Assert.True(orbit1.ShareNavy(Whole) > 0.4, $"the run is not drawn on the night sky: {orbit1}");

        // let go: off along the tangent into a wall or a ring, and the run is recorded
        int over = g.WaitForState("GameOver", mark, 15);
        var run = g.Events[g.WaitFor(e => e.Kind == "run", "the run's record", over, 5)];
        int score = run.Int("score"), stars = run.Int("stars");
        Assert.True(score > 0, $"a run that flew up to a ring scored {score}");
        Assert.Equal((1, score, score, stars),
            (run.Int("runs"), run.Int("highScore"), run.Int("totalScore"), run.Int("currentStar")));
        g.Shown(over, after: 0.8);
        var crash = g.Shot("game-over");
        Assert.True(crash.Changed(orbit2, Whole) > 0.02, $"the crash looks like the run: {crash}");

        // the results hand out the item the first run unlocks: the second pilot
        int reward = g.WaitForState("ResultReward", over, 10);
        int prize = g.WaitForOpen("PopupGetReward", reward, 5);
        g.WaitFor(e => e.IsStore(StoreFile.PilotsKey), "the unlocked pilot stored", reward, 5);
        var afterRun = StoreFile.Read(g.DataDir);
        Assert.Contains((20001, true), afterRun.Owned(StoreFile.PilotsKey));
        Assert.Equal((1, score, score, stars), (afterRun.ProfileInt("GamePlay"), afterRun.ProfileInt("HighScore"),
            afterRun.ProfileInt("TotalScore"), afterRun.ProfileInt("CurrentStar")));
        Assert.True(afterRun.Profile.GetProperty("PlayTime").GetInt64() > 0, "no play time recorded");
        Settle(g, prize);
        var prizeShot = g.Shot("reward");
        Assert.True(prizeShot.ShareNear(Spots.RewardTitle, "#FFD54A", 50) > 0.03,
            $"no gold title on the reward popup: {prizeShot}");
        Assert.True(prizeShot.ShareNear(Spots.RewardOkButton, "#2E7BFF", 50) > 0.4,
            $"no blue OK button on the reward popup: {prizeShot}");

        mark = g.Mark();
        if (mouse) g.Tap(Spots.RewardOk); else g.Key("Escape");
        int gone = g.WaitForClose("PopupGetReward", mark, 5);
        g.WaitFor(e => e.Kind == "state" && e.Str("from") == "ResultReward" && e.Str("to") == "Menu",
            "the way back to the menu", gone, 5);
        Assert.DoesNotContain(g.Events.Skip(mark), e => e.Kind == "popup" && e.Str("open") is not null);
        Assert.False(g.HasExited, "the game ended after the results");
    }

    // ---- buying and choosing ---------------------------------------------------------------

    [SkippableFact]
    public void A_pilot_bought_with_stars_is_owned_and_selected_and_another_owned_pilot_can_be_chosen_again()
    {
        using var g = Start("collection", StoreFile.Returning(stars: 100, runs: 1));
        ReachMenu(g);

        int mark = g.Mark();
        g.Tap(Spots.PilotTile);
        Settle(g, g.WaitForOpen("PopupPilot", mark, 5));
        var first = g.Shot("pilots");
        Assert.True(first.DistinctColours() > 200, $"the pilot screen is nearly blank: {first}");

        // the fourth pilot is sold for 30 stars: three steps right of the pilot in use
        for (int i = 0; i < 3; i++) { g.Tap(Spots.CollectionRight); g.RunFor(0.35); }
        g.RunFor(0.6);
        var onSale = g.Shot("pilot-on-sale");
        Assert.True(onSale.ShareNear(Spots.CollectionActionButton, "#F2B43A", 50) > 0.3,
            $"no gold buy button under the centred pilot: {onSale}");

        mark = g.Mark();
        g.Tap(Spots.CollectionAction);
        int bought = g.WaitForOpen("PopupGetReward", mark, 5);
        Assert.Contains(g.Events.Skip(mark), e => e.IsClose("PopupPilot"));
        g.WaitFor(e => e.IsStore(StoreFile.ProfileKey), "the profile stored after the purchase", mark, 5);
        var store = StoreFile.Read(g.DataDir);
        Assert.Contains(20003, store.Owned(StoreFile.PilotsKey).Select(o => o.code));
        Assert.Equal((70, 20003), (store.ProfileInt("CurrentStar"), store.ProfileInt("UsePilot")));

        // the reward popup shows it; closing it comes back to the pilot screen
        Settle(g, bought);
        mark = g.Mark();
        g.Tap(Spots.RewardOk);
        g.WaitForClose("PopupGetReward", mark, 5);
        Settle(g, g.WaitForOpen("PopupPilot", mark, 5));

        // back to the start pilot, which is owned: select it
        for (int i = 0; i < 3; i++) { g.Tap(Spots.CollectionLeft); g.RunFor(0.35); }
        g.RunFor(0.6);
        mark = g.Mark();
        g.Tap(Spots.CollectionAction);
        g.WaitFor(e => e.IsStore(StoreFile.ProfileKey), "the selection stored", mark, 5);
        Assert.Equal(20000, StoreFile.Read(g.DataDir).ProfileInt("UsePilot"));

        // and the bought one again
        for (int i = 0; i < 3; i++) { g.Tap(Spots.CollectionRight); g.RunFor(0.35); }
        g.RunFor(0.6);
        mark = g.Mark();
        g.Tap(Spots.CollectionAction);
        g.WaitFor(e => e.IsStore(StoreFile.ProfileKey), "the second selection stored", mark, 5);
        var selectedShot = g.Shot("pilot-selected");
        Assert.True(selectedShot.ShareNear(Spots.CollectionActionButton, "#F2B43A", 50) < 0.05,
            $"the buy button is still shown for a pilot that is owned: {selectedShot}");

        mark = g.Mark();
        g.Tap(Spots.CollectionClose);
        g.WaitForClose("PopupPilot", mark, 5);
        store = StoreFile.Read(g.DataDir);
        Assert.Equal((70, 20003), (store.ProfileInt("CurrentStar"), store.ProfileInt("UsePilot")));
        Assert.Equal(new[] { 20000, 20001, 20003 },
            store.Owned(StoreFile.PilotsKey).Select(o => o.code).OrderBy(c => c));

        Quit(g);
    }

    // ---- languages -------------------------------------------------------------------------

    /// <summary>The share of a region taken by light text.</summary>
    private static double Lettering(Picture p, Picture.Region r) =>
        p.Share(r, (cr, cg, cb) => cr > 190 && cg > 190 && cb > 190);

    [SkippableFact]
    public void Switching_the_language_in_the_settings_redraws_every_text_in_Korean_and_keeps_the_choice()
    {
        using var g = Start("language", StoreFile.Returning());
        ReachMenu(g);
        var titleEnglish = g.Shot("title-en");

        int mark = g.Mark();
        g.Tap(Spots.SettingsTile);
        Settle(g, g.WaitForOpen("PopupSetting", mark, 5));
        var english = g.Shot("settings-en");

        mark = g.Mark();
        g.Tap(Spots.LanguageRight);
        int stored = g.WaitFor(e => e.IsStore(StoreFile.ProfileKey), "the language stored", mark, 5);
        Assert.Equal(23, StoreFile.Read(g.DataDir).ProfileInt("LanguageType"));
        g.Shown(stored, after: 0.4);
        var korean = g.Shot("settings-ko");
        Assert.True(korean.Changed(english, Spots.SettingsTitleText) > 0.03,
            $"the settings title was not redrawn: {english}, {korean}");
        // Hangul drawn, not left out: the title still has its light lettering
        double ko = Lettering(korean, Spots.SettingsTitleText), en = Lettering(english, Spots.SettingsTitleText);
        Assert.True(ko > 0.01 && ko > en * 0.25,
            $"no lettering in the Korean settings title ({ko:F3}, English {en:F3}): {korean}");

        mark = g.Mark();
        g.Tap(Spots.SettingsClose);
        g.Shown(g.WaitForClose("PopupSetting", mark, 5), after: 0.5);
        var titleKorean = g.Shot("title-ko");
        Assert.True(titleKorean.Changed(titleEnglish, Spots.MenuColumn) > 0.01,
            $"the menu's labels stayed as they were: {titleKorean}");
        double menuKo = Lettering(titleKorean, Spots.MenuColumn), menuEn = Lettering(titleEnglish, Spots.MenuColumn);
        Assert.True(menuKo > menuEn * 0.5,
            $"little lettering on the Korean menu ({menuKo:F3}, English {menuEn:F3}): {titleKorean}");
    }

    /// <summary>
    /// Only the keyboard: an arrow shows the focus on the call to play, Enter starts the run,
    /// Escape pauses it, Down and Enter leave for the menu, Escape asks to quit and Right, Enter
    /// says yes.
    /// </summary>
    [Fact]
    public void Only_the_keyboard_starts_a_run_leaves_it_for_the_menu_and_quits()
    {
        using var g = Start("keyboard", StoreFile.Returning());
        ReachMenu(g);
        int mark = g.Mark();
        g.Key("Down");
        g.Key("Return");
        mark = g.WaitForState("GamePlay", mark, 10);
        g.Key("Escape");
        mark = g.WaitForOpen("PopupPause", mark, 5);
        Settle(g, mark);
        g.Key("Down");
        g.Key("Return");
        mark = g.WaitForState("Menu", mark, 10);
        g.Shown(mark, after: 0.7);
        g.Key("Escape");
        Settle(g, g.WaitForOpen("PopupText", mark, 5));
        g.Key("Right");
        g.Key("Return");
        var code = g.WaitForExit(15);
        Assert.True(code == 0, $"the program did not end cleanly after Yes (exit {code})\n{g.Stderr}");
    }

    // ---- quitting --------------------------------------------------------------------------

    /// <summary>Escape on the title screen, then Yes: the program ends cleanly.</summary>
    private void Quit(GameSession g)
    {
        int mark = g.Mark();
        g.Key("Escape");
        Settle(g, g.WaitForOpen("PopupText", mark, 5));
        g.Tap(Spots.TextYes);
        var code = g.WaitForExit(15);
        Assert.True(code != null, "the program did not end after Yes");
        Assert.True(code == 0, $"exit code {code}\n{g.Stderr}");
    }

    [SkippableFact]
    public void The_back_key_on_the_title_screen_asks_before_quitting_no_stays_and_yes_ends_the_program_cleanly()
    {
        var exitShot = Path.Combine(Dir, "quit", "exit.png");
        using var g = Start("quit", StoreFile.Returning(), "--screenshot", exitShot);
        ReachMenu(g);
        var title = g.Shot("title");

        int mark = g.Mark();
        g.Key("Escape");
        Settle(g, g.WaitForOpen("PopupText", mark, 5));
        var asking = g.Shot("quit-asked");
        Assert.True(asking.Changed(title, Spots.TextPanel) > 0.3,
            $"no message box in the middle of the screen: {asking}");
        Assert.True(asking.Brightness(new Picture.Region(0, 0, 720, 300)) < title.Brightness(new Picture.Region(0, 0,
            720, 300)),
            $"the screen behind the message box is not dimmed: {asking}");

        // No: the box goes, the game stays on the title screen
        mark = g.Mark();
        g.Tap(Spots.TextNo);
        g.Shown(g.WaitForClose("PopupText", mark, 5), after: 0.5);
        Assert.False(g.HasExited, "No ended the program");
        Assert.Equal("Menu", g.CurrentState);

        // Yes: the program ends with code 0 and leaves its last picture
        Quit(g);
        Assert.True(File.Exists(exitShot), "no screenshot saved at exit");
        var last = Picture.Load(exitShot);
        Assert.Equal((540, 960), (last.Width, last.Height));
        Assert.True(last.DistinctColours() > 100, $"the picture saved at exit is nearly blank: {exitShot}");
        Assert.DoesNotContain(g.Events, e => e.Kind == "run");
    }

    // ---- pausing ---------------------------------------------------------------------------

    /// <summary>Takes the keyboard focus away from the game as another program's window would.</summary>
    private static IDisposable FocusElsewhere(GameSession g)
    {
        if (File.Exists("/usr/bin/xmessage"))
        {
            var other = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/xmessage")
            {
                UseShellExecute = false,
                ArgumentList = { "-name", "rwfocus", "-geometry", "160x60+0+0", "another program" },
                Environment = { ["DISPLAY"] = g.Display },
            })!;
            var win = Poll.For(() => Launcher.XDo(g.Display, "search", "--onlyvisible", "--classname", "rwfocus")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), TimeSpan.FromSeconds(5));
            if (win != null)
            {
                Launcher.XDo(g.Display, "windowfocus", win.Trim());
                return new Ending(() =>
                    {
                        try { other.Kill(); other.WaitForExit(2000); }
                        catch (InvalidOperationException)
                        {
                        }
                        other.Dispose();
                    });
            }
            try { other.Kill(); } catch (InvalidOperationException) { }
            other.Dispose();
        }
        // no second program to hand the focus to: give it to the screen itself
        var root = Launcher.XDo(g.Display, "search", "--maxdepth", "0", "").Split('\n',
            StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(root), "no root window found");
        Launcher.XDo(g.Display, "windowfocus", root!.Trim());
        return new Ending(() => { });
    }

    private sealed class Ending(Action end) : IDisposable
    {
        public void Dispose() => end();
    }

    [SkippableTheory]
    [InlineData("back key", "back key")]
    [InlineData("focus loss", "resume button")]
    [InlineData("back key", "menu button")]
    public void A_run_pauses_on_the_back_key_and_on_focus_loss_stands_still_and_resumes_or_leaves_unrecorded(
        string pause, string leave)
    {
        using var g = Start(pause.Replace(' ', '-') + "-" + leave.Replace(' ', '-'), StoreFile.Returning(runs: 3));
        ReachMenu(g);
        int play = StartRun(g);
        var running = g.Shot("running");

        IDisposable? elsewhere = null;
        try
        {
            int mark = g.Mark();
            if (pause == "back key") g.Key("Escape");
            else elsewhere = FocusElsewhere(g);
            g.WaitForOpen("PopupPause", mark, 5);
            Assert.True(g.Events.Skip(play + 1).All(e => e.Kind != "state"), "the run ended before the pause came");

            // left alone, a run ends within about two seconds; paused, nothing happens
            var still = g.During(2.5);
            Assert.DoesNotContain(still, e => e.Kind == "state" || e.Kind == "run");
            var paused = g.Shot("paused");
            Assert.True(paused.ShareNear(Spots.PauseResumeButton, "#2E7BFF", 50) > 0.4,
                $"no blue resume button on the pause popup: {paused}");
            Assert.True(paused.Brightness(new Picture.Region(0, 0, 720, 300)) < running.Brightness(new Picture.Region(0,
                0, 720, 300)),
                $"the run behind the pause popup is not dimmed: {paused}");

            if (elsewhere != null)
            {
                // coming back to the window keeps the popup up: the player resumes when ready
                elsewhere.Dispose();
                elsewhere = null;
                g.Focus();
                Assert.DoesNotContain(g.During(0.8), e => e.Kind == "state" || e.IsClose("PopupPause"));
            }

            mark = g.Mark();
            switch (leave)
            {
                case "back key": g.Key("Escape"); break;
                case "resume button": g.Tap(Spots.PauseResume); break;
                default: g.Tap(Spots.PauseMenu); break;
            }
            g.WaitForClose("PopupPause", mark, 5);
            if (leave == "menu button")
            {
                // straight back to the title screen; the run left is not counted
                int menu = g.WaitForState("Menu", mark, 5);
                Assert.Equal("GamePlay", g.Events[menu].Str("from"));
                Assert.DoesNotContain(g.During(1.0).Concat(g.Events.Skip(mark)),
                    e => e.Kind == "run" || e.IsState("GameOver"));
                Assert.Equal(3, StoreFile.Read(g.DataDir).ProfileInt("GamePlay"));
                // and the title screen takes a new run
                g.RunFor(0.3);
                StartRun(g);
                return;
            }
            // nobody holds the ship: the run goes on to its crash
            int over = g.WaitForState("GameOver", mark, 15);
            Assert.Equal("GamePlay", g.Events[over].Str("from"));
            Assert.Equal(4, g.Events[g.WaitFor(e => e.Kind == "run", "the run's record", over, 5)].Int("runs"));
        }
        finally { elsewhere?.Dispose(); }
    }
}
