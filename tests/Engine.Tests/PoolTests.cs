/*
 * Exercises a pooled Template by making trees, destroying them, stepping the world and making them
 * again, then checking what the second life shows. Each test opens a Fixture, which owns a
 * TestWorld, the template and a log that the probes write hook names into. Its Builds counter
 * rises only when the recipe runs, so it tells a reused tree from a newly built one. A tree put
 * down with Destroy reaches the pool during the next Step, so a step has to come between Destroy
 * and a Make that is meant to reuse it.
 */
using System.Collections;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>
/// Pooled templates: a destroyed tree is kept and handed out again, and for everyone involved it
/// must look exactly like a tree destroyed and a new one built.
/// </summary>
public class PoolTests
{
    /// <summary>Sets itself up in Awake, as components of pooled templates must.</summary>
    private sealed class Piece : Component
    {
        public int Hits;
        /// <summary>
        /// Setups and the counters below run on from one life to the next, because Awake clears
        /// Hits alone. A test that reuses a piece has to compare them with values read after the
        /// second Make.
        /// </summary>
        public int Setups;
        public int Ticks;
        public int Enters, Stays;
        public bool Fired;
        protected override void Awake() { Hits = 0; Setups++; }
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerStay2D(Collider2D other) => Stays++;
        /// <summary>
        /// Runs without end, so only the engine can stop it: if the coroutine outlived its tree,
        /// Ticks would go on rising.
        /// </summary>
        public IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly List<string> Log = new();
        public readonly Template T;
        public int Builds;

        public Fixture(bool probes = true)
        {
            // Three objects make a tree: root, child and the inactive off. The values set here are
            // the ones a reused tree must come back with, so the assertions below depend on them.
            T = new Template(p =>
            {
                Builds++;
                var root = new GameObject("thing", p) { Tag = "THING" };
                root.Transform.LocalPosition = new Vector3(1, 2, 0);
                root.Transform.LocalScale = new Vector3(2, 2, 1);
                if (probes) Probe.On(root, Log, "root");
                root.AddComponent<Piece>();
                root.AddComponent<CircleCollider2D>().Radius = 10;
                // One second of silent mono sound (44100 samples at 44100 a second), so it is
                // still playing when a test destroys the tree a few steps later.
                root.AddComponent<AudioSource>().Clip = new AudioClip("hum", new short[44100], 1, 44100);
                var child = new GameObject("child", root.Transform);
                if (probes) Probe.On(child, Log, "child");
                var off = new GameObject("off", root.Transform);
                off.SetActive(false);
                return root;
            }, pooled: true);
        }

        public GameObject Make(Transform? parent = null) => GameObject.Instantiate(T, parent);

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Compares the hooks in exact order, leaving out Update entries because their number depends
    /// on the steps taken. Clearing the log afterwards means the next call sees only what ran since
    /// this one.
    /// </summary>
    private static void Hooks(List<string> log, params string[] expected)
    {
        Assert.Equal(expected, log.Where(l => !l.Contains("Update")).ToArray());
        log.Clear();
    }

    /// <summary>
    /// Awake and OnEnable run inside Make, object by object, while Start waits for the next Step.
    /// That is why the hooks of the second life are checked twice, before and after a step.
    /// </summary>
    [Fact]
    public void A_destroyed_tree_comes_back_with_its_hooks_run_again_and_its_recipe_values()
    {
        using var f = new Fixture();
        var parent = new GameObject("parent");
        var go = f.Make(parent.Transform);
        f.W.Step();
        Hooks(f.Log, "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.Start", "child.Start");

        // the game changes it as it likes while it is out
        go.Name = "Ring_7";
        go.Tag = "OTHER";
        go.Transform.LocalPosition = new Vector3(50, 60, 0);
        go.Transform.LocalRotation = 30;
        go.Transform.LocalScale = new Vector3(5, 5, 1);
        go.GetComponent<Piece>()!.Hits = 5;
        go.GetComponent<CircleCollider2D>()!.Enabled = false;
        go.Transform.Find("child")!.GameObject.SetActive(false);
        go.Transform.Find("off")!.GameObject.SetActive(true);
        // Drops what the changes above logged. The child is already switched off by now, so its
        // destruction gives OnDestroy without an OnDisable.
        f.Log.Clear();

        GameObject.Destroy(go);
        f.W.Step();
        Hooks(f.Log, "root.OnDisable", "root.OnDestroy", "child.OnDestroy");
        Assert.Equal(1, f.T.PooledCount);
        Assert.Equal(0, parent.Transform.ChildCount);

        var again = f.Make(null);
        Assert.Same(go, again);
        Assert.Equal(1, f.Builds);
        Hooks(f.Log, "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable");
        Assert.Equal("thing", again.Name);
        Assert.Equal("THING", again.Tag);
        Assert.Equal(new Vector3(1, 2, 0), again.Transform.LocalPosition);
        Assert.Equal(0f, again.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 1), again.Transform.LocalScale);
        Assert.Null(again.Transform.Parent);
        Assert.Contains(again, f.W.World.Roots);
        var piece = again.GetComponent<Piece>()!;
        Assert.Equal(0, piece.Hits);
        // Two setups on one Piece: the component was kept and its Awake run again, not replaced by
        // a new one.
        Assert.Equal(2, piece.Setups);
        Assert.True(again.GetComponent<CircleCollider2D>()!.Enabled);
        Assert.True(again.Transform.Find("child")!.GameObject.ActiveInHierarchy);
        Assert.False(again.Transform.Find("off")!.GameObject.ActiveSelf);
        f.W.Step();
        Hooks(f.Log, "root.Start", "child.Start");
    }

