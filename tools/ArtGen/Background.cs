/*
 * Draws the backdrop pictures: a sky gradient, two planets, two nebulas, two star fields and a
 * comet. All runs the painters one after another, and each hands Save a callback that paints a
 * single PNG. Both planets go through Planet, which does the lighting and calls back for the
 * surface detail. The scattered details come from fixed seeds, so a rerun repeats the same layout,
 * but adding, removing or reordering a random draw shifts everything drawn after it in that
 * picture.
 */
using SkiaSharp;
using static Ringwing.ArtGen.Art;

namespace Ringwing.ArtGen;

/// <summary>Sky gradient and the slow drifting decorations. Kept muted so play pieces stand out.</summary>
internal static class Background
{
    public static readonly SKColor SkyTop = Hex("#1C2456");
    public static readonly SKColor SkyBottom = Hex("#0A0F2C");

    public static void All()
    {
        Sky();
        PlanetRinged();
        PlanetCratered();
        // The two nebulas differ only in seed and palette, the two star fields only in seed and
        // star count.
        Nebula("deco_nebula0.png", 501, new[] { Hex("#6B3FA0"), Hex("#2E5FA8"), Hex("#A04A8C") });
        Nebula("deco_nebula1.png", 502, new[] { Hex("#1F7A8C"), Hex("#3A4FB0"), Hex("#5A2E8C") });
        Stars("deco_stars0.png", 601, 46);
        Stars("deco_stars1.png", 602, 70);
        Comet();
    }

    static void Sky() => Save("Background/sky.png", 32, 512, c =>
    {
        // The colour changes only with y, so a strip 32 pixels wide holds the whole gradient.
        using var p = new SKPaint { Shader = Linear(0, 0, 0, 512, SkyTop, SkyBottom) };
        c.DrawRect(0, 0, 32, 512, p);
    });

