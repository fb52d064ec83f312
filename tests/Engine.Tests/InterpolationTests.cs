/*
 * Checks that the game advances in fixed steps of 1/60 second while pictures are drawn at other
 * rates, blended between steps by an alpha from 0 to 1. Field builds a moving ship with a picture
 * on a child object, the host's display run steps and renders it, and WhereDrawn records the x of
 * the drawn picture. Comparing those values with the ship's own position separates what is shown
 * from what the game holds. The last test feeds frame times straight to the clock that decides how
 * many steps are due.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

public class InterpolationTests
{
    /// <summary>Where each frame draws one named picture (its matrix's translation).</summary>
    private sealed class WhereDrawn : NullRenderer
    {
        public readonly string Name;
        public readonly List<float> X = new();
        public WhereDrawn(string name) { Name = name; }
        /// <summary>
        /// Adds one entry for each draw of the named picture, so the length of X also counts the
        /// frames in which it was drawn.
        /// </summary>
        public override void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color)
        {
            if (image.GameObject.Name == Name) X.Add(m.Translation.X);
        }
    }

    /// <summary>Moves its object along x at a steady speed, one game step at a time.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// 600 units a second is 10 units per step of 1/60 second.
        /// </summary>
        public float Speed = 600f;
        protected override void Update() => Transform.LocalPosition += new Vector3(Speed * Time.DeltaTime, 0, 0);
    }

    /// <summary>
    /// The picture sits on a child, so its drawn position depends on the parent's movement. The
    /// caller must dispose the returned world.
    /// </summary>
    private static (TestWorld w, GameObject ship) Field()
    {
        var w = new TestWorld();
        new GameObject("Camera").AddComponent<Camera>();
        var ship = new GameObject("Ship");
        ship.AddComponent<Mover>();
        var body = new GameObject("Body", ship.Transform);
        body.AddComponent<RectTransform>();
        body.AddComponent<Image>();
        return (w, ship);
    }

    [Theory]
    [InlineData(144)]
    [InlineData(120)]
    [InlineData(75)]
    [InlineData(60)]
    public void At_any_display_rate_motion_is_drawn_evenly_while_the_game_steps_60_times_a_second(int fps)
    {
        var (w, ship) = Field();
        using var _ = w;
        var r = new WhereDrawn("Body");
        const double seconds = 3;
        long steps = w.Host.RunDisplay(fps, seconds, alpha => w.World.Render(r, alpha));

        Assert.Equal(60 * seconds, steps);
        Assert.Equal(fps * seconds, r.X.Count);
        // once the first two steps are in, every frame moves the picture by the same distance:
        // speed / display rate
        float expected = 600f / fps;
        // Skips the frames of the first two steps: at 144 frames a second, 144 / 30 + 1 = 5, and
        // two steps last 4.8 frames. From there each frame should move about 600 / 144 = 4.17
        // units, give or take one percent.
        for (int i = fps / 30 + 1; i < r.X.Count; i++)
            Assert.InRange(r.X[i] - r.X[i - 1], expected * 0.99f, expected * 1.01f);
        // the game itself is where its steps put it, drawn or not
        Assert.Equal(600f * steps / 60f, ship.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Drawing_between_steps_does_not_change_the_game()
    {
        var (a, shipA) = Field();
        var (b, shipB) = Field();
        using (a)
        using (b)
        {
            var r = new WhereDrawn("Body");
            // Mover reads Time without naming a world, and b was created last, so each world is
            // made current before it runs. Two seconds of display equal the 120 plain steps given
            // to b.
            a.World.MakeCurrent();
            a.Host.RunDisplay(144, 2, alpha => a.World.Render(r, alpha));
            b.World.MakeCurrent();
            b.Host.Steps(120);
            Assert.Equal(shipB.Transform.LocalPosition, shipA.Transform.LocalPosition);
            Assert.Equal(b.World.Time.FrameCount, a.World.Time.FrameCount);
        }
    }

    [Fact]
    public void An_object_made_during_a_step_is_drawn_where_it_was_made()
    {
        var (w, _) = Field();
        using var _w = w;
        // Set by hand because this test steps and renders directly instead of through RunDisplay.
        w.World.Interpolate = true;
        w.Step(2);
        var star = new GameObject("Star");
        star.Transform.LocalPosition = new Vector3(500, 0, 0);
        var body = new GameObject("StarBody", star.Transform);
        body.AddComponent<RectTransform>();
        body.AddComponent<Image>();
        w.Step();
        var r = new WhereDrawn("StarBody");
        // If the new star were blended from the origin, alpha 0 would show it at 0 instead of 500.
        w.World.Render(r, 0f);
        Assert.Equal(new[] { 500f }, r.X);
    }

    /// <summary>
    /// The remainder carries over between calls: two frames of 1/144 second make 0.0139, still
    /// short of 0.0167, and the third passes it. Zero and negative times give no steps. Five
    /// seconds would be 300 steps but is cut to MaxStepsPerFrame, and the following single step
    /// shows that the rest is dropped, not caught up later.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 / 144.0, 1 / 144.0, 1 / 144.0 }, new[] { 0, 0, 1 })]
    [InlineData(new[] { 1 / 60.0, 1 / 60.0 }, new[] { 1, 1 })]
    [InlineData(new[] { 1 / 30.0, 0.0, -1.0 }, new[] { 2, 0, 0 })]
    [InlineData(new[] { 5.0, 1 / 60.0 }, new[] { FixedStepClock.MaxStepsPerFrame, 1 })]
    public void The_clock_runs_the_steps_that_are_due(double[] frames, int[] expected)
    {
        var c = new FixedStepClock();
        // One clock takes all the frame times in order, since its state after one call decides the
        // next result.
        var got = frames.Select(c.Advance).ToArray();
        Assert.Equal(expected, got);
        Assert.InRange(c.Alpha, 0f, 1f);
    }
}
