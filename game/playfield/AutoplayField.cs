using System.Numerics;

namespace Ringwing;

/// <summary>What following a circle round a ring leads to (see <see cref="AutoplayField.PlanOrbit"/>).</summary>
internal enum OrbitPlan { Blocked, Clear, Exit }

/// <summary>
/// The demo player's copy of the field for one frame: ring centres with how close the ship's centre
/// may come to each, and how far from the middle it may go before a wall. It answers the questions
/// the demo player asks: how far the straight way is free, and what lies on a circle round a ring.
/// <para>
/// A circle is tested at points a fixed arc apart, the way a player's eye would step along it, and
/// the answers are those of testing every point against every ring. Only the points that can
/// matter are worked out, though: a ring is looked at only along the stretch of the circle that
/// passes within its reach, and a heading only where it points up the course, so a frame costs
/// about the same however fast the ship flies (a fast ship's circles are long and mostly empty).
/// The stretches are found in double precision and widened well beyond any rounding, and each
/// point in them is tested exactly as the plain walk would test it.
/// </para>
/// </summary>
internal sealed class AutoplayField
{
    /// <summary>Arc length between two tested points of a circle.</summary>
    public const float PLAN_STEP = 8f;
    /// <summary>Most points tested round a whole circle.</summary>
    public const int PLAN_MAX_POINTS = 128;

    private Vector2[] center = new Vector2[32];
    private float[] reach = new float[32];
    private object?[] owner = new object?[32];
    private int count;

    /// <summary>Largest |x| of the ship's centre that keeps it clear of the walls.</summary>
    public float XMax;

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>A ring at <paramref name="c"/> the ship's centre must stay <paramref name="r"/> away from.</summary>
    public void Add(Vector2 c, float r, object? who)
    {
        if (count == center.Length)
        {
            Array.Resize(ref center, count * 2);
            Array.Resize(ref reach, count * 2);
            Array.Resize(ref owner, count * 2);
        }
        center[count] = c;
        reach[count] = r;
        owner[count] = who;
        count++;
    }

    /// <summary>Place of the ring added for <paramref name="who"/>, or -1.</summary>
    public int IndexOf(object? who)
    {
        if (who == null) return -1;
        for (int i = 0; i < count; i++) if (ReferenceEquals(owner[i], who)) return i;
        return -1;
    }

    /// <summary>
    /// How far the ship can fly straight from P along d (up to <paramref name="limit"/>) before a ring or a wall.
    /// </summary>
    public float FreeDistance(Vector2 P, Vector2 d, float limit)
    {
        // at (or past) a wall, flying straight is no way out
        if (MathF.Abs(P.X) > XMax) return 0f;
        float free = MathF.Min(limit, MathF.Max(0f, WallAhead(P, d)));
        for (int i = 0; i < count; i++) free = MathF.Min(free, MathF.Max(0f, RingAhead(i, P, d)));
        return free;
    }

    /// <summary>
    /// Whether the whole <paramref name="limit"/> is free: <see cref="FreeDistance"/> at least
    /// <paramref name="limit"/>, told as soon as one ring cuts the way short (the newest rings, those
    /// further up the course, first).
    /// </summary>
    public bool IsClear(Vector2 P, Vector2 d, float limit)
    {
        if (MathF.Abs(P.X) > XMax) return 0f >= limit;
        // the free distance is the least of these, and not a number once one of them (or the limit) is not
        if (!(MathF.Max(0f, WallAhead(P, d)) >= limit)) return false;
        for (int i = count - 1; i >= 0; i--)
            if (!(MathF.Max(0f, RingAhead(i, P, d)) >= limit)) return false;
        return true;
    }

    /// <summary>Distance along d to the wall it heads for; infinity flying (nearly) straight up.</summary>
    private float WallAhead(Vector2 P, Vector2 d)
    {
        if (d.X > 1e-4f) return (XMax - P.X) / d.X;
        if (d.X < -1e-4f) return (-XMax - P.X) / d.X;
        return float.PositiveInfinity;
    }

    /// <summary>Distance along d to where ring i's reach begins; infinity when the way misses it.</summary>
    private float RingAhead(int i, Vector2 P, Vector2 d)
    {
        var rel = center[i] - P;
        float along = Vector2.Dot(rel, d);
        float r = reach[i];
        if (along < -r) return float.PositiveInfinity;
        float side2 = rel.LengthSquared() - along * along;
        if (side2 >= r * r) return float.PositiveInfinity;
        return along - MathF.Sqrt(r * r - side2);
    }

