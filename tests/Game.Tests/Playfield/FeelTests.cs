/*
 * Plays short runs frame by frame and checks what the player is shown against the state of the
 * rules behind it. All but two of the tests start a run through PlayfieldRun, clear the field so
 * that chance rings and stars cannot interfere, and place their own at offsets from the ship.
 * Input and asserts are then timed by stepping the host, so the number of steps between them is
 * part of what is tested. The best score, the reduced motion switch and the count of orbits flown
 * are static state, reached through their classes and not through the run. The two exceptions
 * check a text format and a whole autoplayed game.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>What the player sees of the rules: the marked ring, the walls' colour, the run's feedback.</summary>
public class FeelTests
{
    /// <summary>
    /// The first ring is about 323 units from the ship and the second about 716, so at the start
    /// the nearer one alone is within the reach of 500. If the ship flies straight up, the two are
    /// equally far after about 510 units, some 240 from the second ring. The candidate therefore
    /// changes while a ring is still in reach, and the mark passes from one to the other without
    /// going out.
    /// </summary>
    [Fact]
    public void The_mark_follows_the_ring_the_game_would_orbit_and_goes_when_none_is_in_reach()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var ship = run.ShipPos;
        var near = run.PlaceRing(ship.X + 120, ship.Y + 300);
        var far = run.PlaceRing(ship.X - 150, ship.Y + 700);
        run.Host.Step();
        var mark = RingMark.Instance!;
        Assert.Same(run.Manager.objNearRing, mark.Target);
        Assert.Same(near, mark.Target);
        Assert.True(mark.imgGlow!.Enabled);
        Assert.Equal(near.GetWorldPosition().X, mark.Transform.Position.X, 2);

        // flying on past the first ring, the candidate changes to the second and the mark with it
        Assert.True(run.Host.RunUntil(() => run.Manager.objNearRing == far, 120));
        // No step comes between the wait and this check, so the mark must change in the same frame
        // as the candidate.
        Assert.Same(far, mark.Target);
        Assert.Equal(far.GetWorldPosition().Y, mark.Transform.Position.Y, 2);

        // out of reach (500 units) there is nothing to orbit, so nothing is marked
        run.ClearField();
        run.PlaceRing(run.ShipPos.X, run.ShipPos.Y + 900);
        run.Host.Step();
        // The manager still names its nearest ring at 900 units. The limit on reach has to be
        // applied by the mark, so a mark that merely copied objNearRing would fail here.
        Assert.NotNull(run.Manager.objNearRing);
        Assert.Null(mark.Target);
        Assert.False(mark.imgGlow.Enabled);
    }

    [Fact]
    public void The_walls_are_drawn_red_with_the_danger_pattern_in_the_frame_an_orbit_ends()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var ship = run.ShipPos;
        run.PlaceRing(ship.X + 100, ship.Y + 60);
        // This step lets the manager take the new ring as its candidate before the press asks for
        // an orbit.
        run.Host.Step();
        run.Host.Press(360, 900);
        // Twenty frames give the eased colour time to settle, since it is compared with the blue
        // to two decimals below.
        run.Host.Steps(20);
        var walls = run.Walls;
        Assert.Equal(PlayerManager.StatePlayer.VELTO, run.Player.eState);
        Assert.Same(walls.sprSafe, walls.imgBar[0].Sprite);
        AssertColor(WallManager.colorBlue, walls.imgBar[0].Color);

        run.Host.Release();
        run.Host.Step();
        Assert.Equal(PlayerManager.StatePlayer.MOVE, run.Player.eState);
        // the eased colour has only begun to move; what is drawn is already the deadly wall
        Assert.NotEqual(WallManager.colorRed.R, walls.imgWall[0].Color.R, 2);
        foreach (var bar in walls.imgBar)
        {
            Assert.Same(walls.sprDanger, bar.Sprite);
            var c = bar.Color;
            // The limits on green and blue are relative to red: with red at 1 both must stay under
            // 0.75, so white or a pale grey fails although its red is high enough.
            Assert.True(c.R > 0.95f && c.G < c.R * 0.75f && c.B < c.R * 0.75f, $"not red: {c}");
        }
    }

    /// <summary>
    /// Samples the colour through both changes: the press is held for frames 0 to 19 and let go
    /// just before frame 20 is stepped, which leaves twenty frames for each direction. A plain
    /// blend between the two colours could pass through grey on the way.
    /// </summary>
    [Fact]
    public void Every_drawn_wall_colour_is_plainly_red_or_blue_never_grey()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var ship = run.ShipPos;
        run.PlaceRing(ship.X + 100, ship.Y + 60);
        run.Host.Step();
        run.Host.Press(360, 900);
        for (int i = 0; i < 40; i++)
        {
            if (i == 20) run.Host.Release();
            run.Host.Step();
            var c = run.Walls.imgBar[0].Color;
            // The gap between the strongest and the weakest channel measures distance from grey:
            // (0.5, 0.5, 0.5) gives 0 and fails, while (1, 0.6, 0.6) gives 0.4 and passes.
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.True(max - min > 0.3f, $"frame {i}: a muddy wall colour {c}");
        }
    }

    [Fact]
    public void The_wall_that_ends_the_run_flashes_and_the_other_does_not()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        // An even mix of right and up sends the ship into the right wall, which is side 1 for
        // IsFlashing; the left wall is side -1.
        run.Player.vMoveDir = Vector3.Normalize(new Vector3(1, 1, 0));
        Assert.True(run.Host.RunUntil(() => run.Player.GetDie(), 300));
        Assert.True(run.Walls.IsFlashing(1));
        Assert.False(run.Walls.IsFlashing(-1));
        run.Host.Steps(3);
        Assert.Same(run.Walls.sprDanger, run.Walls.imgBar[^1].Sprite);
        // The extra tenth of a second puts the check clearly past the end of the flash, whatever
        // part of a frame the death fell in.
        run.Host.RunSeconds(WallManager.FLASH_TIME + 0.1f);
        Assert.False(run.Walls.IsFlashing(1));
    }

    /// <summary>
    /// Being beyond the wall is allowed while the orbit is held, so the wall must look safe until
    /// the release and deadly from the death onwards. The last entry of imgBar belongs to the right
    /// wall, the one crossed here.
    /// </summary>
    [Fact]
    public void A_ship_let_go_beyond_a_wall_dies_on_a_wall_drawn_deadly()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        // orbit a ring near the right wall until the ship is out beyond it, then let go there
        var ship = run.ShipPos;
        var ring = run.PlaceRing(250, ship.Y + 60);
        run.Host.Step();
        run.Host.Press(360, 900);
        // Waiting for 30 units past the wall line makes sure that the release happens outside,
        // where the ship cannot simply fly on.
        Assert.True(run.Host.RunUntil(() => run.ShipPos.X > PlayfieldScene.WALL_X + 30, 240));
        Assert.Same(run.Walls.sprSafe, run.Walls.imgBar[^1].Sprite);
        run.Host.Release();
        Assert.True(run.Host.RunUntil(() => run.Player.GetDie(), 10));
        for (int i = 0; i < 5; i++)
        {
            run.Host.Step();
            Assert.Same(run.Walls.sprDanger, run.Walls.imgBar[^1].Sprite);
        }
        Assert.NotNull(ring);
    }

    /// <summary>
    /// Both stars lie straight ahead, the further one 350 units up, so one second of flight has to
    /// carry the ship through the two of them. The count is checked in the rules first and then in
    /// the text drawn from it.
    /// </summary>
    [Fact]
    public void The_hud_counts_the_runs_stars_and_a_taken_star_shows_its_gain()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var ship = run.ShipPos;
        run.PlaceStar(ship.X, ship.Y + 150);
        run.PlaceStar(ship.X, ship.Y + 350);
        run.Host.RunSeconds(1f);
        Assert.Equal(2, InfoManager.GetStar());
        var hud = run.World.FindObjectOfType<UpdaterRunStar>()!;
        Assert.Equal("2", hud.myText!.Value);
        var impact = ImpactManager.Instance!;
        // Slots of textBurst may be null, hence the test before the value is read.
        Assert.Contains(impact.textBurst, t => t != null && t.Value == "+1");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_crash_shakes_the_drawn_view_unless_motion_is_reduced(bool reduced, bool shakes)
    {
        using var run = new PlayfieldRun();
        // The switch is static, so both cases set it outright, before the run starts.
        GameFeel.ReducedMotion = reduced;
        run.StartRun();
        run.ClearField();
        var ship = run.ShipPos;
        // A ring straight ahead with no press is a sure crash, and it happens away from the walls.
        run.PlaceRing(ship.X, ship.Y + 120);
        Assert.True(run.Host.RunUntil(() => run.Player.GetDie(), 120));
        var cam = run.Player.camGame!;
        var before = cam.Transform.Position;
        bool moved = false;
        for (int i = 0; i < 10; i++)
        {
            run.Host.Step();
            // One frame with an offset longer than 1 unit is enough. The result is gathered over
            // ten frames because a shake can pass close to zero in any one of them.
            moved |= ImpactManager.Instance!.ShakeOffset.LengthSquared() > 1f;
            // the camera itself stays where the game puts it
            Assert.Equal(before, cam.Transform.Position);
        }
        Assert.Equal(shakes, moved);
        run.Host.RunSeconds(ImpactManager.SHAKE_TIME + 0.1f);
        // The offset must come back to exactly zero, or the view would stay slightly displaced
        // after the shake.
        Assert.Equal(Vector2.Zero, ImpactManager.Instance!.ShakeOffset);
    }

    /// <summary>
    /// The bonus is shown beside the total and not added to it: 141 with a bonus of 18 reads
    /// 141(+18), not 159. Zero drops the brackets, and a negative bonus brings its own minus sign.
    /// </summary>
    [Theory]
    [InlineData(141, 18, "141(+18)")]
    [InlineData(9, 0, "9")]
    [InlineData(11, -1, "11(-1)")]
    public void The_result_shows_a_bonus_only_when_there_is_one(int total, int bonus, string shown)
    {
        Assert.Equal(shown, UITitleCenter.Format(total, bonus));
    }

    [Fact]
    public void A_run_that_beats_the_best_is_celebrated_with_the_old_and_new_figures()
    {
        using var run = new PlayfieldRun();
        // The old best is set before the run starts, and the run is then flown to a score of at
        // least 6, so it is sure to be beaten.
        UserManager.SAVE_DATA.HighScore = 3;
        run.StartRun();
        run.ClearField();
        Assert.True(run.Host.RunUntil(() => InfoManager.GetScore() >= 6, 600));
        run.CrashAndFinish();
        var center = run.World.FindObjectOfType<UITitleCenter>()!;
        int best = UserManager.SAVE_DATA.HighScore;
        Assert.True(best > 3);
        Assert.True(center.textNewBest!.Enabled);
        Assert.Contains("3", center.textNewBest.Value);
        Assert.EndsWith(best.ToString(), center.textNewBest.Value);

        // the next run falls short of it: no celebration
        run.Host.Steps(60);
        run.StartRun();
        run.ClearField();
        run.CrashAndFinish();
        // This is the same label object that was switched on by the first run, so the results must
        // switch it off again and not merely leave it alone.
        Assert.False(center.textNewBest.Enabled);
    }

    [Fact]
    public void The_coach_prompts_hold_and_let_go_on_first_runs_and_falls_silent_after_the_set_number_of_orbits()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        var coach = run.World.FindObjectOfType<UpdaterPrompt>()!;
        // One round more than the coach teaches: in the last one the ship flies the same orbit,
        // but no prompt may appear.
        for (int orbit = 0; orbit < UpdaterPrompt.ORBITS_TO_LEARN + 1; orbit++)
        {
            bool learning = orbit < UpdaterPrompt.ORBITS_TO_LEARN;
            run.ClearField();
            // straight up the middle again, with a ring far ahead: nothing to say yet
            run.Player.Transform.LocalPosition = new Vector3(0, run.Player.Transform.LocalPosition.Y, 0);
            run.Player.vMoveDir = Vector3.UnitY;
            var ship = run.ShipPos;
            var ring = run.PlaceRing(ship.X + 60, ship.Y + 600);
            run.Host.Step();
            Assert.Equal(0, coach.Shown);
            // Stopping 10 units inside the prompt distance keeps the check off the exact boundary.
            Assert.True(run.Host.RunUntil(
                () => Vector3.Distance(run.ShipPos, ring.GetWorldPosition()) < UpdaterPrompt.HOLD_DISTANCE - 10, 120));
            run.Host.Step();
            Assert.Equal(learning ? TextId.PromptHold : 0, coach.Shown);
            Assert.Equal(learning, coach.myText!.Enabled);

            run.Host.Press(360, 900);
            run.Host.Step();
            Assert.Equal(PlayerManager.StatePlayer.VELTO, run.Player.eState);
            bool sawRelease = false;
            // A learning round leaves the loop at the first release prompt. The silent round has
            // to go through all 240 frames without seeing one.
            for (int i = 0; i < 240 && !sawRelease; i++)
            {
                run.Host.Step();
                sawRelease = coach.Shown == TextId.PromptRelease;
                // The release prompt is right only while the ship heads steeply enough up the
                // course; shown at another point of the orbit, it would send the player sideways
                // or back.
                if (sawRelease) Assert.True(run.Player.vMoveDir.Y > UpdaterPrompt.RELEASE_UP);
            }
            Assert.Equal(learning, sawRelease);
            run.Host.Release();
            run.Host.Steps(2);
            Assert.NotEqual(TextId.PromptRelease, coach.Shown);
            // The count stops at its limit: after the extra round orbit + 1 is one too many, and
            // the smaller value is expected.
            Assert.Equal(Math.Min(orbit + 1, UpdaterPrompt.ORBITS_TO_LEARN), UpdaterPrompt.OrbitsFlown);
        }
        Assert.Equal(UpdaterPrompt.ORBITS_TO_LEARN, UpdaterPrompt.OrbitsFlown);
    }

    /// <summary>Portrait windows from 9:16 to 9:21 (the canvas stays 720 wide).</summary>
    [Theory]
    [InlineData(1280)]
    [InlineData(1560)]
    [InlineData(1680)]
    public void Rings_and_stars_appear_beyond_the_top_of_the_view_however_tall_it_is(int height)
    {
        using var game = new GameFixture(new GameSetup
        {
            Seed = 3,
            Autoplay = true,
            TutorialSeen = true,
            Height = height,
        });
        var host = game.Host;
        // The generation is part of the key so that an object which comes back under a new
        // generation is checked as a fresh appearance.
        var seen = new HashSet<(GameObject, int)>();
        int rings = 0, stars = 0;
        for (int f = 0; f < 4000; f++)
        {
            host.Step();
            var cam = PlayerManager.Instance?.camGame;
            if (cam == null || !GameManager.bGamePlay) continue;
            // OrthographicSize is half the height of the view, so this is the world height of its
            // upper edge.
            float top = cam.Transform.Position.Y + cam.OrthographicSize;
            foreach (var ring in RingManager.Instance!.listRing)
                if (seen.Add((ring.GameObject, ring.GameObject.Generation)))
                {
                    rings++;
                    // the glow reaches 1.25 radii out
                    Assert.True(ring.GetWorldPosition().Y - ObjectRing.HALO_SCALE / 2f * ring.Radius > top,
                        $"{ring.GameObject.Name} appeared inside a view {height} high");
                }
            foreach (var star in StarManager.Instance!.listStar)
                if (seen.Add((star.GameObject, star.GameObject.Generation)))
                {
                    stars++;
                    Assert.True(star.GetWorldPosition().Y - 36f > top,
                        $"{star.GameObject.Name} appeared inside a view {height} high");
                }
        }
        // Without enough rings and stars, the checks inside the loop could pass by never having
        // run.
        Assert.True(rings > 20 && stars > 20, $"only {rings} rings and {stars} stars were made");
        // the view really was that tall (the camera rule truncates, so within a unit)
        float view = 640f * 9f * height / (16f * 720f);
        // The expected half height works out at 640 for a window of 1280, 780 for 1560 and 840 for
        // 1680.
        Assert.InRange(PlayerManager.Instance!.camGame!.OrthographicSize, view - 1f, view);
    }

    /// <summary>
    /// Compares to two decimals and leaves alpha out.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 2);
        Assert.Equal(expected.G, actual.G, 2);
        Assert.Equal(expected.B, actual.B, 2);
    }
}
