using SkiaSharp;
using static Ringwing.ArtGen.Art;

namespace Ringwing.ArtGen;

/// <summary>In-play pieces: rings, stars, walls, guide lines and markers. Tintable pieces are white.</summary>
internal static class GameArt
{
    public static void All()
    {
        Ring();
        Star();
        StarGlow();
        Wall();
        GuideLine();
        CircleMarker();
        HighscoreLine();
        GlowDot();
    }

    // A ring is three pictures of one design, all white for tinting. Drawn at the sizes the game
    // uses (see the game's ring template), each puts its line on the ring's trigger radius a:
    //   ring.png       at 2a   : a soft inner fill that grows toward the edge (the ring's body);
    //   ring_glow.png  at 2.5a : a wide soft band around radius 0.8 of the half-size (the coloured glow);
    //   ring_core.png  at 2.2a : a crisp bright line at radius 0.909 of the half-size.
    public const float GlowLine = 102.4f;   // 0.8 · 128
    public const float CoreLine = 116.36f;  // 128 / 1.1

    static void Ring()
    {
        Save("Game/ring.png", 256, 256, c =>
        {
            using var fill = new SKPaint { IsAntialias = true };
            fill.Shader = Radial(128, 128, 127,
                new[] { SKColors.White.A(0), SKColors.White.A(0.04f), SKColors.White.A(0.16f), SKColors.White.A(0.42f),
                    SKColors.White.A(0) },
                new[] { 0f, 0.5f, 0.82f, 0.97f, 1f });
            c.DrawCircle(128, 128, 127, fill);
        });
        Save("Game/ring_glow.png", 256, 256, c =>
        {
            using var circle = Circle(128, 128, GlowLine);
            GlowStroke(c, circle, SKColors.White.A(0.75f), 30, 10f);
            GlowStroke(c, circle, SKColors.White, 14, 4f);
            using (var band = Stroke(SKColors.White, 11)) c.DrawPath(circle, band);
        });
        Save("Game/ring_core.png", 256, 256, c =>
        {
            using var circle = Circle(128, 128, CoreLine);
            GlowStroke(c, circle, SKColors.White.A(0.6f), 9, 1.5f);
            using (var core = Stroke(SKColors.White, 8)) c.DrawPath(circle, core);
        });
    }

    public static readonly SKColor Gold = Hex("#FFD54A");

    /// <summary>The collectible star. Outer point radius 46 of 64.</summary>
    static void Star() => Save("Game/star.png", 128, 128, c =>
    {
        const float cx = 64, cy = 66;
        RadialGlow(c, cx, cy, 62, Gold.A(0.45f), 0.1f);
        using var star = Round(StarPath(cx, cy, 46, 20), 5);
        GlowPath(c, star, Gold.A(0.9f), 6);
        FillShader(c, star, Linear(cx, cy - 46, cx, cy + 40, Hex("#FFF3B0"), Gold, Hex("#F5A300")));
        using (var edge = Stroke(Hex("#C97A00"), 3)) c.DrawPath(star, edge);
        // inner bevel: a smaller star slightly lighter
        using var inner = Round(StarPath(cx, cy, 30, 13), 3);
        FillShader(c, inner, Linear(cx, cy - 30, cx, cy + 26, Hex("#FFF8D0").A(0.9f), Gold.A(0f)));
        // highlight
        using (var hl = Blurred(SKColors.White.A(0.9f), 1.2f))
        {
            c.Save();
            c.RotateDegrees(-30, cx - 12, cy - 12);
            c.DrawOval(new SKRect(cx - 19, cy - 17, cx - 6, cy - 10), hl);
            c.Restore();
        }
        using (var dot = Fill(SKColors.White)) c.DrawCircle(cx - 4, cy - 27, 2.5f, dot);
    });

    static void StarGlow() => Save("Game/star_glow.png", 128, 128, c =>
    {
        RadialGlow(c, 64, 64, 63, Hex("#FFE68A"), 0.05f);
    });

    /// <summary>
    /// Vertical wall bars, greyscale for tinting, one per wall state so the two differ in pattern as
    /// well as colour: the deadly wall has bold diagonal hazard stripes, the harmless one smooth
    /// beads. Bar body spans x 12..52 of 64 (40 px), glow to the edges; both patterns repeat every
    /// 64 px so the strip tiles top to bottom.
    /// </summary>
    static void Wall()
    {
        Save("Game/wall.png", 64, 1024, c =>
        {
            WallBody(c);
            const float l = 12, r = 52, h = 1024, period = 64;
            c.Save();
            c.ClipRect(new SKRect(l + 3, 0, r - 3, h));
            for (int k = -1; k <= (int)(h / period) + 1; k++)
            {
                // one stripe a period, rising to the right, 22 px thick
                float y = k * period;
                using var stripe = Poly((l, y + 40), (r, y), (r, y + 26), (l, y + 66));
                using (var glow = Blurred(SKColors.White.A(0.5f), 2.5f)) c.DrawPath(stripe, glow);
                using (var fill = Fill(new SKColor(240, 240, 244))) c.DrawPath(stripe, fill);
            }
            c.Restore();
            WallRims(c);
        });
        Save("Game/wall_safe.png", 64, 1024, c =>
        {
            WallBody(c);
            const float h = 1024, period = 64;
            for (int k = 0; k < (int)(h / period); k++)
            {
                float y = k * period + period / 2;
                using (var glow = Blurred(SKColors.White.A(0.5f), 4)) c.DrawCircle(32, y, 10, glow);
                using (var dot = Fill(new SKColor(236, 240, 246))) c.DrawCircle(32, y, 6.5f, dot);
            }
            WallRims(c);
        });
    }

