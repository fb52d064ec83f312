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
public sealed partial class World
{
    [ThreadStatic]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "t_: thread-static")]
    private static World? t_Current;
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

    /// <summary>
    /// This frame's input as a later frame of the same drawn frame gets it: the pointer's state only.
    /// </summary>
    public static InputFrame Repeated(in InputFrame f) => new()
    {
        PointerHeld = f.PointerHeld,
        PointerPosition = f.PointerPosition,
        HasPointer = f.HasPointer,
    };

    // sized for the whole game up front, so none of them grows (and allocates) during play
    private readonly List<GameObject> roots = new(64);
    // the frame list: every live component with something to do each frame, in tree order. It is
    // kept from frame to frame and made again only after the tree changed (an object came, went,
    // moved or was switched on or off, a component came or went); one with no frame calls is taken
    // out in place once it has had its Start
    private readonly List<Component> updateList = new(4096);
    private bool frameListStale = true;
    private readonly List<Component> startList = new(64);
    private readonly List<GameObject> awakeQueue = new(64);
    private int buildDepth;
    private int liveObjects;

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

        StartPending();
        for (int i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (c.started && c.HasFrameWork && c.IsActiveAndEnabled) c.CallUpdate();
        }
        Coroutines.Tick();
        for (int i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (c.started && c.HasFrameWork && c.IsActiveAndEnabled) c.CallLateUpdate();
        }

        if (Time.DeltaTime > 0f) Physics.Step();
        FlushDestroy();
        Audio.Sync();
    }

    private static void Run(Component c, Action<Component> hook) => hook(c);

    /// <summary>
    /// Gives every active component that has not started yet its Start, as the next frame would
    /// before its first Update. A host calls this once the scene is built, off the window's thread
    /// and before the first frame that steps, so the scene's Start hooks (files read and written,
    /// first calls into the services) do not make that frame long; a frame calls it anyway.
    /// </summary>
    public void StartPending()
    {
        if (frameListStale)
        {
            frameListStale = false;
            updateList.Clear();
            for (int i = 0; i < roots.Count; i++) Collect(roots[i], updateList, everyComponent: false);
        }
        for (int i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (!c.started && c.IsActiveAndEnabled) startList.Add(c);
        }
        bool startedIdle = false;
        for (int i = 0; i < startList.Count; i++)
        {
            var c = startList[i];
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            startedIdle |= !c.HasFrameWork;
            Run(c, static x => x.CallStart());
        }
        startList.Clear();
        // one with no frame calls leaves the list now that it has started: the rest stay in order
        if (startedIdle) updateList.RemoveAll(static c => c.started && !c.HasFrameWork);
    }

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

    /// <summary>The tree changed in a way the frame list has to follow: it is made again next frame.</summary>
    internal void TreeChanged() => frameListStale = true;

    /// <summary>Every live component in tree order (for the pause and quit hooks).</summary>
    private List<Component> CollectEveryComponent()
    {
        var list = new List<Component>();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], list, everyComponent: true);
        return list;
    }

    /// <summary>
    /// The live components of a subtree in tree order; for the frame list, only those with something to do.
    /// </summary>
    private static void Collect(GameObject go, List<Component> into, bool everyComponent)
    {
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        // a component with no frame calls is only wanted here until it has had its Start
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (everyComponent || !c.started || c.HasFrameWork) into.Add(c);
        }
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].GameObject, into, everyComponent);
    }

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