    /// <summary>
    /// Plain Alive() asks only whether the object lives now, so it turns true again for an old
    /// reference once the tree is reused. A holder that must tell two lives apart saves Generation
    /// and passes it to Alive(gen); a component answers by the number of its object.
    /// </summary>
    [Fact]
    public void Old_references_see_the_tree_gone_and_tell_a_reused_one_by_its_generation()
    {
        using var f = new Fixture();
        var go = f.Make();
        var piece = go.GetComponent<Piece>()!;
        var child = go.Transform.Find("child")!.GameObject;
        int gen = go.Generation;
        Assert.True(piece.Alive(gen));

        GameObject.Destroy(go);
        f.W.Step();
        Assert.False(go.Alive());
        Assert.False(piece.Alive());
        Assert.False(child.Alive());
        Assert.Null(f.W.World.Find("thing"));

        var again = f.Make();
        Assert.Same(go, again);
        Assert.True(piece.Alive());
        Assert.False(piece.Alive(gen));
        Assert.True(piece.Alive(again.Generation));
        Assert.NotEqual(gen, again.Generation);
    }

    [Fact]
    public void Sequences_delayed_calls_sound_and_contacts_end_with_the_tree()
    {
        using var f = new Fixture();
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(100, 100);
        var go = f.Make();
        go.Transform.LocalPosition = Vector3.Zero;
        var piece = go.GetComponent<Piece>()!;
        piece.StartCoroutine(piece.Tick());
        // Due only after the tree has been destroyed. Awake does not clear Fired, so a call that
        // still got through would show at the end of the test.
        piece.Invoke(() => piece.Fired = true, 0.5f);
        go.GetComponent<AudioSource>()!.Play();
        f.W.Step(3);
        Assert.Equal(1, piece.Enters);
        Assert.True(piece.Stays > 0);
        Assert.Equal(1, f.W.World.Audio.ActiveCount);

        GameObject.Destroy(go);
        f.W.Step();
        Assert.Equal(0, f.W.World.Coroutines.Count);
        Assert.Equal(0, f.W.World.Audio.ActiveCount);

        var again = f.Make();
        again.Transform.LocalPosition = Vector3.Zero;
        var p2 = again.GetComponent<Piece>()!;
        // Baselines taken after Make and before the step. An old contact carried on would raise
        // Stays, while a fresh one raises Enters by one and leaves Stays alone.
        int ticks = p2.Ticks;
        int enters = p2.Enters, stays = p2.Stays;
        // a fresh contact, not the old one carried on
        f.W.Step();
        Assert.Equal(enters + 1, p2.Enters);
        Assert.Equal(stays, p2.Stays);
        Assert.False(again.GetComponent<AudioSource>()!.IsPlaying);
        f.W.Host.RunSeconds(1f);
        Assert.Equal(ticks, p2.Ticks);
        Assert.False(p2.Fired);
    }

    /// <summary>
    /// The delayed request comes due at 0.5 s, when the same GameObject is already in its second
    /// life. Running a full second passes that moment, so the request has to be bound to the life
    /// it was made for.
    /// </summary>
    [Fact]
    public void A_delayed_destroy_of_the_old_tree_spares_the_new_one()
    {
        using var f = new Fixture();
        var go = f.Make();
        GameObject.Destroy(go, 0.5f);
        GameObject.Destroy(go);
        f.W.Step();
        var again = f.Make();
        Assert.Same(go, again);
        f.W.Host.RunSeconds(1f);
        Assert.True(again.Alive());
    }

