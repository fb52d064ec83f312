using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// Position (3D vector), rotation about z in degrees and scale, relative to the parent.
/// World values are composed through the parent chain; z rotation only, as in a 2D game.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    internal Transform? parent;
    internal RectTransform? rect;
    private Vector3 localPosition;
    // the position at the start of the last step, for drawing between two steps
    private Vector3 stepStartPosition;
    private long stepStartIndex = -1;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    public GameObject GameObject { get; }

    internal Transform(GameObject go) { GameObject = go; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Makes room for <paramref name="n"/> children up front, for a parent whose children come and go during play.
    /// </summary>
    public void ReserveChildren(int n) { if (children.Capacity < n) children.Capacity = n; }
    public string Name => GameObject.Name;

    public Vector3 LocalPosition
    {
        get
        {
            var p = rect != null ? rect.GetLocalPosition() : localPosition;
            // while a frame is drawn, between where the last step began and where it ended
            var w = GameObject.World;
            if (w.drawing && stepStartIndex == w.stepIndex) return Vector3.Lerp(stepStartPosition, p, w.drawAlpha);
            return p;
        }
        set { if (rect != null) rect.SetLocalPosition(value); else localPosition = value; }
    }

    /// <summary>Keeps the position a step starts from; objects made during the step are drawn where they are.</summary>
    internal void MarkStepStart(long step)
    {
        stepStartPosition = rect != null ? rect.GetLocalPosition() : localPosition;
        stepStartIndex = step;
    }

    /// <summary>Stored position, used by the rectangle layout for its z.</summary>
    internal Vector3 RawLocalPosition { get => localPosition; set => localPosition = value; }

    /// <summary>Rotation about z, degrees, counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set => localRotation = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public void Rotate(float degreesZ) => localRotation += degreesZ;

    /// <summary>Parent-space matrix of this node (scale, then rotate, then translate).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            // unrotated and unscaled (most of a scene): the same matrix, without the sine and cosine
            if (localRotation == 0f && localScale.X == 1f && localScale.Y == 1f)
                return Matrix3x2.CreateTranslation(p.X, p.Y);
            return Matrix3x2.CreateScale(localScale.X, localScale.Y)
                   * Matrix3x2.CreateRotation(localRotation * Mathf.Deg2Rad)
                   * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var t = parent; t != null; t = t.parent) m *= t.LocalMatrix;
            return m;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (parent == null) return LocalPosition;
            var lp = LocalPosition;
            var w = Vector2.Transform(new Vector2(lp.X, lp.Y), parent.WorldMatrix);
            return new Vector3(w.X, w.Y, lp.Z + parent.WorldZ());
        }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(parent.WorldMatrix, out var inv);
            var l = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(l.X, l.Y, value.Z - parent.WorldZ());
        }
    }

    /// <summary>The world position's x and y, given the parent's <see cref="WorldMatrix"/>.</summary>
    internal Vector2 PositionIn(in Matrix3x2 parentWorld)
    {
        var lp = LocalPosition;
        return Vector2.Transform(new Vector2(lp.X, lp.Y), parentWorld);
    }

    // what the colliders under this node need of it, worked out at most once a physics step however
    // many of them there are (the rings all share one parent, the stars another)
    private long sharedStep = -1;
    internal Matrix3x2 sharedWorld;
    /// <summary>This node and every parent are switched on.</summary>
    internal bool sharedActive;
    /// <summary>This node and every parent have a scale of exactly one.</summary>
    internal bool sharedUnitScale;

    internal void ShareForStep(long step)
    {
        if (sharedStep == step) return;
        sharedStep = step;
        sharedWorld = WorldMatrix;
        bool active = true, unit = true;
        for (var t = this; t != null; t = t.parent)
        {
            active &= t.GameObject.activeSelf;
            unit &= t.localScale == Vector3.One;
        }
        sharedActive = active;
        sharedUnitScale = unit;
    }

    /// <summary>The world position's z: the local z's added up the parent chain.</summary>
    private float WorldZ() => parent == null ? LocalPosition.Z : LocalPosition.Z + parent.WorldZ();

    public float Rotation
    {
        get { float r = localRotation; for (var t = parent; t != null; t = t.parent) r += t.localRotation; return r; }
    }

    public Vector3 LossyScale
    {
        get { var s = localScale; for (var t = parent; t != null; t = t.parent) s *= t.localScale; return s; }
    }

    /// <summary>Re-parents this node; with <paramref name="worldPositionStays"/> the world position is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("cannot parent an object under itself");
        var world = worldPositionStays ? Position : default;
        bool wasActive = GameObject.ActiveInHierarchy;
        var w = GameObject.World;
        if (parent != null) parent.children.Remove(this);
        else w.RemoveRoot(GameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else w.AddRoot(GameObject);
        w.TreeChanged();
        if (worldPositionStays) Position = world;
        bool nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) w.OnActiveChanged(GameObject, nowActive);
    }

    /// <summary>Detaches every child (they become roots); used before destroying them.</summary>
    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.GameObject.Name == name) return c;
        return null;
    }

    public int GetSiblingIndex() =>
        parent != null ? parent.children.IndexOf(this) : GameObject.World.RootIndex(GameObject);

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
        GameObject.World.TreeChanged();
    }

    public void SetAsFirstSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
        GameObject.World.TreeChanged();
    }
}
