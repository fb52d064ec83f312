using System.Diagnostics;
using System.Text.Json;
using Ringwing.Engine;
using Xunit.Abstractions;

namespace Ringwing.Tests.Robustness;

/// <summary>
/// An hour of game time played by the built-in player, closing the reward screens as a player
/// would: nothing breaks, memory and the object count stay level, every run reaches the profile.
/// </summary>
public sealed class SoakTests
{
    private const int FramesPerMinute = 3600;
    private const int Hour = 60 * FramesPerMinute;
    private const int WarmUp = 10 * FramesPerMinute;
    private const int SampleEvery = 5 * FramesPerMinute;
    private const int MaxRun = 4 * FramesPerMinute;
    /// <summary>Growth of the managed heap allowed between the first sample after warm-up and any later one.</summary>
    private const long HeapGrowthBound = 4L * 1024 * 1024;

    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Closes the reward screen or the lucky chance when one is up, as a player who has seen it.</summary>
    private static bool ClosePopup(World world)
    {
        Popup? p = world.FindObjectOfType<PopupGetReward>();
        p ??= world.FindObjectOfType<PopupLuckyChance>();
        if (p == null) return false;
        p.ButtonClose();
        return true;
    }

    /// <summary>The frame the current run started in, set by the test as the runs come.</summary>
    private sealed class RunStart { public long Value; }

    /// <summary>
    /// The whole game on this test's data folder, played by the built-in player. A player who tires
    /// of a run after a few minutes lets go and lets it end, so the hour holds many runs, menus and
    /// results however well the built-in player flies.
    /// </summary>
    private static GameFixture Autoplay(int seed, out RunStart runStart)
    {
        var game = new GameFixture(new GameSetup
        {
            Seed = seed,
            Autoplay = true,
            TutorialSeen = true,
            BeforeBoot = g =>
            {
                g.World.Audio.Recorder = null; // the clip list would grow for the whole hour
                // every picture decoded up front, as the desktop program does while its splash shows: the
                // rewards of the hour show one item after another, and their pictures are not growth
                Warm.AllPictures(g.World);
            },
        });
        var host = game.Host;
        var auto = GameApp.Autoplay!;
        var start = runStart = new RunStart();
        host.InputProvider = () =>
        {
            var input = auto.Next(host.World);
            bool tired = GameManager.GetGameState() == GameState.GamePlay
                && host.World.Time.FrameCount - start.Value > MaxRun;
            if (!tired) return input;
            return new InputFrame
            {
                PointerUp = input.PointerUp || input.PointerHeld,
                PointerPosition = input.PointerPosition,
                HasPointer = true,
            };
        };
        return game;
    }

    /// <summary>
    /// The built-in player takes every lucky chance (the sponsor clip plays and pays). After each
    /// clip the next one is asked for, so the offer keeps coming all hour: in every quarter, for
    /// about half the results that unlock nothing (less the draws that land on an item already owned).
    /// </summary>
    [Fact]
    public void An_hour_of_autoplay_keeps_the_lucky_chance_coming()
    {
        using var game = Autoplay(5, out var runStart);
        var host = game.Host;
        const int Quarter = Hour / 4;
        var eligible = new int[4];
        var offers = new int[4];
        var state = GameManager.GetGameState();
        bool counted = false, offered = false;
        // the offer is kept and opened again: an offer is the popup with its object's generation
        (PopupLuckyChance?, int) seen = (null, 0);
        var sw = Stopwatch.StartNew();
        for (int f = 1; f <= Hour; f++)
        {
            host.Step();
            var now = GameManager.GetGameState();
            if (now != state)
            {
                if (now == GameState.GamePlay) runStart.Value = host.World.Time.FrameCount;
                if (now == GameState.ResultReward) { counted = false; offered = false; }
                state = now;
            }
            if (state != GameState.ResultReward) continue;
            int q = Math.Min(3, (f - 1) / Quarter);
            // the unlock queue is built in the first results frame
            if (!counted) { counted = true; if (!GameManager.Instance!.bGetUnlock) eligible[q]++; }
            var lucky = host.World.FindObjectOfType<PopupLuckyChance>();
            if (lucky != null && (lucky, lucky.GameObject.Generation) != seen && !offered)
            {
                seen = (lucky, lucky.GameObject.Generation);
                offered = true;
                offers[q]++;
            }
        }
        sw.Stop();
        int runs = UserManager.SAVE_DATA.GamePlay;
        double rate = (double)offers.Sum() / Math.Max(1, eligible.Sum());
        output.WriteLine($"{Hour} frames in {sw.Elapsed.TotalSeconds:0.0} s; {runs} runs; "
            + $"results without an unlock by quarter {string.Join("/", eligible)}, "
            + $"offers {string.Join("/", offers)}; offer rate {rate:P0} of the results without an unlock");
        // early runs mostly unlock something; every quarter with a handful of results that could offer does
        for (int i = 0; i < 4; i++)
            if (eligible[i] >= 5 || i == 3)
                Assert.True(offers[i] > 0, $"no lucky chance in quarter {i + 1} of the hour "
                    + $"({string.Join("/", offers)} offers for {string.Join("/", eligible)} "
                    + "results without an unlock)");
        Assert.InRange(rate, 0.2, 0.8);
    }

