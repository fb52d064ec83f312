/*
 * Drives the game's state machine through the headless host with taps, keys and direct ChangeState
 * calls, and reads the static GameManager state after stepping frames. The tests follow the path
 * from Execute through Menu, GameReady, GameStart and GamePlay to GameOver, and check how pending
 * changes, taps over the UI and the back key are handled. Most begin with ToMenu, which leaves the
 * menu ready to take a tap; those about the menu's first frames use RunUntil instead, to stop as
 * soon as Menu is reported.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>The state machine driven through the headless host, as a player drives it.</summary>
public class StateMachineTests : IDisposable
{
    // the tutorial would stop time at the start of every run
    private readonly GameFixture game = new(new GameSetup { TutorialSeen = true });
    private HeadlessHost Host => game.Host;

    public void Dispose() => game.Dispose();

    /// <summary>A tap well away from any button (the lower middle of the play area).</summary>
    private void TapPlayfield() => Host.Tap(360, 140);

    /// <summary>A UI element of our own in the top-left corner, so "over UI" is certain.</summary>
    private Vector2 AddBlocker()
    {
        var canvas = Host.World.Find("UICanvas")!;
        var go = new GameObject("TestBlocker", canvas.Transform);
        // Anchored to the top-left corner, 60 in and 60 down. Screen y counts up from the bottom,
        // so the same point is returned below as CanvasHeight - 60.
        go.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(60, -60), new Vector2(100, 100));
        go.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        // Last among its siblings, so no other element of the canvas lies over the point.
        go.Transform.SetAsLastSibling();
        return new Vector2(60, Host.World.Screen.CanvasHeight - 60);
    }

    private static GameState State => GameManager.GetGameState();

    [Fact]
    public void Start_up_goes_through_execute_to_menu_only_after_the_splash()
    {
        using var g = new GameFixture(new GameSetup { Splash = true });
        g.Host.Step();
        Assert.Equal(GameState.Execute, GameManager.GetGameState());
        g.Host.RunSeconds(1.0f);
        // A second in, the splash still holds the game in Execute; the menu may come only after
        // that.
        Assert.Equal(GameState.Execute, GameManager.GetGameState());
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 120));
        Assert.Equal(GameState.Execute, GameManager.GetPrevState());
    }

    [Fact]
    public void A_tap_outside_the_ui_starts_a_run_through_ready_and_start_into_play()
    {
        game.ToMenu();
        var seen = new List<GameState>();
        TapPlayfield();
        // A state is added only when it differs from the last one listed, so the list shows the
        // path and not the frames. Ninety frames cover the two waits of about 31 frames each and
        // reach play.
        for (int i = 0; i < 90; i++) { Host.Step(); if (seen.Count == 0 || seen[^1] != State) seen.Add(State); }
        Assert.Equal(new[] { GameState.GameReady, GameState.GameStart, GameState.GamePlay }, seen.ToArray()[..3]);
        Assert.True(GameManager.bGamePlay);
    }

    [Fact]
    public void Ready_and_start_last_just_over_half_a_second_each()
    {
        game.ToMenu();
        TapPlayfield();
        Host.RunUntil(() => State == GameState.GameReady, 10);
        int ready = 0;
        // The count includes the step that leaves the state, so this loop ends on the entry frame
        // of GameStart and the next count begins from there.
        while (State == GameState.GameReady) { Host.Step(); ready++; }
        int start = 0;
        while (State == GameState.GameStart) { Host.Step(); start++; }
        // after the entry frame: 0.5 s at 60 frames a second, strictly more than 0.5, then the change
        Assert.InRange(ready, 30, 32);
        Assert.InRange(start, 30, 32);
    }

    [Fact]
    public void One_transition_a_frame_and_the_last_request_wins()
    {
        game.ToMenu();
        // No frame passes between the requests, so they only replace one another. Had each been
        // carried out, the previous state would be GameOver and not Menu.
        GameManager.ChangeState(GameState.GameReady);
        GameManager.ChangeState(GameState.GameOver);
        GameManager.ChangeState(GameState.GameReady);
        Host.Step();
        Assert.Equal(GameState.GameReady, State);
        Assert.Equal(GameState.Menu, GameManager.GetPrevState());
    }

    [Fact]
    public void A_request_for_the_current_state_cancels_a_pending_change()
    {
        game.ToMenu();
        GameManager.ChangeState(GameState.GameReady);
        GameManager.ChangeState(GameState.Menu);
        Host.Step();
        Assert.Equal(GameState.Menu, State);
        // Execute as the previous state shows that Menu was not entered a second time.
        Assert.Equal(GameState.Execute, GameManager.GetPrevState());
    }

    [Fact]
    public void Taps_in_the_first_half_second_of_the_menu_are_ignored()
    {
        Host.RunUntil(() => State == GameState.Menu, 600);
        // Five frames are less than a tenth of a second, well inside the half second in which taps
        // do not count.
        Host.Steps(5);
        TapPlayfield();
        Host.Steps(3);
        Assert.Equal(GameState.Menu, State);
        Host.RunSeconds(0.6f);
        TapPlayfield();
        Host.Step();
        Assert.Equal(GameState.GameReady, State);
    }

    [Fact]
    public void The_first_menu_frame_only_arms_the_menu()
    {
        Host.RunUntil(() => State == GameState.Menu, 600);
        var gm = GameManager.Instance!;
        // RunUntil stops in the frame that enters Menu: the first-frame flag is still set and the
        // delay has not begun to count.
        Assert.True(gm.bFrist);
        Assert.Equal(0f, gm.fDelay);
    }

    public static TheoryData<string, bool> TapCases => new()
    {
        { "press and release outside", true },
        { "press and release on UI", false },
        { "press outside, release on UI", false },
        { "press on UI, release outside", false },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void Only_a_press_and_release_outside_the_ui_starts_a_run(string how, bool starts)
    {
        game.ToMenu();
        var ui = AddBlocker();
        var outside = new Vector2(360, 140);
        // The case name is parsed for both ends. "press outside, release on UI" fails the first
        // test and passes the second, so it goes down outside and comes up on the blocker.
        var down = how.StartsWith("press on UI") || how == "press and release on UI" ? ui : outside;
        var up = how.EndsWith("release on UI") || how == "press and release on UI" ? ui : outside;
        Host.Press(down.X, down.Y);
        // Press, move and release each get a frame of their own, so the game sees the pointer at
        // both places.
        Host.Step();
        Host.Move(up.X, up.Y);
        Host.Step();
        Host.Release();
        Host.Steps(2);
        Assert.Equal(starts, State == GameState.GameReady);
    }

    [Fact]
    public void The_frame_of_death_does_no_scoring_and_ends_the_run()
    {
        game.ToMenu();
        TapPlayfield();
        Host.RunUntil(() => State == GameState.GamePlay, 200);
        Host.RunSeconds(0.5f);
        var player = PlayerManager.Instance!;
        float before = InfoManager.fPos;
        player.bDie = true;
        // The jump of 5000 would raise fPos at once if the frame of death still scored.
        player.Transform.LocalPosition = new Vector3(0, before + 5000, 0);
        Host.Step();
        Assert.Equal(before, InfoManager.fPos);
        // The state is read a step later, because a requested change is carried out in a following
        // frame.
        Host.Step();
        Assert.Equal(GameState.GameOver, State);
        Assert.False(GameManager.bGamePlay);
        Assert.True(InfoManager.EndTime >= InfoManager.StartTime && InfoManager.StartTime > 0);
    }

    [Fact]
    public void Back_key_in_the_menu_asks_before_quitting()
    {
        game.ToMenu();
        Host.Key(Keys.Back);
        Host.Step();
        var popup = Host.World.FindObjectOfType<PopupText>();
        Assert.NotNull(popup);
        Assert.False(Host.Services.QuitRequested);
        // The popup's actions are called directly in place of its buttons: action2 confirms
        // quitting and action1 declines.
        popup!.action2!();
        Assert.True(Host.Services.QuitRequested);
    }

    [Fact]
    public void Quit_confirmation_no_keeps_the_game()
    {
        game.ToMenu();
        Host.Key(Keys.Back);
        Host.Step();
        var popup = Host.World.FindObjectOfType<PopupText>()!;
        popup.action1!();
        Host.Step();
        Assert.False(popup.Alive());
        Assert.False(Host.Services.QuitRequested);
        Assert.Equal(GameState.Menu, State);
    }
}
