/*
 * Watches stored recordings inside a live game and checks that playback reaches the recorded
 * result, obeys the replay bar and leaves no trace. Played prepares the game: two finished runs,
 * input taken away, and the menu reached. From there a replay is started through the records popup
 * or WatchFromMenu, and RunTape tells how far it has got. The profile and the data folder are
 * compared before and after.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Replay;

public class WatchTests
{
    /// <summary>Everything stored in the data folder, file by file.</summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".log", StringComparison.Ordinal)
                && !f.EndsWith(".jsonl", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    /// <summary>
    /// Two runs are flown so that ReadLast has a second entry to watch. The input provider is
    /// removed afterwards, or the built-in player would go on pressing buttons in the menu and
    /// during the replay. The caller disposes the result.
    /// </summary>
    private static RecordedRuns Played()
    {
        var g = new RecordedRuns(13);
        g.FlyRuns(2);
        g.Host.InputProvider = null;
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 20_000));
        g.Host.Steps(60);
        return g;
    }

    [Fact]
    public void Watching_the_best_run_to_its_end_changes_nothing_stored_and_comes_back_to_the_menu()
    {
        using var g = Played();
        // Snapshot leaves out .log and .jsonl files, so lines logged while watching do not count
        // as a change.
        var before = Snapshot(g.Game.DataDir);
        // The profile in memory is compared as well, since a change not yet saved would not show
        // in the files.
        var profile = Json.ToJson(UserManager.SAVE_DATA);
        var best = ReplayStore.ReadBest()!;

        UIManager.Instance!.ButtonRecord();
        g.Host.Steps(30);
        var records = GameObject.FindObjectOfType<PopupRecord>()!;
        Assert.True(records.buttonWatchBest!.Interactable);
        records.ButtonWatchBest();
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 200));
        Assert.Null(GameObject.FindObjectOfType<PopupRecord>());
        Assert.NotNull(GameObject.FindObjectOfType<ReplayBar>());

        // EndFrame stays negative until the replay has reached its end; at normal speed that takes
        // about one step for each recorded frame.
        Assert.True(g.Host.RunUntil(() => RunTape.EndFrame >= 0, best.Frames + 10));
        Assert.Equal(best.Frames, RunTape.EndFrame);
        Assert.Equal(best.Score, InfoManager.GetScore() + InfoManager.GetBonusScore());
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 600));
        g.Host.Steps(30);

        Assert.Null(GameObject.FindObjectOfType<ReplayBar>());
        Assert.Null(GameObject.FindObjectOfType<PopupGetReward>());
        Assert.Null(GameObject.FindObjectOfType<PopupLuckyChance>());
        Assert.Equal(profile, Json.ToJson(UserManager.SAVE_DATA));
        Assert.Equal(before, Snapshot(g.Game.DataDir));
        Assert.False(RunTape.IsPlayingBack);
    }

    [Fact]
    public void The_bar_holds_speeds_up_skips_to_the_crash_and_the_back_key_leaves()
    {
        using var g = Played();
        var best = ReplayStore.ReadBest()!;
        var profile = Json.ToJson(UserManager.SAVE_DATA);
        PopupRecord.WatchFromMenu(best);
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 200));
        var bar = GameObject.FindObjectOfType<ReplayBar>()!;

        // held: not one frame of the run goes by
        bar.ButtonHold();
        int frame = RunTape.Frame;
        var y = PlayerManager.Instance!.Transform.LocalPosition;
        g.Host.Steps(50);
        Assert.Equal(frame, RunTape.Frame);
        Assert.Equal(y, PlayerManager.Instance.Transform.LocalPosition);
        // The second press lets the replay run on, which the speed counts below need.
        bar.ButtonHold();

        // 2x: two frames of the run for each frame drawn, then 4x, then back to 1x
        bar.ButtonSpeed();
        frame = RunTape.Frame;
        g.Host.Steps(10);
        Assert.Equal(frame + 20, RunTape.Frame);
        bar.ButtonSpeed();
        Assert.Equal(4, ReplayWatch.nSpeed);
        bar.ButtonSpeed();
        Assert.Equal(1, ReplayWatch.nSpeed);

        // to the crash, where it stops; the replay's result is the recorded one
        bar.ButtonSkip();
        // Skipping plays SKIP_STEPS frames of the run in each drawn frame, so the limit is the
        // run's length divided by that, with 5 to spare.
        Assert.True(g.Host.RunUntil(() => RunTape.EndFrame >= 0, best.Frames / ReplayWatch.SKIP_STEPS + 5));
        Assert.Equal(best.Frames, RunTape.EndFrame);
        // One more step lets the number of steps per drawn frame fall back to 1.
        g.Host.Step();
        Assert.Equal(1, g.Host.World.StepsPerFrame);

        // the back key leaves at once, in the middle of the game over
        g.Host.Key(Keys.Back);
        g.Host.Step();
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 3));
        // Waiting on shows that nothing left over from the game over pulls the game out of the
        // menu again.
        g.Host.Steps(120);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        Assert.Null(GameObject.FindObjectOfType<ReplayBar>());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(profile, Json.ToJson(UserManager.SAVE_DATA));
    }

    [Fact]
    public void The_back_key_leaves_a_replay_in_the_middle_of_the_run_and_the_next_run_is_the_players_own()
    {
        using var g = Played();
        int runs = g.Runs.Count;
        // Entry 1 is the second newest, the first of the two runs Played flew.
        PopupRecord.WatchFromMenu(ReplayStore.ReadLast()[1]);
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 200));
        g.Host.Steps(30);
        g.Host.Key(Keys.Back);
        g.Host.Step();
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 3));
        // In a run of the player's own the back key pauses; in a replay it must leave without
        // opening that popup.
        Assert.Null(GameObject.FindObjectOfType<PopupPause>());

        // Played took the input away, so it is handed back before a new run can be flown.
        g.Host.InputProvider = () => g.Auto.Next(g.Host.World);
        g.FlyRuns(1);
        // Exactly one more than before the replay: the watched run must not be counted as finished
        // again.
        Assert.Equal(runs + 1, g.Runs.Count);
        Assert.Equal(UserManager.SAVE_DATA.UseShip, g.Runs[^1].Ship);
    }
}
