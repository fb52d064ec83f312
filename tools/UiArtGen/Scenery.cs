/*
 * Draws the reusable parts of the tutorial scenes straight onto a canvas the caller supplies. It
 * keeps no state between calls, and the methods that move, clip or layer the canvas restore it
 * before they return. Within a method the order of the draw calls is the stacking order, so moving
 * a call changes what covers what. Random details come from a seed passed in, which makes repeated
 * runs give the same picture. Angles are in degrees, clockwise on screen, because y grows
 * downwards.
 */
using SkiaSharp;
using static Ringwing.Tools.UiArtGen.Art;

namespace Ringwing.Tools.UiArtGen;

/// <summary>Pieces of the playfield as the UI pictures show them: sky, rings, the ship, walls.</summary>
static class Scenery
{
    public static void Sky(SKCanvas c, SKRect r, float radius, int seed, int starCount)
    {
        // One path serves as both the fill and the clip, so the nebula and stars end exactly at
        // the rounded corners.
        var card = new SKPath();
        card.AddRoundRect(r, radius, radius);
        using (var bg = Fill(Palette.SkyBottom))
        {
            bg.Shader = Vertical(r.Top, r.Bottom, Palette.SkyTop, Palette.SkyBottom);
            c.DrawPath(card, bg);
        }
        c.Save();
        c.ClipPath(card, antialias: true);
        // faint nebula blobs for depth
        using (var neb = Fill(SKColors.White))
        {
            // Positions are fractions of the card: on a 560x640 card at 0,0 this blob is centred
            // at 448,128 with radius 336. It fades to alpha 0 of the same colour, so no rim shows.
            neb.Shader = Radial(r.Left + r.Width * 0.8f, r.Top + r.Height * 0.2f, r.Width * 0.6f,
                [Palette.RingViolet.WithAlpha(40), Palette.RingViolet.WithAlpha(0)]);
            c.DrawRect(r, neb);
            neb.Shader = Radial(r.Left + r.Width * 0.15f, r.Top + r.Height * 0.85f, r.Width * 0.5f,
                [Palette.Safe.WithAlpha(28), Palette.Safe.WithAlpha(0)]);
            c.DrawRect(r, neb);
        }
        // Each star takes four numbers in a fixed order: x, y, size, alpha. Adding or reordering a
        // draw changes the stars that follow for the same seed.
        var rng = new Random(seed);
        for (int i = 0; i < starCount; i++)
        {
            float x = r.Left + (float)rng.NextDouble() * r.Width, y = r.Top + (float)rng.NextDouble() * r.Height;
            float s = 0.6f + (float)rng.NextDouble() * 1.6f;
            // Next(150) stops at 149, so alpha runs from 70 to 219 and fits a byte.
            byte a = (byte)(70 + rng.Next(150));
            using var dot = Fill(SKColors.White.WithAlpha(a));
            c.DrawCircle(x, y, s, dot);
            // Sizes run from 0.6 to just under 2.2, so roughly one star in eight is large enough
            // for a twinkle.
            if (s > 2.0f)
            {
                using var tw = Fill(SKColors.White.WithAlpha((byte)(a / 2)));
                c.DrawPath(Sparkle(x, y, s * 3.2f, 0.12f), tw);
            }
        }
        c.Restore();
    }

    public static void CardBorder(SKCanvas c, SKRect r, float radius)
    {
        using var b = StrokePaint(Palette.PanelBorder, 4);
        // A stroke is centred on its path, so insetting by half of its 4 units keeps the outer
        // edge on r instead of being cut off. The radius shrinks by the same 2 to stay parallel
        // with the card's corner.
        c.DrawRoundRect(SKRect.Inflate(r, -2, -2), radius - 2, radius - 2, b);
    }

    /// <summary>A glowing ring: wide soft halo, coloured band, hot white core.</summary>
    public static void Ring(SKCanvas c, float cx, float cy, float r, SKColor col, float width = 12)
    {
        // as in play: a glow band in the ring's colour with a crisp near-white line on top
        var path = Circle(cx, cy, r);
        GlowStroke(c, path, col.WithAlpha(140), width * 2.6f, width * 1.1f);
        GlowStroke(c, path, col.WithAlpha(230), width * 1.1f, width * 0.35f);
        // Painted last so the pale line stays on top of both glows; at the default width it is 6
        // units wide.
        using (var line = StrokePaint(Mix(col, SKColors.White, 0.8f), width * 0.5f)) c.DrawPath(path, line);
    }

