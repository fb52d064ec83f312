using System.Diagnostics;
using Ringwing.Desktop.Tests.EndToEnd;

namespace Ringwing.Desktop.Tests.Robustness;

/// <summary>
/// Two starts of the real program on one data folder: the second is turned away at once and
/// touches nothing, so every run the first one plays reaches the store; a first one that was
/// killed outright leaves nothing in the way of the next start.
/// </summary>
[Collection(RobustnessCollection.Name)]
public sealed class OneGamePerFolderTests : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly OwnDisplay display;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rw-twice-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(dir, "data");

    public OneGamePerFolderTests(OwnDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(Data);
        // a returning player, past the tutorial and the first unlock, so clicked runs follow each other quickly
        StoreFile.Returning(runs: 1).Write(Data);
    }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length,
            StringComparison.Ordinal))
            n++;
        return n;
    }

    private static bool WaitFor(Func<bool> done, TimeSpan within, Process game) => Poll.Until(done, within, game);

    private string Log => GameProcess.ReadShared(Path.Combine(Data, "ringwing.log"));

    [SkippableFact]
    public void A_second_start_is_turned_away_and_every_run_of_the_first_reaches_the_store()
    {
        Skip.If(display.Display == null, display.Why);
        Skip.IfNot(GameProcess.HasXdotool,
            "xdotool is not installed (apt-get install xdotool); the runs need clicks to end quickly");
        var traceA = Path.Combine(dir, "a.jsonl");
        var traceB = Path.Combine(dir, "b.jsonl");
        using var first = GameProcess.Start(display.Display, dir, null, "--data-dir", Data, "--windowed", "540x960",
            "--seed", "3", "--exit-after", "120", "--trace", traceA);
        var so = first.StandardOutput.ReadToEndAsync();
        var se = first.StandardError.ReadToEndAsync();
        using var stopClicks = new CancellationTokenSource();
        var clicker = Task.Run(() => GameProcess.Click(display.Display!, first, stopClicks.Token));
        try
        {
            Assert.True(WaitFor(() => GameProcess.ReadShared(traceA).Contains("\"event\":\"run\"",
                StringComparison.Ordinal), TimeSpan.FromSeconds(30), first),
                "the first game recorded no run");

            // the second start, while the first plays on
            var second = GameProcess.Run(display.Display, dir, null, 30_000,
                "--data-dir", Data, "--seed", "4", "--autoplay", "--exit-after", "8", "--trace", traceB, "--stats");
            Assert.True(second.ExitCode == 0, $"the second start ended with {second.ExitCode}\n{second.Stderr}");
            Assert.Contains("already running", second.Stdout, StringComparison.Ordinal);
            Assert.Contains(Data, second.Stdout, StringComparison.Ordinal);
            // turned away before its window: not one frame drawn
            Assert.DoesNotContain("frames:", second.Stdout, StringComparison.Ordinal);
            Assert.False(File.Exists(traceB), "the second start began a trace");
            // the first is asked to the front
            Assert.True(WaitFor(() => Log.Contains("turned away", StringComparison.Ordinal), TimeSpan.FromSeconds(5),
                first), Log);

            // the first plays on (another run, when the results let the clicks through) and is
            // asked to stop as a logout would
            WaitFor(() => Count(GameProcess.ReadShared(traceA), "\"event\":\"run\"") >= 2, TimeSpan.FromSeconds(20),
                first);
            GameProcess.Terminate(first);
            Assert.True(first.WaitForExit(30_000), "the first game did not stop");
        }
        finally
        {
            stopClicks.Cancel();
            clicker.Wait();
            try { first.Kill(); } catch (InvalidOperationException) { }
            first.WaitForExit();
        }
        Assert.True(first.ExitCode == 0, $"the first game ended with {first.ExitCode}\n{se.Result}");

        int runs = Count(GameProcess.ReadShared(traceA), "\"event\":\"run\"");
        Assert.Equal(1 + runs, StoreFile.Read(Data).ProfileInt("GamePlay"));
        Assert.Equal(1, Count(Log, "] Ringwing "));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    [SkippableFact]
    public void A_first_game_killed_outright_leaves_the_folder_free_for_the_next()
    {
        Skip.If(display.Display == null, display.Why);
        using (var first = GameProcess.Start(display.Display, dir, null, "--data-dir", Data, "--exit-after", "30"))
        {
            _ = first.StandardOutput.ReadToEndAsync();
            _ = first.StandardError.ReadToEndAsync();
            Assert.True(WaitFor(() => Log.Contains("started", StringComparison.Ordinal), TimeSpan.FromSeconds(20),
                first), "the first game never started");
            // SIGKILL: no chance to let go of anything
            first.Kill();
            first.WaitForExit();
        }

        var trace = Path.Combine(dir, "next.jsonl");
        var next = GameProcess.Run(display.Display, dir, null, 60_000, "--data-dir", Data, "--exit-after", "3",
            "--trace", trace);
        Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}\n{next.Stderr}");
        Assert.DoesNotContain("already running", next.Stdout, StringComparison.Ordinal);
        Assert.Contains("\"to\":\"Menu\"", GameProcess.ReadShared(trace), StringComparison.Ordinal);
        Assert.Equal(2, Count(Log, "] Ringwing "));
    }
}
