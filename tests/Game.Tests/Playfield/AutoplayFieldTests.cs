using System.Numerics;

namespace Ringwing.Tests.Playfield;

/// <summary>
/// The demo player's circle tests look only where a ring or a heading up the course can be, and
/// must answer exactly as walking every point of the circle against every ring does: a single
/// different answer changes a decision, and with it every run the demo player flies after it.
/// </summary>
public class AutoplayFieldTests
{
    private const float EXIT_COS = 0.82f;

    /// <summary>One frame's field: the rings (centre, reach) and the circle asked about.</summary>
    private sealed record Case(Vector2 P, Vector2 D, Vector2 C, float R, (Vector2 at, float reach)[] Rings,
        float Lookahead = 600f, float Limit = 500f, float XMax = 300f)
    {
        public AutoplayField Field()
        {
            var f = new AutoplayField { XMax = XMax };
            // the ring orbited is in the field too, first, as the live list has it
            f.Add(C, 40f, "orbited");
            foreach (var (at, reach) in Rings) f.Add(at, reach, null);
            return f;
        }
    }

    // ---- the plain walk: every point against every ring -----------------------------------

    private static bool Hits(Case c, Vector2 pos)
    {
        foreach (var (at, reach) in c.Rings)
            if (Vector2.DistanceSquared(pos, at) < reach * reach) return true;
        return false;
    }

    private static OrbitPlan PlainPlan(Case c, AutoplayField field)
    {
        var (P, d, C, r) = (c.P, c.D, c.C, c.R);
        bool right = ExFunction.AngleDirVector2(d, C - P) > 0;
        float theta0 = MathF.Atan2(P.Y - C.Y, P.X - C.X);
        float dTheta = MathF.Max(AutoplayField.PLAN_STEP / r, 2f * MathF.PI / AutoplayField.PLAN_MAX_POINTS);
        int n = (int)(2f * MathF.PI / dTheta);
        for (int k = 1; k <= n; k++)
        {
            float theta = right ? theta0 - k * dTheta : theta0 + k * dTheta;
            var pos = C + r * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            float heading = right ? theta - MathF.PI / 2f : theta + MathF.PI / 2f;
            var dir = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            if (Hits(c, pos)) return k > n / 4 ? OrbitPlan.Clear : OrbitPlan.Blocked;
            if (field.GoodExit(pos, dir, c.Lookahead, EXIT_COS)) return OrbitPlan.Exit;
        }
        return OrbitPlan.Clear;
    }

    private static float PlainFreeArc(Case c)
    {
        var (P, d, C, r) = (c.P, c.D, c.C, c.R);
        bool right = ExFunction.AngleDirVector2(d, C - P) > 0;
        float theta0 = MathF.Atan2(P.Y - C.Y, P.X - C.X);
        int n = Math.Max(1, (int)(c.Limit / AutoplayField.PLAN_STEP));
        for (int k = 1; k <= n; k++)
        {
            float theta = right ? theta0 - k * AutoplayField.PLAN_STEP / r : theta0 + k * AutoplayField.PLAN_STEP / r;
            var pos = C + r * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            if (Hits(c, pos)) return (k - 1) * AutoplayField.PLAN_STEP;
        }
        return c.Limit;
    }

    private static void AssertSameAsPlainWalk(Case c)
    {
        var field = c.Field();
        Assert.Equal(PlainPlan(c, field), field.PlanOrbit(c.P, c.D, c.C, 0, c.R, c.Lookahead, EXIT_COS));
        // bit for bit: the demo player compares the free arc with other distances
        Assert.Equal(BitConverter.SingleToInt32Bits(PlainFreeArc(c)),
            BitConverter.SingleToInt32Bits(field.OrbitFreeArc(c.P, c.D, c.C, 0, c.R, c.Limit)));
    }

    /// <summary>The ship at angle <paramref name="deg"/> on the circle, heading along it either way.</summary>
    private static (Vector2 P, Vector2 D) OnCircle(Vector2 C, float r, float deg, bool clockwise)
    {
        float a = deg * MathF.PI / 180f;
        var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var t = clockwise ? new Vector2(u.Y, -u.X) : new Vector2(-u.Y, u.X);
        return (C + r * u, t);
    }

