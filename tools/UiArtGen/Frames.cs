using SkiaSharp;
using static Ringwing.Tools.UiArtGen.Art;

namespace Ringwing.Tools.UiArtGen;

/// <summary>Stretchable frames, the progress bar and the plain helper textures.</summary>
static class Frames
{
    public static void DrawAll()
    {
        Save("UI/panel.png", 128, 128, Panel);
        Save("UI/button.png", 128, 128, Button);
        Save("UI/button_round.png", 128, 128, ButtonRound);
        Save("UI/frame_item.png", 256, 256, FrameItem);
        Save("UI/focus_ring.png", 128, 128, FocusRing);
        Save("UI/bar.png", 64, 32, Bar);
        Save("UI/white.png", 8, 8, c => c.Clear(SKColors.White));
        Save("UI/spinner.png", 128, 128, Spinner);
        Save("UI/vignette.png", 256, 256, Vignette);
        Save("UI/glow.png", 256, 256, GlowDisc);
    }

    static void Panel(SKCanvas c)
    {
        var outer = new SKRect(0, 0, 128, 128);
        var shape = RRect(0, 0, 128, 128, 48);
        using (var fill = Fill(Palette.Panel)) c.DrawPath(shape, fill);

        // soft light along the top edge, gone before the stretchable middle starts
        c.Save();
        c.ClipPath(shape, antialias: true);
        using (var hi = StrokePaint(SKColors.White, 10))
        {
            hi.Shader = Vertical(0, 40, SKColors.White.WithAlpha(46), SKColors.White.WithAlpha(0));
            c.DrawPath(RRect(4, 4, 120, 120, 44), hi);
        }
        c.Restore();

        using var border = StrokePaint(Palette.PanelBorder, 3);
        c.DrawRoundRect(SKRect.Inflate(outer, -1.5f, -1.5f), 46.5f, 46.5f, border);
    }

