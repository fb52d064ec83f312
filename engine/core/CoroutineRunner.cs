using System.Collections;

namespace Ringwing.Engine;

/// <summary>
/// Runs timed sequences. A sequence runs its first step when it is started; afterwards every
/// sequence advances once per frame, after all per-frame updates (so "yield return null" resumes
/// in the next frame). Yielding another <see cref="IEnumerator"/> runs it as a nested step at once;
/// yielding a <see cref="Coroutine"/> waits for it to end. A sequence stops when its component or
/// object is destroyed or deactivated.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly World world;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> snapshot = new();

    internal CoroutineRunner(World world) { this.world = world; }

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"cannot start a sequence on destroyed {owner}");
        var c = new Coroutine(owner);
        c.Stack.Push(routine);
        c.LastStepFrame = world.Time.FrameCount;
        running.Add(c);
        Step(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        c.Stack.Clear();
        running.Remove(c);
    }

    internal void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var c = running[i];
            if (c.Owner == owner) { c.IsDone = true; c.Stack.Clear(); running.RemoveAt(i); }
        }
    }

    internal void StopAllOn(GameObject go)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var c = running[i];
            if (c.Owner.gameObject == go) { c.IsDone = true; c.Stack.Clear(); running.RemoveAt(i); }
        }
    }

    /// <summary>Advances every sequence that was not started in this frame.</summary>
    internal void Tick()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        long frame = world.Time.FrameCount;
        foreach (var c in snapshot)
        {
            if (c.IsDone || c.LastStepFrame == frame) continue;
            if (c.Owner.IsDestroyed) { Stop(c); continue; }
            if (!c.Owner.gameObject.ActiveInHierarchy) continue;
            if (!Ready(c)) continue;
            c.LastStepFrame = frame;
            Step(c);
        }
        snapshot.Clear();
    }

    private bool Ready(Coroutine c)
    {
        if (world.Time.GameTime + 1e-5 < c.WaitUntilGame) return false;
        if (world.Time.RealTime + 1e-5 < c.WaitUntilReal) return false;
        if (c.WaitFor != null && !c.WaitFor.IsDone) return false;
        if (c.WaitCondition != null && !c.WaitCondition()) return false;
        c.WaitUntilGame = c.WaitUntilReal = double.NegativeInfinity;
        c.WaitFor = null;
        c.WaitCondition = null;
        return true;
    }

    private void Step(Coroutine c)
    {
        while (!c.IsDone && c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch
            {
                Stop(c);
                throw;
            }
            if (c.IsDone) return; // stopped from inside its own step
            if (!more) { c.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    c.WaitUntilGame = world.Time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.WaitUntilReal = world.Time.RealTime + r.Seconds;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    c.WaitCondition = u.Condition;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.WaitFor = other;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
        if (!c.IsDone) { c.IsDone = true; running.Remove(c); }
    }
}
