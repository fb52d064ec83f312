/*
 * Paints fifteen engine pictures in code and hands them to Save as 256 by 256 PNG files. All walks
 * a table of drawing methods, and the table index decides the file number. A design method paints
 * from back to front on the canvas it receives: the exhaust comes early, then hull pieces, nozzles
 * and lights cover its upper end. Solid metal pieces mostly go through Part, which gives them a
 * shared left-lit gradient and an ink outline. The designs share nothing but constant colours, and
 * their random details use fixed seeds, so they can run in any order.
 */
using SkiaSharp;
using static Ringwing.ArtGen.Art;

namespace Ringwing.ArtGen;

/// <summary>
/// Engine items: a thruster device in the upper part of a 256 square with its flame pointing down.
/// Devices stay within x 40..216; flames end above y 244.
/// </summary>
internal static class Engines
{
    public static void All()
    {
        // Position in this array is the item number: Basic at index 0 becomes engine40000.png and
        // Quantum at index 14 becomes engine40014.png. Add new designs at the end, because
        // inserting one earlier shifts the number of those after it.
        Action<SKCanvas>[] engines =
        {
            Basic, Twin, Ion, Plasma, RingEngine, Turbofan, Afterburner, Triple,
            Fusion, Solar, Warp, Crystal, Booster, Nova, Quantum,
        };
        for (int i = 0; i < engines.Length; i++) Save($"Engine/engine{40000 + i}.png", 256, 256, engines[i]);
    }

    static readonly SKColor Steel = Hex("#A8B0C4");
    static readonly SKColor Gunmetal = Hex("#5A6078");
    /// <summary>
    /// Used for outlines and, partly transparent, for the dark mouth of a nozzle.
    /// </summary>
    static readonly SKColor Ink = Hex("#161A2C");

    /// <summary>
    /// Both gradient points have y = 0, so the colour depends on x alone and the piece reads as an
    /// upright cylinder. The brightest stop lies a quarter of the way across: a body from x 84 to
    /// 172 is lightest at 106. The two arrays pair up by index and must keep the same length.
    /// </summary>
    static SKShader Metal(float left, float right, SKColor col) =>
        Linear(left, 0, right, 0,
            new[] { col.Dark(0.45f), col.Light(0.5f), col, col.Dark(0.2f), col.Dark(0.55f) },
            new[] { 0f, 0.25f, 0.5f, 0.8f, 1f });

    static void Part(SKCanvas c, SKPath p, SKColor col, float outline = 3f)
    {
        // The gradient is fitted to the width of this one path, so narrow and wide pieces get the
        // same shading in proportion.
        var b = p.Bounds;
        FillShader(c, p, Metal(b.Left, b.Right, col));
        // The stroke is centred on the path edge, so an outline of 3 reaches 1.5 px beyond the
        // shape and covers 1.5 px of the fill. It has to come after the fill.
        using var o = Stroke(Ink, outline);
        c.DrawPath(p, o);
    }

    static void Body(SKCanvas c, SKRect r, SKColor col, float corner = 14)
    {
        using var p = new SKPath();
        p.AddRoundRect(r, corner, corner);
        Part(c, p, col);
    }