    /// <summary>The ship's outline, nose up, about <paramref name="size"/> tall, centred on 0,0.</summary>
    public static SKPath ShipPath(float size)
    {
        // The outline is laid out in a 46-unit-high space, from the nose at -24 to the tail at 22.
        // It goes down the right side and back up the left with mirrored x values, so edit points
        // in pairs.
        var p = new SKPath();
        p.MoveTo(0, -24);
        p.CubicTo(6, -15, 9, -4, 9.5f, 4);
        p.LineTo(20, 14); p.LineTo(20, 21); p.LineTo(8, 17);
        p.LineTo(4, 22); p.LineTo(-4, 22); p.LineTo(-8, 17);
        p.LineTo(-20, 21); p.LineTo(-20, 14); p.LineTo(-9.5f, 4);
        p.CubicTo(-9, -4, -6, -15, 0, -24);
        p.Close();
        // A size of 46 keeps the units as they are, and 52 scales them by about 1.13.
        p.Transform(SKMatrix.CreateScale(size / 46f, size / 46f));
        return p;
    }

    /// <summary>The bright ship at x,y heading along <paramref name="headingDeg"/> (0 = up, clockwise).</summary>
    public static void Ship(SKCanvas c, float x, float y, float headingDeg, float size, bool flame = true)
    {
        c.Save();
        // Moving before turning makes the ship spin about its own centre, since its shapes are
        // laid out around 0,0.
        c.Translate(x, y);
        c.RotateDegrees(headingDeg);
        // The same factor as in ShipPath, so flame, stripes and cockpit stay lined up with the
        // hull at any size.
        float k = size / 46f;
        var hull = ShipPath(size);
        if (flame)
        {
            var fl = new SKPath();
            // The flame starts at 21, just inside the tail at 22, and is painted before the hull,
            // which hides the join.
            fl.MoveTo(-4.5f * k, 21 * k);
            fl.CubicTo(-4 * k, 30 * k, -1.5f * k, 36 * k, 0, 42 * k);
            fl.CubicTo(1.5f * k, 36 * k, 4 * k, 30 * k, 4.5f * k, 21 * k);
            fl.Close();
            using (var fg = Blurred(Palette.Orange.WithAlpha(200), 4 * k)) c.DrawPath(fl, fg);
            using (var ff = Fill(Palette.GoldLight))
            {
                ff.Shader = Vertical(21 * k, 42 * k, SKColors.White, Palette.Gold, Palette.Orange.WithAlpha(0));
                c.DrawPath(fl, ff);
            }
        }
        Glow(c, hull, Palette.RingCyan.WithAlpha(150), 5 * k);
        using (var body = Fill(SKColors.White))
        {
            body.Shader = Vertical(-24 * k, 22 * k, SKColors.White, Art.Hex("#BFE9FF"));
            c.DrawPath(hull, body);
        }
        // wing stripes and cockpit
        using (var stripe = Fill(Palette.Button))
        {
            c.DrawPath(Poly(11 * k, 8 * k, 19 * k, 15 * k, 19 * k, 19 * k, 10 * k, 14 * k), stripe);
            c.DrawPath(Poly(-11 * k, 8 * k, -19 * k, 15 * k, -19 * k, 19 * k, -10 * k, 14 * k), stripe);
        }
        using (var glass = Fill(Palette.RingCyan))
        {
            glass.Shader = Vertical(-14 * k, 2 * k, Art.Hex("#9FF4FF"), Art.Hex("#1479C9"));
            c.DrawOval(0, -6 * k, 4 * k, 8 * k, glass);
        }
        c.Restore();
    }

    /// <summary>A fading trail along a path, strongest at its end.</summary>
    public static void Trail(SKCanvas c, SKPath path, SKColor col, float width)
    {
        using var measure = new SKPathMeasure(path);
        float len = measure.Length;
        // Pieces are about 4 units long, with at least 24 for short paths. An arc of radius 130
        // over 150 degrees is about 340 long and gives 85.
        int steps = Math.Max(24, (int)(len / 4));
        // pieces overwrite each other inside a layer, so their overlaps never show as bands
        c.SaveLayer();
        for (int i = 0; i < steps; i++)
        {
            var seg = new SKPath();
            // The extra unit overlaps the next piece so no hairline gap shows; at the end of the
            // path, the segment is held to its length.
            measure.GetSegment(len * i / steps, len * (i + 1) / steps + 1f, seg, true);
            // Runs from 1/steps up to 1. Opacity follows its square, so halfway along it is a
            // quarter of full, while width grows in a straight line from 35 to 100 percent.
            float t = (i + 1) / (float)steps;
            using var p = StrokePaint(col.WithAlpha((byte)(col.Alpha * t * t)), width * (0.35f + 0.65f * t));
            // Src replaces what is beneath instead of blending. It needs the layer above, or the
            // trail would overwrite the picture itself.
            p.BlendMode = SKBlendMode.Src;
            c.DrawPath(seg, p);
        }
        c.Restore();
    }

