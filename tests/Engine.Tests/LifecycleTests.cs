/*
 * Pins down when component hooks run as objects are created, started, updated, switched off and
 * on, destroyed or built from templates. The usual pattern is to make a TestWorld, hang Probes
 * that share one list on some objects, step the world, and compare the list with an exact
 * sequence. Entries look like "a.Update@2", where the number is the frame, counted from 1. A
 * Probe's OnAwake, OnStart and OnUpdate callbacks let a test act in the middle of a hook, and
 * clearing the list between steps isolates a single frame. The closing tests cover transform
 * arithmetic and which components receive frame calls.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

public class LifecycleTests
{
    [Fact]
    public void Creation_runs_awake_and_on_enable_at_once_and_start_before_the_first_update()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var go = new GameObject("a");
        Probe.On(go, log, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
        w.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update@1", "a.LateUpdate@1" }, log);
        w.Step();
        // Creation and the first frame wrote five entries; what follows must hold no second Start.
        Assert.Equal(new[] { "a.Update@2", "a.LateUpdate@2" }, log.Skip(5));
    }

    [Fact]
    public void Starting_ahead_gives_each_active_component_its_start_once_and_the_first_frame_goes_straight_to_update()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = Probe.On(new GameObject("a"), log, "a");
        var off = new GameObject("off");
        Probe.On(off, log, "off");
        off.SetActive(false);
        // a component with no frame calls of its own, made during another's start
        a.OnStart = _ => new GameObject("idle").AddComponent(new Idle { Log = log });
        log.Clear();
        w.World.StartPending();
        Assert.Equal(new[] { "a.Start" }, log);
        // a second call starts what the first one's starts made, and no one twice
        w.World.StartPending();
        Assert.Equal(new[] { "a.Start", "idle.Start" }, log);
        log.Clear();
        w.Step();
        // the first frame goes straight to the updates; the inactive one waits for its activation
        Assert.Equal(new[] { "a.Update@1", "a.LateUpdate@1" }, log);
        off.SetActive(true);
        log.Clear();
        w.Step();
        // Starts come ahead of the frame's updates: off starts before a is updated, although a
        // stands first in the hierarchy.
        Assert.Equal(new[] { "off.Start", "a.Update@2", "off.Update@2", "a.LateUpdate@2",
            "off.LateUpdate@2" }, log);
    }

    /// <summary>
    /// Overrides no frame hook, so its Start is the only thing it can log. The list is handed over
    /// in the initializer, before the component is added.
    /// </summary>
    private sealed class Idle : Component
    {
        public List<string> Log = new();
        protected override void Start() => Log.Add("idle.Start");
    }

    [Fact]
    public void Every_update_runs_before_any_late_update_in_hierarchy_order()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = new GameObject("a");
        var child = new GameObject("c", a.Transform);
        var b = new GameObject("b");
        // Probes are added in the order b, c, a, so the expected order a, c, b can only come from
        // the hierarchy and not from the order of adding.
        Probe.On(b, log, "b");
        Probe.On(child, log, "c");
        Probe.On(a, log, "a");
        w.Step();
        log.Clear();
        w.Step();
        Assert.Equal(new[] { "a.Update@2", "c.Update@2", "b.Update@2", "a.LateUpdate@2", "c.LateUpdate@2",
            "b.LateUpdate@2" }, log);
    }

    [Fact]
    public void Object_created_during_update_is_awake_at_once_and_starts_in_the_next_frame()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var spawner = Probe.On(new GameObject("s"), log, "s");
        spawner.OnUpdate = p =>
        {
            // Acts in frame 2 only; otherwise another object would be spawned in each later frame.
            if (Time.FrameCount != 2) return;
            Probe.On(new GameObject("n"), log, "n");
            log.Add("spawned");
        };
        w.Step(2);
        int at = log.IndexOf("spawned");
        // The two entries just before "spawned" belong to the new object, which proves that its
        // hooks ran inside the call that added the probe.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, log.GetRange(at - 2, 2));
        Assert.DoesNotContain("n.Start", log);
        Assert.DoesNotContain("n.Update@2", log);
        w.Step();
        Assert.True(log.IndexOf("n.Start") < log.IndexOf("n.Update@3"));
        Assert.Contains("n.Update@3", log);
    }

    [Fact]
    public void Start_runs_once_even_when_the_object_is_deactivated_and_activated_again()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var go = new GameObject("a");
        Probe.On(go, log, "a");
        w.Step();
        go.SetActive(false);
        w.Step(2);
        go.SetActive(true);
        w.Step();
        // Frame 1 runs, frames 2 and 3 pass while the object is off, and frame 4 resumes.
        // Switching back on repeats OnEnable but neither Awake nor Start.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update@1", "a.LateUpdate@1", "a.OnDisable",
            "a.OnEnable", "a.Update@4", "a.LateUpdate@4" }, log);
    }

    [Fact]
    public void Inactive_subtree_gets_no_updates_and_its_hooks_wait_for_activation()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        Probe.On(child, log, "c");
        w.Step();
        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, log);
        // Switching off the parent leaves the child's own flag alone; only its state in the
        // hierarchy changes.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // a component added while the parent is off is not awake yet
        var late = Probe.On(child, log, "late");
        w.Step(3);
        Assert.Equal(new[] { "c.OnDisable" }, log);
        parent.SetActive(true);
        // The component that was awake before gets only OnEnable, while the one added in the
        // meantime gets its delayed Awake first.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "late.Awake", "late.OnEnable" }, log);
        w.Step();
        Assert.Contains("late.Start", log);
        // One frame, three with the parent off and one more make this frame 5; frames are counted
        // even while the object gets no updates.
        Assert.Contains("c.Update@5", log);
        _ = late;
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_after_later_objects_were_still_updated()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = Probe.On(new GameObject("a"), log, "a");
        var bGo = new GameObject("b");
        Probe.On(bGo, log, "b");
        // The request is made from a's Update, before b has had its turn in the same frame, so the
        // log shows whether b is cut short.
        a.OnUpdate = p =>
        {
            if (Time.FrameCount != 2) return;
            GameObject.Destroy(bGo);
            log.Add("alive after request: " + bGo.Alive());
        };
        w.Step();
        log.Clear();
        w.Step();
        // b still gets its Update and LateUpdate of frame 2, and its OnDisable and OnDestroy
        // follow before Step returns.
        Assert.Equal(new[] { "a.Update@2", "alive after request: True", "b.Update@2", "a.LateUpdate@2",
            "b.LateUpdate@2", "b.OnDisable", "b.OnDestroy" }, log);
        Assert.False(bGo.Alive());
        log.Clear();
        w.Step();
        Assert.Equal(new[] { "a.Update@3", "a.LateUpdate@3" }, log);
        Assert.Equal(1, w.World.LiveObjectCount);
    }

    [Fact]
    public void Destroyed_object_takes_its_whole_subtree_with_it()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var offLeaf = new GameObject("off", mid.Transform);
        // Switched off before its probe is added, so that the probe never wakes.
        offLeaf.SetActive(false);
        Probe.On(root, log, "root");
        Probe.On(mid, log, "mid");
        Probe.On(leaf, log, "leaf");
        Probe.On(offLeaf, log, "off");
        w.Step();
        GameObject.Destroy(root);
        w.Step();
        Assert.All(new[] { root, mid, leaf, offLeaf }, g => Assert.True(g.IsDestroyed));
        Assert.Contains("leaf.OnDestroy", log);
        Assert.Contains("mid.OnDestroy", log);
        Assert.DoesNotContain("off.OnDestroy", log); // never awake, so never destroyed as a component
        Assert.Equal(0, w.World.LiveObjectCount);
        Assert.Empty(w.World.Roots);
    }

    [Fact]
    public void Destroy_immediate_runs_hooks_before_returning_and_detaches()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        Probe.On(child, log, "c");
        GameObject.DestroyImmediate(child);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy" }, log);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(child.Alive());
        w.Step();
        // The count stays at the four entries from before the step, so a destroyed component gets
        // no late Start or Update.
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Delayed_destroy_counts_game_time_and_waits_while_time_stands_still()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        // Half a second is 30 frames of 1/60 second. 29 pass, 120 frames at time scale 0 add
        // nothing, and one more frame completes the delay.
        GameObject.Destroy(go, 0.5f);
        w.Step(29);
        Assert.True(go.Alive());
        w.World.Time.TimeScale = 0f;
        w.Step(120);
        Assert.True(go.Alive());
        w.World.Time.TimeScale = 1f;
        w.Step();
        Assert.False(go.Alive()); // the 30th frame of 1/60 s of game time
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var go = new GameObject("a");
        var p = Probe.On(go, log, "a");
        w.Step();
        GameObject.Destroy(p);
        // Destroying a component is put off like destroying an object: it can still be found until
        // the step ends.
        Assert.Same(p, go.GetComponent<Probe>());
        w.Step();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.Alive());
        Assert.False(p.Alive());
        Assert.Equal("a.OnDestroy", log[^1]);
    }

    /// <summary>
    /// Copies what Awake can see at that moment. The -1 starting values tell "Awake has not run"
    /// apart from a real count of zero.
    /// </summary>
    private sealed class Holder : Component
    {
        public int Value;
        public int SeenInAwake = -1;
        public int ChildrenInAwake = -1;
        public bool ActiveInAwake;
        protected override void Awake()
        {
            SeenInAwake = Value;
            ChildrenInAwake = Transform.ChildCount;
            ActiveInAwake = GameObject.ActiveInHierarchy;
        }
    }

    [Fact]
    public void Template_hooks_run_after_the_builder_returns_under_the_given_parent()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = new GameObject("parent");
        // The builder receives the parent to build under and must return the root it made. Value
        // is set after the component is added, so Awake can see 7 only if hooks wait for the
        // builder to finish.
        w.World.Resources.Register("Prefabs/Thing", p =>
        {
            var root = new GameObject("thing", p);
            Probe.On(root, log, "root");
            var child = new GameObject("part", root.Transform);
            Probe.On(child, log, "part");
            var h = root.AddComponent<Holder>();
            h.Value = 7;
            log.Add("built");
            return root;
        });
        var t = Resources.Load<Template>("Prefabs/Thing")!;
        var made = GameObject.Instantiate(t, parent.Transform);
        // Once the builder is done, the hooks go object by object, parent first, with Awake and
        // OnEnable together for each component.
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "part.Awake", "part.OnEnable" }, log);
        Assert.Same(parent.Transform, made.Transform.Parent);
        var holder = made.GetComponent<Holder>()!;
        Assert.Equal(7, holder.SeenInAwake);
        Assert.Equal(1, holder.ChildrenInAwake);
        w.Step();
        Assert.Contains("part.Start", log);
        // Loading a name that was not registered gives null, not an exception.
        Assert.Null(Resources.Load<Template>("Prefabs/Missing"));
    }

    [Fact]
    public void Template_built_under_an_inactive_parent_waits_for_activation()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var t = new Template(p => { var g = new GameObject("x", p); Probe.On(g, log, "x"); return g; });
        GameObject.Instantiate(t, parent.Transform);
        // The builder has run by now, but with the parent off no hook may fire, not even Awake.
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, log);
    }

    [Fact]
    public void Template_part_switched_off_in_the_builder_wakes_when_switched_on()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        // Kept outside the builder so that the test can reach the inner object after Instantiate.
        GameObject? panel = null;
        var t = new Template(p =>
        {
            var root = new GameObject("popup", p);
            Probe.On(root, log, "root");
            panel = new GameObject("panel", root.Transform);
            Probe.On(panel, log, "panel");
            // The probe is already attached when the panel goes off, yet it must stay asleep,
            // because hooks are held back while the builder runs.
            panel.SetActive(false);
            return root;
        });
        GameObject.Instantiate(t);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, log);
        w.Step();
        Assert.DoesNotContain("panel.Start", log);
        panel!.SetActive(true);
        // Looks at the last two entries only, since the root has logged its own frame in between.
        Assert.Equal(new[] { "panel.Awake", "panel.OnEnable" }, log.Skip(log.Count - 2));
        w.Step();
        Assert.Contains("panel.Start", log);
    }

    [Fact]
    public void Template_instantiated_from_an_awake_hook_builds_and_awakens_everything()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var inner = new Template(p => { var g = new GameObject("inner", p); Probe.On(g, log, "inner"); return g; });
        var outer = new Template(p =>
        {
            var g = new GameObject("outer", p);
            var first = Probe.On(g, log, "outer");
            // Builds one template while another's hooks are still being run. The callback is
            // assigned after the probe is added, which works only because Awake waits for the
            // outer builder to return.
            first.OnAwake = self => GameObject.Instantiate(inner, self.Transform);
            var second = new GameObject("second", g.Transform);
            Probe.On(second, log, "second");
            return g;
        });
        GameObject.Instantiate(outer);
        // Counts entries instead of fixing their order: the nested build must neither skip a
        // waiting component, such as second, nor wake one twice.
        foreach (var name in new[] { "outer", "inner", "second" })
        {
            Assert.Single(log, $"{name}.Awake");
            Assert.Single(log, $"{name}.OnEnable");
        }
    }

    [Fact]
    public void Transform_composes_parent_position_rotation_and_scale()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The local (10, 0) is scaled by 2 to (20, 0), turned by 90 degrees to (0, 20) and moved
        // by (100, 50), giving (100, 70).
        var p = child.Transform.Position;
        Assert.Equal(100, p.X, 3);
        Assert.Equal(70, p.Y, 3);
        // Setting the world position runs the same sum backwards: (100, 30) less (100, 50) is (0,
        // -20), turned back it is (-20, 0), and halved it is (-10, 0).
        child.Transform.Position = new Vector3(100, 30, 0);
        Assert.Equal(-10, child.Transform.LocalPosition.X, 3);
        Assert.Equal(0, child.Transform.LocalPosition.Y, 3);
        Assert.Equal(90, child.Transform.Rotation);
        // The child leaves a parent that moved, turned and scaled it, so its local values must be
        // recalculated for the world position to hold; it then counts as a root.
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(100, child.Transform.Position.X, 3);
        Assert.Equal(30, child.Transform.Position.Y, 3);
        Assert.Contains(child, w.World.Roots);
        // A transform cannot be its own parent, as that would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    /// <summary>
    /// The frame loop leaves out components with nothing to do each frame; they still start, and
    /// one that brings only a LateUpdate, or inherits its Update, is still called.
    /// </summary>
    [Theory]
    [InlineData("none", "s.Start|s.Pause")]
    [InlineData("update", "s.Start|s.Update@1|s.Update@2|s.Pause")]
    [InlineData("late", "s.Start|s.Late@1|s.Late@2|s.Pause")]
    [InlineData("inherited", "s.Start|s.Update@1|s.Update@2|s.Pause")]
    public void Components_get_the_frame_calls_they_bring_and_start_either_way(string kind, string expect)
    {
        using var w = new TestWorld();
        var go = new GameObject("s");
        HookSet c = kind switch
        {
            "none" => go.AddComponent<StartOnly>(),
            "update" => go.AddComponent<UpdateOnly>(),
            "late" => go.AddComponent<LateOnly>(),
            _ => go.AddComponent<InheritsUpdate>(),
        };
        w.Step(2);
        // The pause message is sent outside the frame steps, so it shows that a component left out
        // of the frame calls can still be reached in other ways.
        w.World.ApplicationPause(true);
        Assert.Equal(expect.Split('|'), c.Log);
    }

    /// <summary>
    /// Supplies Start and the pause hook but no frame hook, so each subclass alone decides which
    /// frame calls it brings.
    /// </summary>
    private abstract class HookSet : Component
    {
        public readonly List<string> Log = new();
        protected override void Start() => Log.Add("s.Start");
        protected override void OnApplicationPause(bool pauseStatus) => Log.Add("s.Pause");
    }

    private sealed class StartOnly : HookSet { }

    private class UpdateOnly : HookSet
    {
        protected override void Update() => Log.Add($"s.Update@{Time.FrameCount}");
    }

    private sealed class LateOnly : HookSet
    {
        protected override void LateUpdate() => Log.Add($"s.Late@{Time.FrameCount}");
    }

    /// <summary>
    /// Declares nothing itself; a check that looked only at methods declared on the concrete class
    /// would miss the Update it inherits.
    /// </summary>
    private sealed class InheritsUpdate : UpdateOnly { }
}
