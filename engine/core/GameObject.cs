namespace Ringwing.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform and components.
/// Objects are created active; destruction takes effect at the end of the frame
/// (see <see cref="World"/>), or at once with <see cref="DestroyImmediate"/>.
/// </summary>
public sealed class GameObject
{
    private static int s_NextId = 1;

    public readonly int Id;
    private string name;
    private string? namePrefix;
    private int nameNumber;

    public string Name
    {
        get
        {
            if (namePrefix != null) { name = namePrefix + nameNumber; namePrefix = null; }
            return name;
        }
        set { name = value; namePrefix = null; }
    }

    /// <summary>
    /// Names the object <paramref name="prefix"/> followed by <paramref name="number"/> in decimal
    /// ("Ring_" and 12 give "Ring_12"). The text is made only when the name is first read, so
    /// objects numbered on the fly during play cost nothing until someone asks for their name.
    /// </summary>
    public void SetName(string prefix, int number)
    {
        namePrefix = prefix;
        nameNumber = number;
    }
    public string Tag = "Untagged";
    public readonly Transform Transform;
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool destroyed;
    internal bool destroyPending;
    internal bool awakeDone;
    /// <summary>Set on the root of a tree built from a pooled template.</summary>
    internal PoolEntry? pooled;
    internal int generation;
    public World World { get; }

    /// <summary>Marked to survive scene loads; there is only one scene, so this is a flag services set.</summary>
    public bool DontDestroyOnLoad { get; set; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        World = World.Current ?? throw new InvalidOperationException("no world is running");
        Id = s_NextId++;
        this.name = name;
        Transform = new Transform(this);
        World.RegisterNew(this);
        if (parent != null) Transform.SetParent(parent, false);
        else World.AddRoot(this);
    }

    /// <summary>
    /// Counts the times this object was taken back into its template's pool. An object kept across
    /// frames together with its generation is the same object only while the numbers match: a
    /// pooled object handed out again is, for the game, a new one.
    /// </summary>
    public int Generation => generation;

    public bool ActiveSelf => activeSelf;
    public bool IsDestroyed => destroyed;
    /// <summary>True while the object is alive and neither it nor any parent is inactive.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.TreeChanged();
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) World.OnActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        c.gameObject = this;
        components.Add(c);
        World.TreeChanged();
        if (c is RectTransform rt) Transform.rect = rt;
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// This object's component or the first one found depth-first among its children (inactive ones included).
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;

    // ---- creation and destruction -------------------------------------------------

    /// <summary>Creates an object tree from <paramref name="template"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>
    /// Destroys the object (and its children) at the end of this
    /// frame, or after <paramref name="delay"/> seconds of game time.
    /// </summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        obj.World.ScheduleDestroy(obj, delay);
    }

    /// <summary>Removes a single component at the end of this frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        c.gameObject.World.ScheduleDestroy(c);
    }

    /// <summary>Destroys the object and its children now: hooks run before this call returns.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.World.DestroyNow(obj);
    }

    public static T? FindObjectOfType<T>() where T : Component => World.Current?.FindObjectOfType<T>();

    public override string ToString() => $"GameObject({Name})";
}
