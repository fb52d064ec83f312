namespace Ringwing.Engine;

/// <summary>
/// The running scene and its services. A frame (<see cref="Step"/>) runs in this order:
/// <list type="number">
/// <item>the clock advances (game time = real time × time scale) and this frame's input is taken;</item>
/// <item>the UI event system handles the pointer (presses, clicks, drags, wheel);</item>
/// <item><c>Start</c> runs for every active component that has not started yet;</item>
/// <item><c>Update</c> runs for every active, enabled component, depth-first in hierarchy order;</item>
/// <item>timed sequences advance (those started during this frame wait for the next one);</item>
/// <item><c>LateUpdate</c> runs (trails sample their positions here);</item>
/// <item>one physics step, only while game time moves: trigger enter / stay;</item>
/// <item>objects whose destruction was requested (or whose delay ran out) are destroyed;</item>
/// <item>audio sources are handed to the output.</item>
/// </list>
/// Objects created during a frame get their <c>Awake</c> at once and their <c>Start</c> in the next
/// frame. Destroying takes effect at step 8 of the frame in which it was asked for.
/// </summary>
public sealed class World
{
    [ThreadStatic, System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "t_: thread-static")] private static World? t_Current;
    private static World? s_Global;

    /// <summary>The world the game code talks to.</summary>
    public static World? Current => t_Current ?? s_Global;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public CoroutineRunner Coroutines { get; }
    public Physics2D Physics { get; }
    public EventSystem EventSystem { get; }
    public AudioSystem Audio { get; }
    public ResourceStore Resources { get; }
    public ScreenInfo Screen { get; } = new();
    public SplashScreen Splash { get; } = new();
    public IHostServices Host { get; set; }
    public KeyValueStore? Store { get; set; }
    /// <summary>
    /// How many frames the host runs before it draws one (a replay watched at 2× or 4×). Hosts
    /// read it again after every frame, so a frame may change it; the later frames of a drawn
    /// one get no new presses, keys or wheel steps.
    /// </summary>
    public int StepsPerFrame { get; set; } = 1;

    /// <summary>This frame's input as a later frame of the same drawn frame gets it: the pointer's state only.</summary>
    public static InputFrame Repeated(in InputFrame f) => new()
    {
        PointerHeld = f.PointerHeld,
        PointerPosition = f.PointerPosition,
        HasPointer = f.HasPointer,
    };

    // sized for the whole game up front, so none of them grows (and allocates) during play
    private readonly List<GameObject> roots = new(64);
    private readonly List<Component> updateList = new(4096);
    private readonly List<Component> startList = new(64);
    private readonly List<GameObject> pendingDestroy = new(64);
    private readonly List<Component> pendingComponentDestroy = new(32);
    private readonly List<(GameObject obj, int generation, double at)> delayedDestroy = new(256);
    private readonly List<GameObject> releasedToPool = new(64);
    private readonly List<GameObject> awakeQueue = new(64);
    private int buildDepth;
    private int liveObjects;
    private bool quitting;

    public int LiveObjectCount => liveObjects;

    /// <summary>
    /// Keep where objects were at the start of each step, so a frame can be drawn between the last
    /// two steps (<see cref="Render(IRenderer, float)"/>). Off where every step is drawn (tests, benchmark).
    /// </summary>
    public bool Interpolate { get; set; }
    internal long stepIndex;
    internal bool drawing;
    internal float drawAlpha = 1f;
    public IReadOnlyList<GameObject> Roots => roots;

    public World(string assetRoot, IHostServices? host = null)
    {
        Host = host ?? new NullHost();
        Coroutines = new CoroutineRunner(this);
        Physics = new Physics2D(this);
        EventSystem = new EventSystem(this);
        Audio = new AudioSystem(this);
        Resources = new ResourceStore(assetRoot);
    }

    /// <summary>Makes this the world that game code sees (process-wide).</summary>
    public void MakeCurrent() { s_Global = this; t_Current = null; }

    public static void ClearCurrent() { s_Global = null; t_Current = null; }

    // ---- object registry -------------------------------------------------------------

    internal void RegisterNew(GameObject go) { liveObjects++; }
    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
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
        if (!c.destroyed && !c.gameObject.destroyed && c.enabledSelf && c.gameObject.ActiveInHierarchy && !c.onEnableCalled)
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
        if (go.Transform.parent != null) { go.Transform.parent.children.Remove(go.Transform); go.Transform.parent = null; }
        else roots.Remove(go);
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

    /// <summary>The destruction hooks of one object's components: off, destroyed, forgotten by physics and audio.</summary>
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
            if (go.pooled != null && go.Transform.parent == null && FitsShape(go, go.pooled)) go.pooled.Template.pool.Push(go);
        }
        releasedToPool.Clear();
    }

    // ---- pooled templates -------------------------------------------------------------

    /// <summary>Remembers how a freshly built pooled tree looks, so a reused one can be put back so.</summary>
    internal void MarkPooled(GameObject root, Template template)
    {
        int nodes = 0, comps = 0;
        CountShape(root, ref nodes, ref comps);
        var e = new PoolEntry(template, this, nodes, comps)
        {
            Name = root.Name,
            Tag = root.Tag,
            RawPosition = root.Transform.RawLocalPosition,
            Rotation = root.Transform.LocalRotation,
            Scale = root.Transform.LocalScale,
            HasRect = root.Transform.rect != null,
            Anchored = root.Transform.rect?.AnchoredPosition ?? default,
        };
        int ni = 0, ci = 0;
        RecordFlags(root, e, ref ni, ref ci);
        // the order in which the first build would wake its objects
        int k = 0;
        for (int i = 0; i < awakeQueue.Count && k < e.AwakeOrder.Length; i++)
            if (IsInTree(awakeQueue[i], root)) e.AwakeOrder[k++] = awakeQueue[i];
        if (k < e.AwakeOrder.Length) Array.Resize(ref e.AwakeOrder, k);
        root.pooled = e;
    }

    private static bool IsInTree(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.parent) if (t == root.Transform) return true;
        return false;
    }

    private static void CountShape(GameObject go, ref int nodes, ref int comps)
    {
        nodes++;
        comps += go.components.Count;
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) CountShape(ch[i].GameObject, ref nodes, ref comps);
    }

    private static void RecordFlags(GameObject go, PoolEntry e, ref int ni, ref int ci)
    {
        e.NodeActive[ni++] = go.activeSelf;
        for (int i = 0; i < go.components.Count; i++) e.ComponentEnabled[ci++] = go.components[i].enabledSelf;
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) RecordFlags(ch[i].GameObject, e, ref ni, ref ci);
    }

    /// <summary>True while the tree still has the objects and components it was built with.</summary>
    private bool FitsShape(GameObject root, PoolEntry e)
    {
        int nodes = 0, comps = 0;
        CountShape(root, ref nodes, ref comps);
        if (nodes != e.NodeActive.Length || comps != e.ComponentEnabled.Length) return false;
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
            if (IsInTree(pendingComponentDestroy[i].gameObject, root)) return false;
        return true;
    }

    /// <summary>A tree built for the pool before any of its hooks ran: straight in, out of the scene.</summary>
    internal void MakeDormant(GameObject root)
    {
        if (root.Transform.parent != null) { root.Transform.parent.children.Remove(root.Transform); root.Transform.parent = null; }
        else roots.Remove(root);
        MarkDormant(root);
        root.activeSelf = false;
        root.pooled!.Template.pool.Push(root);
    }

    private void MarkDormant(GameObject go)
    {
        go.destroyed = true;
        go.destroyPending = false;
        liveObjects--;
        for (int i = 0; i < go.components.Count; i++) go.components[i].destroyed = true;
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) MarkDormant(ch[i].GameObject);
    }

    /// <summary>
    /// Destroys a pooled tree as far as anyone can tell (the same hooks, sequences stopped, contacts
    /// and sound forgotten, every old reference sees it gone) but keeps it for the next instance.
    /// The caller has detached it.
    /// </summary>
    private void Release(GameObject root)
    {
        ReleaseNode(root);
        root.activeSelf = false;
        releasedToPool.Add(root);
    }

    private void ReleaseNode(GameObject go)
    {
        if (go.destroyed) return;
        go.destroyed = true;
        go.destroyPending = false;
        go.generation++;
        liveObjects--;
        Coroutines.StopAllOn(go);
        DestroyComponents(go);
        var children = RentChildren(go);
        foreach (var child in children) ReleaseNode(child.GameObject);
        Return(children);
    }

    /// <summary>A tree from the template's pool, set up as a new instance under <paramref name="parent"/>; null when none is left.</summary>
    internal GameObject? TakeFromPool(Template template, Transform? parent)
    {
        var pool = template.pool;
        while (pool.Count > 0)
        {
            var go = pool.Pop();
            var e = go.pooled;
            // a tree changed through an old reference while it waited is not handed out again
            if (e == null || e.World != this || !go.destroyed || go.Transform.parent != null || !FitsShape(go, e)) continue;
            BeginBuild();
            try
            {
                int ni = 0, ci = 0;
                ReviveNode(go, e, ref ni, ref ci);
                go.Name = e.Name;
                go.Tag = e.Tag;
                go.Transform.RawLocalPosition = e.RawPosition;
                go.Transform.LocalRotation = e.Rotation;
                go.Transform.LocalScale = e.Scale;
                if (e.HasRect && go.Transform.rect != null) go.Transform.rect.AnchoredPosition = e.Anchored;
                for (int i = 0; i < e.AwakeOrder.Length; i++)
                    if (!awakeQueue.Contains(e.AwakeOrder[i])) awakeQueue.Add(e.AwakeOrder[i]);
                if (parent != null) go.Transform.SetParent(parent, false);
                else AddRoot(go);
            }
            finally { EndBuild(); }
            return go;
        }
        return null;
    }

    private void ReviveNode(GameObject go, PoolEntry e, ref int ni, ref int ci)
    {
        go.destroyed = false;
        go.destroyPending = false;
        go.activeSelf = e.NodeActive[ni++];
        liveObjects++;
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            c.destroyed = false;
            c.awoken = false;
            c.started = false;
            c.onEnableCalled = false;
            c.enabledSelf = e.ComponentEnabled[ci++];
        }
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) ReviveNode(ch[i].GameObject, e, ref ni, ref ci);
    }

    // ---- the frame -----------------------------------------------------------------

    /// <summary>Runs one frame with <paramref name="unscaledDt"/> seconds of real time and the given input.</summary>
    public void Step(float unscaledDt, in InputFrame input)
    {
        stepIndex++;
        if (Interpolate) for (int i = 0; i < roots.Count; i++) MarkStepStart(roots[i]);
        Time.Advance(unscaledDt);
        Input.Begin(input);
        Splash.Tick(Time.UnscaledDeltaTime);
        // a pad pulled out mid-game pauses it, as losing the window's focus does
        if (Input.PadLost) { ApplicationPause(true); ApplicationPause(false); }

        EventSystem.Focus.Process();
        Input.MergeHolds(EventSystem.Focus.CurrentScope != null);
        EventSystem.Process();

        CollectUpdatable();
        for (int i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (!c.started && c.IsActiveAndEnabled) startList.Add(c);
        }
        for (int i = 0; i < startList.Count; i++)
        {
            var c = startList[i];
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Run(c, static x => x.CallStart());
        }
        startList.Clear();
        for (int i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (c.started && c.IsActiveAndEnabled && c.WantsUpdate) c.CallUpdate();
        }
        Coroutines.Tick();
        for (int i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (c.started && c.IsActiveAndEnabled && c.WantsUpdate) c.CallLateUpdate();
        }
        updateList.Clear();

        if (Time.DeltaTime > 0f) Physics.Step();
        FlushDestroy();
        Audio.Sync();
    }

    private static void Run(Component c, Action<Component> hook) => hook(c);

    private void MarkStepStart(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        var t = go.Transform;
        // the interface is laid out, not flown: it is drawn as it is
        if (go.GetComponent<Canvas>() != null) return;
        t.MarkStepStart(stepIndex);
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) MarkStepStart(ch[i].GameObject);
    }

    private void CollectUpdatable()
    {
        updateList.Clear();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private void Collect(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) updateList.Add(comps[i]);
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].GameObject);
    }

    /// <summary>Tells every component that the application was paused (true) or resumed (false).</summary>
    public void ApplicationPause(bool paused)
    {
        CollectUpdatable();
        var list = updateList.ToArray();
        updateList.Clear();
        foreach (var c in list) if (c.IsActiveAndEnabled) c.CallOnApplicationPause(paused);
    }

    /// <summary>Tells every component that the application quits; called once.</summary>
    public void ApplicationQuit()
    {
        if (quitting) return;
        quitting = true;
        CollectUpdatable();
        var list = updateList.ToArray();
        updateList.Clear();
        foreach (var c in list) if (!c.IsDestroyed) SafeCall(c, static x => x.CallOnApplicationQuit());
        Audio.StopAll();
    }

    public bool IsQuitting => quitting;

    /// <summary>Walks everything visible and hands it to the renderer (see <see cref="IRenderer"/>).</summary>
    public void Render(IRenderer renderer) => RenderWalker.Render(this, renderer);

    /// <summary>
    /// Draws the scene <paramref name="alpha"/> of the way from the start of the last step (0) to
    /// its end (1). Only the drawing moves: the steps, and what game code reads, stay as they are.
    /// </summary>
    public void Render(IRenderer renderer, float alpha)
    {
        drawAlpha = Math.Clamp(alpha, 0f, 1f);
        drawing = Interpolate && drawAlpha < 1f;
        try { RenderWalker.Render(this, renderer); }
        finally { drawing = false; }
    }

    internal List<GameObject> RootList => roots;

    private AudioListener? listener;
    internal AudioListener? FindListener()
    {
        if (listener.Alive()) return listener;
        listener = FindObjectOfType<AudioListener>();
        return listener;
    }
}

/// <summary>What a pooled tree looked like when it was built: restored each time it is handed out.</summary>
internal sealed class PoolEntry
{
    public readonly Template Template;
    public readonly World World;
    public string Name = "";
    public string Tag = "";
    public System.Numerics.Vector3 RawPosition;
    public float Rotation;
    public System.Numerics.Vector3 Scale;
    public bool HasRect;
    public System.Numerics.Vector2 Anchored;
    /// <summary>Active flags of the objects and enabled flags of the components, depth-first.</summary>
    public readonly bool[] NodeActive;
    public readonly bool[] ComponentEnabled;
    public GameObject[] AwakeOrder;

    public PoolEntry(Template template, World world, int nodes, int components)
    {
        Template = template;
        World = world;
        NodeActive = new bool[nodes];
        ComponentEnabled = new bool[components];
        AwakeOrder = new GameObject[nodes];
    }
}
