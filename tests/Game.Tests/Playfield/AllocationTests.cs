using Xunit.Abstractions;

namespace Ringwing.Tests.Playfield;

/// <summary>
/// Garbage in play becomes a collector pause in the middle of a run: once the game has warmed up,
/// no play frame may allocate a single byte, and the frames of a run's end and its results stay small.
/// </summary>
public class AllocationTests
{
    private readonly ITestOutputHelper output;

    public AllocationTests(ITestOutputHelper output) { this.output = output; }

    [Theory]
    [InlineData(7, false)] // a long first run (past a score of 600), then many short ones
    [InlineData(3, false)]
    // a new player's: the how-to-play card opens at the start of every run until its box is ticked
    [InlineData(7, true)]
    public void NoPlayFrameAllocatesAfterWarmUpAndRunEndsStaySmall(int seed, bool howToPlayEveryRun)
    {
        using var game = new GameFixture(new GameSetup
        {
            Seed = seed,
            Autoplay = true,
            TutorialSeen = !howToPlayEveryRun,
            BeforeBoot = g =>
            {
                g.World.Audio.Recorder = null; // the test's own list of clips would grow
                // every picture decoded up front, as the desktop program does while its splash shows
                Warm.AllPictures(g.World);
            },
        });
        var host = game.Host;

        // warm-up: the menu and the whole first run, where every path of play (and the
        // runtime's own first-use set-up for it) has been taken once
        bool played = false;
        Assert.True(host.RunUntil(() =>
        {
            played |= GameManager.GetGameState() == GameState.GamePlay;
            return played && GameManager.GetGameState() != GameState.GamePlay;
        }, 60000), "the first run did not end");

        const int measured = 20000;
        int playFrames = 0, runEnds = 0;
        long worstOther = 0;
        string worstOtherAt = "";
        var faults = new List<string>();
        // results with a sponsor clip take several seconds: the window runs on until it has seen enough play
        for (int f = 0; f < measured || (playFrames <= measured / 5 && f < 3 * measured); f++)
        {
            var before = GameManager.GetGameState();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            var after = GameManager.GetGameState();
            if (before == GameState.GamePlay && after == GameState.GamePlay)
            {
                playFrames++;
                if (bytes != 0 && faults.Count < 20)
                {
                    faults.Add(
                        $"play frame {host.World.Time.FrameCount} (score {InfoManager.GetScore()}): {bytes} bytes");
                }
                continue;
            }
            if (before == GameState.GamePlay) runEnds++;
            if (bytes > worstOther)
            {
                worstOther = bytes;
                worstOtherAt = $"{before} -> {after}, frame {host.World.Time.FrameCount}";
            }
        }
        output.WriteLine(
            $"{playFrames} play frames, {runEnds} run ends, largest other frame {worstOther} bytes ({worstOtherAt})");
        Assert.True(playFrames > measured / 10, $"only {playFrames} frames of play");
        Assert.True(runEnds >= 2, $"only {runEnds} runs ended");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(worstOther < 100_000, $"a frame outside play allocated {worstOther} bytes ({worstOtherAt})");
    }
}
