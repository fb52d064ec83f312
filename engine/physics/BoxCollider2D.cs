using System.Numerics;

namespace Ringwing.Engine;

/// <summary>An axis-aligned box trigger (the object's rotation is not applied).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = new(10, 10);

    internal override void GetBounds(out Vector2 min, out Vector2 max) =>
        GetBounds(WorldCenter, Transform.LossyScale, out min, out max);

    /// <summary>Bounds of the box centred on <paramref name="c"/> at the object's scale <paramref name="s"/>.</summary>
    internal void GetBounds(Vector2 c, Vector3 s, out Vector2 min, out Vector2 max)
    {
        var h = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        min = c - h; max = c + h;
    }
}
