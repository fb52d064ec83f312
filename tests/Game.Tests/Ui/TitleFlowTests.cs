/*
 * Plays the whole game through simulated input and checks what the player would meet on the title
 * screen, in the HUD and on the pause popup. A test builds its own GameFixture, usually through
 * Menu, finds controls by name, taps them or presses keys, and lets frames run before it reads the
 * result. Results are read from state the game shares: GameManager's current state,
 * Time.TimeScale, the saved data, and which objects are active. Some tests write to that state
 * too, setting height, stars or the ship's death directly so a run ends on demand. A key or press
 * needs a following step to be handled, while Tap can be checked at once.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

/// <summary>The title screen, the HUD and the pause popup in the whole game.</summary>
public class TitleFlowTests
{
    /// <summary>A point on the playfield that no control covers.</summary>
    static readonly Vector2 Empty = new(440, 60);

    /// <summary>
    /// The rect's centre is in the object's own space, so the world matrix carries it through the
    /// parents' offsets and scales into the coordinates that Tap and Raycast take.
    /// </summary>
    static Vector2 CentreOf(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        return Vector2.Transform(rt.Rect.Center, go.Transform.WorldMatrix);
    }

    /// <summary>
    /// Hidden objects are found too, which the tests rely on when they assert that a panel is
    /// inactive. A missing name fails the test here, with that name in the message.
    /// </summary>
    static GameObject Find(GameFixture g, string name) =>
        g.World.Find(name) ?? throw new Xunit.Sdk.XunitException("no " + name);

    static void Tap(GameFixture g, Vector2 p) => g.Host.Tap(p.X, p.Y);

    /// <summary>
    /// With tutorial set, the save says the tutorial has not been seen, so the first run brings up
    /// its card. The caller owns the fixture and must dispose it.
    /// </summary>
    static GameFixture Menu(bool tutorial = false)
    {
        var g = new GameFixture(new GameSetup { TutorialSeen = !tutorial });
        g.ToMenu();
        return g;
    }

    /// <summary>
    /// Needs the menu to be showing and taking taps. The state passed in decides how far into the
    /// start the test goes: GameReady stops while the panels are still moving, GamePlay waits for
    /// the run proper. It fails if that state is not met within 300 frames.
    /// </summary>
    static void StartRun(GameFixture g, GameState until)
    {
        Tap(g, Empty);
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == until, 300), "no " + until);
    }

    static int PausePopups(GameFixture g) => g.Popups<PopupPause>().Count;

    [Theory]
    [InlineData("ButtonSetting")]
    [InlineData("ButtonRecord")]
    [InlineData("ButtonPilot")]
    [InlineData("ButtonShip")]
    [InlineData("ButtonEngine")]
    [InlineData("ButtonMoreGame")]
    [InlineData("ButtonGPGS")]
    public void A_click_on_a_menu_button_never_starts_a_run(string button)
    {
        using var g = Menu();
        var at = CentreOf(Find(g, button));
        // If nothing were hit here, the tap would fall through to the playfield and the test would
        // fail for a misleading reason.
        Assert.True(g.World.EventSystem.Raycast(at) != null, "the button is under the pointer");

        Tap(g, at);
        g.Host.RunSeconds(1f);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());

        // a press on the button released over the playfield does not start one either
        g.Host.Press(at.X, at.Y); g.Host.Step();
        // Press, move and release each get a frame of their own, so the game sees the pointer
        // travel off the button before it is let go.
        g.Host.Move(Empty.X, Empty.Y); g.Host.Step();
        g.Host.Release(); g.Host.Step();
        g.Host.RunSeconds(0.5f);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
    }

    /// <summary>
    /// A probe is registered under the path the button opens, so the test depends on the hiding and
    /// restoring of panels and not on any real popup's contents. The flag tells whether the top
    /// panel is covered: settings and records hide it, while pilot, ship and engine leave it
    /// showing.
    /// </summary>
    [Theory]
    [InlineData("ButtonSetting", "Prefabs/Popup/PopupSetting", true)]
    [InlineData("ButtonRecord", "Prefabs/Popup/PopupRecord", true)]
    [InlineData("ButtonPilot", "Prefabs/Popup/PopupPilot", false)]
    [InlineData("ButtonShip", "Prefabs/Popup/PopupShip", false)]
    [InlineData("ButtonEngine", "Prefabs/Popup/PopupEngine", false)]
    public void Menu_popups_hide_the_panels_they_cover_and_their_close_brings_them_back(
        string button, string path, bool coversTop)
    {
        using var g = Menu();
        ProbePopup? opened = null;
        g.World.Resources.Register(path, parent =>
        {
            var go = new GameObject("Probe", parent);
            go.AddComponent<RectTransform>().Stretch();
            opened = go.AddComponent<ProbePopup>();
            var panel = new GameObject("Panel", go.Transform);
            panel.AddComponent<RectTransform>();
            // With a showing panel the probe plays its show and hide animations, so the panels are
            // checked after an animated close.
            opened.objShowingPanel = panel;
            return go;
        });
        GameObject center = Find(g, "UITitleCenter"), left = Find(g, "UITitleLeft"), top = Find(g, "UITitleTop");

        Tap(g, CentreOf(Find(g, button)));
        Assert.NotNull(opened);
        Assert.Same(UIManager.Instance!.Transform, opened!.Transform.Parent);
        Assert.False(center.ActiveSelf);
        Assert.False(left.ActiveSelf);
        Assert.Equal(!coversTop, top.ActiveSelf);

        // Half a second outlasts the show animation, so the back key meets a popup at rest; the
        // same wait afterwards covers the hide.
        g.Host.RunSeconds(0.5f);
        g.Host.Key(Keys.Back);
        g.Host.RunSeconds(0.5f);
        Assert.False(opened.Alive());
        Assert.True(center.ActiveSelf && left.ActiveSelf && top.ActiveSelf);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
    }

    /// <summary>Space with the cursor resting on a menu button starts the run, and opens nothing.</summary>
    [Theory]
    [InlineData("ButtonSetting")]
    [InlineData("ButtonShip")]
    [InlineData("ButtonGPGS")]
    public void A_playfield_press_starts_a_run_wherever_the_cursor_rests(string button)
    {
        using var g = Menu();
        var at = CentreOf(Find(g, button));
        g.Host.Move(at.X, at.Y);
        // This press carries no position, so the cursor stays on the button. The run must start
        // without the button taking the press as its click.
        g.Host.PressPlayfield(); g.Host.Step();
        g.Host.Release(); g.Host.Step();
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 120),
            "Space did not start the run");
        Assert.Null(g.World.FindObjectOfType<Popup>());
    }

    /// <summary>
    /// The midpoint of the two centres lies in the gap between neighbouring buttons: a near miss
    /// there must not count as a tap on the playfield.
    /// </summary>
    [Fact]
    public void A_click_between_two_menu_buttons_starts_no_run()
    {
        using var g = Menu();
        var a = CentreOf(Find(g, "ButtonPilot"));
        var b = CentreOf(Find(g, "ButtonShip"));
        Tap(g, (a + b) / 2);
        g.Host.RunSeconds(1f);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
    }

    [Fact]
    public void The_title_screen_answers_a_tap_on_the_playfield_with_a_run()
    {
        using var g = Menu();
        // Confirms that the point is free of controls, which StartRun depends on in the other
        // tests as well.
        Assert.False(g.World.EventSystem.Raycast(Empty) != null);
        StartRun(g, GameState.GameReady);
        Assert.False(Find(g, "UITitleCenter").ActiveSelf);
        Assert.False(Find(g, "UITitleTop").ActiveSelf);
        Assert.True(Find(g, "UIScore").ActiveSelf);
    }

    [Fact]
    public void Back_key_in_a_run_opens_the_pause_popup_whose_menu_button_returns_to_the_menu()
    {
        using var g = Menu();
        StartRun(g, GameState.GamePlay);
        g.Host.Key(Keys.Back);
        g.Host.Step();
        Assert.Equal(1, PausePopups(g));
        Assert.Equal(0f, Time.TimeScale);

        // Frames go on stepping while game time is stopped, so the popup's button still answers at
        // a time scale of 0.
        Tap(g, CentreOf(Find(g, "ButtonMenu")));
        g.Host.Steps(2);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        Assert.Equal(0, PausePopups(g));
        // Popup animations run on game time, so a scale left at 0 would freeze those opened from
        // the menu.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Find(g, "UITitleCenter").ActiveSelf);
        Assert.False(Find(g, "UIScore").ActiveSelf);
    }

    [Fact]
    public void Back_key_on_the_pause_popup_resumes_the_run()
    {
        using var g = Menu();
        StartRun(g, GameState.GamePlay);
        g.Host.Key(Keys.Back); g.Host.Step();
        // The second key must reach the open popup instead of opening another. It is gone after a
        // single frame, so its closing cannot be waiting on the stopped clock.
        g.Host.Key(Keys.Back); g.Host.Step();
        Assert.Equal(0, PausePopups(g));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.GamePlay, GameManager.GetGameState());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Application_pause_opens_one_pause_popup_and_none_over_the_tutorial(bool tutorial)
    {
        using var g = Menu(tutorial);
        StartRun(g, GameState.GamePlay);
        g.Host.Step();
        // Confirms the setup: the flag is up just in the case where the tutorial card is holding
        // the run.
        Assert.Equal(tutorial, PopupTutorial.bPause);

        g.World.ApplicationPause(true);
        g.Host.Step();
        // Resuming and pausing again with no frame between them must not stack a second popup on
        // the first.
        g.World.ApplicationPause(false);
        g.World.ApplicationPause(true);
        g.Host.Step();
        Assert.Equal(tutorial ? 0 : 1, PausePopups(g));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_once_the_ship_is_dead_opens_nothing_and_the_game_over_plays_out(bool backKey)
    {
        using var g = Menu();
        StartRun(g, GameState.GamePlay);
        // Setting the flag stands for a crash, so the moment of death does not depend on
        // obstacles.
        PlayerManager.Instance!.bDie = true;
        // the frames between the crash and the game over
        for (int i = 0; i < 3; i++)
        {
            if (backKey) g.Host.Key(Keys.Back);
            else { g.World.ApplicationPause(true); g.World.ApplicationPause(false); }
            g.Host.Step();
            Assert.Equal(0, PausePopups(g));
        }
        // A clock stopped by one of these pauses would hold up the game over, which has to reach
        // the results.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.ResultReward, 400));
    }

    [Fact]
    public void A_pause_card_open_as_the_crash_lands_closes_when_the_game_over_begins()
    {
        using var g = Menu();
        StartRun(g, GameState.GamePlay);
        g.Host.Key(Keys.Back);
        g.Host.Step();
        Assert.Equal(1, PausePopups(g));
        // the contact of that same frame kills the ship
        PlayerManager.Instance!.bDie = true;
        // Game time is stopped by the card here, yet the game over must begin within five frames,
        // so this change of state cannot depend on the clock.
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 5));
        g.Host.Step();
        Assert.Equal(0, PausePopups(g));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.ResultReward, 400));
    }

    [Fact]
    public void Leaving_the_game_over_early_stops_its_sequence_so_the_next_run_is_not_cut_short()
    {
        using var g = Menu();
        StartRun(g, GameState.GamePlay);
        PlayerManager.Instance!.bDie = true;
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 5));
        g.Host.RunSeconds(1.2f); // the game-over camera is on by now
        Assert.True(PlayerManager.Instance!.bGameoverCamera);
        // Leaves in the middle of the sequence, 1.2 seconds in. Anything still running from it
        // would show as a change of state during the wait in the menu or in the next run.
        GameManager.ChangeState(GameState.Menu);
        g.Host.RunSeconds(0.8f);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());

        StartRun(g, GameState.GameStart);
        Assert.False(PlayerManager.Instance!.bGameoverCamera);
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 60));
        // the old sequence would hand the new run on to its results about a second in
        g.Host.RunUntil(() => GameManager.GetGameState() != GameState.GamePlay, 180);
        // Nobody steers the ship for these 180 frames, so it may crash by itself, and a game over
        // is accepted. Going on to the results would mean the old sequence had acted.
        Assert.True(GameManager.GetGameState() is GameState.GamePlay or GameState.GameOver,
            $"the run was cut short: {GameManager.GetGameState()}");
        // A run is counted when its game over begins, even if the player leaves early: the first
        // run gives 1, and a crash in the second makes it 2.
        Assert.Equal(GameManager.GetGameState() == GameState.GameOver ? 2 : 1, UserManager.SAVE_DATA.GamePlay);
    }

    [Fact]
    public void Application_pause_in_the_menu_opens_nothing()
    {
        using var g = Menu();
        g.World.ApplicationPause(true);
        g.Host.Step();
        Assert.Equal(0, PausePopups(g));
    }

    /// <summary>Leaves a run from the pause card after it has climbed to <paramref name="height"/>.</summary>
    static void AbandonRun(GameFixture g, float height)
    {
        StartRun(g, GameState.GamePlay);
        // The score shown is the height divided by 100, so 8000 would read 80 and could not be
        // mistaken for the recorded 12. The 7 stars differ from the recorded 0 for the same
        // reason.
        InfoManager.fPos = height;
        InfoManager.nStar = 7;
        g.Host.Key(Keys.Back); g.Host.Step();
        Tap(g, CentreOf(Find(g, "ButtonMenu")));
        g.Host.Steps(3);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        g.Host.RunSeconds(0.7f); // the menu takes taps again
    }

    [Fact]
    public void Centre_panel_shows_the_last_recorded_run_and_never_one_left_from_the_pause_card()
    {
        using var g = Menu();
        var centre = Find(g, "UITitleCenter").GetComponent<UITitleCenter>()!;
        Assert.True(Find(g, "Title").ActiveSelf);
        Assert.False(Find(g, "Result").ActiveSelf);

        // "this run won't be recorded": with nothing recorded yet the title view stays
        AbandonRun(g, 5000);
        Assert.True(Find(g, "Title").ActiveSelf);
        Assert.False(Find(g, "Result").ActiveSelf);
        Assert.Equal(0, UserManager.SAVE_DATA.GamePlay);

        // a recorded run of 12 points shows; an abandoned one of 80 after it does not replace it
        StartRun(g, GameState.GamePlay);
        // 1234 shows as 12, the fraction being dropped. Height and stars are set before the death
        // flag so that the game over records these values.
        InfoManager.fPos = 1234;
        InfoManager.nStar = 0;
        PlayerManager.Instance!.bDie = true;
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.ResultReward, 600));
        // The condition also acts: on each check it closes a reward or lucky chance popup that is
        // open, since these wait for the player on the way back to the menu.
        Assert.True(g.Host.RunUntil(() =>
        {
            var results = new Popup?[]
            {
                g.World.FindObjectOfType<PopupGetReward>(),
                g.World.FindObjectOfType<PopupLuckyChance>(),
            };
            foreach (var p in results)
                if (p != null && !p.IsDestroyed) p.ButtonCloseNoSound();
            return GameManager.GetGameState() == GameState.Menu;
        }, 3000));
        g.Host.RunSeconds(0.7f);
        Assert.True(Find(g, "Result").ActiveSelf);
        Assert.Equal("12", centre.textScore!.Value);

        AbandonRun(g, 8000);
        Assert.True(Find(g, "Result").ActiveSelf);
        Assert.False(Find(g, "Title").ActiveSelf);
        // no bonus, so no bare "(+0)"
        Assert.Equal("12", centre.textScore!.Value);
        Assert.Equal("0", centre.textStar!.Value);
    }

    [Fact]
    public void Leaving_a_run_for_the_menu_at_once_still_ends_with_the_button_column_shown()
    {
        using var g = Menu();
        var left = Find(g, "UITitleLeft").GetComponent<UITitleLeft>()!;
        // the run starts: the column begins to slide out; the pause stops it half way
        StartRun(g, GameState.GameReady);
        g.Host.Steps(5);
        g.Host.Key(Keys.Back); g.Host.Step();
        Tap(g, CentreOf(Find(g, "ButtonMenu")));
        // Long enough for the column to slide back in once the menu has restarted the clock.
        g.Host.RunSeconds(1.5f);

        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        Assert.True(left.objGroupButton!.ActiveInHierarchy);
        // The position must match exactly, as a slide left over from the interrupted start would
        // leave the column off its place.
        Assert.Equal(left.vMyStartPosition, left.objGroupButton.Transform.LocalPosition);
    }

    [Fact]
    public void Game_services_button_signs_in_when_signed_out_and_toggles_its_group_when_signed_in()
    {
        using var g = Menu();
        var gpgs = Find(g, "GPGS");
        var at = CentreOf(Find(g, "ButtonGPGS"));
        Assert.False(GPGSManager.Instance.isAuthenticated);
        Tap(g, at);
        Assert.False(gpgs.ActiveSelf);

        // the sign-in may take a while, or (with no account service) never come
        if (!g.Host.RunUntil(() => GPGSManager.Instance.isAuthenticated, 600)) return;
        g.Host.RunSeconds(1f);
        // Message popups that came up with the sign-in could take the next tap, so they are
        // removed first, and the step lets the removal take effect.
        foreach (var p in g.Popups<PopupText>()) GameObject.Destroy(p.GameObject);
        g.Host.Step();
        Tap(g, at);
        Assert.True(gpgs.ActiveSelf);
        Tap(g, at);
        Assert.False(gpgs.ActiveSelf);
    }
}
