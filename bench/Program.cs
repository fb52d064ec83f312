using System.Diagnostics;
using System.Globalization;
using Ringwing;
using Ringwing.Engine;

// Headless benchmark: the real game scene played by the built-in autoplayer for ten minutes of
// game time (36,000 frames at 60 per second). Prints one figure a line.
// `league` runs the online league's bounded loopback load test instead
if (args.Length > 0 && args[0] == "league") { Environment.ExitCode = Ringwing.Bench.LeagueLoad.Run(args[1..]); return; }

int frames = 36000;
int seed = 7;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
}

Log.ToConsole = false;
// a first game, not measured, brings the runtime's compiled code to its steady form, so the
// measured game's early frames (its first run, the long one for the default seed) are not
// slowed by code still being compiled
Bench.Play(seed, Math.Min(frames, 12000), null);
GC.Collect();
GC.WaitForPendingFinalizers();
var r = new Bench.Figures(frames);
Bench.Play(seed, frames, r);

r.Times.Sort();
double mean = r.Times.Count > 0 ? r.Times.Average() : 0;
var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"frames: {frames}");
Console.WriteLine(string.Format(inv, "update_ms_mean: {0:0.0000}", mean));
Console.WriteLine(string.Format(inv, "update_ms_p99: {0:0.0000}", Bench.Percentile(r.Times, 99)));
Console.WriteLine(string.Format(inv, "alloc_bytes_per_frame: {0:0.0}",
    r.PlayFrames > 0 ? (double)r.PlayAlloc / r.PlayFrames : 0));
Console.WriteLine($"alloc_bytes_max_frame: {r.PlayAllocMax}");
Console.WriteLine($"alloc_frames: {r.AllocFrames}");
Console.WriteLine($"alloc_bytes_max_other_frame: {r.OtherAllocMax}");
Console.WriteLine($"gc_collections: {r.Collections}");
Console.WriteLine($"play_frames: {r.PlayFrames}");
Console.WriteLine($"runs_played: {r.Runs}");
Console.WriteLine($"live_objects: {r.LiveObjects}");
Console.WriteLine($"best_score: {r.BestScore}");
foreach (var (mark, t) in r.ByScore)
{
    t.Sort();
    // the median: a frame that happens to spawn a ring costs more wherever it is
    Console.WriteLine(string.Format(inv, "update_ms_score{0}: {1:0.0000}",
        mark, t.Count > 0 ? t[t.Count / 2] : double.NaN));
}
// Like with like: a frame of orbiting does more than one of flying straight (the arc, the turn, the
// way told to the ship's trigger), and the two windows hold them in different shares (a run near 10
// mostly flies straight at its first ring, one near 500 mostly orbits), so each kind's median too
for (int m = 0; m < r.ByScore.Length; m++)
    for (int k = 0; k < 2; k++)
    {
        var t = r.ByScoreAndKind[m, k];
        t.Sort();
        Console.WriteLine(string.Format(inv, "update_ms_score{0}_{1}: {2:0.0000} ({3} frames)",
            r.ByScore[m].mark, k == 0 ? "straight" : "orbit", t.Count > 0 ? t[t.Count / 2] : double.NaN, t.Count));
    }
// the demo player's thinking, which the window's --autoplay pays for each frame as well
for (int m = 0; m < r.ByScore.Length; m++)
{
    var t = r.BotByScore[m];
    t.Sort();
    Console.WriteLine(string.Format(inv, "autoplay_ms_score{0}: {1:0.0000} (p99 {2:0.0000})",
        r.ByScore[m].mark, t.Count > 0 ? t[t.Count / 2] : double.NaN, Bench.Percentile(t, 99)));
}
Console.WriteLine(string.Format(inv, "rss_mb: {0:0.0}", Environment.WorkingSet / 1048576.0));

