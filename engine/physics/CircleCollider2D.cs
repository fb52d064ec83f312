using System.Numerics;

namespace Ringwing.Engine;

/// <summary>A circle trigger; the radius is scaled by the object's x scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 10f;
    public float WorldRadius => Radius * MathF.Abs(Transform.LossyScale.X);

    /// <summary>
    /// Most points a swept circle keeps of its way between two steps (the one it started from included).
    /// </summary>
    public const int MaxSweepPoints = 24;

    /// <summary>
    /// A fast mover: its contacts are tested along the whole way it went since the last physics
    /// step (straight from point to point), not only where it ends up, so nothing on its path is
    /// passed through. A way that bends (an orbit) is told with <see cref="MarkSweepPoint"/>.
    /// </summary>
    public bool Swept;

    // where the circle has been since the last step: its centre at that step, then any marked points
    private Vector2[]? sweepPath;
    private int sweepCount;

    /// <summary>The circle is here now, on its way to where this frame's step will find it.</summary>
    public void MarkSweepPoint()
    {
        if (!Swept || sweepCount == 0) return;
        sweepPath![Math.Min(sweepCount, MaxSweepPoints - 1)] = WorldCenter;
        if (sweepCount < MaxSweepPoints - 1) sweepCount++;
    }

    /// <summary>The circle jumped (was placed anew): the next step tests only where it is.</summary>
    public void ResetSweep() => sweepCount = 0;

    /// <summary>The way since the last step, ending at the centre now; empty when there is none to test.</summary>
    internal int SweepPoints => Swept ? sweepCount : 0;

    internal Vector2 SweepPoint(int i) => sweepPath![i];

    /// <summary>A step is over: the next way starts here.</summary>
    internal void EndSweep()
    {
        if (!Swept) { sweepCount = 0; return; }
        sweepPath ??= new Vector2[MaxSweepPoints];
        sweepPath[0] = WorldCenter;
        sweepCount = 1;
    }

    protected override void OnEnable()
    {
        sweepCount = 0;
        base.OnEnable();
    }

    internal override void GetBounds(out Vector2 min, out Vector2 max) =>
        GetBounds(WorldCenter, WorldRadius, out min, out max);

    /// <summary>
    /// Bounds of the circle at <paramref name="c"/> with radius <paramref name="r"/>, and of its way here.
    /// </summary>
    internal void GetBounds(Vector2 c, float r, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(c.X - r, c.Y - r); max = new Vector2(c.X + r, c.Y + r);
        for (int i = 0; i < SweepPoints; i++)
        {
            var p = sweepPath![i];
            min = Vector2.Min(min, new Vector2(p.X - r, p.Y - r));
            max = Vector2.Max(max, new Vector2(p.X + r, p.Y + r));
        }
    }
}
