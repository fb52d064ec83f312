/*
 * Pins the frame in which coroutines and delayed calls run. A test builds a TestWorld and a Host
 * component, starts iterators that write entries with the current frame number into a list,
 * advances with Step and compares the whole list, so order and timing are checked together. The
 * frame number is 0 until the first Step, and work started between steps carries the number of the
 * last frame run. The later tests cover what ends a coroutine early and the delayed calls made
 * with Invoke.
 */
using System.Collections;
using Ringwing.Engine;

namespace Ringwing.Tests;

public class CoroutineTests
{
    /// <summary>
    /// Does nothing by itself; OnUpdate lets a test run code from inside the Update phase, where
    /// starting a coroutine could go wrong in ways that starting it between frames would not show.
    /// </summary>
    private sealed class Host : Component
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which the tests do with a using
    /// variable. The GameObject is given no world, so the world is made before it.
    /// </summary>
    private static (TestWorld w, Host h, List<string> log) Make()
    {
        var w = new TestWorld();
        var h = new GameObject("host").AddComponent<Host>();
        return (w, h, new List<string>());
    }

    /// <summary>
    /// Logs n numbered entries, one per resume, and then an end entry. With n = 2 started at frame
    /// 0 it gives name0@0, name1@1 and name-end@2, so the end entry needs one resume more than the
    /// last number suggests.
    /// </summary>
    private static IEnumerator Frames(List<string> log, string name, int n)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add($"{name}{i}@{Time.FrameCount}");
            yield return null;
        }
        log.Add($"{name}-end@{Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_and_each_null_waits_one_frame()
    {
        var (w, h, log) = Make();
        using var _ = w;
        w.Step(); // frame 1
        var c = h.StartCoroutine(Frames(log, "a", 3));
        Assert.Equal(new[] { "a0@1" }, log);
        // Three of these four frames finish the sequence; the fourth shows that a finished one
        // adds nothing more.
        w.Step(4);
        Assert.Equal(new[] { "a0@1", "a1@2", "a2@3", "a-end@4" }, log);
        Assert.True(c.IsDone);
        Assert.Equal(0, w.World.Coroutines.Count);
    }

    [Fact]
    public void Sequence_started_inside_update_does_not_step_again_in_that_frame()
    {
        var (w, h, log) = Make();
        using var _ = w;
        // The start falls in the Update of frame 2, before that frame is over. A second step in
        // the same frame would show up as u1@2.
        h.OnUpdate = () => { if (Time.FrameCount == 2) h.StartCoroutine(Frames(log, "u", 2)); };
        w.Step(3);
        Assert.Equal(new[] { "u0@2", "u1@3" }, log);
    }

    [Fact]
    public void Seconds_wait_stands_still_at_time_scale_zero_while_updates_go_on()
    {
        var (w, h, log) = Make();
        using var _ = w;
        int updates = 0;
        h.OnUpdate = () => updates++;
        h.StartCoroutine(Wait(log));
        // The wait began at frame 0 with its first step already run, so these 600 frames pass
        // while it is pending, and none of them may count towards its second.
        w.World.Time.TimeScale = 0f;
        w.Step(600);
        Assert.Equal(600, updates);
        Assert.Equal(new[] { "before" }, log);
        Assert.Equal(0f, w.World.Time.DeltaTime);
        w.World.Time.TimeScale = 1f;
        // At normal scale 60 steps make up the one second. After 59 the wait must still be
        // pending, and the next step ends it at frame 600 + 60 = 660.
        w.Step(59);
        Assert.Equal(new[] { "before" }, log);
        w.Step();
        Assert.Equal(new[] { "before", "after@660" }, log);

        static IEnumerator Wait(List<string> log)
        {
            log.Add("before");
            yield return new WaitForSeconds(1f);
            log.Add("after@" + Time.FrameCount);
        }
    }

    [Fact]
    public void Realtime_wait_runs_through_time_scale_zero()
    {
        var (w, h, log) = Make();
        using var _ = w;
        // With the scale at zero no game time passes at all, so the end at frame 60 can only come
        // from unscaled time.
        w.World.Time.TimeScale = 0f;
        h.StartCoroutine(Wait(log));
        w.Step(60);
        Assert.Equal(new[] { "after@60" }, log);

        static IEnumerator Wait(List<string> log)
        {
            yield return new WaitForSecondsRealtime(1f);
            log.Add("after@" + Time.FrameCount);
        }
    }

    [Fact]
    public void Nested_routine_runs_inline_and_the_outer_goes_on_when_it_ends()
    {
        var (w, h, log) = Make();
        using var _ = w;
        h.StartCoroutine(Outer(log));
        Assert.Equal(new[] { "outer-start@0", "in0@0" }, log);
        // The inner routine ends in frame 2 and the outer goes on in that same frame. Yielding a
        // started Coroutine instead costs one more frame, as the next test shows.
        w.Step(2);
        Assert.Equal(new[] { "outer-start@0", "in0@0", "in1@1", "in-end@2", "outer-end@2" }, log);

        static IEnumerator Outer(List<string> log)
        {
            log.Add("outer-start@" + Time.FrameCount);
            yield return Frames(log, "in", 2);
            log.Add("outer-end@" + Time.FrameCount);
        }
    }

    [Fact]
    public void Waiting_on_a_coroutine_resumes_after_it_ends()
    {
        var (w, h, log) = Make();
        using var _ = w;
        w.Step();
        h.StartCoroutine(Outer(h, log));
        w.Step(5);
        // The inner sequence ends at frame 4 but the outer resumes at 5: waiting on a Coroutine
        // notices the end one frame later, unlike yielding the bare iterator.
        Assert.Equal(new[] { "o@1", "x0@1", "x1@2", "x2@3", "x-end@4", "o-end@5" }, log);

        static IEnumerator Outer(Host h, List<string> log)
        {
            log.Add("o@" + Time.FrameCount);
            yield return h.StartCoroutine(Frames(log, "x", 3));
            log.Add("o-end@" + Time.FrameCount);
        }
    }

    [Fact]
    public void Wait_until_checks_once_per_frame()
    {
        var (w, h, log) = Make();
        using var _ = w;
        bool open = false;
        h.StartCoroutine(Gate());
        w.Step(3);
        Assert.Empty(log);
        // The condition changes between frames 3 and 4, so the check made in frame 4 is the first
        // that can see it.
        open = true;
        w.Step();
        Assert.Equal(new[] { "open@4" }, log);

        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            log.Add("open@" + Time.FrameCount);
        }
    }

    public static TheoryData<string> Endings =>
        new() { "destroy", "destroy-parent", "deactivate", "deactivate-parent", "stop-all", "stop-one" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Sequences_stop_when_their_object_goes_away_or_is_switched_off(string how)
    {
        using var w = new TestWorld();
        var parent = new GameObject("parent");
        var h = new GameObject("host", parent.Transform).AddComponent<Host>();
        var log = new List<string>();
        // A hundred frames is far more than the at most eight steps below, so the sequence cannot
        // run out by itself and IsDone can only come from the ending under test.
        var c = h.StartCoroutine(Frames(log, "s", 100));
        w.Step(2);
        switch (how)
        {
            case "destroy": GameObject.Destroy(h.GameObject); break;
            case "destroy-parent": GameObject.Destroy(parent); break;
            case "deactivate": h.GameObject.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "stop-all": h.StopAllCoroutines(); break;
            case "stop-one": h.StopCoroutine(c); break;
        }
        // Three entries by now: s0 at the start, then s1 and s2 from the two steps. The destroy
        // cases end with four, the others stay at three.
        int before = log.Count;
        w.Step(3);
        if (how.StartsWith("deactivate"))
        {
            // coming back does not bring a stopped sequence back
            (how == "deactivate" ? h.GameObject : parent).SetActive(true);
            w.Step(3);
        }
        // a destroy takes effect at the end of the next frame, so that frame's step still runs
        Assert.Equal(how.StartsWith("destroy") ? before + 1 : before, log.Count);
        Assert.True(c.IsDone);
        Assert.Equal(0, w.World.Coroutines.Count);
    }

    [Fact]
    public void Delayed_call_runs_once_on_game_time_unless_cancelled_or_destroyed()
    {
        // Half a second is 30 frames. The frames that count for a are 10 + 19 + 1 = 30; the 100 at
        // scale zero do not. After 10 frames b loses its object and c cancels, so both calls are
        // still pending when they are dropped.
        using var w = new TestWorld();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        var c = new GameObject("c").AddComponent<Host>();
        int ra = 0, rb = 0, rc = 0;
        a.Invoke(() => ra++, 0.5f);
        b.Invoke(() => rb++, 0.5f);
        c.Invoke(() => rc++, 0.5f);
        w.Step(10);
        GameObject.Destroy(b.GameObject);
        c.CancelInvoke();
        w.World.Time.TimeScale = 0f;
        w.Step(100);
        Assert.Equal(0, ra);
        w.World.Time.TimeScale = 1f;
        w.Step(19);
        Assert.Equal(0, ra);
        w.Step();
        Assert.Equal(1, ra);
        // Goes well past another half second to show that the call does not repeat and that the
        // two dropped ones never arrive late.
        w.Step(100);
        Assert.Equal((1, 0, 0), (ra, rb, rc));
    }

    [Fact]
    public void Zero_delay_call_waits_for_the_next_frame()
    {
        var (w, h, log) = Make();
        using var _ = w;
        w.Step();
        h.Invoke(() => log.Add("called@" + Time.FrameCount), 0f);
        Assert.Empty(log);
        w.Step();
        Assert.Equal(new[] { "called@2" }, log);
    }

    [Fact]
    public void Starting_on_a_destroyed_component_is_refused()
    {
        var (w, h, log) = Make();
        using var _ = w;
        // Destroy would leave the object alive until the end of the next frame, so the start is
        // tried after an immediate one.
        GameObject.DestroyImmediate(h.GameObject);
        Assert.Throws<InvalidOperationException>(() => h.StartCoroutine(Frames(log, "x", 1)));
    }
}
