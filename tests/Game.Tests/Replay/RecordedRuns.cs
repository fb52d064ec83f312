using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Replay;

/// <summary>A game booted headless where the built-in player flies runs; every finished run's recording is kept.</summary>
public sealed class RecordedRuns : IDisposable
{
    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public Autoplayer Auto { get; } = new();
    public List<RunRecording> Runs { get; } = new();
    public List<(int score, int stars)> Results { get; } = new();
    public List<int> Tracks { get; } = new();

    public RecordedRuns(int seed = 1, int pilot = PilotManager.DEFAULT_CODE, int ship = ShipManager.DEFAULT_CODE, int engine = EngineManager.DEFAULT_CODE, bool tutorialSeen = true)
    {
        Game = new GameFixture(seed);
        if (tutorialSeen) PlayerPrefs.SetInt(GlobalStatic.PREF_TUTORIAL, 1);
        var p = UserManager.SAVE_DATA;
        p.UsePilot = pilot; p.UseShip = ship; p.UseEngine = engine;
        RunTape.RunFinished += (rec, track) =>
        {
            Runs.Add(rec);
            Results.Add((InfoManager.GetScore() + InfoManager.GetBonusScore(), InfoManager.GetStar() + InfoManager.GetBonusStar()));
            Tracks.Add(track.Count);
        };
        Host.InputProvider = () => Auto.Next(Host.World);
    }

    /// <summary>Flies until <paramref name="n"/> runs have ended (or the frame limit).</summary>
    public void FlyRuns(int n, int maxFrames = 200_000)
    {
        int want = Runs.Count + n;
        Assert.True(Host.RunUntil(() => Runs.Count >= want, maxFrames), $"only {Runs.Count} runs ended");
    }

    public void Dispose() => Game.Dispose();
}
