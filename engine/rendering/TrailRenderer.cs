/*
 * Records where its object has been in a fixed ring buffer, so a trail never allocates while it
 * runs. LateUpdate drops expired points from the old end and adds or moves the newest, and a
 * renderer reads them back through PointCount and GetPoint.
 */
using System.Numerics;

namespace Ringwing.Engine;

/// <summary>A fading streak behind a moving object: points are kept for <see cref="Duration"/> seconds.</summary>
public sealed class TrailRenderer : Component
{
    public const int Capacity = 256;
    public float Duration = 0.5f;
    public float Width = 12f;
    public Color Color = Color.White;
    public Sprite? Texture;
    /// <summary>Minimum distance between kept points.</summary>
    public float MinVertexDistance = 2f;
    public int SortingOrder;
    private readonly Vector3[] pts = new Vector3[Capacity];
    private readonly double[] times = new double[Capacity];
    private int head, count;

    public int PointCount => count;

    /// <summary>Point i, oldest first, with its age in seconds.</summary>
    public Vector3 GetPoint(int i, out float age)
    {
        // Wraps past the end of the arrays: with head 250, i = 9 gives 259 % 256 = 3. The caller
        // must keep i below PointCount, as it is not checked here.
        int k = (head + i) % Capacity;
        age = (float)(gameObject.World.Time.GameTime - times[k]);
        return pts[k];
    }

    public void Clear() { head = 0; count = 0; }

    protected override void LateUpdate()
    {
        double now = gameObject.World.Time.GameTime;
        while (count > 0 && now - times[head] > Duration) { head = (head + 1) % Capacity; count--; }
        var p = Transform.Position;
        if (count > 0)
        {
            int last = (head + count - 1) % Capacity;
            // Too close to the newest point: that point is moved and its time renewed instead of
            // using another slot.
            if (Vector3.DistanceSquared(pts[last], p) < MinVertexDistance * MinVertexDistance)
            {
                pts[last] = p;
                times[last] = now;
                return;
            }
        }
        // When full, the oldest point gives up its slot: head 5 becomes 6, and the new point goes
        // to (6 + 255) % 256 = 5.
        if (count == Capacity) { head = (head + 1) % Capacity; count--; }
        int k = (head + count) % Capacity;
        pts[k] = p; times[k] = now; count++;
    }
}