    /// <summary>
    /// Bands that wrap a hull are given ends 4 px wider than the body on both sides, for example
    /// 80..176 on a body of 84..172, which makes them look like raised collars.
    /// </summary>
    static void Band(SKCanvas c, float left, float right, float y, float h, SKColor col)
    {
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(left, y, right, y + h), 3, 3);
        Part(c, p, col, 2.5f);
    }

    /// <summary>Bell nozzle whose throat is at y (width tw) flaring to bw at y + h.</summary>
    static void Bell(SKCanvas c, float cx, float y, float tw, float bw, float h, SKColor col)
    {
        // For Basic the throat is at y 126 and 52 wide, and the mouth is at y 164 and 84 wide.
        using var p = new SKPath();
        p.MoveTo(cx - tw / 2, y);
        p.LineTo(cx + tw / 2, y);
        // The first control point sits straight below the throat corner and the second straight
        // above the mouth corner, so the wall leaves and arrives vertically with the flare in
        // between.
        p.CubicTo(cx + tw / 2, y + h * 0.5f, cx + bw / 2, y + h * 0.7f, cx + bw / 2, y + h);
        // The control point is 8 px below the mouth, and a quadratic curve reaches half of that,
        // so the lower lip bulges 4 px beyond y + h. Allow for this when placing a flame under the
        // bell.
        p.QuadTo(cx, y + h + 8, cx - bw / 2, y + h);
        p.CubicTo(cx - bw / 2, y + h * 0.7f, cx - tw / 2, y + h * 0.5f, cx - tw / 2, y);
        p.Close();
        Part(c, p, col);
        // dark mouth
        using var m = Fill(Ink.A(0.8f));
        // Inset by 4 px on both sides so that the metal lip stays visible around the opening. It
        // is painted after Part because it overlaps the lower edge.
        c.DrawOval(new SKRect(cx - bw / 2 + 4, y + h - 4, cx + bw / 2 - 4, y + h + 5), m);
    }

    /// <summary>
    /// Tongues adds ragged flames behind the main ones, while Diamonds, Rings and Facets add marks
    /// on top. Smooth has no branch in Flame and gets just the three plain layers.
    /// </summary>
    enum FlameStyle { Tongues, Diamonds, Rings, Smooth, Facets }

    /// <summary>Flame from (cx, y) downwards: glow, outer colour, inner colour, white core.</summary>
    static void Flame(SKCanvas c, float cx, float y, float w, float len, SKColor outer, SKColor inner,
        FlameStyle style = FlameStyle.Smooth, int seed = 1)
    {
        // The glow radius grows with the flame but is capped at 96. A flame 46 wide and 72 long
        // gets 73.6, while one 120 wide would get 192 and is cut to 96.
        RadialGlow(c, cx, y + len * 0.35f, Math.Min(Math.Max(w * 1.6f, len * 0.6f), 96), outer.A(0.55f));
        // Draws one flame layer with a flat top at the captured y, ww wide, narrowing to a point
        // ll below. Layers share that top edge and differ in x, size, colour and blur.
        void Tear(float x, float ww, float ll, SKColor col, float blur)
        {
            using var f = new SKPath();
            f.MoveTo(x - ww / 2, y);
            f.CubicTo(x - ww / 2, y + ll * 0.45f, x - ww * 0.1f, y + ll * 0.8f, x, y + ll);
            f.CubicTo(x + ww * 0.1f, y + ll * 0.8f, x + ww / 2, y + ll * 0.45f, x + ww / 2, y);
            f.Close();
            using var p = new SKPaint
            {
                IsAntialias = true,
                MaskFilter = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null
            };
            // The colour stays solid for 55 percent of the length and then fades to nothing at the
            // tip, so the flame appears to end a little before y + ll.
            p.Shader = Linear(0, y, 0, y + ll, new[] { col, col, col.A(0) }, new[] { 0f, 0.55f, 1f });
            c.DrawPath(f, p);
        }
        if (style == FlameStyle.Tongues)
        {
            // The fixed seed repeats the same tongues on each run. A caller with two flames passes
            // two seeds so that they do not look like copies.
            var rnd = new Random(seed);
            // Two random numbers are drawn per tongue, first the offset and then the length, so
            // adding a draw changes the later tongues. For w = 64 and len = 80 the offset is
            // within 19.2 px of the centre and the length runs from 56 to 80.
            for (int i = 0; i < 4; i++)
                Tear(cx + ((float)rnd.NextDouble() - 0.5f) * w * 0.6f, w * 0.55f,
                    len * (0.7f + (float)rnd.NextDouble() * 0.3f), outer.A(0.9f), 3);
        }
        // The layers go from large to small, since a later one covers the earlier. With w = 64 and
        // len = 80 they measure 64 by 80, 44.8 by 60 and about 24 by 36.
        Tear(cx, w, len, outer.A(0.85f), 4);
        Tear(cx, w * 0.7f, len * 0.75f, inner, 3);
        Tear(cx, w * 0.38f, len * 0.45f, SKColors.White, 2);
        switch (style)
        {
            // Four marks shrink and fade down the flame. For y = 150, len = 100 and w = 50 the
            // centres are 168, 185, 202 and 219, and the half-widths fall from 14 to about 6.4.
            // More than four would need new factors, as size and opacity drop linearly with i.
            case FlameStyle.Diamonds:
                for (int i = 0; i < 4; i++)
                {
                    float dy = y + len * (0.18f + i * 0.17f), s = w * 0.28f * (1 - i * 0.18f);
                    using var dm = Poly((cx, dy - s * 1.2f), (cx + s, dy), (cx, dy + s * 1.2f), (cx - s, dy));
                    GlowPath(c, dm, SKColors.White.A(0.9f - i * 0.15f), 2);
                }
                break;
            // Rings narrow from 75 to 51 percent of the flame width and fade from 0.8 to 0.4, but
            // stay 10 px high whatever the flame size.
            case FlameStyle.Rings:
                for (int i = 0; i < 3; i++)
                {
                    float dy = y + len * (0.25f + i * 0.22f), rw = w * (0.75f - i * 0.12f);
                    using var ring = Stroke(inner.Light(0.5f).A(0.8f - i * 0.2f), 3);
                    ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1);
                    c.DrawOval(new SKRect(cx - rw / 2, dy - 5, cx + rw / 2, dy + 5), ring);
                }
                break;
            // The outlines start 10 px below the nozzle and overlap. For w = 56 and len = 76 the
            // first is 50.4 px tall while the next begins 15.2 px lower, which gives the cut-gem
            // look.
            case FlameStyle.Facets:
                for (int i = 0; i < 3; i++)
                {
                    float dy = y + 10 + i * len * 0.2f, s = w * (0.3f - i * 0.06f);
                    using var dm = Poly((cx, dy), (cx + s, dy + s * 1.5f), (cx, dy + s * 3), (cx - s, dy + s * 1.5f));
                    using var f = Stroke(SKColors.White.A(0.7f), 2);
                    c.DrawPath(dm, f);
                }
                break;
        }
    }

    static void Lamp(SKCanvas c, float x, float y, float r, SKColor col)
    {
        // The glow goes first, so the pale disc and its ink ring stay sharp and the colour shows
        // as a halo around them.
        RadialGlow(c, x, y, r * 2.4f, col.A(0.8f));
        using var p = Fill(col.Light(0.6f));
        c.DrawCircle(x, y, r, p);
        using var o = Stroke(Ink, 2);
        c.DrawCircle(x, y, r, o);
    }

    /// <summary>
    /// Builds the right fin and reflects it for the left. The root starts 2 px inside halfW, so
    /// call this before drawing the hull, which then hides the join.
    /// </summary>
    static void Fins(SKCanvas c, float cx, float top, float halfW, float h, float span, SKColor col)
    {
        using var fin = Poly((cx + halfW - 2, top), (cx + halfW + span, top + h * 0.7f), (cx + halfW + span, top + h),
            (cx + halfW - 2, top + h * 0.75f));
        Part(c, fin, col);
        using var m = Mirror(fin);
        // A shift of 2 * cx completes a reflection about x = cx, provided Mirror negates x: a
        // point at x goes to -x and then to 2 * cx - x. With cx = 128 an edge at 188 lands on 68.
        m.Transform(SKMatrix.CreateTranslation(2 * cx, 0));
        // The reflected path is shaded afresh, so the left fin is lit from the left as well
        // instead of carrying a mirrored highlight.
        Part(c, m, col);
    }

    // 40000: the basic thruster
    static void Basic(SKCanvas c)
    {
        // The flame top at y 166 falls behind the nozzle mouth, which is drawn later and bulges to
        // 168, so no flat edge shows.
        Flame(c, 128, 166, 64, 80, Hex("#FF8A2A"), Hex("#FFD060"), FlameStyle.Tongues, 3);
        Body(c, new SKRect(84, 36, 172, 128), Steel, 18);
        Band(c, 80, 176, 58, 12, Gunmetal);
        Band(c, 80, 176, 98, 12, Gunmetal);
        Bell(c, 128, 126, 52, 84, 38, Gunmetal.Light(0.2f));
        Lamp(c, 128, 84, 7, Hex("#FFB040"));
    }

    static void Twin(SKCanvas c)
    {
        // The flames share the centres 96 and 160 with the two bells below, so move a flame and
        // its bell together. Seeds 5 and 6 give them different tongues.
        Flame(c, 96, 170, 46, 72, Hex("#FF7A2A"), Hex("#FFE070"), FlameStyle.Tongues, 5);
        Flame(c, 160, 170, 46, 72, Hex("#FF7A2A"), Hex("#FFE070"), FlameStyle.Tongues, 6);
        Body(c, new SKRect(62, 50, 194, 126), Hex("#D8604A"), 20);
        Band(c, 58, 198, 72, 10, Hex("#F0F0F4"));
        Bell(c, 96, 124, 36, 60, 44, Steel);
        Bell(c, 160, 124, 36, 60, 44, Steel);
        Lamp(c, 128, 102, 6, Hex("#FFE070"));
    }

    static void Ion(SKCanvas c)
    {
        var blue = Hex("#4AB8FF");
        // Wide and short, unlike the other flames, because the exhaust leaves the whole emitter
        // grid and not a round nozzle.
        Flame(c, 128, 160, 120, 70, blue.A(0.8f), Hex("#BFEAFF"), FlameStyle.Smooth);
        using var hex = new SKPath();
        // Corners start at 30 degrees and step by 60, which puts a point at the top and the
        // bottom. Unequal radii of 82 and 62 flatten the hexagon to roughly x 57..199 and y
        // 38..162.
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 6 + i * MathF.PI / 3;
            var pt = new SKPoint(128 + MathF.Cos(a) * 82, 100 + MathF.Sin(a) * 62);
            if (i == 0) hex.MoveTo(pt); else hex.LineTo(pt);
        }
        hex.Close();
        Part(c, hex, Hex("#D8E0F0"));
        // emitter grid
        var grid = new SKRect(62, 136, 194, 162);
        using (var gp = new SKPaint
        {
            IsAntialias = true,
            Shader = Linear(0, grid.Top, 0, grid.Bottom, Hex("#E8F8FF"), blue)
        })
            c.DrawRoundRect(grid, 8, 8, gp);
        // Laid over the gradient but under the bars and the border, so those keep crisp dark
        // edges.
        GlowPath(c, Oval(128, 150, 70, 16), blue.A(0.8f), 6);
        using (var gl = Stroke(Hex("#1E4A8A"), 2))
            for (float x = 74; x < 190; x += 12) c.DrawLine(x, grid.Top + 3, x, grid.Bottom - 3, gl);
        using (var go = Stroke(Ink, 3)) c.DrawRoundRect(grid, 8, 8, go);
        Lamp(c, 128, 92, 14, blue);
    }

    static void Plasma(SKCanvas c)
    {
        var violet = Hex("#B45AFF");
        Flame(c, 128, 168, 64, 78, violet, Hex("#F0C8FF"), FlameStyle.Rings);
        Body(c, new SKRect(92, 30, 164, 150), Hex("#4A3A7A"), 16);
        // Coils sit at y 52, 74, 96 and 118, inside the body that spans 30..150. Their outline
        // extends 3 px past both line ends.
        for (int i = 0; i < 4; i++)
        {
            float y = 52 + i * 22;
            using var coil = Stroke(Hex("#FFB040"), 6);
            c.DrawLine(86, y, 170, y, coil);
            using var o = Stroke(Ink, 1.5f);
            c.DrawRoundRect(new SKRect(83, y - 4, 173, y + 4), 4, 4, o);
        }
        Bell(c, 128, 148, 48, 70, 24, Gunmetal);
        // The glowing core is painted after the coils and crosses in front of them.
        GlowPath(c, Oval(128, 88, 10, 50), violet.A(0.9f), 6);
        using (var core = Fill(Hex("#F8E8FF"))) c.DrawRoundRect(new SKRect(124, 44, 132, 132), 4, 4, core);
    }

    static void RingEngine(SKCanvas c)
    {
        var cyan = Hex("#2EE6FF");
        Flame(c, 128, 150, 70, 94, cyan, Hex("#C8FFFF"), FlameStyle.Smooth);
        // back of the ring
        var ring = new SKRect(48, 96, 208, 156);
        // Angles run clockwise from the right, so 180 to 360 is the upper, far half of the ring.
        // It is drawn before the column and the near half after it, which makes the column seem to
        // pass through.
        using (var back = Stroke(Hex("#3A4A70"), 14)) c.DrawArc(ring, 180, 180, false, back);
        Body(c, new SKRect(104, 30, 152, 150), Steel, 20);
        Lamp(c, 128, 66, 8, cyan);
        GlowStroke(c, Oval(128, 126, 80, 30), cyan.A(0.9f), 10, 5);
        using (var front = Stroke(Hex("#5A6A98"), 14)) c.DrawArc(ring, 0, 180, false, front);
        using (var hot = Stroke(Hex("#C8FFFF"), 4)) c.DrawArc(ring, 10, 160, false, hot);
        // This oval is the ring rectangle grown by 7 px, half of the 14 px stroke, so the line
        // follows the outer edge.
        using (var o = Stroke(Ink, 2)) { c.DrawOval(new SKRect(41, 89, 215, 163), o); }
    }

    static void Turbofan(SKCanvas c)
    {
        Flame(c, 128, 176, 60, 66, Hex("#FF4A2A"), Hex("#FFB060"), FlameStyle.Tongues, 9);
        using var shell = new SKPath();
        shell.MoveTo(70, 60); shell.LineTo(186, 60); shell.LineTo(168, 170); shell.LineTo(88, 170); shell.Close();
        Part(c, Round(shell, 14), Hex("#E8ECF4"));
        // intake with fan
        using (var intake = Fill(Ink)) c.DrawOval(new SKRect(76, 40, 180, 92), intake);
        // Blades reach 60 by 26 from the hub, further than the 48 by 22 opening, and the clip
        // trims them to its ellipse. Restore has to come before the rims, which lie outside that
        // clip.
        c.Save();
        c.ClipPath(Oval(128, 66, 48, 22), SKClipOperation.Intersect, true);
        // Twelve blades start 30 degrees apart but are about 14 degrees wide, so the dark intake
        // shows between them.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            using var blade = Poly((128, 66), (128 + MathF.Cos(a) * 60, 66 + MathF.Sin(a) * 26),
                (128 + MathF.Cos(a + 0.25f) * 60, 66 + MathF.Sin(a + 0.25f) * 26));
            using var bp = Fill(i % 2 == 0 ? Steel : Gunmetal);
            c.DrawPath(blade, bp);
        }
        c.Restore();
        using (var hub = Fill(Hex("#FF5A3A"))) c.DrawCircle(128, 66, 8, hub);
        using (var rim = Stroke(Hex("#8A92A8"), 5)) c.DrawOval(new SKRect(78, 42, 178, 90), rim);
        using (var o = Stroke(Ink, 2.5f)) c.DrawOval(new SKRect(74, 38, 182, 94), o);
        Band(c, 84, 172, 120, 10, Hex("#FF5A3A"));
        Bell(c, 128, 164, 60, 64, 14, Gunmetal);
    }

    static void Afterburner(SKCanvas c)
    {
        Flame(c, 128, 150, 50, 100, Hex("#3A8AFF"), Hex("#BFE0FF"), FlameStyle.Diamonds);
        Body(c, new SKRect(96, 24, 160, 120), Hex("#3A4058"), 12);
        Band(c, 92, 164, 40, 8, Hex("#FFB040"));
        // petal nozzle
        using var petals = Poly((96, 118), (160, 118), (152, 154), (104, 154));
        Part(c, petals, Steel);
        // Seams start at x 108, 118, 128, 138 and 148 and move a quarter of the way to the centre,
        // so 108 ends at 113. That matches the nozzle, whose half-width narrows from 32 to 24.
        using (var l = Stroke(Ink, 2))
            for (float x = 108; x < 152; x += 10) c.DrawLine(x, 120, x - (x - 128) * 0.25f, 152, l);
        Lamp(c, 128, 80, 6, Hex("#6AB8FF"));
    }

    static void Triple(SKCanvas c)
    {
        var green = Hex("#5AFF6A");
        Flame(c, 84, 168, 38, 64, green, Hex("#DFFFC8"), FlameStyle.Smooth);
        Flame(c, 172, 168, 38, 64, green, Hex("#DFFFC8"), FlameStyle.Smooth);
        // The middle flame is longer and starts 8 px lower, and it is drawn over its neighbours.
        // The bells follow the same order.
        Flame(c, 128, 176, 44, 72, green, Hex("#DFFFC8"), FlameStyle.Smooth);
        Body(c, new SKRect(58, 56, 198, 130), Hex("#3A7A4A"), 24);
        Band(c, 54, 202, 80, 10, Hex("#CFE8D0"));
        Bell(c, 84, 128, 30, 48, 40, Steel);
        Bell(c, 172, 128, 30, 48, 40, Steel);
        Bell(c, 128, 128, 34, 56, 48, Steel.Light(0.15f));
        Lamp(c, 128, 104, 6, green);
    }

    static void Fusion(SKCanvas c)
    {
        var pink = Hex("#FF6AD0");
        Flame(c, 128, 170, 56, 74, pink, Hex("#FFE0F4"), FlameStyle.Smooth);
        // Drawn before the sphere, which covers the throat where the two meet at y 146.
        Bell(c, 128, 146, 36, 62, 26, Gunmetal);
        // caged sphere with a hot core
        RadialGlow(c, 128, 96, 70, pink.A(0.6f));
        using (var sphere = new SKPaint
        {
            IsAntialias = true,
            Shader = Radial(118, 84, 60, new[] { SKColors.White, Hex("#FFC8EC"), pink, Hex("#8A2A7A") },
                new[] { 0f, 0.2f, 0.6f, 1f }),
        })
            c.DrawCircle(128, 96, 50, sphere);
        // Both hoops reach 52 px from the sphere centre, the same radius as the ink circle, so
        // change the three together.
        using (var cage = Stroke(Hex("#C8CCD8"), 6))
        {
            c.DrawOval(new SKRect(76, 82, 180, 110), cage);
            c.DrawOval(new SKRect(114, 44, 142, 148), cage);
        }
        using (var o = Stroke(Ink, 3)) c.DrawCircle(128, 96, 52, o);
    }

    static void Solar(SKCanvas c)
    {
        var yellow = Hex("#FFD040");
        Flame(c, 128, 164, 56, 78, yellow, Hex("#FFF4C0"), FlameStyle.Smooth);
        // panels
        foreach (float side in new[] { -1f, 1f })
        {
            // The two rectangles mirror each other about x = 128.
            var r = side < 0 ? new SKRect(30, 60, 96, 118) : new SKRect(160, 60, 226, 118);
            using (var pp = new SKPaint
            {
                IsAntialias = true,
                Shader = Linear(r.Left, r.Top, r.Right, r.Bottom, Hex("#4A8AF0"), Hex("#1A3A8A"))
            })
                c.DrawRoundRect(r, 4, 4, pp);
            using var grid = Stroke(Hex("#9AC8FF").A(0.8f), 1.5f);
            // A panel is 66 px wide, so lines fall at 16.5, 33 and 49.5 and make four columns. The
            // next step equals the right edge and the strict comparison leaves it to the outline.
            for (float x = r.Left + 16.5f; x < r.Right; x += 16.5f) c.DrawLine(x, r.Top, x, r.Bottom, grid);
            c.DrawLine(r.Left, r.MidY, r.Right, r.MidY, grid);
            using var o = Stroke(Ink, 3);
            c.DrawRoundRect(r, 4, 4, o);
        }
        // Drawn before the body, so it reads as a strut that passes behind it and joins the
        // panels.
        Band(c, 90, 166, 84, 10, Gunmetal);
        Body(c, new SKRect(100, 42, 156, 140), Hex("#F0F2F8"), 26);
        Bell(c, 128, 136, 36, 60, 30, Gunmetal);
        Lamp(c, 128, 80, 9, yellow);
    }

    static void Warp(SKCanvas c)
    {
        var magenta = Hex("#FF3AD8");
        Flame(c, 128, 168, 62, 78, magenta, Hex("#FFD0F4"), FlameStyle.Rings);
        Body(c, new SKRect(102, 26, 154, 158), Hex("#2A2A48"), 24);
        // Rings at y 48, 76, 104 and 132 shrink from a half-width of 44 to 35, yet stay wider than
        // the body, whose half-width is 26.
        for (int i = 0; i < 4; i++)
        {
            float y = 48 + i * 28, rw = 44 - i * 3;
            GlowStroke(c, Oval(128, y, rw, 9), magenta.A(0.9f), 6, 3);
            using var ring = Stroke(Hex("#FFC8F4"), 3);
            c.DrawOval(new SKRect(128 - rw, y - 9, 128 + rw, y + 9), ring);
        }
    }

    static void Crystal(SKCanvas c)
    {
        var teal = Hex("#2AF0D0");
        Flame(c, 128, 170, 56, 76, teal, Hex("#D0FFF6"), FlameStyle.Facets);
        Bell(c, 128, 146, 40, 60, 26, Hex("#3A4A60"));
        // crystal held by two claws
        using var gem = Poly((128, 22), (166, 70), (150, 144), (106, 144), (90, 70));
        // The glow lies under the opaque fill, so it shows just around the gem.
        GlowPath(c, gem, teal.A(0.8f), 10);
        FillShader(c, gem, Linear(90, 22, 166, 144, Hex("#E8FFFA"), teal, Hex("#0E7A78")));
        using (var facet = Stroke(SKColors.White.A(0.7f), 2))
        {
            c.DrawLine(128, 22, 128, 144, facet);
            c.DrawLine(90, 70, 128, 90, facet);
            c.DrawLine(166, 70, 128, 90, facet);
        }
        using (var o = Stroke(Ink, 3)) c.DrawPath(gem, o);
        // The claws come last so that they overlap the lower edges of the gem. The second is
        // reflected about x = 128, hence the shift of 256.
        using var claw = Poly((78, 100), (94, 96), (108, 150), (92, 150));
        Part(c, claw, Hex("#C8B070"));
        using var claw2 = Mirror(claw);
        claw2.Transform(SKMatrix.CreateTranslation(256, 0));
        Part(c, claw2, Hex("#C8B070"));
    }

    static void Booster(SKCanvas c)
    {
        // smoke behind the flame
        var rnd = new Random(12);
        // Puffs land within 45 px of the centre line and 8 px of y 226, with radii from 16 to 24.
        // The fixed seed keeps them identical between runs.
        for (int i = 0; i < 6; i++)
        {
            using var puff = Blurred(Hex("#C8C8D8").A(0.35f), 8);
            c.DrawCircle(128 + ((float)rnd.NextDouble() - 0.5f) * 90, 226 + ((float)rnd.NextDouble() - 0.5f) * 16,
                16 + (float)rnd.NextDouble() * 8, puff);
        }
        Flame(c, 128, 170, 70, 78, Hex("#FF6A1A"), Hex("#FFE070"), FlameStyle.Tongues, 4);
        Fins(c, 128, 110, 30, 56, 30, Hex("#E0303A"));
        using var hull = new SKPath();
        hull.MoveTo(128, 18);
        hull.CubicTo(160, 40, 158, 80, 158, 160);
        hull.LineTo(98, 160);
        hull.CubicTo(98, 80, 96, 40, 128, 18);
        hull.Close();
        Part(c, hull, Hex("#F0F0F4"));
        c.Save();
        // The red rectangles are wider than the hull, and the clip cuts them to its curved sides.
        c.ClipPath(hull, SKClipOperation.Intersect, true);
        using (var red = Fill(Hex("#E0303A"))) { c.DrawRect(90, 18, 80, 34, red); c.DrawRect(90, 110, 80, 16, red); }
        c.Restore();
        // The red paint covered the inner half of the outline that Part drew, so it is stroked
        // again after the clip is lifted.
        using (var o = Stroke(Ink, 3)) c.DrawPath(hull, o);
        Lamp(c, 128, 76, 9, Hex("#6AD8FF"));
        Bell(c, 128, 158, 46, 66, 18, Gunmetal);
    }

    static void Nova(SKCanvas c)
    {
        var gold = Hex("#FFC83A");
        Flame(c, 128, 166, 70, 80, gold, Hex("#FFF6C8"), FlameStyle.Diamonds);
        Bell(c, 128, 140, 44, 72, 28, Hex("#C89A3A"));
        using var star = Round(StarPath(128, 88, 62, 30, 8, -90), 4);
        GlowPath(c, star, gold.A(0.8f), 8);
        FillShader(c, star, Radial(118, 74, 70, Hex("#FFF8D8"), gold, Hex("#C87A10")));
        using (var o = Stroke(Ink, 3)) c.DrawPath(star, o);
        // Painted over the finished star to give it a hot white centre.
        RadialGlow(c, 128, 88, 30, SKColors.White, 0.3f);
    }

    // 40014: the rarest, an ornate gold-and-violet engine with a rainbow plume
    static void Quantum(SKCanvas c)
    {
        var rainbow = new[] { Hex("#FF5A5A"), Hex("#FFD54A"), Hex("#6AFF8A"), Hex("#4AC8FF"), Hex("#B47AFF") };
        RadialGlow(c, 128, 200, 70, Hex("#B47AFF").A(0.5f));
        using (var plume = new SKPath())
        {
            plume.MoveTo(92, 160);
            plume.CubicTo(92, 200, 118, 228, 128, 246);
            plume.CubicTo(138, 228, 164, 200, 164, 160);
            plume.Close();
            using var p =
                new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
            // The gradient runs across the plume, so the colours form stripes that flow downwards.
            // Flame takes just two colours, which is why this plume is built by hand.
            p.Shader = Linear(92, 0, 164, 0, rainbow);
            c.DrawPath(plume, p);
            using var fade =
                new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
            // The white fades out towards y 240, but the inner shape ends at 222, where about 22
            // percent is still left.
            fade.Shader = Linear(0, 160, 0, 240, SKColors.White, SKColors.White.A(0));
            using var inner = new SKPath();
            inner.MoveTo(112, 160);
            inner.CubicTo(112, 190, 124, 210, 128, 222);
            inner.CubicTo(132, 210, 144, 190, 144, 160);
            inner.Close();
            c.DrawPath(inner, fade);
        }
        Fins(c, 128, 70, 34, 70, 26, Hex("#6A3AB0"));
        Body(c, new SKRect(90, 32, 166, 150), Hex("#7A4ACC"), 30);
        Band(c, 86, 170, 52, 10, Hex("#FFD54A"));
        Band(c, 86, 170, 124, 10, Hex("#FFD54A"));
        Bell(c, 128, 148, 44, 74, 18, Hex("#FFD54A"));
        using var gem = Poly((128, 70), (146, 90), (128, 112), (110, 90));
        GlowPath(c, gem, Hex("#FF9CF0"), 6);
        FillShader(c, gem, Linear(110, 70, 146, 112, SKColors.White, Hex("#FF6AD8"), Hex("#8A2AB0")));
        using (var o = Stroke(Ink, 2.5f)) c.DrawPath(gem, o);
        // Twinkles zigzag across the picture at (60, 40), (106, 160), (152, 40) and (198, 160).
        for (int i = 0; i < 4; i++) Twinkle(c, 60 + i * 46, 40 + (i % 2) * 120, 8, SKColors.White);
    }
}
