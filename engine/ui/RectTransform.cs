using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// Rectangle layout of a UI (or world-space image) object: anchors in the parent's rectangle,
/// a pivot, a position of the pivot relative to the anchors and a size. y grows upwards.
/// The transform's local position is derived from these, so moving the transform moves the
/// anchored position and the layout follows a resized parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    internal override bool WantsUpdate => false;

    private Rect ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.rect != null ? p.rect.Rect : default;
        }
    }

    /// <summary>The current width and height.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return (AnchorMax - AnchorMin) * pr.Size + SizeDelta;
        }
    }

    /// <summary>The rectangle in this object's own space (pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a = new Vector2(Mathf.LerpUnclamped(AnchorMin.X, AnchorMax.X, Pivot.X),
                Mathf.LerpUnclamped(AnchorMin.Y, AnchorMax.Y, Pivot.Y));
            return pr.Min + pr.Size * a;
        }
    }

    internal Vector3 GetLocalPosition()
    {
        var p = AnchorReference + AnchoredPosition;
        return new Vector3(p.X, p.Y, Transform.RawLocalPosition.Z);
    }

    internal void SetLocalPosition(Vector3 v)
    {
        AnchoredPosition = new Vector2(v.X, v.Y) - AnchorReference;
        var raw = Transform.RawLocalPosition;
        Transform.RawLocalPosition = new Vector3(raw.X, raw.Y, v.Z);
    }

    /// <summary>Fixed size at a point anchor.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Maps a point of the layer (canvas or world) into this object's own space.</summary>
    public Vector2 LayerToLocal(Vector2 layerPoint)
    {
        Matrix3x2.Invert(Transform.WorldMatrix, out var inv);
        return Vector2.Transform(layerPoint, inv);
    }

    public bool ContainsLayerPoint(Vector2 layerPoint) => Rect.Contains(LayerToLocal(layerPoint));
}
