using Ringwing.Engine;

namespace Ringwing.Tests.Replay;

/// <summary>
/// A game booted headless where the built-in player flies runs; every finished run's recording is kept.
/// </summary>
public sealed class RecordedRuns : IDisposable
{
    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public Autoplayer Auto { get; }
    public List<RunRecording> Runs { get; } = new();
    public List<(int score, int stars)> Results { get; } = new();

    /// <summary>
    /// With <paramref name="pauses"/>, every run is paused twice: by the back key, and by the
    /// window losing the focus, each closed by the back key after a while; the player's button
    /// goes on being pressed and let go while paused.
    /// </summary>
    public RecordedRuns(int seed = 1, int pilot = PilotManager.DEFAULT_CODE, int ship = ShipManager.DEFAULT_CODE,
        int engine = EngineManager.DEFAULT_CODE, bool tutorialSeen = true, bool pauses = false, Autoplayer? auto = null)
    {
        Auto = auto ?? new Autoplayer();
        Game = new GameFixture(new GameSetup { Seed = seed, TutorialSeen = tutorialSeen });
        var p = UserManager.SAVE_DATA;
        p.UsePilot = pilot; p.UseShip = ship; p.UseEngine = engine;
        RunTape.RunFinished += (rec, _) =>
        {
            Runs.Add(rec);
            Results.Add((InfoManager.GetScore() + InfoManager.GetBonusScore(),
                InfoManager.GetStar() + InfoManager.GetBonusStar()));
        };
        int playFrame = 0;
        Host.InputProvider = () =>
        {
            var f = Auto.Next(Host.World);
            if (!pauses) return f;
            if (GameManager.GetGameState() != GameState.GamePlay) { playFrame = 0; return f; }
            playFrame++;
            if (playFrame == 90 || playFrame == 150 || playFrame == 290) f.KeysDown |= Keys.Back;
            if (playFrame == 200) Host.World.ApplicationPause(true);
            if (playFrame == 201) Host.World.ApplicationPause(false);
            // the player's button while the game stands still
            if (playFrame is > 100 and < 140)
            {
                f.PointerHeld = playFrame < 120;
                f.PointerDown = playFrame == 101;
                f.PointerUp = playFrame == 120;
            }
            return f;
        };
    }

    /// <summary>Flies until <paramref name="n"/> runs have ended (or the frame limit).</summary>
    public void FlyRuns(int n, int maxFrames = 200_000)
    {
        int want = Runs.Count + n;
        Assert.True(Host.RunUntil(() => Runs.Count >= want, maxFrames), $"only {Runs.Count} runs ended");
    }

    public void Dispose() => Game.Dispose();
}