    /// <summary>
    /// Layers from back to front: halo, lit disc, surface detail, shadow, rim. The light comes from
    /// the upper left, so the disc's highlight, the shadow's clear area and the rim must all keep
    /// to that side.
    /// </summary>
    static void Planet(SKCanvas c, float cx, float cy, float r, SKColor light, SKColor dark, Action<SKCanvas>? surface)
    {
        // atmosphere
        using (var atm = Blurred(light.A(0.28f), 8)) c.DrawCircle(cx, cy, r + 3, atm);
        using var disc = Circle(cx, cy, r);
        FillShader(c, disc, Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.5f, light, Mix(light, dark, 0.6f), dark));
        c.Save();
        // Surface detail and shadow are clipped to the disc, so a surface callback may draw past
        // the edge. The Restore below lifts the clip before the rim is drawn.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        surface?.Invoke(c);
        // night side shadow
        using (var sh = new SKPaint { IsAntialias = true })
        {
            // The shadow starts at distance r from its offset centre (0.5 of 2r) and would reach
            // full strength at 1.7r. The disc's farthest point is about 1.64r away, so even the
            // darkest edge stays a little under 0.55 alpha.
            sh.Shader = Radial(cx - r * 0.45f, cy - r * 0.45f, r * 2.0f,
                new[] { SKColors.Black.A(0), SKColors.Black.A(0), SKColors.Black.A(0.55f) }, new[] { 0f, 0.5f, 0.85f });
            c.DrawCircle(cx, cy, r, sh);
        }
        c.Restore();
        // Angles run clockwise from the right, so 160 plus 110 traces the edge from just below the
        // left side up to the top.
        using (var rim = Stroke(light.Light(0.3f).A(0.35f), 1.5f))
            c.DrawArc(new SKRect(cx - r + 1, cy - r + 1, cx + r - 1, cy + r - 1), 160, 110, false, rim);
    }

    /// <summary>Ringed planet: body radius 70, ring spans ~120 px either side of centre.</summary>
    static void PlanetRinged() => Save("Background/deco_planet0.png", 256, 256, c =>
    {
        const float cx = 128, cy = 128, r = 70;
        var light = Hex("#8A7BB8");
        var dark = Hex("#2A2350");
        // The ring is drawn in two halves around the planet: the upper arc first, so the body
        // hides it, and the lower arc afterwards, so it passes in front. Both passes need the same
        // -18 degree turn or the halves will not meet.
        c.Save();
        c.RotateDegrees(-18, cx, cy);
        var ringRect = new SKRect(cx - 120, cy - 28, cx + 120, cy + 28);
        // back half of the ring
        using (var ring = Stroke(Hex("#B8A8D8").A(0.45f), 10, false)) c.DrawArc(ringRect, 180, 180, false, ring);
        // The thin inner ring has half-axes of 111 by 25.75 against 120 by 28. The flat caps keep
        // the translucent halves from overlapping where they join.
        using (var ring = Stroke(Hex("#D8CCF0").A(0.3f), 3, false))
            c.DrawArc(Inflate(ringRect, -9), 180, 180, false, ring);
        c.Restore();
        Planet(c, cx, cy, r, light, dark, cc =>
        {
            // soft bands
            cc.Save();
            // The bands tilt with the ring. The turn is about the planet's centre, so rectangles
            // 2r wide still span the whole disc, and Planet's clip trims their ends.
            cc.RotateDegrees(-18, cx, cy);
            for (int i = -3; i <= 3; i++)
            {
                using var band = Blurred((i % 2 == 0 ? Hex("#B0A0D8") : Hex("#5A4A8A")).A(0.35f), 4);
                cc.DrawRect(cx - r, cy + i * 20 - 5, 2 * r, 9, band);
            }
            cc.Restore();
        });
        c.Save();
        c.RotateDegrees(-18, cx, cy);
        using (var ring = Stroke(Hex("#B8A8D8").A(0.6f), 10, false)) c.DrawArc(ringRect, 0, 180, false, ring);
        using (var ring = Stroke(Hex("#D8CCF0").A(0.4f), 3, false))
            c.DrawArc(Inflate(ringRect, -9), 0, 180, false, ring);
        c.Restore();
    });

    /// <summary>
    /// Grows height by a quarter of the width's change, which roughly keeps the flat shape of the
    /// ring's ellipse. A negative d shrinks it.
    /// </summary>
    static SKRect Inflate(SKRect r, float d) => new(r.Left - d, r.Top - d * 0.25f, r.Right + d, r.Bottom + d * 0.25f);

    /// <summary>Cratered moon: body radius 96.</summary>
    static void PlanetCratered() => Save("Background/deco_planet1.png", 256, 256, c =>
    {
        const float cx = 128, cy = 128, r = 96;
        Planet(c, cx, cy, r, Hex("#5E8A9A"), Hex("#1A2A44"), cc =>
        {
            var rnd = new Random(1701);
            for (int i = 0; i < 16; i++)
            {
                float a = (float)(rnd.NextDouble() * Math.PI * 2);
                // The square root spreads craters evenly over the area; a plain random distance
                // would crowd them at the centre. A crater can lie 86 from the centre with a
                // radius of 21, past the body's 96, and Planet's clip cuts it off.
                float d = (float)Math.Sqrt(rnd.NextDouble()) * r * 0.9f;
                float cr = 5 + (float)rnd.NextDouble() * 16;
                float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d;
                using (var floor = Fill(Hex("#1F3550").A(0.45f))) cc.DrawCircle(x, y, cr, floor);
                using (var lip = Stroke(Hex("#9CC4CC").A(0.35f), 2))
                    cc.DrawArc(new SKRect(x - cr, y - cr, x + cr, y + cr), 20, 160, false, lip);
            }
        });
    });

    static void Nebula(string name, int seed, SKColor[] cols) => Save("Background/" + name, 512, 512, c =>
    {
        var rnd = new Random(seed);
        for (int i = 0; i < 26; i++)
        {
            // blobs along a lazy diagonal so the cloud has a shape, kept off the edges
            float t = (float)rnd.NextDouble();
            // t runs from the lower left (110, 400) to the upper right (400, 110), and each blob
            // strays up to 60 pixels from that line on either axis.
            float x = 110 + t * 290 + (float)(rnd.NextDouble() - 0.5) * 120;
            float y = 400 - t * 290 + (float)(rnd.NextDouble() - 0.5) * 120;
            float r = 40 + (float)rnd.NextDouble() * 70;
            var col = cols[rnd.Next(cols.Length)];
            using var p = Blurred(col.A(0.13f + (float)rnd.NextDouble() * 0.08f), r * 0.55f);
            c.DrawCircle(x, y, r, p);
        }
        // Tiny stars follow the same diagonal with a wider spread of 80 pixels, and are faded by
        // the same mask.
        for (int i = 0; i < 30; i++)
        {
            float t = (float)rnd.NextDouble();
            float x = 110 + t * 290 + (float)(rnd.NextDouble() - 0.5) * 160;
            float y = 400 - t * 290 + (float)(rnd.NextDouble() - 0.5) * 160;
            using var p = Fill(SKColors.White.A(0.25f + (float)rnd.NextDouble() * 0.4f));
            c.DrawCircle(x, y, 0.8f + (float)rnd.NextDouble() * 1.2f, p);
        }
        // fade everything out towards the border so no blur is cut off at the picture edge
        using var mask = new SKPaint { BlendMode = SKBlendMode.DstIn };
        mask.Shader = Radial(256, 256, 256, new[] { SKColors.White, SKColors.White, SKColors.White.A(0) },
            new[] { 0f, 0.7f, 0.99f });
        c.DrawRect(0, 0, 512, 512, mask);
    });

    static void Stars(string name, int seed, int count) => Save("Background/" + name, 256, 256, c =>
    {
        var rnd = new Random(seed);
        var tints = new[] { SKColors.White, Hex("#CFE0FF"), Hex("#FFF0C8"), Hex("#D8D0FF") };
        for (int i = 0; i < count; i++)
        {
            // The 10 pixel margin matches the longest twinkle ray, 6 + 1 * 4, so no star is cut
            // off at the border.
            float x = 10 + (float)rnd.NextDouble() * 236;
            float y = 10 + (float)rnd.NextDouble() * 236;
            var col = tints[rnd.Next(tints.Length)];
            float size = (float)rnd.NextDouble();
            // About one star in ten becomes a twinkle; for the rest, size drives the glow,
            // brightness and dot together, so bigger stars are also brighter.
            if (size > 0.9f) Twinkle(c, x, y, 6 + size * 4, col.A(0.9f));
            else
            {
                RadialGlow(c, x, y, 2.5f + size * 3, col.A(0.35f + size * 0.3f));
                using var p = Fill(col.A(0.5f + size * 0.5f));
                c.DrawCircle(x, y, 0.6f + size * 1.1f, p);
            }
        }
    });

    /// <summary>Comet heading to the lower left; head at (38, 90), tail to the upper right corner.</summary>
    static void Comet() => Save("Background/deco_comet.png", 128, 128, c =>
    {
        float hx = 34, hy = 94, tx = 122, ty = 6;
        using var tail = new SKPath();
        float dx = tx - hx, dy = ty - hy, len = MathF.Sqrt(dx * dx + dy * dy);
        // Unit normal of the tail's axis, used to give it width: 14 pixels at the head, narrowing
        // to 4 at the far end, where the gradient has faded to nothing.
        float nx = -dy / len, ny = dx / len;
        tail.MoveTo(hx + nx * 7, hy + ny * 7);
        tail.LineTo(tx + nx * 2, ty + ny * 2);
        tail.LineTo(tx - nx * 2, ty - ny * 2);
        tail.LineTo(hx - nx * 7, hy - ny * 7);
        tail.Close();
        using (var p = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        {
            p.Shader = Linear(hx, hy, tx, ty, Hex("#BFE8FF").A(0.8f), Hex("#7FA8FF").A(0.25f), Hex("#7FA8FF").A(0));
            c.DrawPath(tail, p);
        }
        using (var core = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 2,
            StrokeCap = SKStrokeCap.Round
        })
        {
            // The bright core covers the first 70 % of the tail, ending near (96, 32), and its
            // gradient ends at the same point so that the line has no visible stop.
            core.Shader = Linear(hx, hy, hx + dx * 0.7f, hy + dy * 0.7f, SKColors.White.A(0.9f), SKColors.White.A(0));
            c.DrawLine(hx, hy, hx + dx * 0.7f, hy + dy * 0.7f, core);
        }
        // Glow and head come last, to cover the blunt start of the tail and core.
        RadialGlow(c, hx, hy, 18, Hex("#CFEFFF").A(0.8f), 0.1f);
        using (var head = Fill(SKColors.White)) c.DrawCircle(hx, hy, 4.5f, head);
    });
}
