/*
 * Checks the ship's speed, sound pan, orbiting, collisions and templates. The tests place the
 * ship, rings and stars by hand in a PlayfieldRun, set the InfoManager statics that drive speed
 * and size, then step frames and read the ship's state. FastRun supplies the top-speed setup,
 * where one frame covers so much ground that hits must be looked for along the way travelled.
 * Orbit tests choose the near ring first and keep the screen pressed, since a released screen ends
 * the orbit.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>The ship controller's rules that a run alone does not pin down.</summary>
public class ShipTests
{
    /// <summary>
    /// Growth flattens from band to band: the first 50 points add 0.5, the next 75 only 0.25. The
    /// value reaches 10 at 15000 and stays there, as 20000 shows.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(25, 1.25f)]
    [InlineData(50, 1.5f)]
    [InlineData(125, 1.75f)]
    [InlineData(600, 2.5f)]
    [InlineData(15000, 10f)]
    [InlineData(20000, 10f)]
    public void The_speed_multiplier_follows_the_score_bands(int score, float expected)
    {
        using var run = new PlayfieldRun();
        Assert.Equal(expected, run.Player.GetSpeedMultiplier(score), 4);
    }

    [Fact]
    public void The_step_grows_with_the_items_move_bonus()
    {
        using var run = new PlayfieldRun();
        InfoManager.MOVE_SPEED = 20;
        // 500 units a second at score 0, raised by 20 percent and divided over 60 frames: 10 units
        // a step.
        Assert.Equal(500f * 1.2f / 60f, run.Player.GetStepLength(1f / 60f), 3);
    }

    /// <summary>
    /// The pan is x / 200 held within -1 and 1, so -60 gives -0.3 and 250 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f)]
    [InlineData(200f, 1f)]
    [InlineData(250f, 1f)]
    [InlineData(-250f, -1f)]
    [InlineData(-60f, -0.3f)]
    public void The_pan_follows_the_ships_sideways_position(float x, float pan)
    {
        using var run = new PlayfieldRun();
        run.Player.Transform.LocalPosition = new Vector3(x, 0, 0);
        run.Host.Step();
        Assert.Equal(pan, run.Player.fPanStereo, 4);
    }

    /// <summary>
    /// The side depends on the heading, so vMoveDir is set before the ring is chosen. A ring
    /// straight ahead or behind counts as not right; one at (30, -200) is behind but still right.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, true)]
    [InlineData(-50f, 0f, false)]
    [InlineData(0f, 80f, false)]
    [InlineData(0f, -80f, false)]
    [InlineData(30f, -200f, true)]
    public void The_orbit_side_is_clockwise_only_for_a_ring_right_of_the_heading(float x, float y, bool right)
    {
        using var run = new PlayfieldRun();
        var ring = run.PlaceRing(x, y);
        run.Player.vMoveDir = new Vector3(0, 1, 0);
        Assert.Equal(right, run.Player.SetNearRingObject(ring));
        Assert.Equal(right, run.Player.bNearRingRight);
        Assert.Same(ring, run.Player.objNearRing);
    }

    /// <summary>A run at score 15,000 (83 units a frame), the slide-in over and the field empty.</summary>
    private static PlayfieldRun FastRun()
    {
        var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        run.Host.Steps(40);
        // Distance counts 100 units a point, so this is score 15,000, where the multiplier is 10:
        // 500 * 10 / 60 = 83.3 units a frame. The multiplier grows no further from here, so a step
        // length measured once stays valid for the whole test.
        InfoManager.fPos = 1_500_000f;
        return run;
    }

    /// <summary>
    /// Flying straight at top speed, every star on the path is collected wherever it lies between
    /// two frames (a test of the ends of each frame's step alone misses those in the middle).
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    public void At_top_speed_every_star_on_the_path_is_collected(float aside)
    {
        using var run = FastRun();
        float step = run.Player.GetStepLength(1f / 60f);
        Assert.InRange(step, 80f, 90f);
        var at = run.Player.Transform.LocalPosition;
        const int Stars = 9;
        // Star i lies 3 + 3i whole steps ahead plus a fraction that grows from 0.1 to 0.9 of a
        // step: 3.1, 6.2 and so on to 27.9. The nine stars thus sample the gap between two frames
        // from end to end.
        for (int i = 0; i < Stars; i++)
            run.PlaceStar(at.X + aside, at.Y + (3 + 3 * i) * step + (0.1f + 0.1f * i) * step);
        // 33 frames, enough to pass the last star at 27.9 steps.
        run.Host.Steps(3 * Stars + 6);
        Assert.Equal(GameState.GamePlay, GameManager.GetGameState());
        Assert.Equal(Stars, InfoManager.GetStar());
    }

    [Fact]
    public void At_top_speed_a_ring_on_the_path_between_two_frames_ends_the_run()
    {
        using var run = FastRun();
        float step = run.Player.GetStepLength(1f / 60f);
        var at = run.Player.Transform.LocalPosition;
        // half a step past a frame's end and 30 to the side: neither end of that step touches it
        run.PlaceRing(at.X + 30, at.Y + 3.5f * step);
        Assert.True(run.Host.RunUntil(() => run.Player.GetDie(), 10), "the ship flew through the ring");
    }

    /// <summary>
    /// Orbiting so fast that a frame covers half the circle, the stars on the circle are all
    /// collected: the way is followed round the arc, not along its chord.
    /// </summary>
    [Fact]
    public void A_fast_orbit_collects_every_star_on_its_circle()
    {
        using var run = FastRun();
        var ship = run.Player.Transform.LocalPosition;
        var ring = run.PlaceRing(ship.X + 100, ship.Y);
        // The ship flies on for this frame, so the radius is measured afterwards: about 100 across
        // and 83 along, roughly 130. Stars placed with the old distance of 100 would miss the
        // circle.
        run.Host.Step();
        var p = run.Player.Transform.LocalPosition;
        var c = ring.GetLocalPosition();
        float radius = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(c.X, c.Y));
        const int Stars = 8;
        for (int i = 0; i < Stars; i++)
        {
            float a = MathF.PI * 2 * i / Stars + 0.3f;
            run.PlaceStar(c.X + radius * MathF.Cos(a), c.Y + radius * MathF.Sin(a));
        }
        run.Player.SetNearRingObject(ring);
        run.Player.eState = PlayerManager.StatePlayer.VELTO;
        // The step becomes about 333 units, some 2.6 radians on a radius of 130.
        InfoManager.MOVE_SPEED = 300; // four times as fast
        run.Host.Press(360, 300);
        Assert.True(run.Player.GetStepLength(1f / 60f) > 2f * radius,
            "the orbit should turn by more than two radians a frame");
        // Six frames at that rate make more than two full turns, so the ship passes each star's
        // place whatever its starting angle.
        run.Host.Steps(6);
        Assert.Equal(PlayerManager.StatePlayer.VELTO, run.Player.eState);
        Assert.Equal(Stars, InfoManager.GetStar());
    }

    /// <summary>
    /// With the ship on the ring's centre the radius is 0, and normalizing a vector of length 0
    /// gives NaN. Position, heading and the picture's rotation must all stay finite, because a NaN
    /// would spread to later frames.
    /// </summary>
    [Fact]
    public void Orbiting_a_ring_centred_on_the_ship_holds_it_still_without_na_n()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var root = run.Player.Transform.LocalPosition;
        var ring = run.PlaceRing(root.X, root.Y);
        // The ring overlaps the ship, and touching a ring ends the run, so its collider is
        // switched off.
        ring.myCollider!.Enabled = false;
        run.Player.SetNearRingObject(ring);
        run.Player.eState = PlayerManager.StatePlayer.VELTO;
        // the flow would put it back to MOVE while the screen is not held
        run.Host.Press(360, 300);
        run.Host.Step();
        var p = run.Player.Transform.LocalPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"position {p}");
        Assert.Equal(root, p);
        Assert.True(float.IsFinite(run.Player.vMoveDir.X) && float.IsFinite(run.Player.vMoveDir.Y));
        Assert.True(float.IsFinite(run.Player.objCharacter!.Transform.LocalRotation));
    }

    [Fact]
    public void A_vanished_near_ring_leaves_the_orbiting_ship_still()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var ring = run.PlaceRing(run.ShipPos.X + 100, run.ShipPos.Y);
        run.Host.Step();
        run.Host.Press(360, 300);
        run.Host.Steps(5);
        Assert.Equal(PlayerManager.StatePlayer.VELTO, run.Player.eState);
        // Takes the rings away while the ship still orbits one. The frame that follows is let pass
        // before the position is noted; from then on the ship may not move at all.
        run.Rings.Init();
        run.Host.Step();
        var at = run.ShipPos;
        run.Host.Steps(5);
        Assert.Equal(at, run.ShipPos);
    }

    [Fact]
    public void The_ship_template_exists_for_every_ship_with_its_picture_trail_and_trigger()
    {
        using var run = new PlayfieldRun();
        // Templates are looked up by name, the prefix plus the code, so a gap in the range of
        // codes fails here.
        for (int code = PlayfieldScene.FIRST_SHIP; code <= PlayfieldScene.LAST_SHIP; code++)
        {
            var t = Resources.Load<Template>("Prefabs/Ship/objectship" + code);
            Assert.NotNull(t);
            var go = GameObject.Instantiate(t!, null);
            Assert.NotNull(go.GetComponent<ObjectShip>());
            Assert.Equal(PlayfieldScene.SHIP_COLLIDER_RADIUS, go.GetComponent<CircleCollider2D>()!.WorldRadius);
            var img = go.GetComponentInChildren<Image>()!;
            Assert.NotNull(img.Sprite);
            var trail = go.GetComponentInChildren<UpdaterTrail>()!;
            Assert.Equal(0.1f, trail.myTrailRenderer!.Duration);
            GameObject.DestroyImmediate(go);
        }
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(18, 1.8f)]
    [InlineData(8, 0.8f)]
    public void The_ship_is_drawn_and_hit_at_the_hull_size_of_the_selected_items(int unitSize, float scale)
    {
        // The scale is the hull size divided by 10, so 18 gives 1.8. It is set before
        // instantiating and no frame is stepped, so the new ship must take its size at once, for
        // both picture and collider.
        using var run = new PlayfieldRun();
        InfoManager.UNIT_SIZE = unitSize;
        var go = GameObject.Instantiate(Resources.Load<Template>("Prefabs/Ship/objectship30000")!, null);
        Assert.Equal(PlayfieldScene.SHIP_COLLIDER_RADIUS * scale, go.GetComponent<CircleCollider2D>()!.WorldRadius, 3);
        Assert.Equal(scale, go.Transform.LossyScale.X, 3);
    }
}
