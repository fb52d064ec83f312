namespace Ringwing.Engine;

// Pooled templates: a tree released instead of destroyed, and handed out again looking
// as it did when first built.
public sealed partial class World
{
    // sized up front like the world's other lists
    private readonly List<GameObject> releasedToPool = new(64);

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
        if (root.Transform.parent != null)
        {
            root.Transform.parent.children.Remove(root.Transform);
            root.Transform.parent = null;
        }
        else roots.Remove(root);
        TreeChanged();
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

    /// <summary>
    /// A tree from the template's pool, set up as a new instance
    /// under <paramref name="parent"/>; null when none is left.
    /// </summary>
    internal GameObject? TakeFromPool(Template template, Transform? parent)
    {
        var pool = template.pool;
        while (pool.Count > 0)
        {
            var go = pool.Pop();
            var e = go.pooled;
            // a tree changed through an old reference while it waited is not handed out again
            if (e == null || e.World != this || !go.destroyed || go.Transform.parent != null || !FitsShape(go, e))
                continue;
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
