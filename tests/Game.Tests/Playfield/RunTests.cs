/*
 * Plays runs through the headless host and checks the ship's flight, orbits, crashes and star
 * collecting, then the long-term bounds of the field and the autoplayer. The scripted tests share
 * one pattern: boot a PlayfieldRun, start the run, clear the field, place a ring or star relative
 * to the ship, then press, release and step frame by frame. Sixty steps make one second, so a ship
 * at the base speed of 500 covers a little over 8 units a frame, and the frame limits and
 * tolerances follow from that. The later tests hand the input to an Autoplayer instead. Managers
 * are reached through static instances, so each run is disposed before the next one boots.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>Whole runs through the headless host: flying, orbiting, leaving, crashing, collecting.</summary>
public class RunTests
{
    /// <summary>
    /// The sign tells the turn from a to b with Y pointing up: from (0, 1) to (1, 0) gives 0 * 0 -
    /// 1 * 1 = -1, clockwise. Its size is the product of both lengths and the sine of the angle
    /// between them.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Tap_starts_a_run_and_the_ship_flies_straight_up()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        Assert.NotNull(run.Player.objCharacter);
        Assert.Equal(Vector3.Zero, run.Player.objCharacter!.Transform.LocalPosition);
        // Random rings could end the flight, so the field is emptied first. This steps a frame
        // itself, which is why the starting position is read only afterwards.
        run.ClearField();
        var before = run.ShipPos;
        run.Host.Steps(60);
        var after = run.ShipPos;
        Assert.Equal(before.X, after.X, 3);
        // one second at the base speed of 500, slightly faster as the score grows
        Assert.InRange(after.Y - before.Y, 500f, 560f);
        Assert.Equal(PlayerManager.StatePlayer.MOVE, run.Player.eState);
        // The camera follows the ship's height one to one but only half of its sideways offset: a
        // ship at x = 100 puts it at x = 50.
        Assert.Equal(after.Y, run.Player.camGame!.Transform.Position.Y, 2);
        Assert.Equal(after.X / 2f, run.Player.camGame.Transform.Position.X, 2);
    }

    [Fact]
    public void The_ship_slides_in_from_below_while_the_run_starts()
    {
        using var run = new PlayfieldRun();
        run.Host.Tap(360, 640);
        Assert.True(run.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameStart, 120));
        // The slide moves the ship object inside its parent, so its local position is what changes
        // here, while the player's root stays put.
        var ship = run.Player.objCharacter!;
        Assert.Equal(PlayerManager.fCreateCharacterPos, ship.Transform.LocalPosition.Y, 1);
        run.Host.Steps(15);
        Assert.InRange(ship.Transform.LocalPosition.Y, -500f, -300f);
        Assert.Equal(0f, ship.Transform.LocalPosition.X);
        // the root waits at the origin until play begins; by then the ship has arrived
        while (GameManager.GetGameState() == GameState.GameStart)
        {
            Assert.Equal(Vector3.Zero, run.Player.Transform.LocalPosition);
            run.Host.Step();
        }
        // Play may begin with the ship up to 30 units short of its place; the next step must put
        // it at exactly zero.
        Assert.InRange(ship.Transform.LocalPosition.Y, -30f, 0f);
        run.Host.Step();
        Assert.Equal(Vector3.Zero, ship.Transform.LocalPosition);
    }

    /// <summary>
    /// The ship flies up, so a ring on its right is circled clockwise and one on its left
    /// counter-clockwise. The offset (100, 80) gives a radius of sqrt(10000 + 6400), about 128.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(-100f, false)]
    public void Holding_near_a_ring_orbits_it_at_constant_radius_and_releasing_leaves_along_the_tangent(
        float dx, bool clockwise)
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var S = run.ShipPos;
        // a circle of radius 128 that stays clear of the walls
        var ring = run.PlaceRing(S.X + dx, S.Y + 80f);
        run.Host.Step(); // released frame: the ring becomes the candidate
        Assert.Same(ring, run.Manager.objNearRing);

        run.Host.Press(360, 300);
        run.Host.Step();
        Assert.Equal(PlayerManager.StatePlayer.VELTO, run.Player.eState);
        Assert.Equal(clockwise, run.Player.bNearRingRight);

        var C = XY(ring.GetWorldPosition());
        // Measured once the orbit has begun, because the ship flew on after the ring was placed.
        // This is the radius every later frame must keep.
        float r0 = Vector2.Distance(XY(run.ShipPos), C);
        var prev = XY(run.ShipPos) - C;
        float turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            run.Host.Step();
            var cur = XY(run.ShipPos) - C;
            Assert.Equal(r0, cur.Length(), 2);
            float c = Cross(prev, cur);
            if (clockwise) Assert.True(c < 0, $"frame {i}: not clockwise");
            else Assert.True(c > 0, $"frame {i}: not counter-clockwise");
            // the heading is the tangent of the circle
            Assert.Equal(0f, Vector2.Dot(Vector2.Normalize(cur), XY(run.Player.vMoveDir)), 3);
            // The cross product over both lengths is the sine of the angle turned this frame. At
            // about 0.07 radians a step the arcsine gives that angle back, and the clamp keeps
            // rounding from pushing its argument above 1. Over 60 frames the sum is about 520 /
            // 128 = 4.1 radians.
            turned += MathF.Asin(Math.Clamp(MathF.Abs(c) / (prev.Length() * cur.Length()), 0f, 1f));
            prev = cur;
        }
        Assert.False(run.Player.GetDie());
        // a second at about 520 units/s along a circle of radius 128
        Assert.InRange(turned, 3.6f, 4.6f);
        // Alpha is set to 1 before comparing, so only the colour counts and not how opaque the
        // wall is at this moment.
        var wall = run.Walls.imgWall[0].Color;
        Assert.True(wall.WithAlpha(1f) == WallManager.colorBlue, $"wall colour {wall}");

        run.Host.Release();
        run.Host.Step();
        Assert.Equal(PlayerManager.StatePlayer.MOVE, run.Player.eState);
        var heading = XY(run.Player.vMoveDir);
        var start = XY(run.ShipPos);
        run.Host.Steps(20);
        var moved = XY(run.ShipPos) - start;
        // A zero cross product also fits a ship flying backwards along the line, so the dot
        // product has to be positive as well.
        Assert.Equal(0f, Cross(Vector2.Normalize(moved), heading), 3);
        Assert.True(Vector2.Dot(moved, heading) > 0);
        Assert.Equal(heading, XY(run.Player.vMoveDir));
    }

    [Fact]
    public void Holding_with_no_ring_in_reach_keeps_flying_straight()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var S = run.ShipPos;
        // About 707 units away, so out of reach. The ten held frames below bring the ship some 90
        // units nearer, which still leaves over 600.
        run.PlaceRing(S.X + 100f, S.Y + 700f);
        run.Host.Step();
        run.Host.Press(360, 300);
        run.Host.Steps(10);
        Assert.Equal(PlayerManager.StatePlayer.MOVE, run.Player.eState);
        Assert.Equal(S.X, run.ShipPos.X, 3);
        // still held: the orbit begins once the ring comes within 500
        Assert.True(run.Host.RunUntil(() => run.Player.eState == PlayerManager.StatePlayer.VELTO, 60));
        // A frame's flight is under 10 units, so the first frame within reach of 500 cannot be
        // much below it; 480 leaves some slack.
        float d = Vector2.Distance(XY(run.ShipPos), XY(run.Manager.objNearRing!.GetWorldPosition()));
        Assert.InRange(d, 480f, 500f);
    }

    [Fact]
    public void A_wall_kills_the_ship_flying_straight()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        // Setting the direction by hand sends the ship straight at the right wall, with no ring or
        // pointer involved.
        run.Player.vMoveDir = new Vector3(1, 0, 0);
        Assert.True(run.Host.RunUntil(() => run.Player.GetDie(), 120));
        // WALL_X is the middle of the bar, so half its width is taken off to get the face towards
        // the course. The ship must die between just before its collider reaches that face and its
        // centre arriving there.
        float wallInner = PlayfieldScene.WALL_X - PlayfieldScene.WALL_BAR_WIDTH / 2f;
        Assert.InRange(run.ShipPos.X, wallInner - PlayfieldScene.SHIP_COLLIDER_RADIUS - 12f, wallInner);
        Assert.Equal(PlayerManager.StatePlayer.DIE, run.Player.eState);
        // The position is kept from the frame of death, so the check at the end covers the two
        // frames up to game over as well as the ten after it.
        var at = run.ShipPos;
        run.Host.Steps(2);
        Assert.Equal(GameState.GameOver, GameManager.GetGameState());
        // after the crash the ship stands still, whatever the flow asks of it
        run.Player.SetStatePlayer(PlayerManager.StatePlayer.MOVE);
        run.Host.Steps(10);
        Assert.Equal(at, run.ShipPos);
    }

    [Fact]
    public void An_orbit_through_the_wall_is_safe_until_the_ship_lets_go_inside_it()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var S = run.ShipPos;
        // circling a ring 200 to the right swings the ship out to x = 400, through the right wall
        var ring = run.PlaceRing(S.X + 200f, S.Y);
        run.Host.Step();
        run.Host.Press(360, 300);
        float wallInner = PlayfieldScene.WALL_X - PlayfieldScene.WALL_BAR_WIDTH / 2f;
        bool crossed = false;
        // The ship starts at the leftmost point of the circle and goes over the top, so being
        // below the ring's centre means it is on the way back. The window is 25 units wide, more
        // than one frame's flight, so it cannot be stepped over. A lap is about 1257 units, some
        // 150 frames, well inside the limit of 400.
        Assert.True(run.Host.RunUntil(() =>
        {
            crossed |= run.ShipPos.X > wallInner;
            // coming back in, still overlapping the wall
            return run.ShipPos.X > wallInner + 5f && run.ShipPos.X < wallInner + 30f
                && run.ShipPos.Y < ring.GetWorldPosition().Y;
        }, 400), "the orbit never came back through the wall");
        Assert.True(crossed);
        Assert.False(run.Player.GetDie());
        // The same overlap that did no harm during the orbit has to kill on the first frame after
        // release.
        run.Host.Release();
        run.Host.Step();
        Assert.True(run.Player.GetDie(), "a wall still touched after letting go kills");
    }

    [Fact]
    public void Letting_go_outside_the_course_kills_like_the_wall()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var S = run.ShipPos;
        // a ring 240 to the right: the orbit swings the ship out beyond the right wall's bar
        run.PlaceRing(S.X + 240f, S.Y);
        run.Host.Step();
        run.Host.Press(360, 300);
        float wallOuter = PlayfieldScene.WALL_X + PlayfieldScene.WALL_BAR_WIDTH / 2f;
        // The orbit reaches x = 480 at its far side. Waiting until the ship is 60 past the outer
        // face means it lets go beyond the bar, not inside it.
        Assert.True(run.Host.RunUntil(() => run.ShipPos.X > wallOuter + 60f, 400), "the orbit never left the course");
        Assert.False(run.Player.GetDie());
        run.Host.Release();
        run.Host.Steps(2);
        Assert.True(run.Player.GetDie(), "a ship let go beyond the wall flew on outside the course");
    }

    [Fact]
    public void Touching_a_ring_ends_the_run()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var S = run.ShipPos;
        // Straight ahead with no pointer held, so there is no orbit to carry the ship round it. At
        // 500 units a second, 200 units take at most 24 frames.
        run.PlaceRing(S.X, S.Y + 200f);
        Assert.True(run.Host.RunUntil(() => run.Player.GetDie(), 60));
        Assert.True(run.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 3));
    }

    [Fact]
    public void A_star_on_the_path_is_collected_once_with_a_centred_chime()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var S = run.ShipPos;
        // Reached within about 18 frames. The 40 frames run below go on well past it, so a second
        // collection or chime would show.
        var star = run.PlaceStar(S.X, S.Y + 150f);
        var rec = run.World.Audio.Recorder!;
        // Sounds from the menu and the start of the run are already recorded, so only those after
        // this count are looked at.
        int before = rec.Count;
        run.Host.Steps(40);
        Assert.Equal(1, InfoManager.GetStar());
        Assert.Empty(run.Stars.listStar);
        Assert.False(star.Alive());
        var chimes = rec.Skip(before).Where(r => r.Clip == "se_star").ToList();
        Assert.Single(chimes);
        Assert.Equal(0f, chimes[0].Pan);
        Assert.Equal(1f, chimes[0].Volume);
        Assert.Equal(0f, chimes[0].SpatialBlend);
    }

    [Fact]
    public void The_field_stays_bounded_and_the_tail_capped_over_ten_thousand_frames()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        // a ship that cannot crash flies straight up through the whole field
        run.Player.objCharacter!.GetComponent<CircleCollider2D>()!.Enabled = false;
        int maxRings = 0, maxStars = 0, maxObjects = 0, minObjects = int.MaxValue;
        int lastRing = 0;
        for (int i = 0; i < 10_000; i++)
        {
            run.Host.Step();
            float y = run.Player.Transform.LocalPosition.Y;
            var rings = run.Rings.listRing;
            foreach (var r in rings)
            {
                float ry = r.GetWorldPosition().Y;
                // Checked on every frame and for each ring: none may trail the ship by more than
                // the removal distance plus 200, nor lie further ahead than the spawn offset plus
                // 500.
                Assert.True(y - ry <= GlobalStatic.REMOVE_DISTANCE + 200f, $"ring {r.Name} left behind");
                Assert.True(ry - y <= GlobalStatic.fRingPostionOffsetY + 500f, $"ring {r.Name} too far ahead");
            }
            maxRings = Math.Max(maxRings, rings.Count);
            maxStars = Math.Max(maxStars, run.Stars.listStar.Count);
            // Live objects are compared only after 2000 frames, once the field has filled up. The
            // start would otherwise widen the range without any leak.
            if (i > 2000)
            {
                maxObjects = Math.Max(maxObjects, run.World.LiveObjectCount);
                minObjects = Math.Min(minObjects, run.World.LiveObjectCount);
            }
            lastRing = run.Rings.nRingCount;
        }
        Assert.Equal(GameState.GamePlay, GameManager.GetGameState());
        Assert.True(lastRing > 300, $"only {lastRing} rings were spawned");
        Assert.InRange(maxRings, 5, 20);
        Assert.InRange(maxStars, 5, 20);
        Assert.True(maxObjects - minObjects < 60, $"live objects ranged {minObjects}..{maxObjects}");
        // every frame of play added a tail point; only the last 500 are kept
        Assert.Equal(LineManager.MAX_TAIL, run.Lines.listTailPos.Count);
        Assert.Equal(LineManager.MAX_TAIL, run.Lines.lineTail!.PositionCount);
        // The newest point is the last one and equals the ship's present position, so the tail
        // must be extended after the ship has moved in the same step.
        Assert.Equal(run.ShipPos, run.Lines.lineTail.GetPosition(LineManager.MAX_TAIL - 1));
        // the speed bands carried the ship well past the second score mark
        Assert.True(InfoManager.GetScore() > 1000, $"score {InfoManager.GetScore()}");
    }

    /// <summary>Ship position and state per frame for a run played by the autoplayer.</summary>
    private static List<(GameState, Vector3, PlayerManager.StatePlayer)> Record(int seed, int frames)
    {
        // The trace holds plain values, so it outlives the run disposed here. StartRun is not
        // called: the autoplayer, new for each recording, also gets the game out of the menu.
        using var run = new PlayfieldRun(seed);
        var auto = new Autoplayer();
        run.Host.InputProvider = () => auto.Next(run.World);
        var trace = new List<(GameState, Vector3, PlayerManager.StatePlayer)>(frames);
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step();
            trace.Add((GameManager.GetGameState(), run.ShipPos, run.Player.eState));
        }
        return trace;
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_run_frame_for_frame()
    {
        var a = Record(7, 3000);
        var b = Record(7, 3000);
        // Positions are compared exactly, without tolerance, because the smallest drift would grow
        // over a run.
        for (int i = 0; i < a.Count; i++) Assert.True(a[i] == b[i], $"frame {i}: {a[i]} vs {b[i]}");
        // Two recordings that never left the menu would match too, so at least one orbit is
        // required. A different seed must then give a different path, which shows that the seed
        // has an effect.
        Assert.Contains(a, t => t.Item3 == PlayerManager.StatePlayer.VELTO);
        var c = Record(8, 3000);
        Assert.NotEqual(a.Select(t => t.Item2), c.Select(t => t.Item2));
    }

    [Fact]
    public void Autoplay_mostly_flies_runs_of_over_a_minute()
    {
        int longRuns = 0;
        var lengths = new List<float>();
        for (int seed = 1; seed <= 5; seed++)
        {
            using var run = new PlayfieldRun(seed);
            var auto = new Autoplayer();
            run.Host.InputProvider = () => auto.Next(run.World);
            Assert.True(run.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 600));
            int frames = 0;
            bool orbited = false;
            // Counting starts when play begins, so menu time is left out. The loop stops at 3900
            // frames, 65 seconds, just past the 3600 that count as a long run.
            while (GameManager.GetGameState() == GameState.GamePlay && frames < 60 * 65)
            {
                run.Host.Step();
                orbited |= run.Player.eState == PlayerManager.StatePlayer.VELTO;
                frames++;
            }
            Assert.True(orbited);
            lengths.Add(frames / 60f);
            if (frames >= 60 * 60)
            {
                longRuns++;
                Assert.True(InfoManager.GetScore() > 150,
                    $"seed {seed}: score {InfoManager.GetScore()} after a minute");
            }
        }
        // One of the five seeds may crash early, but each must have orbited at least once. The
        // collected lengths only serve the failure message.
        Assert.True(longRuns >= 4, "run lengths: " + string.Join(", ", lengths.Select(l => l.ToString("0.0"))));
    }

    [Fact]
    public void Autoplay_gets_past_the_how_to_play_pages_of_a_first_run()
    {
        // Uses GameFixture directly, since PlayfieldRun marks the tutorial as already seen and the
        // pages would not come up.
        using var game = new GameFixture(new GameSetup { Seed = 3 });
        var auto = new Autoplayer();
        game.Host.InputProvider = () => auto.Next(game.World);
        bool shown = false;
        Assert.True(game.Host.RunUntil(() =>
        {
            // The condition also takes notes as it is polled: the flag stays set once the pages
            // have paused the game, even though they are gone by the end. Flying 2000 units takes
            // about 4 seconds, so most of the 1500 frames are left for the menu and the pages.
            shown |= PopupTutorial.bPause;
            return PlayerManager.Instance!.Transform.LocalPosition.Y > 2000f;
        }, 1500));
        Assert.True(shown, "the how-to-play pages were not shown");
    }
}
