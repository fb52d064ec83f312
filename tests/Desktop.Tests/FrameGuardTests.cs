/*
 * Checks that a loop of frames goes on when a frame throws. Small components fail in an update or
 * a coroutine of a headless world whose steps run through a FrameGuard, and the guard's count is
 * compared with the counters the components keep. Log lines are found by their text in the shared
 * Log.Recent, so each test throws messages of its own.
 */
using Ringwing.Engine;

namespace Ringwing.Desktop.Tests;

public class FrameGuardTests
{
    private sealed class Faulty : Component
    {
        /// <summary>
        /// Updates goes up before the throw, so failing calls count too: with FailFrames at 5,
        /// calls 1 to 5 throw and the sixth returns.
        /// </summary>
        public int FailFrames = int.MaxValue, Updates;
        protected override void Update()
        {
            Updates++;
            if (Updates <= FailFrames) throw new InvalidOperationException("the ship lost its ring");
        }
    }

    private sealed class Sequence : Component
    {
        public int Steps;
        protected override void Start() => StartCoroutine(Run());
        private System.Collections.IEnumerator Run()
        {
            // Puts the throw in a later resume of the coroutine, not in the StartCoroutine call.
            yield return null;
            Steps++;
            throw new FormatException($"bad table row {Steps}");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private static int Logged(string fragment)
    {
        lock (Log.Recent)
            return Log.Recent.Count(l => l.Contains("[error]", StringComparison.Ordinal)
                && l.Contains(fragment, StringComparison.Ordinal));
    }

    [Fact]
    public void Errors_in_updates_and_sequences_are_counted_logged_once_with_their_stack_and_the_frames_go_on()
    {
        using var host = new HeadlessHost(HeadlessHost.DefaultAssetRoot);
        var w = host.World;
        w.MakeCurrent();
        var faulty = new GameObject("faulty").AddComponent<Faulty>();
        faulty.FailFrames = 5;
        new GameObject("sequence").AddComponent<Sequence>();
        var counter = new GameObject("counter").AddComponent<Counter>();
        var guard = new FrameGuard();
        int clean = 0;
        for (int i = 0; i < 20; i++)
            if (guard.Run("updating a frame", () => w.Step(1f / 60f, default))) clean++;

        // five failing updates and one failing sequence; the frames after the fault run in full
        Assert.Equal(6, guard.Count);
        // 20 frames less 6 faults, so the sequence has to fail in a frame where Faulty no longer
        // throws.
        Assert.Equal(14, clean);
        Assert.Equal(20, faulty.Updates);
        Assert.Equal(1, w.FindObjectOfType<Sequence>()!.Steps);
        Assert.Equal(20, w.Time.FrameCount);
        // Faulty's throw ends the step before the counter, created after it, is updated: 20 - 5 =
        // 15. The sequence's fault costs it no update.
        Assert.Equal(15, counter.Updates);
        Assert.Equal(1, Logged("the ship lost its ring"));
        Assert.Equal(1, Logged("bad table row 1"));
        lock (Log.Recent)
            Assert.Contains(Log.Recent, l => l.Contains("the ship lost its ring", StringComparison.Ordinal)
                && l.Contains(nameof(Faulty), StringComparison.Ordinal));
    }

    [Fact]
    public void A_flood_of_different_messages_is_still_counted_but_the_log_stays_small()
    {
        var guard = new FrameGuard();
        // Keeps this test's lines apart from others in the shared log.
        string tag = Guid.NewGuid().ToString("N");
        for (int i = 0; i < FrameGuard.MaxDistinct * 3; i++)
            guard.Run("updating a frame", () => throw new InvalidOperationException($"{tag} score {i}"));
        Assert.Equal(FrameGuard.MaxDistinct * 3, guard.Count);
        Assert.Equal(FrameGuard.MaxDistinct, Logged(tag));
    }
}
