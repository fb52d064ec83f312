/*
 * Drawing helpers over SkiaSharp for making PNG pictures. Save creates a clear canvas, lets a
 * callback draw on it, checks the border and writes the file under ImagesRoot, which must be set
 * beforehand. Callbacks combine the path builders, path operations and paints below. Results
 * gather in the two static lists, which have no locking, so pictures should be saved from one
 * thread.
 */
using SkiaSharp;

namespace Ringwing.Tools.UiArtGen;

/// <summary>Small drawing kit shared by every picture: files, shapes, glows.</summary>
static class Art
{
    public static string ImagesRoot { get; set; } = "";
    /// <summary>
    /// Gains an entry only once the file has been written and closed, in the order of saving.
    /// </summary>
    public static readonly List<(string File, int W, int H)> Written = [];
    /// <summary>Pictures whose outermost pixels are not clear: a glow or shape ran off the edge.</summary>
    public static readonly List<(string File, byte Alpha)> TouchingEdge = [];

    /// <summary>
    /// The callback borrows the canvas, which dies with the surface when this returns, so it must
    /// not be kept.
    /// </summary>
    public static void Save(string relPath, int w, int h, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        draw(c);
        c.Flush();
        using var img = surface.Snapshot();
        byte edge = EdgeAlpha(img);
        // Alpha up to 8 of 255 is let through as the faint tail of a blur. Anything stronger is
        // recorded, but the picture is still written.
        if (edge > 8) TouchingEdge.Add((relPath, edge));
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        var full = Path.Combine(ImagesRoot, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var fs = File.Create(full)) data.SaveTo(fs);
        Written.Add((relPath, w, h));
    }

    /// <summary>
    /// Finds the highest alpha on the one-pixel border by scanning the outer rows, then the outer
    /// columns. Corners are read twice, which does not affect a maximum.
    /// </summary>
    static byte EdgeAlpha(SKImage img)
    {
        using var bmp = SKBitmap.FromImage(img);
        byte max = 0;
        for (int x = 0; x < bmp.Width; x++)
            max = Math.Max(max, Math.Max(bmp.GetPixel(x, 0).Alpha, bmp.GetPixel(x, bmp.Height - 1).Alpha));
        for (int y = 0; y < bmp.Height; y++)
            max = Math.Max(max, Math.Max(bmp.GetPixel(0, y).Alpha, bmp.GetPixel(bmp.Width - 1, y).Alpha));
        return max;
    }

