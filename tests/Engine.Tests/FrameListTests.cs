/*
 * Steps a test world whose components write to a shared list, changes the object tree, and reads
 * back from the list who was updated and in what order. The theory pairs the name of a change with
 * the object names expected afterwards, and a switch carries the change out on a fresh Tree. The
 * other tests cover a component that joins late and a pooled template that is used twice. A
 * TestWorld is made before any GameObject, because objects are created without naming a world.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>
/// The components a frame updates are kept from one frame to the next: whatever changes the tree
/// between frames, the next frame still updates exactly the live, switched-on components in
/// hierarchy order.
/// </summary>
public class FrameListTests
{
    // r
    // ├─ a
    // │  └─ a1
    // └─ b
    private sealed class Tree
    {
        public readonly List<string> Log = new();
        public readonly GameObject R, A, A1, B;

        public Tree()
        {
            R = new GameObject("r");
            A = new GameObject("a", R.Transform);
            A1 = new GameObject("a1", A.Transform);
            B = new GameObject("b", R.Transform);
            // Probes carry their object's name and share one list, so an entry such as
            // "a1.Update@4" tells who ran, and its place in the list tells when.
            foreach (var go in new[] { R, A, A1, B }) Probe.On(go, Log, go.Name);
        }
    }

    /// <summary>
    /// The expected names are in hierarchy order, parents before children and siblings in turn:
    /// with a moved under b, the walk gives r, b, a, a1. An empty string means that nobody is
    /// updated.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "nothing", "r a a1 b" },
        { "reparent b under a1", "r a a1 b" },
        { "reparent a under b", "r b a a1" },
        { "a to the end", "r b a a1" },
        { "b to the front", "r b a a1" },
        { "a detached to a root", "r b a a1" },
        { "a switched off", "r b" },
        { "a switched off and on", "r a a1 b" },
        { "r switched off", "" },
        { "a destroyed", "r b" },
        { "a1 destroyed at once", "r a b" },
        { "a's probe destroyed", "r a1 b" },
        { "probe added to b", "r a a1 b b2" },
        { "new root", "r a a1 b c" },
        { "new child of a", "r a a1 a2 b" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_frame_after_a_change_updates_the_tree_as_it_now_stands(string change, string expect)
    {
        using var w = new TestWorld();
        var t = new Tree();
        // Two frames run first, so the change meets a tree that has already been updated.
        w.Step(2);
        switch (change)
        {
            case "reparent b under a1": t.B.Transform.SetParent(t.A1.Transform); break;
            case "reparent a under b": t.A.Transform.SetParent(t.B.Transform); break;
            case "a to the end": t.A.Transform.SetAsLastSibling(); break;
            case "b to the front": t.B.Transform.SetAsFirstSibling(); break;
            case "a detached to a root": t.A.Transform.SetParent(null); break;
            case "a switched off": t.A.SetActive(false); break;
            case "a switched off and on":
                t.A.SetActive(false);
                // A whole frame passes while a is off; without it, both switches would fall
                // between the same two frames.
                w.Step();
                t.A.SetActive(true);
                break;
            case "r switched off": t.R.SetActive(false); break;
            case "a destroyed": GameObject.Destroy(t.A); break;
            case "a1 destroyed at once": GameObject.DestroyImmediate(t.A1); break;
            case "a's probe destroyed": GameObject.Destroy(t.A.GetComponent<Probe>()); break;
            case "probe added to b": Probe.On(t.B, t.Log, "b2"); break;
            case "new root": Probe.On(new GameObject("c"), t.Log, "c"); break;
            case "new child of a": Probe.On(new GameObject("a2", t.A.Transform), t.Log, "a2"); break;
        }
        // the frame in which a destruction was asked for still updates it; the one after does not
        w.Step();
        // Drops the entries of the setup, the change and the frame just run, so that only one
        // settled frame is judged.
        t.Log.Clear();
        w.Step();
        // The leading dot keeps "a.LateUpdate@4" out, since ".Update@" does not occur in it.
        // Cutting at the first dot turns "a1.Update@4" into "a1".
        var updated = t.Log.Where(s => s.Contains(".Update@")).Select(s => s[..s.IndexOf('.')]);
        Assert.Equal(expect, string.Join(' ', updated));
    }

    [Fact]
    public void A_component_that_only_starts_still_starts_when_it_joins_a_tree_that_has_not_changed_since()
    {
        using var w = new TestWorld();
        var t = new Tree();
        w.Step(3);
        var late = new GameObject("late");
        // Switched off before the probe is added, so that its Start is still owed when the object
        // is switched on later, with the rest of the tree untouched.
        late.SetActive(false);
        var probe = Probe.On(late, t.Log, "late");
        w.Step(2);
        Assert.DoesNotContain("late.Start", t.Log);
        late.SetActive(true);
        w.Step();
        Assert.Contains("late.Start", t.Log);
        Assert.Contains($"late.Update@{w.World.Time.FrameCount}", t.Log);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_pooled_tree_taken_again_is_updated_where_it_now_hangs()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var template = new Template(parent =>
        {
            var go = new GameObject("p", parent);
            Probe.On(go, log, "p");
            return go;
        }, pooled: true);
        template.Prewarm(1);
        var first = GameObject.Instantiate(template);
        w.Step(2);
        GameObject.Destroy(first);
        // Destruction takes effect at the end of a frame, so this step must come before the
        // template is instantiated again.
        w.Step();
        var holder = new GameObject("holder");
        var again = GameObject.Instantiate(template, holder.Transform);
        again.Transform.LocalPosition = new Vector3(1, 2, 0);
        log.Clear();
        w.Step();
        // Start is expected a second time, although the first instance had already run for two
        // frames.
        Assert.Equal(new[] { "p.Start", $"p.Update@{w.World.Time.FrameCount}" },
            log.Where(s => s.StartsWith("p.Start") || s.StartsWith("p.Update")));
    }
}
