namespace Ringwing.Engine;

// Objects coming to life and going on and off: the registry of roots, building a tree
// before its hooks run, Awake and OnEnable / OnDisable in order, lookups by type and name,
// and the application's pause and quit.
public sealed partial class World
{
    private bool quitting;

    // ---- object registry -------------------------------------------------------------

    internal void RegisterNew(GameObject go) { liveObjects++; }
    internal void AddRoot(GameObject go)
    {
        if (roots.Contains(go)) return;
        roots.Add(go);
        TreeChanged();
    }

    internal void RemoveRoot(GameObject go) { if (roots.Remove(go)) TreeChanged(); }
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>While a template is being built, creation hooks wait until the whole tree exists.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        buildDepth = 0;
        // awaken in creation order; hooks may create more objects, which join the queue
        for (int i = 0; i < awakeQueue.Count; i++)
        {
            var go = awakeQueue[i];
            if (go.destroyed || !go.ActiveInHierarchy) continue;
            AwakeObject(go);
        }
        awakeQueue.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (buildDepth > 0)
        {
            if (!awakeQueue.Contains(go)) awakeQueue.Add(go);
            return;
        }
        if (go.ActiveInHierarchy) AwakeComponent(c);
    }

    private void AwakeObject(GameObject go)
    {
        // index loop: a hook may add components to its own object
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (!c.awoken && !c.destroyed) AwakeComponent(c);
            if (go.destroyed) return;
        }
    }

    private void AwakeComponent(Component c)
    {
        c.awoken = true;
        c.CallAwake();
        if (!c.destroyed && !c.gameObject.destroyed && c.enabledSelf && c.gameObject.ActiveInHierarchy
            && !c.onEnableCalled)
        {
            c.onEnableCalled = true;
            c.CallOnEnable();
        }
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        if (buildDepth > 0) { if (nowActive && !awakeQueue.Contains(go)) awakeQueue.Add(go); return; }
        ApplyActive(go, nowActive);
    }

    private void ApplyActive(GameObject go, bool nowActive)
    {
        if (go.destroyed) return;
        var comps = RentComponents(go);
        try
        {
            if (!nowActive)
            {
                Coroutines.StopAllOn(go);
                foreach (var c in comps)
                    if (c.onEnableCalled && !c.destroyed) { c.onEnableCalled = false; c.CallOnDisable(); }
            }
            else
            {
                foreach (var c in comps)
                {
                    if (c.destroyed) continue;
                    if (!c.awoken) { AwakeComponent(c); continue; }
                    if (c.enabledSelf && !c.onEnableCalled) { c.onEnableCalled = true; c.CallOnEnable(); }
                }
            }
        }
        finally { Return(comps); }
        var children = RentChildren(go);
        try
        {
            foreach (var child in children)
                if (child.GameObject.activeSelf) ApplyActive(child.GameObject, nowActive);
        }
        finally { Return(children); }
    }

    // Hooks may add, remove or re-parent while a subtree is switched or torn down, so those walks
    // go over copies; the copies are pooled so that objects coming and going during play cost nothing.
    private readonly Stack<List<Component>> componentLists = new();
    private readonly Stack<List<Transform>> transformLists = new();

    private List<Component> RentComponents(GameObject go)
    {
        var l = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>(8);
        l.AddRange(go.components);
        return l;
    }

    private List<Transform> RentChildren(GameObject go)
    {
        var l = transformLists.Count > 0 ? transformLists.Pop() : new List<Transform>(8);
        l.AddRange(go.Transform.children);
        return l;
    }

    private void Return(List<Component> l) { l.Clear(); componentLists.Push(l); }
    private void Return(List<Transform> l) { l.Clear(); transformLists.Push(l); }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.awoken || c.destroyed || !c.gameObject.ActiveInHierarchy) return;
        if (c.enabledSelf && !c.onEnableCalled) { c.onEnableCalled = true; c.CallOnEnable(); }
        else if (!c.enabledSelf && c.onEnableCalled) { c.onEnableCalled = false; c.CallOnDisable(); }
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null && !c.IsDestroyed) return c;
        }
        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (var r in roots) { var f = FindIn(r, name); if (f != null) return f; }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.Name == name && !go.destroyed) return go;
        foreach (var c in go.Transform.children) { var f = FindIn(c.GameObject, name); if (f != null) return f; }
        return null;
    }

    // ---- the application -----------------------------------------------------------

    /// <summary>Tells every component that the application was paused (true) or resumed (false).</summary>
    public void ApplicationPause(bool paused)
    {
        foreach (var c in CollectEveryComponent()) if (c.IsActiveAndEnabled) c.CallOnApplicationPause(paused);
    }

    /// <summary>Tells every component that the application quits; called once.</summary>
    public void ApplicationQuit()
    {
        if (quitting) return;
        quitting = true;
        foreach (var c in CollectEveryComponent())
            if (!c.IsDestroyed) SafeCall(c, static x => x.CallOnApplicationQuit());
        Audio.StopAll();
    }

    public bool IsQuitting => quitting;
}