    /// <summary>Dotted guide line with optional arrowheads spaced along it.</summary>
    public static void Dotted(SKCanvas c, SKPath path, SKColor col, float dot = 5, float gap = 14, int arrows = 0,
        float arrowSize = 14)
    {
        using (var p = StrokePaint(col, dot))
        {
            // The dashes have almost no length, so the visible dots come from the stroke's caps,
            // and gap is in effect the distance between dot centres.
            p.PathEffect = SKPathEffect.CreateDash([0.01f, gap], 0);
            c.DrawPath(path, p);
        }
        if (arrows <= 0) return;
        using var measure = new SKPathMeasure(path);
        for (int i = 0; i < arrows; i++)
        {
            // Puts each arrow in the middle of an equal share of the path: two arrows land at a
            // quarter and three quarters.
            float d = measure.Length * (i + 0.5f) / arrows;
            if (!measure.GetPositionAndTangent(d, out var pos, out var tan)) continue;
            ArrowHead(c, pos, tan, col, arrowSize);
        }
    }

    /// <summary>A pointed arrowhead whose tip sits just past <paramref name="tip"/>.</summary>
    public static void ArrowHead(SKCanvas c, SKPoint tip, SKPoint dir, SKColor col, float size)
    {
        // The direction is brought to length 1 here, so callers may pass any length except zero.
        float len = MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y);
        float ux = dir.X / len, uy = dir.Y / len;
        // The given point becomes the middle of the arrow: at size 30 it reaches 15 ahead and 15
        // behind.
        float fx = tip.X + ux * size * 0.5f, fy = tip.Y + uy * size * 0.5f;
        float bx = tip.X - ux * size * 0.5f, by = tip.Y - uy * size * 0.5f;
        float hw = size * 0.5f;
        // The sides use the direction turned by 90 degrees. For a size of 30 heading right from
        // 0,0 the corners are 15,0, then -15,15, then the notch at -9.6,0, then -15,-15.
        var p = Poly(fx, fy, bx - uy * hw, by + ux * hw, bx + ux * size * 0.18f, by + uy * size * 0.18f,
            bx + uy * hw, by - ux * hw);
        using var f = Fill(col);
        c.DrawPath(Rounded(p, size * 0.08f), f);
    }

    /// <summary>A wall segment: glowing edge, solid colour, darker diagonal bands.</summary>
    public static void Wall(SKCanvas c, SKRect r, SKColor col)
    {
        var body = new SKPath();
        body.AddRoundRect(r, 6, 6);
        Glow(c, body, col.WithAlpha(170), 10);
        using (var f = Fill(col))
        {
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0),
                [Mix(col, SKColors.White, 0.35f), col, Mix(col, SKColors.Black, 0.25f)], null, SKShaderTileMode.Clamp);
            c.DrawPath(body, f);
        }
        c.Save();
        // Cuts the diagonal bands to the wall's rounded shape, since they are drawn past its sides
        // and ends.
        c.ClipPath(body, antialias: true);
        using (var band = StrokePaint(Mix(col, SKColors.Black, 0.3f).WithAlpha(110), r.Width * 0.35f))
        {
            band.StrokeCap = SKStrokeCap.Butt;
            // Each band rises by one wall width from left to right, so starting a width above the
            // top and ending a width below the bottom leaves no bare corners. The step comes from
            // the width, so r must have a positive one.
            for (float y = r.Top - r.Width; y < r.Bottom + r.Width; y += r.Width * 1.1f)
                c.DrawLine(r.Left - 4, y + r.Width, r.Right + 4, y, band);
        }
        c.Restore();
        using var edge = StrokePaint(SKColors.White.WithAlpha(150), 2);
        c.DrawRoundRect(SKRect.Inflate(r, -1.5f, -1.5f), 5, 5, edge);
    }

    /// <summary>Round badge: a coloured disc with a white mark (tick or cross).</summary>
    public static void Badge(SKCanvas c, float cx, float cy, float r, SKColor col, bool tick)
    {
        using (var sh = Blurred(SKColors.Black.WithAlpha(110), r * 0.12f)) c.DrawCircle(cx, cy + r * 0.1f, r, sh);
        Glow(c, Circle(cx, cy, r), col.WithAlpha(150), r * 0.25f, 1);
        // The white disc has the full radius and the coloured one covers 84 percent of it, which
        // leaves a white rim: about 6.7 units for a radius of 42.
        using (var rim = Fill(SKColors.White)) c.DrawCircle(cx, cy, r, rim);
        using (var f = Fill(col))
        {
            f.Shader = Vertical(cy - r, cy + r, Mix(col, SKColors.White, 0.25f), Mix(col, SKColors.Black, 0.15f));
            c.DrawCircle(cx, cy, r * 0.84f, f);
        }
        // The tick and cross are laid out for a radius of 40 and scaled from there.
        float k = r / 40f;
        using var w = StrokePaint(SKColors.White, 9 * k);
        if (tick)
            c.DrawPath(Line(cx - 17 * k, cy + 1 * k, cx - 5 * k, cy + 13 * k, cx + 18 * k, cy - 12 * k), w);
        else
        {
            c.DrawLine(cx - 14 * k, cy - 14 * k, cx + 14 * k, cy + 14 * k, w);
            c.DrawLine(cx + 14 * k, cy - 14 * k, cx - 14 * k, cy + 14 * k, w);
        }
    }

    /// <summary>Spiky burst where the ship hit something.</summary>
    public static void Burst(SKCanvas c, float cx, float cy, float r, int seed)
    {
        var rng = new Random(seed);
        using (var halo = Fill(SKColors.White))
        {
            halo.Shader = Radial(cx, cy, r * 1.3f,
                [Palette.GoldLight.WithAlpha(230), Palette.Orange.WithAlpha(150), Palette.Danger.WithAlpha(0)],
                [0, 0.45f, 1]);
            c.DrawCircle(cx, cy, r * 1.3f, halo);
        }
        var spikes = new SKPath();
        const int n = 12;
        for (int i = 0; i < n * 2; i++)
        {
            // The 24 points sit 15 degrees apart, and the extra 0.2 radians keeps the spikes off
            // the axes.
            double a = i * Math.PI / n + 0.2;
            // Even points are tips with a random reach of 0.8 to 1.1 times r, odd ones are fixed
            // valleys. For r = 44 tips lie between 35.2 and 48.4 and valleys at about 18.5. Only
            // tips consume a random number.
            float rr = i % 2 == 0 ? r * (0.8f + 0.3f * (float)rng.NextDouble()) : r * 0.42f;
            float x = cx + rr * (float)Math.Cos(a), y = cy + rr * (float)Math.Sin(a);
            if (i == 0) spikes.MoveTo(x, y); else spikes.LineTo(x, y);
        }
        spikes.Close();
        using (var f = Fill(Palette.Orange))
        {
            f.Shader = Radial(cx, cy, r, [SKColors.White, Palette.Gold, Palette.Orange], [0, 0.35f, 1]);
            c.DrawPath(Rounded(spikes, 3), f);
        }
        // debris
        for (int i = 0; i < 9; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            // Debris lands between 1.2 and 1.8 times r, clear of the longest spike at 1.1. It
            // continues the same random sequence, so changing the spike count moves it too.
            float d = r * (1.2f + 0.6f * (float)rng.NextDouble());
            using var bit = Fill(i % 3 == 0 ? SKColors.White : Palette.Gold);
            float x = cx + d * (float)Math.Cos(a), y = cy + d * (float)Math.Sin(a);
            c.DrawPath(Poly(x, y - 4, x + 4, y + 3, x - 3, y + 3).Turned(rng.Next(360), x, y), bit);
        }
    }

    /// <summary>A computer mouse, left button lit when held.</summary>
    public static void Mouse(SKCanvas c, float cx, float cy, float scale, bool pressed)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        var body = RRect(-38, -56, 76, 112, 38);
        var cable = new SKPath();
        cable.MoveTo(0, -56);
        cable.CubicTo(0, -80, 30, -78, 34, -100);
        using (var cp = StrokePaint(Palette.TextSecondary, 4)) c.DrawPath(cable, cp);
        using (var sh = Blurred(SKColors.Black.WithAlpha(120), 6)) c.DrawPath(body.Moved(0, 6), sh);
        using (var f = Fill(SKColors.White))
        {
            f.Shader = Vertical(-56, 56, Art.Hex("#F4F6FF"), Art.Hex("#AEB8DA"));
            c.DrawPath(body, f);
        }
        // The rectangle ends at x = -1 and y = -14, next to the seams, and overshoots the body
        // elsewhere so the rounded outline shapes the button.
        var left = body.And(Rect(-40, -60, 39, 46));
        if (pressed)
        {
            Glow(c, left, Palette.Safe.WithAlpha(230), 8);
            using var lit = Fill(Palette.Safe);
            lit.Shader = Vertical(-56, -14, Art.Hex("#8FF3FF"), Palette.Safe);
            // Shifted down by 2 so the lit button looks pushed in; the seams are painted
            // afterwards and cover its edges.
            c.DrawPath(left.Moved(0, 2), lit);
        }
        using (var seam = StrokePaint(Art.Hex("#6E7AA8"), 3))
        {
            c.DrawLine(-37, -14, 37, -14, seam);
            c.DrawLine(0, -56, 0, -14, seam);
        }
        using (var wheel = Fill(Art.Hex("#6E7AA8"))) c.DrawRoundRect(-4, -44, 8, 18, 4, 4, wheel);
        c.Restore();
    }
}