    /// <summary>Heading up the course, inside the walls, with clear space ahead.</summary>
    public bool GoodExit(Vector2 P, Vector2 d, float lookahead, float minCos)
    {
        if (d.Y < minCos) return false;
        if (MathF.Abs(P.X) > XMax) return false;
        return IsClear(P, d, lookahead);
    }

    /// <summary>
    /// Follows the circle of radius <paramref name="r"/> round the ring at <paramref name="C"/> (the
    /// one at <paramref name="skip"/>, or -1) from P, turning the way heading d turns: Exit when
    /// it reaches a heading of at least <paramref name="minCos"/> up the course with
    /// <paramref name="lookahead"/> free before touching another ring, Clear when at least a quarter
    /// turn is free, else Blocked. Points are <see cref="PLAN_STEP"/> apart on small circles, at
    /// most <see cref="PLAN_MAX_POINTS"/> round a large one.
    /// </summary>
    public OrbitPlan PlanOrbit(Vector2 P, Vector2 d, Vector2 C, int skip, float r, float lookahead, float minCos)
    {
        var walk = new CircleWalk(P, d, C, r, MathF.Max(PLAN_STEP / r, 2f * MathF.PI / PLAN_MAX_POINTS), false);
        int n = (int)(2f * MathF.PI / walk.dTheta);
        int quarter = n / 4;
        int hit = FirstHit(in walk, skip, n);
        // the headings up the course: sin(heading) >= minCos, the heading a quarter turn on from
        // the point's angle, so the points round angle 0 (turning left) or a half turn (right)
        double aim = walk.right ? Math.PI : 0.0;
        double width = Math.Acos(Math.Clamp(minCos, -1.0, 1.0)) + ANGLE_SLACK;
        int from = 1;
        for (int j = FIRST_TURN; NextRun(in walk, aim, width, hit - 1, ref j, out int lo, out int hi);)
        {
            for (int k = Math.Max(lo, from); k <= hi; k++)
            {
                walk.Point(k, out var pos, out var dir);
                if (GoodExit(pos, dir, lookahead, minCos)) return OrbitPlan.Exit;
            }
            from = Math.Max(from, hi + 1);
        }
        if (hit <= n) return hit > quarter ? OrbitPlan.Clear : OrbitPlan.Blocked;
        return OrbitPlan.Clear;
    }

    /// <summary>
    /// How far along its circle round the ring at <paramref name="C"/> (the one at
    /// <paramref name="skip"/>) the ship at P heading d can go, up to <paramref name="limit"/>,
    /// before another ring: tested every <see cref="PLAN_STEP"/> of arc.
    /// </summary>
    public float OrbitFreeArc(Vector2 P, Vector2 d, Vector2 C, int skip, float r, float limit)
    {
        var walk = new CircleWalk(P, d, C, r, PLAN_STEP / r, true);
        int n = Math.Max(1, (int)(limit / PLAN_STEP));
        int hit = FirstHit(in walk, skip, n);
        return hit <= n ? (hit - 1) * PLAN_STEP : limit;
    }

    /// <summary>
    /// Points round a circle, k = 1, 2, …, each <see cref="dTheta"/> on from the last, in the
    /// direction the heading at the start turns.
    /// </summary>
    private readonly struct CircleWalk
    {
        public readonly Vector2 C;
        public readonly float r, theta0, dTheta;
        public readonly bool right;
        // the angle of point k worked out as arc length over radius (k · step / r) rather than
        // as a multiple of the angle step (k · dTheta): the two round differently
        private readonly bool byArc;

        public CircleWalk(Vector2 P, Vector2 d, Vector2 C, float r, float dTheta, bool byArc)
        {
            this.C = C;
            this.r = r;
            this.dTheta = dTheta;
            this.byArc = byArc;
            right = ExFunction.AngleDirVector2(d, C - P) > 0;
            theta0 = MathF.Atan2(P.Y - C.Y, P.X - C.X);
        }

        public float Theta(int k) => byArc
            ? (right ? theta0 - k * PLAN_STEP / r : theta0 + k * PLAN_STEP / r)
            : (right ? theta0 - k * dTheta : theta0 + k * dTheta);

        public Vector2 Position(int k)
        {
            float theta = Theta(k);
            return C + r * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        }

        /// <summary>Point k and the heading there, along the circle.</summary>
        public void Point(int k, out Vector2 pos, out Vector2 dir)
        {
            float theta = Theta(k);
            pos = C + r * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            float heading = right ? theta - MathF.PI / 2f : theta + MathF.PI / 2f;
            dir = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
        }

        /// <summary>The angle between two points, in double precision.</summary>
        public double Step => byArc ? PLAN_STEP / (double)r : dTheta;

        /// <summary>
        /// How far round from the start (in the walk's direction) the angle <paramref name="a"/> lies,
        /// in [0, 2π).
        /// </summary>
        public double TurnTo(double a)
        {
            double u = right ? theta0 - a : a - theta0;
            u %= 2 * Math.PI;
            return u < 0 ? u + 2 * Math.PI : u;
        }

        /// <summary>The walk's figures are usable for the narrowed search (not NaN, no zero radius).</summary>
        public bool Regular => float.IsFinite(theta0) && float.IsFinite(C.X) && float.IsFinite(C.Y)
            && r > 1e-3f && float.IsFinite(r) && Step > 0 && double.IsFinite(Step);
    }