    /// <summary>A ring whose reach meets the circle, <paramref name="gap"/> past touching (below 0: into it).</summary>
    private static (Vector2, float) Grazing(Vector2 C, float r, float deg, float reach, float gap, bool outside = true)
    {
        float a = deg * MathF.PI / 180f;
        float dist = outside ? r + reach + gap : r - reach - gap;
        return (C + dist * new Vector2(MathF.Cos(a), MathF.Sin(a)), reach);
    }

    /// <summary>
    /// A ring whose reach takes in point <paramref name="k"/> of the walk from P by a hundredth and
    /// misses the point before it: that point sits at the very edge of the stretch the ring is
    /// looked for in, seen from the side at <paramref name="tiltDeg"/> off the outward line.
    /// </summary>
    private static (Vector2, float) EdgeOn(Vector2 P, Vector2 d, Vector2 C, float r, int k, float reach, float tiltDeg)
    {
        bool right = ExFunction.AngleDirVector2(d, C - P) > 0;
        float theta0 = MathF.Atan2(P.Y - C.Y, P.X - C.X);
        float theta = right ? theta0 - k * AutoplayField.PLAN_STEP / r : theta0 + k * AutoplayField.PLAN_STEP / r;
        var radial = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        var along = right ? new Vector2(radial.Y, -radial.X) : new Vector2(-radial.Y, radial.X);
        float tilt = tiltDeg * MathF.PI / 180f;
        var u = MathF.Cos(tilt) * radial + MathF.Sin(tilt) * along;
        return (C + r * radial + (reach - 0.01f) * u, reach);
    }

    public static TheoryData<string> Fixtures => new(FixtureCases.Keys);

    private static readonly Dictionary<string, Case> FixtureCases = BuildFixtures();

