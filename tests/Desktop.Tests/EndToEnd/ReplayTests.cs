using Ringwing.Desktop.Tests.Robustness;

namespace Ringwing.Desktop.Tests.EndToEnd;

/// <summary>
/// A run flown in the real window, with real frame timing, held keys and a pause, is recorded and
/// comes to the same result when the program replays it headless with --verify; --replay opens
/// the window straight into a recording and records nothing.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class ReplayTests(DisplayFixture display) : EndToEndTest(display, "rw-e2e-replay-")
{
    /// <summary>The program run to its end without a window: exit code, standard output and error.</summary>
    private (int code, string stdout, string stderr) Program(params string[] args)
    {
        using var p = GameProcess.Start(null, Dir, null, args);
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not end");
        return (p.ExitCode, o.Result, e.Result);
    }

    /// <summary>
    /// A run flown in the window: Space held now and then, a pause
    /// on the back key, Space held while paused, then the crash.
    /// </summary>
    private (string file, int score) FlyARun(GameSession g)
    {
        g.Shown(g.WaitForState("Menu", seconds: 20), after: 0.8);
        int mark = g.Mark();
        g.Tap(Spots.OpenSky);
        int play = g.WaitForState("GamePlay", mark, 8);
        // paused at once, with Space held and let go while the game stands still
        int p = g.Mark();
        g.Key("Escape");
        g.WaitForOpen("PopupPause", p, 5);
        // the holds are the player's input: wall time, as a finger would keep them
        g.KeyDown("space");
        Thread.Sleep(300);
        g.KeyUp("space");
        Thread.Sleep(300);
        g.Key("Escape");
        g.WaitForClose("PopupPause", p, 5);
        for (int i = 0; i < 3 && g.CurrentState == "GamePlay"; i++)
        {
            g.KeyDown("space");
            Thread.Sleep(250 + 150 * i);
            g.KeyUp("space");
            Thread.Sleep(200);
        }
        int over = g.WaitForState("GameOver", play, 30);
        int run = g.WaitFor(e => e.Kind == "run", "the run's record", over - 1, 5);
        g.WaitFor(e => e.Kind == "replay" && e.Str("action") == "kept", "the run's recording", over - 1, 5);
        var last = Directory.GetFiles(Path.Combine(g.DataDir, "replays", "last"), "*.rwr").OrderBy(f => f,
            StringComparer.Ordinal).Last();
        return (last, g.Events[run].Int("score"));
    }

    [SkippableFact]
    public void A_run_flown_in_the_window_verifies_headless_and_a_changed_or_damaged_file_does_not()
    {
        string file;
        int score;
        using (var g = GameSession.Start(Display(), Path.Combine(Dir, "fly"),
            data => StoreFile.Returning(runs: 3).Write(data)))
            (file, score) = FlyARun(g);
        var rec = RunRecording.FromBytes(File.ReadAllBytes(file));
        Assert.Contains(rec.Events, e => e.Kind == TapeEventKind.PauseOn);
        Assert.Contains(rec.Events, e => e.Kind == TapeEventKind.Press);

        var (code, stdout, stderr) = Program("--verify", file);
        Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { $"score: {score}", $"stars: {rec.Stars}", $"frames: {rec.Frames}", "result: match" },
            lines);

        rec.Score += 10;
        var changed = Path.Combine(Dir, "changed.rwr");
        File.WriteAllBytes(changed, rec.ToBytes());
        (code, stdout, _) = Program("--verify", changed);
        Assert.Equal(1, code);
        Assert.Contains($"score: {score}", stdout);
        Assert.Contains("result: mismatch", stdout);

        var cut = Path.Combine(Dir, "cut.rwr");
        File.WriteAllBytes(cut, File.ReadAllBytes(file)[..12]);
        (code, stdout, stderr) = Program("--verify", cut);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("cut short", stderr);
        Assert.Equal(2, Program("--verify", Path.Combine(Dir, "none.rwr")).code);
    }

    [SkippableFact]
    public void Replay_opens_the_window_into_a_recording_that_plays_to_its_crash_and_records_nothing()
    {
        string file;
        string data;
        using (var g = GameSession.Start(Display(), Path.Combine(Dir, "first"),
            d => StoreFile.Returning(runs: 3).Write(d)))
        {
            (file, _) = FlyARun(g);
            data = g.DataDir;
        }
        var rec = RunRecording.FromBytes(File.ReadAllBytes(file));
        var kept = Directory.GetFiles(Path.Combine(data, "replays"), "*", SearchOption.AllDirectories).Length;
        var store = File.ReadAllText(Path.Combine(data, "store.json"));

        var d2 = Path.Combine(Dir, "watch");
        Directory.CreateDirectory(d2);
        using var w = GameSession.Start(Display(), d2, d =>
        {
            foreach (var f in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(d, Path.GetRelativePath(data, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }, "--replay", file);
        int watch = w.WaitFor(e => e.Kind == "replay" && e.Str("action") == "watch", "the replay", 0, 25);
        Assert.Equal(rec.Score, w.Events[watch].Int("score"));
        int play = w.WaitForState("GamePlay", watch, 5);
        w.Shown(play, after: 0.5);
        var shot = w.Shot("replay");
        Assert.True(shot.ShareNear(new Picture.Region(40, 50, 640, 90), "#2E7BFF", 60) > 0.2, $"no replay bar: {shot}");
        int menu = w.WaitForState("Menu", play, 10 + rec.Frames / 60.0);
        Assert.DoesNotContain(w.Events.Skip(watch), e => e.Kind == "run" || e.IsState("ResultReward"));
        Assert.Equal(kept,
            Directory.GetFiles(Path.Combine(w.DataDir, "replays"), "*", SearchOption.AllDirectories).Length);
        Assert.Equal(store, File.ReadAllText(Path.Combine(w.DataDir, "store.json")));
        Assert.True(menu > play);
    }
}
