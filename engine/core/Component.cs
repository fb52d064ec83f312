using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ringwing.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks, in the order they can run:
/// <see cref="Awake"/> (created; for objects built from a template, after the whole tree is built),
/// <see cref="OnEnable"/>, <see cref="Start"/> (first frame, before the first <see cref="Update"/>),
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/>; <see cref="OnApplicationPause"/>, <see cref="OnApplicationQuit"/>;
/// trigger contacts <see cref="OnTriggerEnter2D"/> and <see cref="OnTriggerStay2D"/>.
/// </summary>
public abstract class Component
{
    internal GameObject gameObject = null!;
    internal bool destroyed;
    internal bool started;
    internal bool awoken;
    internal bool enabledSelf = true;
    internal bool onEnableCalled;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public string Name => gameObject.Name;
    public string Tag => gameObject.Tag;
    public bool IsDestroyed => destroyed || gameObject.destroyed;

    /// <summary>A disabled component gets no per-frame calls; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            gameObject.World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabledSelf && !destroyed && gameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter2D(Collider2D o) => OnTriggerEnter2D(o);
    internal void CallOnTriggerStay2D(Collider2D o) => OnTriggerStay2D(o);

    /// <summary>True for components that override Update/LateUpdate; others are skipped by the frame loop.</summary>
    internal virtual bool WantsUpdate => HasFrameHooks(GetType());

    /// <summary><see cref="WantsUpdate"/>, asked once: the frame loop reads it of every component each frame.</summary>
    internal bool HasFrameWork => frameWork != 0 ? frameWork > 0 : ResolveFrameWork();

    private sbyte frameWork;

    private bool ResolveFrameWork()
    {
        bool wants = WantsUpdate;
        frameWork = wants ? (sbyte)1 : (sbyte)-1;
        return wants;
    }

    private static readonly ConcurrentDictionary<Type, bool> frameHooks = new();

    // a type whose Update and LateUpdate are both the empty ones here has nothing to do each frame
    private static bool HasFrameHooks(Type type) => frameHooks.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var update = t.GetMethod(nameof(Update), flags, Type.EmptyTypes)?.DeclaringType;
        var late = t.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes)?.DeclaringType;
        return update != typeof(Component) || late != typeof(Component);
    });

    // ---- timed sequences ------------------------------------------------------------

    /// <summary>Starts a timed sequence on this component: its first step runs now, then once per frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? c) { if (c != null) gameObject.World.Coroutines.Stop(c); }

    public void StopAllCoroutines() => gameObject.World.Coroutines.StopAll(this);

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/>
    /// seconds of game time, unless this component goes first.
    /// </summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(DelayedCall(action, delay));

    /// <summary>Stops every pending delayed call and sequence of this component.</summary>
    public void CancelInvoke() => StopAllCoroutines();

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    // ---- conveniences -----------------------------------------------------------------

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    protected static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    protected static GameObject Instantiate(Template t, Transform? parent = null) => GameObject.Instantiate(t, parent);

    public override string ToString() => $"{GetType().Name}({(gameObject != null ? gameObject.Name : "-")})";
}
