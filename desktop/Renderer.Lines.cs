using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;
using Color = Ringwing.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Ringwing.Desktop;

// Lines and trails: polylines of the scene and the ship's tail as strips of quads.
public sealed partial class Renderer
{
    // room for the longest line the game draws (the tail's 500 points) from the start
    private Vector2[] linePts = new Vector2[1024];
    private float[] lineLen = new float[1024];

    // ---- lines and trails ---------------------------------------------------------------

    public void DrawLine(LineRenderer line, in Matrix3x2 m)
    {
        var pts = line.Points;
        int n = pts.Length;
        if (n < 2 || SplashOnly) return;
        batch.Mark();
        Ensure(n);
        for (int i = 0; i < n; i++) linePts[i] = Vector2.Transform(new Vector2(pts[i].X, pts[i].Y), m);
        float total = Lengths(n);
        if (total <= 0) return;
        var tex = line.Texture != null ? TextureFor(line.Texture) : white;
        bool tile = line.TextureMode == LineTextureMode.Tile && line.Texture != null;
        float endW = line.EndWidth >= 0 ? line.EndWidth : line.Width;
        float tileLen = line.TileLength > 0 ? line.TileLength : 32f;
        // a point on a stretch that keeps straight is left out: the quad from the last point kept
        // to the next lies within a quarter of a pixel of every point between (width, colour and
        // picture run evenly along the length, so they come out the same)
        float pixel = MathF.Max(1e-6f, MathF.Sqrt(MathF.Abs(layer.M11 * layer.M22 - layer.M12 * layer.M21)));
        float tolerance = StraightWithin / pixel, reach = MathF.Max(line.Width, endW);
        float turned = 0;
        int kept = -1;
        Vector2 prevL = default, prevR = default;
        float prevU = 0;
        XColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            if (kept >= 0 && i < n - 1)
            {
                turned += Turn(i, n);
                if ((lineLen[i + 1] - lineLen[kept] + reach) * turned <= tolerance) continue;
            }
            float f = lineLen[i] / total;
            float hw = (line.Width + (endW - line.Width) * f) * 0.5f;
            var nrm = Normal(i, n);
            var p = linePts[i];
            var L = Vector2.Transform(p + nrm * hw, layer);
            var R = Vector2.Transform(p - nrm * hw, layer);
            float u = tile ? lineLen[i] / tileLen : f;
            var c = Premul(Color.Lerp(line.StartColor, line.EndColor, f));
            if (kept >= 0 && lineLen[i] > lineLen[kept])
                Segment(tex, tile, prevL, prevR, prevU, prevC, L, R, u, c);
            prevL = L; prevR = R; prevU = u; prevC = c;
            kept = i;
            turned = 0;
        }
    }

    /// <summary>How far, in pixels, a line may stray from a stretch drawn as one quad.</summary>
    private const float StraightWithin = 0.25f;

    /// <summary>
    /// How much the line turns at point i, in radians (sine of the angle, which bounds it closely
    /// for the small turns that matter); a turn back counts as a half circle.
    /// </summary>
    private float Turn(int i, int n)
    {
        var behind = StepBehind(i);
        var ahead = StepAhead(i, n);
        float lb = behind.Length(), la = ahead.Length();
        if (lb <= 0 || la <= 0) return 0;
        float cross = MathF.Abs(behind.X * ahead.Y - behind.Y * ahead.X) / (lb * la);
        return Vector2.Dot(behind, ahead) < 0 ? MathF.PI : cross;
    }

    public void DrawTrail(TrailRenderer trail)
    {
        int n = trail.PointCount;
        if (n < 2 || trail.Duration <= 0 || SplashOnly) return;
        batch.Mark();
        Ensure(n);
        for (int i = 0; i < n; i++) { var p = trail.GetPoint(i, out _); linePts[i] = new Vector2(p.X, p.Y); }
        float total = Lengths(n);
        if (total <= 0) return;
        var tex = trail.Texture != null ? TextureFor(trail.Texture) : white;
        float hw = trail.Width * 0.5f;
        Vector2 prevL = default, prevR = default;
        float prevU = 0;
        XColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            trail.GetPoint(i, out float age);
            float life = Math.Clamp(1f - age / trail.Duration, 0f, 1f);
            var nrm = Normal(i, n);
            var p = linePts[i];
            var L = Vector2.Transform(p + nrm * hw, layer);
            var R = Vector2.Transform(p - nrm * hw, layer);
            // the picture's left edge is at the ship, the newest point
            float u = 1f - lineLen[i] / total;
            var c = Premul(trail.Color.WithAlpha(trail.Color.A * life));
            if (i > 0 && lineLen[i] > lineLen[i - 1])
                Segment(tex, false, prevL, prevR, prevU, prevC, L, R, u, c);
            prevL = L; prevR = R; prevU = u; prevC = c;
        }
    }

    /// <summary>One piece of a line or trail: from the previous point's two edges to this point's.</summary>
    private void Segment(Texture2D tex, bool wrap, Vector2 prevL, Vector2 prevR, float prevU, XColor prevC,
        Vector2 l, Vector2 r, float u, XColor c) =>
        batch.Add(tex, wrap,
            X(prevL), new XVector2(prevU, 0), prevC,
            X(l), new XVector2(u, 0), c,
            X(prevR), new XVector2(prevU, 1), prevC,
            X(r), new XVector2(u, 1), c);

    private void Ensure(int n)
    {
        if (linePts.Length >= n) return;
        Array.Resize(ref linePts, Math.Max(n, linePts.Length * 2));
        Array.Resize(ref lineLen, linePts.Length);
    }

    private float Lengths(int n)
    {
        lineLen[0] = 0;
        for (int i = 1; i < n; i++) lineLen[i] = lineLen[i - 1] + Vector2.Distance(linePts[i - 1], linePts[i]);
        return lineLen[n - 1];
    }

    /// <summary>The unit normal at point i: across the average direction of its two segments.</summary>
    private Vector2 Normal(int i, int n)
    {
        Vector2 d = Vector2.Zero;
        // look outwards for a segment of some length on each side, skipping repeated points
        var ahead = StepAhead(i, n);
        var behind = StepBehind(i);
        if (ahead.LengthSquared() > 0) d += Vector2.Normalize(ahead);
        if (behind.LengthSquared() > 0) d += Vector2.Normalize(behind);
        if (d.LengthSquared() < 1e-8f)
        {
            d = ahead;
            if (d.LengthSquared() < 1e-8f) return new Vector2(0, 1);
        }
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>The first step of some length from point i towards the end (zero when there is none).</summary>
    private Vector2 StepAhead(int i, int n)
    {
        for (int k = i; k < n - 1; k++)
        {
            var s = linePts[k + 1] - linePts[k];
            if (s.LengthSquared() > 1e-8f) return s;
        }
        return Vector2.Zero;
    }

    /// <summary>The first step of some length into point i from the start's side (zero when there is none).</summary>
    private Vector2 StepBehind(int i)
    {
        for (int k = i; k > 0; k--)
        {
            var s = linePts[k] - linePts[k - 1];
            if (s.LengthSquared() > 1e-8f) return s;
        }
        return Vector2.Zero;
    }
}