    private static Dictionary<string, Case> BuildFixtures()
    {
        var all = new Dictionary<string, Case>();
        void Add(string name, Vector2 C, float r, float deg, bool cw, (Vector2, float)[] rings, float limit = 500f,
            float lookahead = 600f, float xMax = 300f)
        {
            var (P, D) = OnCircle(C, r, deg, cw);
            all[name] = new Case(P, D, C, r, rings, lookahead, limit, xMax);
        }
        var o = new Vector2(0, 1000);
        foreach (var (cw, tilt) in new[] { (false, 70f), (true, 70f), (false, 110f), (true, 85f) })
        {
            var (P, D) = OnCircle(o, 120f, 30f, cw);
            all[$"point at the edge of a ring's stretch ({(cw ? "right" : "left")}, {tilt}°)"] =
                new Case(P, D, o, 120f, new[] { EdgeOn(P, D, o, 120f, 7, 30f, tilt) });
        }
        Add("empty field, free all the way", o, 120f, 200f, true, Array.Empty<(Vector2, float)>());
        Add("ring on the way, turning left", o, 120f, 200f, false, new[] { Grazing(o, 120f, 260f, 30f, -5f) });
        Add("ring on the way, turning right", o, 120f, 200f, true, new[] { Grazing(o, 120f, 140f, 30f, -5f) });
        // within a hair of the circle: the narrowed search must still look there
        Add("ring grazing from outside", o, 120f, 200f, false, new[] { Grazing(o, 120f, 250f, 30f, -0.001f) });
        Add("ring just missing from outside", o, 120f, 200f, false, new[] { Grazing(o, 120f, 250f, 30f, 0.001f) });
        Add("ring grazing from inside", o, 200f, 90f, true,
            new[] { Grazing(o, 200f, 60f, 30f, -0.001f, outside: false) });
        Add("ring just behind the start", o, 120f, 200f, false, new[] { Grazing(o, 120f, 197f, 30f, -3f) });
        Add("reach that holds the whole circle", o, 50f, 10f, false, new[] { (o + new Vector2(5, 0), 400f) });
        // a small circle walked for more than a whole turn: the ring comes round again
        Add("small circle, several turns", o, 45f, 0f, false, new[] { Grazing(o, 45f, 300f, 20f, -1f) }, limit: 2400f);
        Add("small circle, ring behind the start", o, 45f, 0f, true,
            new[] { Grazing(o, 45f, 10f, 20f, -1f) }, limit: 2400f);
        // a large circle: 128 points, further apart than the arc step
        Add("large circle", o, 480f, 270f, false,
            new[] { Grazing(o, 480f, 20f, 25f, -2f), Grazing(o, 480f, 95f, 25f, 1f) });
        // far up a long run, where single precision is coarse
        var far = new Vector2(-123.4f, 187_654.3f);
        Add("far up the course", far, 210f, 330f, true,
            new[]
            {
                Grazing(far, 210f, 250f, 34f, -0.01f), Grazing(far, 210f, 100f, 34f, 0.01f),
                (far + new Vector2(0, 800), 50f),
            });
        Add("exit past a wall", o, 150f, 180f, true, new[] { Grazing(o, 150f, 20f, 30f, 40f) }, xMax: 60f);
        Add("long lookahead, blocked straight ahead", o, 100f, 270f, false,
            new[]
            {
                (o + new Vector2(300, 700), 40f), (o + new Vector2(-300, 650), 40f), (o + new Vector2(0, 900), 60f),
            },
            lookahead: 1400f);
        Add("many rings", o, 160f, 45f, false,
            Enumerable.Range(0, 12).Select(i => Grazing(o, 160f, i * 31f, 30f, (i % 3 - 1) * 0.5f)).ToArray());
        return all;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Circle_tests_answer_as_the_plain_walk(string fixture) => AssertSameAsPlainWalk(FixtureCases[fixture]);

    [Fact]
    public void Circle_tests_answer_as_the_plain_walk_on_random_fields()
    {
        var rnd = new Random(20261224);
        float F(double lo, double hi) => (float)(lo + rnd.NextDouble() * (hi - lo));
        for (int t = 0; t < 4000; t++)
        {
            var C = new Vector2(F(-250, 250), F(0, t % 4 == 0 ? 300_000 : 5_000));
            float r = t % 7 == 0 ? F(25, 60) : F(40, 500);
            var (P, D) = OnCircle(C, r, F(0, 360), rnd.Next(2) == 0);
            var rings = new (Vector2, float)[rnd.Next(0, 12)];
            for (int i = 0; i < rings.Length; i++)
            {
                float reach = F(25, 70);
                // most rings near the circle, where the answer is decided; some anywhere
                rings[i] = rnd.Next(3) > 0
                    ? Grazing(C, r, F(0, 360), reach, F(-3, 3), outside: rnd.Next(4) > 0 || r < reach + 5)
                    : (C + new Vector2(F(-900, 900), F(-900, 900)), reach);
            }
            AssertSameAsPlainWalk(new Case(P, D, C, r, rings, F(360, 1400), F(100, 2500), F(50, 300)));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(1e-6f)]
    public void A_degenerate_circle_answers_as_the_plain_walk(float r)
    {
        var C = new Vector2(0, 1000);
        var c = new Case(C + new Vector2(r, 0), new Vector2(0, 1), C, r,
            new[] { (C + new Vector2(30, 0), 40f), (C + new Vector2(0, 300), 30f) });
        AssertSameAsPlainWalk(c);
    }

    [Fact]
    public void The_quick_clear_way_test_agrees_with_the_free_distance()
    {
        var rnd = new Random(7);
        float F(double lo, double hi) => (float)(lo + rnd.NextDouble() * (hi - lo));
        float[] odd = { 0f, -5f, float.PositiveInfinity, float.NaN };
        for (int t = 0; t < 3000; t++)
        {
            var field = new AutoplayField { XMax = t % 50 == 0 ? float.NaN : F(50, 300) };
            var P = new Vector2(F(-320, 320), F(0, 2000));
            for (int i = rnd.Next(0, 12); i > 0; i--)
                field.Add(P + new Vector2(F(-400, 400), F(-300, 1500)), F(25, 70), null);
            float a = F(0, 2 * Math.PI);
            var d = t % 40 == 0 ? new Vector2(float.NaN, 1) : new Vector2(MathF.Cos(a), MathF.Sin(a));
            // straight up, where no wall is in the way
            if (t % 7 == 0) d = new Vector2(0, 1);
            float limit = t % 30 == 0 ? odd[t / 30 % odd.Length] : F(100, 1400);
            Assert.Equal(field.FreeDistance(P, d, limit) >= limit, field.IsClear(P, d, limit));
        }
    }
}