// the runs' recordings replayed headless, as a score check does
if (r.Recordings.Count > 0)
{
    var recs = r.Recordings;
    var files = recs.Select(x => x.ToBytes()).ToList();
    RunVerifier.Verify(files[0]); // the first check compiles the code
    double verifyMs = 0, runMinutes = 0;
    int mismatches = 0;
    var vsw = new Stopwatch();
    for (int i = 0; i < files.Count; i++)
    {
        vsw.Restart();
        var v = RunVerifier.Verify(files[i]);
        vsw.Stop();
        if (!v.Match) mismatches++;
        verifyMs += vsw.Elapsed.TotalMilliseconds;
        runMinutes += (recs[i].Frames + 1) / 3600.0;
    }
    // a long run shows what a check costs per minute of play; a short one mostly costs the set-up
    int longest = Enumerable.Range(0, recs.Count).MaxBy(i => recs[i].Frames);
    double longMs = double.MaxValue;
    for (int k = 0; k < 3; k++)
    {
        vsw.Restart();
        RunVerifier.Verify(files[longest]);
        vsw.Stop();
        longMs = Math.Min(longMs, vsw.Elapsed.TotalMilliseconds);
    }
    double longMinutes = (recs[longest].Frames + 1) / 3600.0;
    Console.WriteLine($"verified_runs: {files.Count}");
    // the same games played the same way give the same digest (the time each was flown left out):
    // a change that should leave play as it was can be checked against the build before it
    Console.WriteLine($"recordings_sha256: {Bench.PlayDigest(recs)}");
    Console.WriteLine($"verify_mismatches: {mismatches}");
    Console.WriteLine(string.Format(inv, "verify_ms_per_minute: {0:0.0}", longMs / longMinutes));
    Console.WriteLine(string.Format(inv, "verify_longest_run: {0:0.0} s of play in {1:0.0} ms, {2} bytes",
        longMinutes * 60, longMs, files[longest].Length));
    Console.WriteLine(string.Format(inv, "verify_ms_per_minute_all_runs: {0:0.0}", verifyMs / runMinutes));

    // the same frames once more as a replay plays them: the game's own update with no demo player
    // thinking between two frames (its look-ahead grows with the speed and leaves the caches cold)
    var replayed = Bench.ReplayByScore(recs);
    for (int m = 0; m < replayed.Length; m++)
    {
        var t = replayed[m];
        t.Sort();
        Console.WriteLine(string.Format(inv, "update_ms_score{0}_replayed: {1:0.0000} ({2} frames)",
            r.ByScore[m].mark, t.Count > 0 ? t[t.Count / 2] : double.NaN, t.Count));
    }
    Console.WriteLine(string.Format(inv, "recording_bytes_per_minute: {0:0}", files.Sum(f => f.Length) / runMinutes));
}

internal static class Bench
{
    /// <summary>The scores near which frames are timed apart.</summary>
    public static readonly int[] Marks = { 10, 100, 500 };

    public static List<double>[,] PerMark(int kinds, int capacity)
    {
        var a = new List<double>[Marks.Length, kinds];
        for (int m = 0; m < Marks.Length; m++)
            for (int k = 0; k < kinds; k++) a[m, k] = new List<double>(capacity);
        return a;
    }

    /// <summary>Frames before the update times count: the menu and the start of the first run.</summary>
    private const int Warmup = 1200;

    public sealed class Figures(int frames)
    {
        public readonly List<double> Times = new(frames);
        /// <summary>The recordings of the runs played.</summary>
        public readonly List<RunRecording> Recordings = new();
        public long PlayAlloc, PlayAllocMax, OtherAllocMax;
        public int PlayFrames, AllocFrames, Collections, Runs, LiveObjects, BestScore;
        /// <summary>
        /// Update times of play frames near a score of 10, of 100 and of 500: a frame should cost no
        /// more the further a run goes. Near 10 a run has only just begun and little of the field
        /// lies behind the ship yet (rings and stars stay until they are far behind); by 100 the
        /// field is as full as it gets.
        /// </summary>
        public readonly (int mark, List<double> times)[] ByScore =
            Bench.Marks.Select(m => (m, new List<double>(frames))).ToArray();
        /// <summary>
        /// The same frames by mark and by what the ship does: [mark, 0] flying straight, [mark, 1] orbiting.
        /// </summary>
        public readonly List<double>[,] ByScoreAndKind = Bench.PerMark(2, frames);
        /// <summary>The demo player's own thinking in the same frames, by mark.</summary>
        public readonly List<double>[] BotByScore = Bench.Marks.Select(_ => new List<double>(frames)).ToArray();
    }

