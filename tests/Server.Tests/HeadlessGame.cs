using System.Diagnostics;
using Ringwing.Engine;
using Ringwing.Tests;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ringwing.Server.Tests;

/// <summary>
/// The whole game, headless, in a data folder of its own (one "machine"), with the built-in player
/// flying runs; optionally in an online league. Every finished run's recording is kept.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    readonly GameFixture game;
    public HeadlessHost Host => game.Host;
    public string DataDir => game.DataDir;
    public Autoplayer Auto { get; } = new();
    public List<RunRecording> Runs { get; } = new();

    public HeadlessGame(string? server = null, string? dataDir = null, int seed = 1, string? name = null)
    {
        game = new GameFixture(new GameSetup
        {
            Seed = seed,
            DataDir = dataDir,
            Server = server,
            PlayerName = name,
            TutorialSeen = true,
        });
        RunTape.RunFinished += (rec, _) => Runs.Add(rec);
        Host.InputProvider = () => Auto.Next(Host.World);
    }

    public OnlineGameServices League => (OnlineGameServices)PlatformServices.GameServices;

    public void FlyRuns(int n)
    {
        int want = Runs.Count + n;
        Assert.True(Host.RunUntil(() => Runs.Count >= want, 400_000), $"only {Runs.Count} runs ended");
    }

    /// <summary>
    /// Steps the game (network replies arrive in its updates) until <paramref name="done"/> holds or time runs out.
    /// </summary>
    public bool Pump(Func<bool> done, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        Host.InputProvider = null;
        try
        {
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (done()) return true;
                Host.Step();
                Thread.Sleep(2);
            }
            return done();
        }
        finally { Host.InputProvider = () => Auto.Next(Host.World); }
    }

    public void Dispose()
    {
        // the league's worker stops before the program quits
        PlatformServices.ResetClassState();
        game.Dispose();
    }
}

/// <summary>
/// Recordings of real runs flown headless by the built-in player, made once for the tests that need them.
/// </summary>
public static class SampleRuns
{
    static List<RunRecording>? s_Runs;
    static readonly object s_Lock = new();

    public static IReadOnlyList<RunRecording> Get()
    {
        lock (s_Lock)
        {
            if (s_Runs != null) return s_Runs;
            using var game = new HeadlessGame(seed: 7);
            game.FlyRuns(8);
            return s_Runs = game.Runs.ToList();
        }
    }

    /// <summary>The run with the most input in it.</summary>
    public static int Longest => Get().Select((r, i) => (r.Events.Count, i)).Max().i;

    /// <summary>
    /// A fresh copy of a run, told apart from every other copy by its recording time (so its bytes differ).
    /// </summary>
    public static RunRecording Copy(int i)
    {
        var r = RunRecording.FromBytes(Get()[i].ToBytes());
        r.RecordedAtUtc = DateTime.UtcNow.Ticks + Interlocked.Increment(ref s_Stamp);
        return r;
    }

    static long s_Stamp;
}
