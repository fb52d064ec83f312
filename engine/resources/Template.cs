namespace Ringwing.Engine;

/// <summary>
/// A template: a recipe, registered in code under a resource path, that builds an object tree.
/// Creation hooks of the tree run after the recipe has finished, so components can find each other.
/// <para>
/// A pooled template keeps the trees it has built: destroying one (its root) runs the same
/// OnDisable / OnDestroy hooks as always and takes it out of the scene, and a later
/// <see cref="Instantiate"/> brings it back instead of building a new one: its root's name, tag,
/// transform and active flags are as the recipe left them, and Awake, OnEnable and (next frame)
/// Start run again. Components of a pooled tree must therefore set up in those hooks whatever
/// they change later. Old references see the tree as destroyed (<c>Alive()</c> is false) until it
/// is taken back; then <see cref="GameObject.Generation"/> tells a reused tree from the one that
/// was held. A tree whose shape was changed (objects or components added or removed) is really
/// destroyed instead of kept.
/// </para>
/// </summary>
public sealed class Template : Asset
{
    private readonly Func<Transform?, GameObject> build;
    internal readonly Stack<GameObject> pool = new();

    public Template(Func<Transform?, GameObject> build, bool pooled = false) { this.build = build; Pooled = pooled; }

    /// <summary>Trees built from this template are kept and handed out again (see the class notes).</summary>
    public bool Pooled { get; }

    /// <summary>Trees waiting in the pool.</summary>
    public int PooledCount => pool.Count;

    public GameObject Instantiate(Transform? parent)
    {
        var w = World.Current ?? throw new InvalidOperationException("no world");
        if (Pooled)
        {
            var reused = w.TakeFromPool(this, parent);
            if (reused != null) return reused;
        }
        w.BeginBuild();
        GameObject go;
        try
        {
            go = build(parent);
            if (Pooled) w.MarkPooled(go, this);
        }
        finally { w.EndBuild(); }
        return go;
    }

    /// <summary>
    /// Builds trees straight into the pool until it holds <paramref name="count"/>, so the first
    /// instances taken during play cost nothing. No hook of theirs runs until they are taken.
    /// </summary>
    public void Prewarm(int count)
    {
        if (!Pooled) return;
        var w = World.Current ?? throw new InvalidOperationException("no world");
        while (pool.Count < count)
        {
            w.BeginBuild();
            try
            {
                var go = build(null);
                w.MarkPooled(go, this);
                w.MakeDormant(go);
            }
            finally { w.EndBuild(); }
        }
    }
}
