/*
 * Turns drawing callbacks into PNG files and supplies the colours, paints, paths and shaders those
 * callbacks draw with. Save is the only way out to disk: it makes the surface, runs the callback
 * once, encodes the result and records it in Written, so ImagesDir has to be set first. The other
 * helpers keep no state. Most hand back a new Skia object which the caller must dispose, while the
 * drawing helpers dispose the paints they make.
 */
using SkiaSharp;

namespace Ringwing.ArtGen;

/// <summary>Shared drawing helpers: saving, colours, glows and symmetric outlines.</summary>
internal static class Art
{
    public static string ImagesDir { get; set; } = "";
    /// <summary>
    /// Save adds one entry per picture after its file is written, so a drawing or write that throws
    /// leaves no entry. The path is the relative one, not joined to ImagesDir.
    /// </summary>
    public static readonly List<(string Path, int W, int H)> Written = new();

    /// <summary>Draws onto a cleared transparent RGBA surface and writes it as PNG under assets/Images.</summary>
    public static void Save(string rel, int w, int h, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        draw(c);
        c.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var path = Path.Combine(ImagesDir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The braces close the file before it is recorded. An existing picture of that name is
        // overwritten.
        using (var fs = File.Create(path)) data.SaveTo(fs);
        Written.Add((rel, w, h));
    }

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Replaces the alpha rather than scaling it, and truncates: 0.5 gives 127. To fade a colour
    /// that may already be translucent, pass c.Alpha / 255f times the factor, as RadialGlow does.
    /// </summary>
    public static SKColor A(this SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0, 255));

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Callers may pass t beyond 1, as a growing animation time does; without the clamp the
        // byte casts below could leave their range.
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White takes the alpha of c here, and black does below, so only the colour channels move and
    /// a translucent colour stays as translucent as it was.
    /// </summary>
    public static SKColor Light(this SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Dark(this SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float w, bool round = true) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = w,
        StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Blurred(SKColor c, float sigma, SKPaintStyle style = SKPaintStyle.Fill, float w = 0)
    {
        // The width w counts only for a stroke; a fill ignores it. A sigma of 0 leaves the edge
        // sharp.
        var p = style == SKPaintStyle.Fill ? Fill(c) : Stroke(c, w);
        if (sigma > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    public static void GlowPath(SKCanvas c, SKPath p, SKColor col, float sigma)
    {
        using var paint = Blurred(col, sigma);
        c.DrawPath(p, paint);
    }

    public static void GlowStroke(SKCanvas c, SKPath p, SKColor col, float width, float sigma)
    {
        using var paint = Blurred(col, sigma, SKPaintStyle.Stroke, width);
        c.DrawPath(p, paint);
    }

    /// <summary>Soft radial dot: colour at the centre fading to nothing at radius r.</summary>
    public static void RadialGlow(SKCanvas c, float x, float y, float r, SKColor col, float innerStop = 0f)
    {
        // Five stops approximate a soft falloff: full colour up to innerStop, then 45 %, 12 % and
        // 0 % of the colour's own alpha. With innerStop 0.3 they sit at 0, 0.3, 0.545, 0.79 and 1.
        // Keep innerStop between 0 and 1 so that the stops stay in order.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
            new[] { col, col, col.A(col.Alpha / 255f * 0.45f), col.A(col.Alpha / 255f * 0.12f), col.WithAlpha(0) },
            new[] { 0f, innerStop, innerStop + (1 - innerStop) * 0.35f, innerStop + (1 - innerStop) * 0.7f, 1f },
            SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>Builds a closed outline mirrored about x = 0 from its right half (top to bottom).</summary>
    public static SKPath Sym(params (float X, float Y)[] right)
    {
        var p = new SKPath();
        p.MoveTo(right[0].X, right[0].Y);
        for (int i = 1; i < right.Length; i++) p.LineTo(right[i].X, right[i].Y);
        // Walks back up the left side. Points on the axis are skipped, as their mirror image is
        // the same point: (0,-10), (5,0), (0,10) adds just (-5,0) before closing.
        for (int i = right.Length - 1; i >= 0; i--)
            if (right[i].X != 0) p.LineTo(-right[i].X, right[i].Y);
        p.Close();
        return p;
    }

    /// <summary>Polygon from points, not mirrored.</summary>
    public static SKPath Poly(params (float X, float Y)[] pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0].X, pts[0].Y);
        for (int i = 1; i < pts.Length; i++) p.LineTo(pts[i].X, pts[i].Y);
        p.Close();
        return p;
    }

    /// <summary>Rounds the corners of a path by r.</summary>
    public static SKPath Round(SKPath src, float r)
    {
        // The corner effect acts only when a paint is applied, so GetFillPath is used to bake the
        // rounded outline into a new path; src is not changed.
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = SKPathEffect.CreateCorner(r) };
        var dst = new SKPath();
        paint.GetFillPath(src, dst);
        return dst;
    }

    public static SKPath Mirror(SKPath src)
    {
        var m = SKMatrix.CreateScale(-1, 1);
        // Transform works in place, so it is applied to a copy and src keeps its shape.
        var d = new SKPath(src);
        d.Transform(m);
        return d;
    }

    /// <summary>
    /// Op gives null when Skia cannot combine the paths; the result is then a copy of a alone.
    /// Either way it is a new path, which can be disposed without touching a or b.
    /// </summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float x, float y, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        return p;
    }

    /// <summary>
    /// Null positions spread the colours evenly from start to end; the overload below takes one
    /// position per colour instead.
    /// </summary>
    public static SKShader Linear(float x0, float y0, float x1, float y1, params SKColor[] cols) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), cols, null, SKShaderTileMode.Clamp);

    public static SKShader Linear(float x0, float y0, float x1, float y1, SKColor[] cols, float[] pos) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), cols, pos, SKShaderTileMode.Clamp);

    public static SKShader Radial(float x, float y, float r, params SKColor[] cols) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), r, cols, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float x, float y, float r, SKColor[] cols, float[] pos) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), r, cols, pos, SKShaderTileMode.Clamp);

    /// <summary>
    /// Takes ownership of the shader and disposes it after drawing, so callers can create it inline
    /// but must not use it again.
    /// </summary>
    public static void FillShader(SKCanvas c, SKPath p, SKShader s)
    {
        using var paint = new SKPaint { IsAntialias = true, Shader = s };
        c.DrawPath(p, paint);
        s.Dispose();
    }

    /// <summary>Five (or n) pointed star centred at (x, y).</summary>
    public static SKPath StarPath(float x, float y, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Even steps are tips and odd steps are notches, each 180 / points degrees on. Five
            // points give ten corners 36 degrees apart, and the default -90 puts the first tip
            // straight up because y grows downwards.
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>Four-pointed twinkle (a thin cross of tapered rays) with a glow.</summary>
    public static void Twinkle(SKCanvas c, float x, float y, float len, SKColor col, float thickness = 0.18f)
    {
        // The glow goes under the star and scales the colour's own alpha, so a fainter twinkle
        // gets a fainter halo. For len 10 and the default thickness, the halo's radius is 9 and
        // the notches lie 1.8 from the centre.
        RadialGlow(c, x, y, len * 0.9f, col.A(col.Alpha / 255f * 0.55f));
        using var p = StarPath(x, y, len, len * thickness, 4, -90);
        using var paint = Fill(col);
        c.DrawPath(p, paint);
    }
}
