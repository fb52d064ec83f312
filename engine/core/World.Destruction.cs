namespace Ringwing.Engine;

// Destruction: asked for during a frame (at once or after a delay), carried out at its end,
// with every component's hooks and the object forgotten by physics and audio.
public sealed partial class World
{
    // sized up front like the world's other lists
    private readonly List<GameObject> pendingDestroy = new(64);
    private readonly List<Component> pendingComponentDestroy = new(32);
    private readonly List<(GameObject obj, int generation, double at)> delayedDestroy = new(256);

    // ---- destruction ---------------------------------------------------------------

    internal void ScheduleDestroy(GameObject go, float delay)
    {
        if (delay > 0f) { delayedDestroy.Add((go, go.generation, Time.GameTime + delay)); return; }
        if (go.destroyPending) return;
        go.destroyPending = true;
        pendingDestroy.Add(go);
    }

    internal void ScheduleDestroy(Component c)
    {
        if (!pendingComponentDestroy.Contains(c)) pendingComponentDestroy.Add(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // detach first so the parent no longer lists it, then tear down the subtree
        if (go.Transform.parent != null)
        {
            go.Transform.parent.children.Remove(go.Transform);
            go.Transform.parent = null;
        }
        else roots.Remove(go);
        TreeChanged();
        if (go.pooled != null && go.pooled.World == this) { Release(go); return; }
        TearDown(go);
    }

    private void TearDown(GameObject go)
    {
        if (go.destroyed) return;
        go.destroyed = true;
        liveObjects--;
        Coroutines.StopAllOn(go);
        DestroyComponents(go);
        var children = RentChildren(go);
        foreach (var child in children) TearDown(child.GameObject);
        Return(children);
        go.Transform.children.Clear();
    }

    /// <summary>
    /// The destruction hooks of one object's components: off, destroyed, forgotten by physics and audio.
    /// </summary>
    private void DestroyComponents(GameObject go)
    {
        var comps = RentComponents(go);
        foreach (var c in comps)
        {
            if (c.destroyed) continue;
            if (c.onEnableCalled) { c.onEnableCalled = false; SafeCall(c, static x => x.CallOnDisable()); }
            c.destroyed = true;
            if (c.awoken) SafeCall(c, static x => x.CallOnDestroy());
            Physics.Forget(c);
            Audio.Forget(c);
        }
        Return(comps);
    }

    private static void SafeCall(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    private void FlushDestroy()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, generation, at) = delayedDestroy[i];
                if (obj.destroyed || obj.generation != generation) { delayedDestroy.RemoveAt(i); continue; }
                if (Time.GameTime + 1e-5 >= at) { delayedDestroy.RemoveAt(i); ScheduleDestroy(obj, 0f); }
            }
        }
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            if (c.destroyed) continue;
            if (c.onEnableCalled) { c.onEnableCalled = false; c.CallOnDisable(); }
            c.destroyed = true;
            if (c.awoken) c.CallOnDestroy();
            c.gameObject.components.Remove(c);
            TreeChanged();
            Physics.Forget(c);
            Audio.Forget(c);
        }
        pendingComponentDestroy.Clear();
        // hooks may ask for more destruction; keep going until none is left
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        // pooled trees become available only now, so nothing still queued above can reach a reused one
        for (int i = 0; i < releasedToPool.Count; i++)
        {
            var go = releasedToPool[i];
            if (go.pooled != null && go.Transform.parent == null && FitsShape(go, go.pooled))
                go.pooled.Template.pool.Push(go);
        }
        releasedToPool.Clear();
    }
}