    static void WallBody(SKCanvas c)
    {
        const float l = 12, r = 52, h = 1024;
        // outer glow, constant along the length so tiling is seamless
        using (var g = new SKPaint())
        {
            g.Shader = Linear(0, 0, 64, 0,
                new[] { SKColors.White.A(0), SKColors.White.A(0.4f), SKColors.White.A(0.4f), SKColors.White.A(0) },
                new[] { 0f, l / 64f, r / 64f, 1f });
            c.DrawRect(0, 0, 64, h, g);
        }
        // body: darker middle, so tinting shows a deep colour with bright rims
        using (var body = new SKPaint())
        {
            body.Shader = Linear(l, 0, r, 0,
                new[] { new SKColor(200, 200, 200), new SKColor(95, 95, 100), new SKColor(70, 70, 76),
                    new SKColor(95, 95, 100), new SKColor(200, 200, 200) },
                new[] { 0f, 0.18f, 0.5f, 0.82f, 1f });
            c.DrawRect(l, 0, r - l, h, body);
        }
    }

    static void WallRims(SKCanvas c)
    {
        const float l = 12, r = 52, h = 1024;
        using (var rim = Blurred(SKColors.White.A(0.8f), 2f))
        {
            c.DrawRect(l - 1, 0, 5, h, rim);
            c.DrawRect(r - 4, 0, 5, h, rim);
        }
        using (var rim = Fill(SKColors.White)) { c.DrawRect(l, 0, 3, h, rim); c.DrawRect(r - 3, 0, 3, h, rim); }
    }

    /// <summary>Horizontal dash: a 40 px capsule with soft edges then a 24 px gap; tiles along x.</summary>
    static void GuideLine() => Save("Game/guide_line.png", 64, 16, c =>
    {
        using (var glow = Blurred(SKColors.White.A(0.6f), 2f, SKPaintStyle.Stroke, 8)) c.DrawLine(12, 8, 52, 8, glow);
        using (var core = Stroke(SKColors.White, 6)) c.DrawLine(14, 8, 50, 8, core);
    });

    /// <summary>Thin dashed ring, radius 58 of 64, 24 dashes.</summary>
    static void CircleMarker() => Save("Game/circle_marker.png", 128, 128, c =>
    {
        const float r = 58;
        float circ = 2 * MathF.PI * r;
        float seg = circ / 24f;
        using var circle = Circle(64, 64, r);
        using var dash = SKPathEffect.CreateDash(new[] { seg * 0.55f, seg * 0.45f }, 0);
        using (var glow = Blurred(SKColors.White.A(0.45f), 2f, SKPaintStyle.Stroke, 5))
        {
            glow.PathEffect = dash;
            c.DrawPath(circle, glow);
        }
        using (var core = Stroke(SKColors.White, 3)) { core.PathEffect = dash; c.DrawPath(circle, core); }
    });

    /// <summary>Dashed horizontal line, 8 dashes of 20 px per 256, tiles along x.</summary>
    static void HighscoreLine() => Save("Game/highscore_line.png", 256, 16, c =>
    {
        using (var faint = Fill(SKColors.White.A(0.25f))) c.DrawRect(0, 7, 256, 2, faint);
        for (int i = 0; i < 8; i++)
        {
            float x = i * 32 + 6;
            using (var glow = Blurred(SKColors.White.A(0.55f), 2.5f, SKPaintStyle.Stroke, 6))
                c.DrawLine(x, 8, x + 20, 8, glow);
            using (var core = Stroke(SKColors.White, 4)) c.DrawLine(x + 1, 8, x + 19, 8, core);
        }
    });

    static void GlowDot() => Save("Game/glow_dot.png", 64, 64, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        // gaussian-like falloff reaching zero before the edge
        var cols = new SKColor[9];
        var pos = new float[9];
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            pos[i] = t;
            cols[i] = SKColors.White.A(MathF.Exp(-t * t * 4.5f) * (1 - t));
        }
        p.Shader = Radial(32, 32, 31, cols, pos);
        c.DrawCircle(32, 32, 31, p);
    });
}