    /// <summary>
    /// Releasing a tree twice would put it in the pool twice and give it to two owners; the count
    /// of 1 rules that out.
    /// </summary>
    [Fact]
    public void Destroy_and_destroy_immediate_in_one_frame_release_once_and_nothing_reaches_the_tree_in_the_pool()
    {
        using var f = new Fixture();
        var go = f.Make();
        GameObject.Destroy(go);
        GameObject.DestroyImmediate(go);
        // not handed out again before the end of the frame, so the queued destroy cannot reach a new one
        var other = f.Make();
        Assert.NotSame(go, other);
        f.W.Step();
        Assert.Equal(1, f.T.PooledCount);
        // The other tree is still out, so the single pooled one must be go. The two steps after
        // this would let a leftover destroy strike it.
        var again = f.Make();
        Assert.Same(go, again);
        f.W.Step(2);
        Assert.True(again.Alive());
    }

    [Fact]
    public void Prewarmed_trees_run_no_hook_until_taken_and_nothing_is_counted_live()
    {
        using var f = new Fixture();
        int live = f.W.World.LiveObjectCount;
        f.T.Prewarm(3);
        f.W.Step();
        Assert.Empty(f.Log);
        Assert.Equal(3, f.T.PooledCount);
        Assert.Equal(live, f.W.World.LiveObjectCount);
        Assert.Equal(0, f.W.World.Physics.ColliderCount);

        var a = f.Make();
        var b = f.Make();
        // Still the three builds of Prewarm: both trees came out of the pool.
        Assert.Equal(3, f.Builds);
        Assert.Equal(live + 6, f.W.World.LiveObjectCount); // three objects a tree
        Assert.Equal(2, f.W.World.Physics.ColliderCount);
        GameObject.Destroy(a);
        f.W.Step();
        Assert.Equal(live + 3, f.W.World.LiveObjectCount);
        // Three prewarmed, two taken, one returned: 3 - 2 + 1 = 2.
        Assert.Equal(2, f.T.PooledCount);
        Assert.Equal(1, f.W.World.Physics.ColliderCount);
        Assert.True(b.Alive());
    }

    /// <summary>
    /// Each case changes which children or components the tree has, which resetting values cannot
    /// undo. The text names the case when the assertion fails.
    /// </summary>
    public static IEnumerable<object[]> Reshapes => new[]
    {
        new object[] { "child added", (Action<GameObject>)(go => new GameObject("extra", go.Transform)) },
        new object[] { "child taken away", (Action<GameObject>)(go => go.Transform.Find("child")!.SetParent(null)) },
        new object[] { "component added", (Action<GameObject>)(go => go.AddComponent<BoxCollider2D>()) },
    };

    [Theory]
    [MemberData(nameof(Reshapes))]
    public void A_reshaped_tree_is_really_destroyed_and_a_new_one_built(string what, Action<GameObject> reshape)
    {
        using var f = new Fixture();
        var go = f.Make();
        reshape(go);
        GameObject.Destroy(go);
        f.W.Step();
        Assert.False(go.Alive());
        Assert.Equal(0, f.T.PooledCount);
        var again = f.Make();
        Assert.NotSame(go, again);
        Assert.True(f.Builds == 2, what);
    }

    /// <summary>
    /// Destroyed by itself, a tree under a parent is pooled, as the first test shows; here it goes
    /// only as part of its parent, and the next Make has to build.
    /// </summary>
    [Fact]
    public void A_tree_going_with_its_parent_is_not_kept()
    {
        using var f = new Fixture();
        var parent = new GameObject("parent");
        var go = f.Make(parent.Transform);
        GameObject.Destroy(parent);
        f.W.Step();
        Assert.False(go.Alive());
        Assert.Equal(0, f.T.PooledCount);
        Assert.NotSame(go, f.Make());
    }

    /// <summary>
    /// At most three trees are out at once: a frame takes a third, then destroys the oldest, and
    /// the step returns it. Four prewarmed ones are therefore enough, and Builds stays at 4.
    /// </summary>
    [Fact]
    public void Taking_and_returning_pooled_trees_allocates_nothing()
    {
        using var f = new Fixture(probes: false);
        f.W.World.Audio.Recorder = null;
        var parent = new GameObject("parent");
        f.T.Prewarm(4);
        var live = new Queue<GameObject>();
        void Frame(int i)
        {
            var go = f.Make(parent.Transform);
            go.Transform.LocalPosition = new Vector3(i % 7 * 10, 0, 0);
            live.Enqueue(go);
            if (live.Count > 2) GameObject.Destroy(live.Dequeue());
            f.W.Step();
        }
        // Warm-up: compiling methods and growing collections allocate, so 50 frames go by before
        // the 200 that are measured.
        for (int i = 0; i < 50; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 250; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(4, f.Builds);
        Assert.Equal(0, allocated);
    }
}
