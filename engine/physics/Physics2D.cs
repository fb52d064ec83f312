using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// Trigger contacts. A physics step here is one per frame, taken only while game time moves
/// (a frame whose scaled time step is 0 takes none). A pair that overlaps in a step and did not
/// in the step before gets "enter"; a pair that overlapped in the step before and still does
/// gets "stay". Both objects' components hear of it, the collider's own object first.
/// Colliders on the same object never touch each other.
/// </summary>
public sealed class Physics2D
{
    private readonly World world;
    private readonly List<Collider2D> colliders = new(64);
    private HashSet<long> previous = new(64);
    private HashSet<long> current = new(64);
    private readonly List<(Collider2D a, Collider2D b, bool stay)> events = new(64);
    private int nextId = 1;

    internal Physics2D(World world) { this.world = world; }

    public int ColliderCount => colliders.Count;
    public long StepCount { get; private set; }

    internal void Add(Collider2D c)
    {
        if (c.physicsId == 0) c.physicsId = nextId++;
        if (!colliders.Contains(c)) { colliders.Add(c); sweep.Add(c); }
    }

    internal void Remove(Collider2D c)
    {
        if (colliders.Remove(c)) sweep.Remove(c);
        // a collider that goes away ends its contacts: when it comes back, they start again with "enter"
        if (previous.Count > 0 && c.physicsId != 0)
        {
            long id = c.physicsId;
            foreach (var k in previous)
                if ((k >> 32) == id || (k & 0xFFFFFFFFL) == id) ended.Add(k);
            for (int i = 0; i < ended.Count; i++) previous.Remove(ended[i]);
            ended.Clear();
        }
    }

    private readonly List<long> ended = new();

    internal void Forget(Component c) { if (c is Collider2D col) Remove(col); }