    /// <summary>Angle by which a searched stretch is widened: far beyond the rounding of single precision.</summary>
    private const double ANGLE_SLACK = 1e-3;
    private const int FIRST_TURN = -1;

    /// <summary>
    /// The first point k in 1..<paramref name="n"/> of the walk within reach of a ring other than
    /// <paramref name="skip"/>; n + 1 when none is.
    /// </summary>
    private int FirstHit(in CircleWalk walk, int skip, int n)
    {
        int best = n + 1;
        bool regular = walk.Regular;
        double r = walk.r;
        // rounding of the points' coordinates, taken far beyond what single precision can give
        double slack = 1.0 + 1e-4 * (Math.Abs(walk.C.X) + Math.Abs(walk.C.Y) + r);
        for (int i = 0; i < count; i++)
        {
            if (i == skip) continue;
            var Q = center[i];
            float reachI = reach[i];
            double aim = 0, width = Math.PI;
            if (regular)
            {
                double dx = Q.X - (double)walk.C.X, dy = Q.Y - (double)walk.C.Y;
                double D = Math.Sqrt(dx * dx + dy * dy), wide = reachI + slack;
                // the circle's points within reach of Q are those whose angle seen from the centre
                // is within acos(q) of Q's
                double q = D * r > 1e-9 ? (r * r + D * D - wide * wide) / (2 * r * D) : -1.0;
                if (!(q < 1.0) && double.IsFinite(q)) continue;
                if (q > -1.0 && double.IsFinite(q))
                {
                    aim = Math.Atan2(dy, dx);
                    width = Math.Acos(q) + ANGLE_SLACK;
                }
            }
            int from = 1;
            for (int j = FIRST_TURN; NextRun(in walk, regular ? aim : double.NaN, width, best - 1, ref j,
                     out int lo, out int hi);)
            {
                for (int k = Math.Max(lo, from); k <= hi; k++)
                    if (Vector2.DistanceSquared(walk.Position(k), Q) < reachI * reachI)
                    {
                        best = k;
                        break;
                    }
                if (best <= hi) break;
                from = Math.Max(from, hi + 1);
            }
        }
        return best;
    }

    /// <summary>A point number from a whole number of steps, kept to 0..n + 1.</summary>
    private static int ToPoint(double k, int n) => k <= 0 ? 0 : k >= n + 1 ? n + 1 : (int)k;

    /// <summary>
    /// The next run of points k (at most <paramref name="n"/>) whose angle lies within
    /// <paramref name="width"/> of <paramref name="aim"/>, give or take whole turns, widened by one
    /// point either side; runs come in rising order of k. <paramref name="j"/> counts the turns
    /// (start at <see cref="FIRST_TURN"/>). An aim that is not a number, a width of half a turn or
    /// more, or a walk too coarse to search this way gives every point in one run.
    /// </summary>
    private static bool NextRun(in CircleWalk walk, double aim, double width, int n, ref int j, out int lo, out int hi)
    {
        lo = 1;
        hi = n;
        if (n < 1 || j == int.MaxValue) return false;
        double step = walk.Step;
        bool whole = double.IsNaN(aim) || width >= Math.PI || !walk.Regular
            // more turns than points: the runs would cost more than the points
            || n * step / (2 * Math.PI) + 2 > n;
        if (whole)
        {
            j = int.MaxValue;
            return true;
        }
        double c = walk.TurnTo(aim);
        double end = n * step;
        for (; ; j++)
        {
            double a = c - width + 2 * Math.PI * j, b = c + width + 2 * Math.PI * j;
            if (a > end + step) { j = int.MaxValue; return false; }
            lo = Math.Max(1, ToPoint(Math.Ceiling(a / step), n) - 1);
            hi = Math.Min(n, ToPoint(Math.Floor(b / step), n) + 1);
            if (lo <= hi) { j++; return true; }
        }
    }
}
