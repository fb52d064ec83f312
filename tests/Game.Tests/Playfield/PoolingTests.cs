using System.Numerics;
using Ringwing.Engine;
using Xunit.Abstractions;

namespace Ringwing.Tests.Playfield;

/// <summary>
/// Rings, stars and sound-effect objects are reused: the game must play exactly as if every one
/// were new, a ring that left the field must stay gone for whoever held it, and steady play must
/// not allocate.
/// </summary>
public class PoolingTests
{
    private readonly ITestOutputHelper output;

    public PoolingTests(ITestOutputHelper output) { this.output = output; }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>The ship orbiting a ring placed beside it, the pointer held.</summary>
    private static ObjectRing Orbit(PlayfieldRun run)
    {
        run.StartRun();
        run.ClearField();
        var S = run.ShipPos;
        var ring = run.PlaceRing(S.X + 60, S.Y + 60);
        run.Host.Steps(5);
        run.Host.Press(360, 300);
        run.Host.Steps(20);
        Assert.Equal(PlayerManager.StatePlayer.VELTO, run.Player.eState);
        Assert.Same(ring, run.Player.objNearRing);
        return ring;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ring_that_left_the_field_stays_gone_when_its_object_comes_back_as_a_new_ring(bool orbiting)
    {
        using var run = new PlayfieldRun();
        ObjectRing ring;
        if (orbiting) ring = Orbit(run);
        else
        {
            // the game's candidate: the only ring, out of reach, kept while the pointer is held
            run.StartRun();
            run.ClearField();
            var S0 = run.ShipPos;
            ring = run.PlaceRing(S0.X + 200, S0.Y + 900);
            run.Host.Step();
            Assert.Same(ring, run.Manager.objNearRing);
            run.Host.Press(360, 300);
            run.Host.Step();
            Assert.Equal(PlayerManager.StatePlayer.MOVE, run.Player.eState);
        }

        run.Rings.listRing.Remove(ring);
        GameObject.Destroy(ring.GameObject);
        run.Host.Step();
        Assert.False(ring.Alive());
        var shipBefore = run.ShipPos;
        // the same object, now a new ring well within reach of the ship
        var again = run.PlaceRing(shipBefore.X - 80, shipBefore.Y + 120);
        Assert.Same(ring, again);

        run.Host.Steps(10);
        Assert.Null(run.Manager.objNearRing);
        if (orbiting)
        {
            // the orbit ended with its ring: the ship holds where it was, as it always has
            Assert.Null(run.Player.objNearRing);
            Assert.Equal(XY(shipBefore), XY(run.ShipPos));
        }
        else Assert.Equal(PlayerManager.StatePlayer.MOVE, run.Player.eState);

        // letting go picks the new ring as any other
        run.Host.Release();
        run.Host.Step();
        Assert.Same(again, run.Manager.objNearRing);
    }

    /// <summary>
    /// Everything a player could tell apart, frame by frame, for an autoplayed stretch of several runs.
    /// </summary>
    private static (List<string> frames, List<string> sounds, int gameOvers, int ringsSpawned, int ringObjects) Play(
        int seed, bool pooled, int frames)
    {
        using var game = new GameFixture(new GameSetup
        {
            Seed = seed,
            TutorialSeen = true,
            BeforeBoot = g =>
            {
                if (!pooled) g.World.Resources.Register(SoundManager.SE_TEMPLATE, SoundManager.BuildEffect);
            },
            BeforeFirstFrame = g =>
            {
                if (pooled) return;
                g.World.Resources.Register(RingManager.RING_TEMPLATE, PlayfieldScene.BuildRing);
                g.World.Resources.Register(StarManager.STAR_TEMPLATE, PlayfieldScene.BuildStar);
            },
        });
        var auto = new Autoplayer();
        // a player who lets go after half a minute of a run, so the stretch holds several runs
        long runStart = 0;
        game.Host.InputProvider = () =>
        {
            var input = auto.Next(game.World);
            bool tired = GameManager.GetGameState() == GameState.GamePlay
                && game.World.Time.FrameCount - runStart > 1800;
            if (!tired) return input;
            return new InputFrame
            {
                PointerUp = input.PointerHeld,
                PointerPosition = input.PointerPosition,
                HasPointer = true,
            };
        };

        var trace = new List<string>(frames);
        var ringObjects = new HashSet<ObjectRing>(ReferenceEqualityComparer.Instance);
        int gameOvers = 0, spawned = 0, lastCount = 0;
        var state = GameManager.GetGameState();
        for (int i = 0; i < frames; i++)
        {
            game.Host.Step();
            var now = GameManager.GetGameState();
            if (now != state && now == GameState.GameOver) gameOvers++;
            if (now != state && now == GameState.GamePlay) runStart = game.World.Time.FrameCount;
            state = now;
            var player = PlayerManager.Instance!;
            var rings = RingManager.Instance!.listRing;
            var stars = StarManager.Instance!.listStar;
            foreach (var r in rings) ringObjects.Add(r);
            int count = RingManager.Instance.nRingCount;
            if (count != lastCount) { spawned += Math.Max(0, count - lastCount); lastCount = count; }
            var ringsSeen = rings.Select(r => $"{r.Name}@{r.GetWorldPosition()}/{r.Radius}/{r.myImage!.Color}");
            var line = $"{now} {player.GetCharacterWorldPosition()} {player.eState}"
                + $" score {InfoManager.GetScore()} stars {InfoManager.GetStar()}"
                + $" rings {string.Join(",", ringsSeen)}"
                + $" stars {string.Join(",", stars.Select(s => $"{s.Name}@{s.GetWorldPosition()}"))}"
                + $" live {game.World.LiveObjectCount} effects {SoundManager.Instance.Transform.ChildCount}";
            trace.Add(line);
        }
        var sounds = game.World.Audio.Recorder!.Select(r => r.ToString()).ToList();
        return (trace, sounds, gameOvers, spawned, ringObjects.Count);
    }

    [Fact]
    public void Reused_objects_play_exactly_as_new_ones_frame_for_frame()
    {
        const int frames = 12000;
        var fresh = Play(5, pooled: false, frames);
        var pooled = Play(5, pooled: true, frames);
        for (int i = 0; i < frames; i++)
            Assert.True(fresh.frames[i] == pooled.frames[i],
                $"frame {i}:\n new:    {fresh.frames[i]}\n reused: {pooled.frames[i]}");
        Assert.Equal(fresh.sounds, pooled.sounds);
        // several runs, each field emptied at the menu and filled again, with objects used many times over
        Assert.True(pooled.gameOvers >= 2, $"{pooled.gameOvers} runs ended");
        Assert.True(pooled.ringObjects * 3 < pooled.ringsSpawned,
            $"{pooled.ringObjects} ring objects for {pooled.ringsSpawned} rings");
    }

    /// <summary>Bytes a string of <paramref name="length"/> characters takes on the heap.</summary>
    private static long StringBytes(int length) => (22 + 2L * length + 7) / 8 * 8;

    [Fact]
    public void Steady_play_allocates_nothing_but_the_new_score_text()
    {
        using var game = new GameFixture(new GameSetup
        {
            Seed = 7,
            Autoplay = true,
            TutorialSeen = true,
            BeforeBoot = g => g.World.Audio.Recorder = null, // the test's own list of clips would grow
        });
        var host = game.Host;
        const int warmUp = 6000, measured = 24000;
        host.Steps(warmUp);

        var score = host.World.FindObjectOfType<UpdaterScore>()!.myText!;
        int playFrames = 0, scoreChanges = 0;
        var faults = new List<string>();
        for (int f = 0; f < measured; f++)
        {
            bool play = GameManager.GetGameState() == GameState.GamePlay;
            string shown = score.Value;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!play || GameManager.GetGameState() != GameState.GamePlay) continue;
            playFrames++;
            // the HUD number is a new text each time the score moves on; nothing else may allocate
            bool changed = !ReferenceEquals(shown, score.Value);
            if (changed) scoreChanges++;
            long allowed = changed ? StringBytes(score.Value.Length) : 0;
            if (bytes > allowed && faults.Count < 20)
            {
                var text = changed ? "changed" : "unchanged";
                faults.Add($"frame {host.World.Time.FrameCount}: {bytes} bytes (score text {text})");
            }
        }
        output.WriteLine($"{playFrames} play frames, {scoreChanges} score changes");
        Assert.True(playFrames > measured / 5, $"only {playFrames} frames of play");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