    [Fact]
    public void An_hour_of_autoplay_keeps_memory_and_objects_level_and_records_every_run()
    {
        using var game = Autoplay(3, out var runStart);
        var host = game.Host;

        int gameOvers = 0, popupsClosed = 0, maxLive = 0;
        var state = GameManager.GetGameState();
        var heap = new List<(int frame, long bytes)>();
        var liveAtMenu = new List<int>();
        int popupSince = -1;
        var sw = Stopwatch.StartNew();
        for (int f = 1; f <= Hour; f++)
        {
            host.Step();
            var now = GameManager.GetGameState();
            if (now != state)
            {
                if (now == GameState.GamePlay) runStart.Value = host.World.Time.FrameCount;
                if (now == GameState.GameOver) gameOvers++;
                if (now == GameState.Menu && f > WarmUp) liveAtMenu.Add(host.World.LiveObjectCount);
                state = now;
            }
            if (state == GameState.ResultReward && f % 30 == 0)
            {
                // give each screen a second on show before closing it
                if (popupSince < 0) popupSince = f;
                else if (f - popupSince >= 60 && ClosePopup(host.World)) { popupsClosed++; popupSince = -1; }
            }
            else if (state != GameState.ResultReward) popupSince = -1;
            maxLive = Math.Max(maxLive, host.World.LiveObjectCount);
            if (f >= WarmUp && (f - WarmUp) % SampleEvery == 0) heap.Add((f, GC.GetTotalMemory(true)));
        }
        sw.Stop();

        var p = UserManager.SAVE_DATA;
        output.WriteLine($"{Hour} frames in {sw.Elapsed.TotalSeconds:0.0} s; runs {gameOvers}, "
            + $"popups closed {popupsClosed}, best {p.HighScore}, live objects max {maxLive}");
        var heapByMinute = heap.Select(h => $"{h.frame / FramesPerMinute} min {h.bytes / 1024} KiB");
        output.WriteLine("heap after warm-up: " + string.Join(", ", heapByMinute));
        output.WriteLine("live objects at the menu: " + string.Join(", ", liveAtMenu));

        var log = File.ReadAllLines(Path.Combine(game.DataDir, "ringwing.log"));
        var errors = log.Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "errors in the log:\n" + string.Join('\n', errors.Take(5)));

        // the player kept playing: an hour of a built-in player means many runs, not one stuck screen
        Assert.True(gameOvers >= 3, $"only {gameOvers} runs in an hour of play");
        Assert.Equal(gameOvers, p.GamePlay);
        // and the stored profile says the same as the one in memory
        using (var stored = JsonDocument.Parse(new KeyValueStore(game.DataDir).GetString(UserManager.SAVE_KEY)))
            Assert.Equal(gameOvers, stored.RootElement.GetProperty("GamePlay").GetInt32());

        long baseline = heap[0].bytes;
        foreach (var (frame, bytes) in heap)
            Assert.True(bytes - baseline < HeapGrowthBound,
                $"the heap grew by {(bytes - baseline) / 1024} KiB "
                + $"between minute {WarmUp / FramesPerMinute} and minute {frame / FramesPerMinute}");

        Assert.True(liveAtMenu.Count >= 3, $"the menu came back only {liveAtMenu.Count} times after warm-up");
        int firstMenu = liveAtMenu[0];
        Assert.True(liveAtMenu.Max() <= firstMenu + 50,
            $"objects pile up from run to run: {string.Join(", ", liveAtMenu)}");
        Assert.True(maxLive < 4 * firstMenu, $"{maxLive} live objects at the peak against {firstMenu} in the menu");
    }
}
