using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

public class TriggerTests
{
    private static GameObject Circle(string name, float x, float y, float r, List<string> log)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.AddComponent<CircleCollider2D>().Radius = r;
        Probe.On(go, log, name);
        return go;
    }

    private static GameObject Box(string name, float x, float y, float w, float h, List<string> log)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
        Probe.On(go, log, name);
        return go;
    }

    private static List<string> Contacts(List<string> log) => log.Where(s => s.Contains(':')).ToList();

    // shape a at the origin, shape b at (x, y); circles are given by radius, boxes by width and height
    [Theory]
    [InlineData("circle", 10, 0, "circle", 10, 0, 19, 0, true)]
    [InlineData("circle", 10, 0, "circle", 10, 0, 20, 0, false)]     // touching is not overlapping
    [InlineData("circle", 10, 0, "circle", 5, 0, 10, 10, true)]
    [InlineData("circle", 10, 0, "box", 20, 20, 19, 0, true)]
    [InlineData("circle", 10, 0, "box", 20, 20, 21, 0, false)]
    [InlineData("circle", 10, 0, "box", 20, 20, 18, 18, false)]      // near the box corner, outside the circle
    [InlineData("circle", 10, 0, "box", 20, 20, 16, 16, true)]
    [InlineData("box", 20, 10, "box", 20, 10, 19, 9, true)]
    [InlineData("box", 20, 10, "box", 20, 10, 20, 0, false)]
    [InlineData("box", 20, 10, "box", 20, 10, 0, 11, false)]
    [InlineData("box", 100, 4, "circle", 3, 0, 40, 4.5f, true)]
    [InlineData("box", 100, 4, "circle", 3, 0, 40, 6, false)]
    public void ShapesOverlapAsGeometrySays(string sa, float a1, float a2, string sb, float b1, float b2, float x,
        float y, bool expect)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = sa == "circle" ? Circle("a", 0, 0, a1, log) : Box("a", 0, 0, a1, a2, log);
        var b = sb == "circle" ? Circle("b", x, y, b1, log) : Box("b", x, y, b1, b2, log);
        Assert.Equal(expect, Physics2D.Overlaps(a.GetComponent<Collider2D>()!, b.GetComponent<Collider2D>()!));
        w.Step();
        Assert.Equal(expect ? new[] { "a.Enter:b", "b.Enter:a" } : Array.Empty<string>(), Contacts(log));
    }

    /// <summary>
    /// A circle of radius 15 that jumps 83 units a step (a ship at its top speed) from (0, 0) to
    /// (0, 83): what lies on the way is touched when it is swept, and passed through when it is not.
    /// A bend marked half way (an orbit) is followed too.
    /// </summary>
    [Theory]
    [InlineData(true, "circle", 0, 41, 5, 0, true)]     // a star in the middle of the way
    [InlineData(false, "circle", 0, 41, 5, 0, false)]   // without sweeping it is passed through
    [InlineData(true, "circle", 19, 41, 5, 0, true)]    // just within reach to the side
    [InlineData(true, "circle", 21, 41, 5, 0, false)]   // just out of reach
    [InlineData(true, "box", 0, 41, 40, 4, true)]       // a thin bar across the way
    [InlineData(false, "box", 0, 41, 40, 4, false)]
    [InlineData(true, "box", 30, 41, 20, 4, false)]     // a bar beside the way, out of reach
    [InlineData(true, "bend", 30, 41, 5, 0, true)]      // on the bend, far from the straight line
    [InlineData(false, "bend", 30, 41, 5, 0, false)]
    public void A_swept_circle_touches_what_lies_on_its_way(bool swept, string shape, float x, float y, float s1,
        float s2, bool touched)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var ship = Circle("ship", 0, 0, 15, log);
        var trigger = ship.GetComponent<CircleCollider2D>()!;
        trigger.Swept = swept;
        _ = shape == "box" ? Box("thing", x, y, s1, s2, log) : Circle("thing", x, y, s1, log);
        ship.Transform.LocalPosition = new Vector3(0, -200, 0);
        w.Step(2);
        ship.Transform.LocalPosition = Vector3.Zero;
        trigger.ResetSweep(); // placed anew: no way from below to test
        w.Step();
        Assert.Empty(Contacts(log));
        if (shape == "bend")
        {
            ship.Transform.LocalPosition = new Vector3(30, 41, 0);
            trigger.MarkSweepPoint();
        }
        ship.Transform.LocalPosition = new Vector3(0, 83, 0);
        w.Step();
        Assert.Equal(touched ? new[] { "ship.Enter:thing", "thing.Enter:ship" } : Array.Empty<string>(), Contacts(log));
        // the next way starts where the last one ended: standing still past it touches nothing more
        log.Clear();
        w.Step();
        Assert.Empty(Contacts(log));
    }

    [Fact]
    public void Enter_on_first_step_stay_after_nothing_while_time_stands_still_then_stay_again()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Circle("ship", 0, 0, 10, log);
        Box("wall", 5, 0, 10, 100, log);
        w.Step(3);
        Assert.Equal(new[] { "ship.Enter:wall", "wall.Enter:ship", "ship.Stay:wall", "wall.Stay:ship", "ship.Stay:wall",
            "wall.Stay:ship" }, Contacts(log));
        log.Clear();
        w.World.Time.TimeScale = 0f;
        long steps = w.World.Physics.StepCount;
        w.Step(30);
        Assert.Empty(Contacts(log));
        Assert.Equal(steps, w.World.Physics.StepCount);
        w.World.Time.TimeScale = 1f;
        w.Step();
        Assert.Equal(new[] { "ship.Stay:wall", "wall.Stay:ship" }, Contacts(log));
    }

    [Fact]
    public void Contact_ends_when_the_objects_part_and_enters_again_when_they_meet()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var ship = Circle("ship", 0, 0, 10, log);
        Circle("ring", 0, 0, 10, log);
        w.Step();
        ship.Transform.LocalPosition = new Vector3(100, 0, 0);
        w.Step();
        ship.Transform.LocalPosition = Vector3.Zero;
        w.Step();
        Assert.Equal(new[] { "ship.Enter:ring", "ring.Enter:ship", "ship.Enter:ring", "ring.Enter:ship" },
            Contacts(log));
    }

    public static TheoryData<string> Goings =>
        new() { "destroy", "destroy-immediate", "deactivate", "disable-collider" };

    [Theory]
    [MemberData(nameof(Goings))]
    public void Pair_is_forgotten_when_one_side_goes(string how)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Circle("ship", 0, 0, 10, log);
        var star = Circle("star", 0, 0, 10, log);
        w.Step(2);
        log.Clear();
        switch (how)
        {
            // the contact of that frame still counts
            case "destroy": GameObject.Destroy(star); w.Step(); log.Clear(); break;
            case "destroy-immediate": GameObject.DestroyImmediate(star); break;
            case "deactivate": star.SetActive(false); break;
            case "disable-collider": star.GetComponent<Collider2D>()!.Enabled = false; break;
        }
        w.Step(3);
        Assert.Empty(Contacts(log));
        if (star.Alive())
        {
            // coming back, even without a physics step in between, is a new contact
            if (how == "deactivate") { star.SetActive(true); star.SetActive(false); star.SetActive(true); }
            else { var c = star.GetComponent<Collider2D>()!; c.Enabled = true; }
            w.Step();
            Assert.Equal(new[] { "ship.Enter:star", "star.Enter:ship" }, Contacts(log));
        }
        Assert.Equal(star.Alive() ? 2 : 1, w.World.Physics.ColliderCount);
    }

    [Fact]
    public void Switching_off_and_on_between_steps_starts_a_new_contact()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Circle("ship", 0, 0, 10, log);
        var ring = Circle("ring", 0, 0, 10, log);
        w.Step();
        log.Clear();
        // off and on again while time stands still: no step sees it gone, yet the contact is new
        w.World.Time.TimeScale = 0f;
        ring.SetActive(false);
        w.Step();
        ring.SetActive(true);
        w.World.Time.TimeScale = 1f;
        w.Step();
        Assert.Equal(new[] { "ship.Enter:ring", "ring.Enter:ship" }, Contacts(log));
    }

    [Fact]
    public void Colliders_on_one_object_never_touch_and_scale_grows_the_circle()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = Circle("a", 0, 0, 10, log);
        a.AddComponent<BoxCollider2D>().Size = new Vector2(50, 50);
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(3, 3, 1);
        var b = Circle("b", 0, 0, 10, log);
        b.Transform.SetParent(parent.Transform, false);
        // world x 36, radius 30: reaches a's circle only through the scale
        b.Transform.LocalPosition = new Vector3(12, 0, 0);
        w.Step();
        Assert.DoesNotContain("a.Enter:a", log);
        Assert.Contains("a.Enter:b", log);
        Assert.Contains("b.Enter:a", log);
    }

    [Fact]
    public void Handler_that_destroys_the_other_side_at_once_does_not_crash()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = Circle("a", 0, 0, 10, log);
        var b = Circle("b", 0, 0, 10, log);
        var c = Circle("c", 0, 0, 10, log);
        a.AddComponent<Killer>();
        w.Step();
        Assert.False(b.Alive());
        Assert.False(c.Alive());
        Assert.DoesNotContain("b.Enter:a", log);
    }

    private sealed class Killer : Component
    {
        protected override void OnTriggerEnter2D(Collider2D other) => GameObject.DestroyImmediate(other.GameObject);
    }

    /// <summary>
    /// Many shapes in a row, created in an order unrelated to where they stand and moving past each
    /// other: every overlapping pair is found, and contacts are told in the order the shapes were
    /// created, as a test of every pair against every other would tell them.
    /// </summary>
    [Theory]
    [InlineData(0, false)]  // created left to right
    [InlineData(1, false)]  // right to left
    [InlineData(2, false)]  // shuffled
    [InlineData(0, true)]   // the same, in a column: bottom to top
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void EveryOverlapIsFoundAndToldInCreationOrderWhereverTheShapesStand(int order, bool column = false)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        const int n = 40;
        var xs = Enumerable.Range(0, n).Select(i => i * 15f).ToArray();
        if (order == 1) Array.Reverse(xs);
        if (order == 2) new Random(3).Shuffle(xs);
        var shapes = new List<GameObject>();
        Vector3 At(float along, float across) => column ? new Vector3(across, along, 0) : new Vector3(along, across, 0);
        for (int i = 0; i < n; i++)
        {
            var at = At(xs[i], (i % 4) * 6f);
            shapes.Add(i % 3 == 0 ? Box("s" + i, at.X, at.Y, 14, 14, log) : Circle("s" + i, at.X, at.Y, 9, log));
        }
        for (int step = 0; step < 6; step++)
        {
            // a few shapes cross the row each step, so their order along it changes
            for (int i = 0; i < n; i += 7)
                shapes[i].Transform.LocalPosition += At(step % 2 == 0 ? 40 : -25, 0);
            log.Clear();
            w.Step();
            var expect = new List<string>();
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    var a = shapes[i].GetComponent<Collider2D>()!;
                    var b = shapes[j].GetComponent<Collider2D>()!;
                    if (!Physics2D.Overlaps(a, b)) continue;
                    expect.Add($"s{i}.*:s{j}");
                    expect.Add($"s{j}.*:s{i}");
                }
            var told = Contacts(log)
                .Select(c => System.Text.RegularExpressions.Regex.Replace(c, @"\.(Enter|Stay)", ".*")).ToList();
            Assert.True(expect.Count > 10, $"only {expect.Count / 2} overlaps: the layout no longer tests much");
            Assert.Equal(expect, told);
        }
    }

    /// <summary>
    /// Two circles under one parent, which sits under another, and a target at (0, 20): the
    /// parents' place, turn, scale and switch decide where the children are, for every child.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -20f, 20f, true, "east", "")]     // the parent moved: (20, 0) onto the target
    [InlineData(90f, 1f, 0f, 0f, true, "east", "")]       // turned a quarter: (20, 0) goes to (0, 20)
    [InlineData(-90f, 1f, 0f, 0f, true, "", "west")]
    [InlineData(0f, 1f, 20f, 20f, true, "", "west")]
    [InlineData(90f, 0.5f, 0f, 10f, true, "east", "")]    // the grandparent's scale halves the way out
    [InlineData(0f, 2f, -40f, 20f, true, "east", "")]     // and doubles it
    [InlineData(0f, 1f, -20f, 20f, false, "", "")]        // the grandparent switched off
    public void Colliders_under_parents_stand_where_their_parents_put_them(float turn, float scale, float x, float y,
        bool on, string east, string west)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Circle("target", 0, 20, 5, log);
        var grand = new GameObject("grand");
        grand.Transform.LocalScale = new Vector3(scale, scale, 1);
        var parent = new GameObject("parent", grand.Transform);
        parent.Transform.LocalPosition = new Vector3(x / scale, y / scale, 0);
        parent.Transform.LocalRotation = turn;
        foreach (var (name, dx) in new[] { ("east", 20f), ("west", -20f) })
        {
            var child = Circle(name, 0, 0, 4, log);
            child.Transform.SetParent(parent.Transform, false);
            child.Transform.LocalPosition = new Vector3(dx, 0, 0);
        }
        grand.SetActive(on);
        w.Step();
        var touched = Contacts(log).Where(c => c.StartsWith("target.")).Select(c => c[(c.IndexOf(':') + 1)..]);
        Assert.Equal(new[] { east, west }.Where(s => s != ""), touched);
    }

    [Fact]
    public void A_parent_moved_between_steps_takes_its_children_along()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Circle("target", 100, 0, 5, log);
        var parent = new GameObject("parent");
        var a = Circle("a", 0, 0, 4, log);
        a.Transform.SetParent(parent.Transform, false);
        var b = Circle("b", 0, 0, 4, log);
        b.Transform.SetParent(parent.Transform, false);
        b.Transform.LocalPosition = new Vector3(0, 50, 0);
        w.Step();
        Assert.Empty(Contacts(log));
        parent.Transform.LocalPosition = new Vector3(100, -50, 0);
        w.Step();
        Assert.Equal(new[] { "target.Enter:b", "b.Enter:target" }, Contacts(log));
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        log.Clear();
        w.Step();
        Assert.Equal(new[] { "target.Enter:a", "a.Enter:target" }, Contacts(log));
    }
}
