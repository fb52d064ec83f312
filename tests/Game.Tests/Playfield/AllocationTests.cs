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
        var worst = new (long Bytes, string At)[Bounds.Length];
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
            int k = KindOf(before, after);
            if (bytes > worst[k].Bytes)
                worst[k] = (bytes, $"{before} -> {after}, frame {host.World.Time.FrameCount}");
        }
        for (int k = 0; k < Bounds.Length; k++)
            output.WriteLine($"largest frame of {Bounds[k].Kind}: {worst[k].Bytes} bytes ({worst[k].At})");
        output.WriteLine($"{playFrames} play frames, {runEnds} run ends");
        Assert.True(playFrames > measured / 10, $"only {playFrames} frames of play");
        Assert.True(runEnds >= 2, $"only {runEnds} runs ended");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        for (int k = 0; k < Bounds.Length; k++)
            Assert.True(worst[k].Bytes < Bounds[k].Limit,
                $"a frame of {Bounds[k].Kind} allocated {worst[k].Bytes} bytes ({worst[k].At}), " +
                $"more than {Bounds[k].Limit}");
    }

    /// <summary>
    /// What a frame outside play may allocate, by what it does. The crash saves the profile and keeps
    /// the run's recording (about 15 KB, 21 KB when a new best writes its ghost's path); the results
    /// take their popups and the sponsor clip's card from their pools and save what they hand out
    /// (about 9 KB). Reading a recording or a path whole, saving through a stream's own buffer or a
    /// fresh text builder, or building a reward popup or the card afresh (some 20 KB each) goes past
    /// these. Other frames (the menu, the start of a run with its ghost) stay well under 100 KB.
    /// </summary>
    static readonly (string Kind, long Limit)[] Bounds =
    {
        ("the crash and the game over", 28_000),
        ("the results and their rewards", 16_000),
        ("the menu and the start of a run", 40_000),
    };

    static int KindOf(GameState before, GameState after)
    {
        static bool Results(GameState s) => s is GameState.InterstitialADS or GameState.ResultReward;
        if (before == GameState.GameOver || after == GameState.GameOver) return 0;
        if (Results(before) || Results(after)) return 1;
        return 2;
    }
}
