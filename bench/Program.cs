using System.Diagnostics;
using System.Globalization;
using Ringwing;
using Ringwing.Engine;

// Headless benchmark: the real game scene played by the built-in autoplayer for ten minutes of
// game time (36,000 frames at 60 per second). Prints one figure a line.
int frames = 36000;
int seed = 7;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
}

Log.ToConsole = false;
var dataDir = Path.Combine(Path.GetTempPath(), "ringwing-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
using var host = new HeadlessHost(HeadlessHost.DefaultAssetRoot, dataDir);
host.World.Audio.Recorder = null;
GameApp.Boot(host.World, new GameOptions { DataDir = dataDir, Seed = seed, Autoplay = true, SkipSplash = true });
var recordings = new List<RunRecording>();
RunTape.RunFinished += (rec, _) => recordings.Add(rec);
// the benchmark measures play, not the first-run tutorial
PlayerPrefs.SetInt(GlobalStatic.PREF_TUTORIAL, 1);
var auto = GameApp.Autoplay!;
host.InputProvider = () => auto.Next(host.World);

const int warmup = 1200;
var times = new List<double>(frames);
long playAlloc = 0;
int playFrames = 0;
var sw = new Stopwatch();
int gc0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
for (int f = 0; f < frames; f++)
{
    bool play = GameManager.GetGameState() == GameState.GamePlay;
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    host.Step();
    sw.Stop();
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    bool stillPlay = GameManager.GetGameState() == GameState.GamePlay;
    if (f >= warmup)
    {
        times.Add(sw.Elapsed.TotalMilliseconds);
        if (play && stillPlay) { playAlloc += a1 - a0; playFrames++; }
    }
}
int gc1 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
times.Sort();
double mean = times.Count > 0 ? times.Average() : 0;
double p99 = times.Count > 0 ? times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.99) - 1)] : 0;
var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"frames: {frames}");
Console.WriteLine(string.Format(inv, "update_ms_mean: {0:0.0000}", mean));
Console.WriteLine(string.Format(inv, "update_ms_p99: {0:0.0000}", p99));
Console.WriteLine(string.Format(inv, "alloc_bytes_per_frame: {0:0.0}", playFrames > 0 ? (double)playAlloc / playFrames : 0));
Console.WriteLine($"gc_collections: {gc1 - gc0}");
Console.WriteLine($"play_frames: {playFrames}");
Console.WriteLine($"runs_played: {UserManager.SAVE_DATA.GamePlay}");
Console.WriteLine($"live_objects: {host.World.LiveObjectCount}");

// replaying the runs' recordings headless, as a score check does: milliseconds per minute of run
if (recordings.Count > 0)
{
    var files = recordings.Select(r => r.ToBytes()).ToList();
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
        runMinutes += (recordings[i].Frames + 1) / 3600.0;
    }
    var longest = recordings.MaxBy(r => r.Frames)!;
    var shortest = recordings.MinBy(r => r.Frames)!;
    double longMs = double.MaxValue;
    for (int i = 0; i < 3; i++)
    {
        vsw.Restart(); RunVerifier.Verify(longest.ToBytes()); vsw.Stop();
        longMs = Math.Min(longMs, vsw.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine(string.Format(inv, "verify_ms_per_minute: {0:0.0}", longMs / ((longest.Frames + 1) / 3600.0)));
    Console.WriteLine(string.Format(inv, "verify_longest_ms: {0:0.0} for {1} frames", longMs, longest.Frames));
    vsw.Restart(); RunVerifier.Verify(shortest.ToBytes()); vsw.Stop();
    Console.WriteLine(string.Format(inv, "verify_shortest_ms: {0:0.0} for {1} frames", vsw.Elapsed.TotalMilliseconds, shortest.Frames));
    Console.WriteLine($"verified_runs: {files.Count}");
    Console.WriteLine($"verify_mismatches: {mismatches}");
    // a long run shows what a check costs per minute of play; short ones mostly cost the set-up
    Console.WriteLine(string.Format(inv, "verify_ms_per_minute_all_runs: {0:0.0}", verifyMs / runMinutes));
    Console.WriteLine(string.Format(inv, "recording_bytes_per_minute: {0:0}", files.Sum(f => f.Length) / runMinutes));
    Console.WriteLine(string.Format(inv, "longest_run_s: {0:0.0}, {1} bytes", (longest.Frames + 1) / 60.0, longest.ToBytes().Length));
}
try { Directory.Delete(dataDir, true); } catch { }