    // ---- shapes -------------------------------------------------------------

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Rect(float x, float y, float w, float h)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(x, y, x + w, y + h));
        return p;
    }

    /// <summary>
    /// Takes x, y pairs and closes the shape. Six numbers make a triangle; an odd one left over is
    /// dropped by the integer division.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var pts = new SKPoint[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(xy[2 * i], xy[2 * i + 1]);
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>
    /// Leaves the path open, for stroking. It needs at least one x, y pair, and an odd count throws
    /// on the missing y.
    /// </summary>
    public static SKPath Line(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return p;
    }

    /// <summary>
    /// Alternates outer and inner corners at equal angles: five points give ten corners, 36 degrees
    /// apart. As y grows downwards, the default -90 puts the first tip at the top.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180.0;
            float x = cx + r * (float)Math.Cos(a), y = cy + r * (float)Math.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>Four-pointed twinkle with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r, float waist = 0.18f)
    {
        var p = new SKPath();
        // Sets how far the curve control points sit from the centre. With r 10 and waist 0.18 they
        // are 1.8 out on each axis, and each side passes 3.4 out at its middle. At 0.5 the sides
        // would be straight, so smaller values give the concave look.
        float w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        p.Close();
        return p;
    }

    /// <summary>The outline of a stroke as a fillable shape.</summary>
    public static SKPath Stroke(SKPath src, float width, SKStrokeCap cap = SKStrokeCap.Round,
        SKStrokeJoin join = SKStrokeJoin.Round)
    {
        using var paint = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = cap,
            StrokeJoin = join,
            IsAntialias = true,
        };
        var dst = new SKPath();
        paint.GetFillPath(src, dst);
        // Simplify merges the overlaps left where a stroke crosses itself; if it fails, the raw
        // outline is used.
        return dst.Simplify() ?? dst;
    }

    /// <summary>Rounds every corner of a polygon.</summary>
    public static SKPath Rounded(SKPath src, float radius)
    {
        // The corner effect is applied while the fill outline is extracted, so the rounding ends
        // up in the returned path and src is unchanged.
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = SKPathEffect.CreateCorner(radius) };
        var dst = new SKPath();
        paint.GetFillPath(src, dst);
        return dst;
    }

    /// <summary>
    /// Starts from an empty path, so no parts gives an empty result. A part whose operation fails
    /// is skipped.
    /// </summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath();
        foreach (var p in parts) acc = acc.Op(p, SKPathOp.Union) ?? acc;
        return acc;
    }

    /// <summary>
    /// Cuts are taken away one after another. With no cuts, or if they all fail, the result is the
    /// same object as a, so changing or disposing it affects the input too.
    /// </summary>
    public static SKPath Minus(this SKPath a, params SKPath[] cuts)
    {
        var acc = a;
        foreach (var c in cuts) acc = acc.Op(c, SKPathOp.Difference) ?? acc;
        return acc;
    }

    /// <summary>
    /// Hands back a itself when the operation fails, not a copy.
    /// </summary>
    public static SKPath And(this SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? a;

    /// <summary>
    /// Works on a copy, as do the three transforms below, so one source path can be placed many
    /// times.
    /// </summary>
    public static SKPath Moved(this SKPath src, float dx, float dy)
    {
        var p = new SKPath(src);
        p.Transform(SKMatrix.CreateTranslation(dx, dy));
        return p;
    }

    /// <summary>
    /// Positive angles turn clockwise on screen, because y points down; the point (px, py) stays
    /// put.
    /// </summary>
    public static SKPath Turned(this SKPath src, float deg, float px, float py)
    {
        var p = new SKPath(src);
        p.Transform(SKMatrix.CreateRotationDegrees(deg, px, py));
        return p;
    }

    /// <summary>
    /// Maps x to 2 * axisX - x: with the axis at 50, a point at 30 lands on 70.
    /// </summary>
    public static SKPath Mirrored(this SKPath src, float axisX)
    {
        var p = new SKPath(src);
        p.Transform(SKMatrix.CreateScale(-1, 1, axisX, 0));
        return p;
    }

    /// <summary>
    /// The point (px, py) stays fixed: scaling by 2 about x = 10 moves 15 to 20.
    /// </summary>
    public static SKPath Scaled(this SKPath src, float s, float px, float py)
    {
        var p = new SKPath(src);
        p.Transform(SKMatrix.CreateScale(s, s, px, py));
        return p;
    }

    // ---- paint helpers --------------------------------------------------------

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The blur spreads past the shape's outline, so leave a margin or Save will list the picture
    /// in TouchingEdge.
    /// </summary>
    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Fill,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>
    /// Top and bottom are canvas coordinates, not relative to the shape. Colours are spaced evenly,
    /// and the end colours continue beyond the range.
    /// </summary>
    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null,
            SKShaderTileMode.Clamp);

    /// <summary>
    /// With pos null the colours are spaced evenly; otherwise it needs one position from 0 to 1 per
    /// colour.
    /// </summary>
    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, pos, SKShaderTileMode.Clamp);

    /// <summary>Neon halo: the shape blurred at a few widths, strongest close in.</summary>
    public static void Glow(SKCanvas c, SKPath p, SKColor col, float sigma, int passes = 2)
    {
        // Goes from widest to tightest so the strong pass lands on top. With sigma 6 and two
        // passes, it draws sigma 12 at 60% alpha, then sigma 6 at full. The blur also covers the
        // shape's inside, so crisp artwork belongs on top, drawn afterwards.
        for (int i = passes; i >= 1; i--)
        {
            using var paint = Blurred(col.WithAlpha((byte)(col.Alpha * (i == 1 ? 1f : 0.6f))), sigma * i);
            c.DrawPath(p, paint);
        }
    }

    public static void GlowStroke(SKCanvas c, SKPath p, SKColor col, float width, float sigma)
    {
        using var paint = StrokePaint(col, width);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        c.DrawPath(p, paint);
    }

    /// <summary>
    /// The alpha argument replaces any alpha in the string, so eight-digit colours lose theirs. It
    /// should lie in 0 to 1, as nothing clamps it before the cast; 0.5 gives 128.
    /// </summary>
    public static SKColor Hex(string hex, float alpha = 1f)
    {
        var c = SKColor.Parse(hex);
        return c.WithAlpha((byte)Math.Round(alpha * 255));
    }

    public static SKColor Rgb(float r, float g, float b, float a = 1f) =>
        new((byte)Math.Round(r * 255), (byte)Math.Round(g * 255), (byte)Math.Round(b * 255), (byte)Math.Round(a * 255));

    /// <summary>
    /// Blends each channel, alpha included: t = 0 gives a and t = 1 gives b. The casts drop
    /// fractions, so 10 to 20 at 0.25 is 12. Keep t within 0 to 1.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