    /// <summary>
    /// The keyboard's and the pad's focus: a bold white ring with a soft halo outside and nothing
    /// inside, so the button it circles shows through; tinted gold by the game.
    /// </summary>
    static void FocusRing(SKCanvas c)
    {
        using (var halo = StrokePaint(SKColors.White.WithAlpha(70), 14))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawPath(RRect(10, 10, 108, 108, 38), halo);
        }
        using var ring = StrokePaint(SKColors.White, 7);
        c.DrawPath(RRect(12, 12, 104, 104, 36), ring);
    }

    /// <summary>White face over a grey lip, so a tint keeps the pressed-in look.</summary>
    static void Button(SKCanvas c)
    {
        using (var lip = Fill(Art.Hex("#9AA2BD"))) c.DrawPath(RRect(1, 7, 126, 120, 40), lip);
        var face = RRect(1, 1, 126, 119, 40);
        using (var f = Fill(SKColors.White))
        {
            f.Shader = Vertical(1, 120, SKColors.White, Art.Hex("#E3E7F1"));
            c.DrawPath(face, f);
        }
        // bright rim on the top edge, slightly shaded rim at the bottom of the face
        c.Save();
        c.ClipPath(face, antialias: true);
        using (var rim = StrokePaint(SKColors.White, 4))
        {
            rim.Shader = Vertical(1, 120, SKColors.White, SKColors.White.WithAlpha(0), Art.Hex("#B8BFD4"));
            c.DrawPath(RRect(2, 2, 124, 117, 39), rim);
        }
        c.Restore();
    }

    static void ButtonRound(SKCanvas c)
    {
        using (var lip = Fill(Art.Hex("#9AA2BD"))) c.DrawCircle(64, 67, 60, lip);
        var face = Circle(64, 61, 60);
        using (var f = Fill(SKColors.White))
        {
            f.Shader = Vertical(1, 121, SKColors.White, Art.Hex("#E3E7F1"));
            c.DrawPath(face, f);
        }
        c.Save();
        c.ClipPath(face, antialias: true);
        using (var rim = StrokePaint(SKColors.White, 4))
        {
            rim.Shader = Vertical(1, 121, SKColors.White, SKColors.White.WithAlpha(0), Art.Hex("#B8BFD4"));
            c.DrawCircle(64, 61, 59, rim);
        }
        c.Restore();
    }

    /// <summary>White border (the game tints it by state) around a see-through dark well.</summary>
    static void FrameItem(SKCanvas c)
    {
        var outer = RRect(1, 1, 254, 254, 48);
        var inner = RRect(9, 9, 238, 238, 40);
        using (var well = Fill(SKColors.Black.WithAlpha(90))) c.DrawPath(inner, well);

        // faint light just inside the border
        c.Save();
        c.ClipPath(inner, antialias: true);
        using (var inGlow = StrokePaint(SKColors.White.WithAlpha(40), 14))
        {
            inGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(inner, inGlow);
        }
        c.Restore();

        using var ring = Fill(SKColors.White);
        ring.Shader = Vertical(1, 255, SKColors.White, Palette.TintShade);
        c.DrawPath(outer.Minus(inner), ring);
        using var edge = StrokePaint(SKColors.White.WithAlpha(200), 1.5f);
        c.DrawPath(RRect(4, 4, 248, 248, 45), edge);
    }

    static void Bar(SKCanvas c)
    {
        var pill = RRect(0.5f, 0.5f, 63, 31, 15.5f);
        using (var f = Fill(SKColors.White))
        {
            f.Shader = Vertical(0, 32, SKColors.White, Palette.TintShade);
            c.DrawPath(pill, f);
        }
        using var shine = Fill(SKColors.White);
        shine.Shader = Vertical(3, 13, SKColors.White.WithAlpha(255), SKColors.White.WithAlpha(0));
        c.DrawPath(RRect(6, 3, 52, 10, 5), shine);
    }

    /// <summary>An arc whose tail fades out; the game spins it.</summary>
    static void Spinner(SKCanvas c)
    {
        const float cx = 64, cy = 64, r = 46, sweep = 300;
        c.Save();
        c.RotateDegrees(-90 - sweep, cx, cy); // head of the arc ends at twelve o'clock
        using (var arc = StrokePaint(SKColors.White, 14))
        {
            arc.StrokeCap = SKStrokeCap.Butt;
            arc.Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy),
                [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(255)], [0f, sweep / 360f]);
            var path = new SKPath();
            path.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 0, sweep);
            c.DrawPath(path, arc);
        }
        c.Restore();
        using var head = Fill(SKColors.White);
        c.DrawCircle(cx, cy - r, 7, head);
        using var halo = Blurred(SKColors.White.WithAlpha(110), 5);
        c.DrawCircle(cx, cy - r, 9, halo);
    }

    static void Vignette(SKCanvas c)
    {
        // reaches the corners, so the edges of the screen darken evenly
        float r = 128 * 1.4142f;
        var stops = new float[] { 0f, 0.42f, 0.62f, 0.8f, 1f };
        var cols = new[]
        {
            SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(70),
            SKColors.Black.WithAlpha(160), SKColors.Black.WithAlpha(225),
        };
        using var p = Fill(SKColors.Black);
        p.Shader = Radial(128, 128, r, cols, stops);
        c.DrawRect(0, 0, 256, 256, p);
    }

    static void GlowDisc(SKCanvas c)
    {
        // gaussian falloff that is fully clear at the edge of the texture
        const int n = 16;
        var stops = new float[n + 1];
        var cols = new SKColor[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            double g = Math.Exp(-t * t * 4.5) - Math.Exp(-4.5) * t;
            stops[i] = t;
            cols[i] = SKColors.White.WithAlpha((byte)Math.Clamp(Math.Round(255 * g), 0, 255));
        }
        using var p = Fill(SKColors.White);
        p.Shader = Radial(128, 128, 127, cols, stops);
        c.DrawRect(0, 0, 256, 256, p);
    }
}