    private static long Key(Collider2D a, Collider2D b)
    {
        int x = Math.Min(a.physicsId, b.physicsId), y = Math.Max(a.physicsId, b.physicsId);
        return ((long)x << 32) | (uint)y;
    }

    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        Shape.Take(a, out var sa);
        Shape.Take(b, out var sb);
        return Overlaps(in sa, in sb);
    }

    /// <summary>
    /// What the contact test needs of a collider, taken once a step: working out a centre or a
    /// radius walks the object's parents, and a fast ship is tested against everything near its way.
    /// The bounds (<see cref="Min"/>, <see cref="Max"/>) are the broad test's, for every kind.
    /// </summary>
    internal struct Shape
    {
        public CircleCollider2D? Circle;
        public bool IsBox;
        public int SweepPoints;
        public Vector2 Center, Min, Max;
        public float Radius;

        public static void Take(Collider2D c, out Shape s)
        {
            var p = c.Transform.Position;
            From(c, new Vector2(p.X, p.Y), c.Transform.LossyScale, out s);
        }

        /// <summary>The shape of <paramref name="c"/> at a world position and scale worked out by the caller.</summary>
        public static void From(Collider2D c, Vector2 position, Vector3 lossyScale, out Shape s)
        {
            s = default;
            s.Center = c.CenterAt(position, lossyScale);
            if (c is CircleCollider2D circle)
            {
                s.Circle = circle;
                s.Radius = circle.Radius * MathF.Abs(lossyScale.X);
                s.SweepPoints = circle.SweepPoints;
                circle.GetBounds(s.Center, s.Radius, out s.Min, out s.Max);
            }
            else if (c is BoxCollider2D box)
            {
                s.IsBox = true;
                box.GetBounds(s.Center, lossyScale, out s.Min, out s.Max);
            }
            else c.GetBounds(out s.Min, out s.Max);
        }
    }

    private static bool Overlaps(in Shape a, in Shape b)
    {
        // a swept circle touches what lies anywhere on its way since the last step
        if (a.SweepPoints > 0) return SweptOverlaps(in a, in b);
        if (b.SweepPoints > 0) return SweptOverlaps(in b, in a);
        if (a.Circle != null && b.Circle != null)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (a.Circle != null && b.IsBox) return CircleBox(in a, in b);
        if (a.IsBox && b.Circle != null) return CircleBox(in b, in a);
        return a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;
    }

    /// <summary>
    /// The moving circle's way, point to point up to where it is now, against the other collider
    /// where it is now: a segment within reach of a circle, or of a box.
    /// </summary>
    private static bool SweptOverlaps(in Shape mover, in Shape other)
    {
        float r = mover.Radius;
        var end = mover.Center;
        var path = mover.Circle!;
        int n = mover.SweepPoints;
        if (other.Circle != null)
        {
            float reach = r + other.Radius;
            var o = other.Center;
            for (int i = 0; i < n; i++)
            {
                var to = i + 1 < n ? path.SweepPoint(i + 1) : end;
                if (SegmentPointDistanceSquared(path.SweepPoint(i), to, o) < reach * reach) return true;
            }
            return false;
        }
        if (other.IsBox)
        {
            for (int i = 0; i < n; i++)
            {
                var to = i + 1 < n ? path.SweepPoint(i + 1) : end;
                if (SegmentBoxDistanceSquared(path.SweepPoint(i), to, other.Min, other.Max) < r * r) return true;
            }
            return false;
        }
        return false;
    }

    private static float SegmentPointDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// Squared distance between a segment and a box: 0 when they cross, else the nearest of the ends and corners.
    /// </summary>
    private static float SegmentBoxDistanceSquared(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        if (SegmentCrossesBox(a, b, min, max)) return 0f;
        float d = Math.Min(Vector2.DistanceSquared(a, Vector2.Clamp(a, min, max)),
            Vector2.DistanceSquared(b, Vector2.Clamp(b, min, max)));
        d = Math.Min(d, SegmentPointDistanceSquared(a, b, min));
        d = Math.Min(d, SegmentPointDistanceSquared(a, b, max));
        d = Math.Min(d, SegmentPointDistanceSquared(a, b, new Vector2(min.X, max.Y)));
        d = Math.Min(d, SegmentPointDistanceSquared(a, b, new Vector2(max.X, min.Y)));
        return d;
    }

    private static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        // slabs: the part of the segment inside the box's x range and inside its y range
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(v) < 1e-12f)
            {
                if (p < lo || p > hi) return false;
                continue;
            }
            float u0 = (lo - p) / v, u1 = (hi - p) / v;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = Math.Max(t0, u0);
            t1 = Math.Min(t1, u1);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static bool CircleBox(in Shape c, in Shape b)
    {
        var q = Vector2.Clamp(c.Center, b.Min, b.Max);
        return Vector2.DistanceSquared(c.Center, q) < c.Radius * c.Radius;
    }

    internal void Step()
    {
        StepCount++;
        current.Clear();
        events.Clear();
        // broad test: every live collider's bounds once, kept in order of their bottom edges (the
        // order changes little from one step to the next, so sorting it again is nearly linear),
        // then a sweep that only pairs colliders whose y ranges overlap. Along y, because the field
        // runs up the screen: things lie far apart in height, while across it they crowd into
        // one narrow column and the walls all share their x
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            c.physicsSlot = i;
            var t = c.Transform;
            var parent = t.parent;
            if (parent == null)
            {
                c.physicsLive = c.IsActiveAndEnabled;
                if (!c.physicsLive) continue;
                Shape.Take(c, out c.shape);
            }
            else
            {
                // the parent's part of the world position, scale and active state, shared by its
                // colliders: the same figures the whole walk up the parents gives
                parent.ShareForStep(StepCount);
                var go = c.gameObject;
                c.physicsLive = c.enabledSelf && !c.destroyed && !go.destroyed && go.activeSelf && parent.sharedActive;
                if (!c.physicsLive) continue;
                var scale = parent.sharedUnitScale ? t.LocalScale : t.LossyScale;
                Shape.From(c, t.PositionIn(in parent.sharedWorld), scale, out c.shape);
            }
            c.boundsMin = c.shape.Min;
            c.boundsMax = c.shape.Max;
        }
        SortByBottomEdge();
        // the live ones (they sort first) side by side, so the pair loop reads one array and not
        // every collider it passes over
        int live = 0;
        for (int i = 0; i < sweep.Count && sweep[i].physicsLive; i++)
        {
            var c = sweep[i];
            if (live == entries.Length) Array.Resize(ref entries, live * 2);
            entries[live++] =
                new SweepEntry { Min = c.boundsMin, Max = c.boundsMax, Collider = c, Owner = c.gameObject };
        }
        for (int i = 0; i < live; i++)
        {
            ref var a = ref entries[i];
            float top = a.Max.Y;
            for (int j = i + 1; j < live; j++)
            {
                ref var b = ref entries[j];
                if (b.Min.Y >= top) break;
                if (a.Owner == b.Owner) continue;
                if (a.Min.X >= b.Max.X || a.Max.X <= b.Min.X || a.Max.Y <= b.Min.Y) continue;
                // the pair as the registration order has it, the earlier collider first
                var ca = a.Collider;
                var cb = b.Collider;
                if (ca.physicsSlot < cb.physicsSlot) Pair(ca, cb); else Pair(cb, ca);
            }
        }
        Array.Clear(entries, 0, live);
        // contacts are told in registration order, however the sweep found them
        SortEvents();
        // swept circles start their next way from here
        for (int i = 0; i < n; i++) if (colliders[i] is CircleCollider2D sc) sc.EndSweep();
        (previous, current) = (current, previous);
        for (int i = 0; i < events.Count; i++)
        {
            var (a, b, stay) = events[i];
            Deliver(a, b, stay);
            Deliver(b, a, stay);
        }
        events.Clear();
    }

    private void Pair(Collider2D a, Collider2D b)
    {
        if (!Overlaps(in a.shape, in b.shape)) return;
        long k = Key(a, b);
        current.Add(k);
        events.Add((a, b, previous.Contains(k)));
    }

    // every registered collider, by bottom edge as of the last step; dead ones sort last
    private readonly List<Collider2D> sweep = new(64);

    private struct SweepEntry
    {
        public Vector2 Min, Max;
        public Collider2D Collider;
        public GameObject Owner;
    }

    private SweepEntry[] entries = new SweepEntry[64];

    private void SortByBottomEdge()
    {
        for (int i = 1; i < sweep.Count; i++)
        {
            var c = sweep[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sweep[j])) { sweep[j + 1] = sweep[j]; j--; }
            sweep[j + 1] = c;
        }
    }

    private static bool Before(Collider2D x, Collider2D y)
    {
        if (x.physicsLive != y.physicsLive) return x.physicsLive;
        return x.physicsLive && x.boundsMin.Y < y.boundsMin.Y;
    }

    private void SortEvents()
    {
        for (int i = 1; i < events.Count; i++)
        {
            var e = events[i];
            int j = i - 1;
            while (j >= 0 && EventBefore(e, events[j])) { events[j + 1] = events[j]; j--; }
            events[j + 1] = e;
        }
    }

    private static bool EventBefore((Collider2D a, Collider2D b, bool) x, (Collider2D a, Collider2D b, bool) y)
        => x.a.physicsSlot != y.a.physicsSlot ? x.a.physicsSlot < y.a.physicsSlot : x.b.physicsSlot < y.b.physicsSlot;

    private static void Deliver(Collider2D self, Collider2D other, bool stay)
    {
        if (!self.Alive() || !other.Alive()) return;
        var comps = self.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (stay) c.CallOnTriggerStay2D(other); else c.CallOnTriggerEnter2D(other);
        }
    }
}
