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
var dataDir = Path.Combine(Path.GetTempPath(), "ringwing-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
using var host = new HeadlessHost(HeadlessHost.DefaultAssetRoot, dataDir);
host.World.Audio.Recorder = null;
GameApp.Boot(host.World, new GameOptions { DataDir = dataDir, Seed = seed, Autoplay = true, SkipSplash = true });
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
try { Directory.Delete(dataDir, true); } catch { }