    /// <summary>
    /// One game of <paramref name="frames"/> frames from a fresh data folder; figures go to
    /// <paramref name="r"/> when given.
    /// </summary>
    public static void Play(int seed, int frames, Figures? r)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "ringwing-bench-" + Environment.ProcessId);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(HeadlessHost.DefaultAssetRoot, dataDir);
            host.World.Audio.Recorder = null;
            // every picture decoded up front, as the desktop program does while its splash shows
            var root = HeadlessHost.DefaultAssetRoot;
            var pictures = Directory.EnumerateFiles(Path.Combine(root, "Images"), "*.png", SearchOption.AllDirectories);
            foreach (var f in pictures)
            {
                var path = Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/');
                host.World.Resources.Load<Sprite>(path);
            }
            GameApp.Boot(host.World, new GameOptions
            {
                DataDir = dataDir, Seed = seed, Autoplay = true, SkipSplash = true,
            });
            if (r != null) RunTape.RunFinished += (rec, _) => r.Recordings.Add(rec);
            // the benchmark measures play, not the first-run tutorial
            PlayerPrefs.SetInt(GlobalStatic.PREF_TUTORIAL, 1);
            var auto = GameApp.Autoplay!;
            // the demo player's own thinking is not the game's update: it is timed apart and left out
            var botWatch = new Stopwatch();
            host.InputProvider = () => { botWatch.Start(); var f = auto.Next(host.World); botWatch.Stop(); return f; };

            // allocation counts from the end of the first run: by then every pool and list has its size
            bool sawPlay = false, afterFirstRun = false;
            var sw = new Stopwatch();
            int gc0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            for (int f = 0; f < frames; f++)
            {
                bool play = GameManager.GetGameState() == GameState.GamePlay;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                botWatch.Reset();
                sw.Restart();
                host.Step();
                sw.Stop();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                if (r == null) continue;
                double ms = (sw.Elapsed - botWatch.Elapsed).TotalMilliseconds;
                bool playFrame = play && GameManager.GetGameState() == GameState.GamePlay;
                if (f >= Warmup) r.Times.Add(ms);
                if (playFrame)
                {
                    int score = InfoManager.GetScore();
                    r.BestScore = Math.Max(r.BestScore, score);
                    bool orbit = PlayerManager.Instance?.eState == PlayerManager.StatePlayer.VELTO;
                    for (int m = 0; m < r.ByScore.Length; m++)
                    {
                        var (mark, t) = r.ByScore[m];
                        if (f < Warmup || Math.Abs(score - mark) > mark / 5) continue;
                        t.Add(ms);
                        r.BotByScore[m].Add(botWatch.Elapsed.TotalMilliseconds);
                        // the crash frame is neither
                        if (PlayerManager.Instance?.GetDie() != true) r.ByScoreAndKind[m, orbit ? 1 : 0].Add(ms);
                    }
                }
                if (!play && sawPlay) afterFirstRun = true;
                sawPlay |= play;
                if (!afterFirstRun) continue;
                long a = a1 - a0;
                if (!playFrame) { r.OtherAllocMax = Math.Max(r.OtherAllocMax, a); continue; }
                r.PlayAlloc += a;
                r.PlayFrames++;
                if (a > 0) r.AllocFrames++;
                r.PlayAllocMax = Math.Max(r.PlayAllocMax, a);
            }
            if (r == null) return;
            r.Collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gc0;
            r.Runs = UserManager.SAVE_DATA.GamePlay;
            r.LiveObjects = host.World.LiveObjectCount;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Replays every recording headless (twice, the first time not counted) and times each frame of
    /// play near each score mark.
    /// </summary>
    public static List<double>[] ReplayByScore(List<RunRecording> recs)
    {
        var marks = Marks;
        var times = marks.Select(_ => new List<double>(1 << 16)).ToArray();
        var sw = new Stopwatch();
        for (int pass = 0; pass < 2; pass++)
            foreach (var rec in recs)
            {
                var dir = Path.Combine(Path.GetTempPath(), "ringwing-bench-replay-" + Environment.ProcessId);
                var host = new HeadlessHost(RunVerifier.AssetRoot);
                try
                {
                    host.World.Audio.Recorder = null;
                    GameApp.BootReplay(host.World, dir);
                    RunTape.StartPlayback(rec);
                    int limit = rec.Frames + 1;
                    while (RunTape.EndFrame < 0 && RunTape.Frame < limit)
                    {
                        bool play = GameManager.GetGameState() == GameState.GamePlay;
                        sw.Restart();
                        host.Step();
                        sw.Stop();
                        if (pass == 0 || !play || GameManager.GetGameState() != GameState.GamePlay) continue;
                        int score = InfoManager.GetScore();
                        for (int m = 0; m < marks.Length; m++)
                            if (Math.Abs(score - marks[m]) <= marks[m] / 5) times[m].Add(sw.Elapsed.TotalMilliseconds);
                    }
                }
                finally
                {
                    RunTape.StopPlayback();
                    host.Dispose();
                    try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
                }
            }
        return times;
    }

    /// <summary>A digest of what the recordings say about the runs, leaving out when they were flown.</summary>
    public static string PlayDigest(List<RunRecording> recs)
    {
        using var h = System.Security.Cryptography.IncrementalHash.CreateHash(
            System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var rec in recs)
        {
            long at = rec.RecordedAtUtc;
            rec.RecordedAtUtc = 0;
            h.AppendData(rec.ToBytes());
            rec.RecordedAtUtc = at;
        }
        return Convert.ToHexString(h.GetHashAndReset());
    }

    public static double Percentile(List<double> sorted, double p)
        => sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * p / 100) - 1)];
}
