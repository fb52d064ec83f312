/*
 * Draws one 128 by 32 PNG for each entry in Ships.Defs. All hands each ship to Draw, which paints
 * in layers whose order matters: gradient body, a pattern picked from the ship's Code, a bright
 * core, sparkles when Fancy is 3 or more, and last an alpha mask that softens everything below it.
 * Random details are seeded from Code, so a ship's sparkles do not depend on which ships were
 * drawn before it.
 */
using SkiaSharp;
using static Ringwing.ArtGen.Art;

namespace Ringwing.ArtGen;

/// <summary>
/// Trail strips, one per ship, in that ship's colours. The strip is stretched along the trail:
/// x runs along it (left = the ship's end), y across it; alpha falls to nothing at the top and bottom.
/// </summary>
internal static class Tails
{
    public static void All()
    {
        foreach (var d in Ships.Defs) Save($"Tail/tail{d.Code}.png", 128, 32, c => Draw(c, d));
    }

    /// <summary>
    /// Draw casts a number to this enum, so order counts: Plain must stay 0 and the other five must
    /// fill 1 to 5. Adding a pattern also means raising the % 5 there.
    /// </summary>
    enum Pattern { Plain, Stripes, Dots, Helix, Dashes, Chevrons }

    static void Draw(SKCanvas c, ShipDef d)
    {
        const float w = 128, h = 32, mid = 16;
        var k = d.Colors;
        bool rainbow = d.Code is 30022 or 30029;
        // With Fancy above 0, code 30022 gives 1 + 22 % 5 = 3, Helix, and 30029 gives 5, Chevrons.
        // Codes must start at 30000, since a lower one can make the remainder negative.
        var pattern = d.Fancy == 0 ? Pattern.Plain : (Pattern)(1 + (d.Code - 30000) % 5);

        // body of the strip: flame colour at the ship end, then the trim and hull colours
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = rainbow
                ? Linear(0, 0, w, 0, Hex("#FF5A5A"), Hex("#FFB040"), Hex("#FFE860"), Hex("#6AFF8A"), Hex("#4AC8FF"),
                    Hex("#B47AFF"))
                : Linear(0, 0, w, 0, new[] { k.Flame.Light(0.2f), k.Trim, Mix(k.Trim, k.Body, 0.6f) },
                    new[] { 0f, 0.5f, 1f });
            c.DrawRect(0, 0, w, h, p);
        }

        var light = SKColors.White.A(0.55f);
        var deep = (d.Fancy >= 2 ? k.Wing : k.Trim.Dark(0.35f)).A(0.6f);
        switch (pattern)
        {
            case Pattern.Stripes:
                // Stripes lean 12 px to the right on the way down, so the loop starts off the
                // strip: the one at x = -16 reaches -4 to 2 on the bottom edge and fills that
                // corner.
                for (float x = -32; x < w + 32; x += 16)
                {
                    using var s = Poly((x, 0), (x + 6, 0), (x + 6 + 12, h), (x + 12, h));
                    using var f = Fill(light.A(0.3f));
                    c.DrawPath(s, f);
                }
                break;
            case Pattern.Dots:
                for (int i = 0; i < 8; i++)
                {
                    float x = 8 + i * 16;
                    RadialGlow(c, x, mid, 7, SKColors.White.A(0.8f));
                }
                break;
            case Pattern.Helix:
                foreach (float phase in new[] { 0f, MathF.PI })
                {
                    using var path = new SKPath();
                    for (int x = 0; x <= w; x += 2)
                    {
                        // Two full waves across the width; the phase of pi mirrors the second
                        // strand, so the two cross every 32 px.
                        float y = mid + MathF.Sin(x / w * MathF.PI * 4 + phase) * 7;
                        if (x == 0) path.MoveTo(x, y); else path.LineTo(x, y);
                    }
                    GlowStroke(c, path, (phase == 0 ? SKColors.White : deep).A(0.7f), 3, 1.5f);
                }
                break;
            case Pattern.Dashes:
                for (float x = 4; x < w; x += 20)
                {
                    using var f = Blurred(deep, 1.2f);
                    c.DrawRoundRect(new SKRect(x, mid - 7, x + 10, mid + 7), 3, 3, f);
                }
                break;
            case Pattern.Chevrons:
                for (float x = 0; x < w; x += 16)
                {
                    using var ch = Poly((x, mid - 9), (x + 6, mid - 9), (x + 12, mid), (x + 6, mid + 9), (x, mid + 9),
                        (x + 6, mid));
                    using var f = Blurred(light.A(0.45f), 0.8f);
                    c.DrawPath(ch, f);
                }
                break;
        }

        // bright core down the middle
        using (var core = Blurred(SKColors.White.A(0.85f), 1.6f)) c.DrawRect(0, mid - 2.5f, w, 5, core);
        using (var hot = Fill(SKColors.White.A(0.7f))) c.DrawRect(0, mid - 1, w, 2, hot);

        if (d.Fancy >= 3)
        {
            var rnd = new Random(d.Code + 7);
            for (int i = 0; i < 6; i++)
                Twinkle(c, 10 + i * 20 + (float)rnd.NextDouble() * 8, mid + ((float)rnd.NextDouble() - 0.5f) * 12,
                    4 + (float)rnd.NextDouble() * 2, SKColors.White);
        }

        // soft top and bottom: keep the middle, fade to nothing at the edges
        using var mask = new SKPaint { BlendMode = SKBlendMode.DstIn };
        // DstIn multiplies what is already drawn by the mask's alpha, so anything painted after
        // this would keep hard edges. At y = 4.8 (0.15 of 32) 22% is left, at y = 16 all of it.
        mask.Shader = Linear(0, 0, 0, h,
            new[] { SKColors.White.A(0), SKColors.White.A(0.22f), SKColors.White.A(0.8f), SKColors.White,
                SKColors.White.A(0.8f), SKColors.White.A(0.22f), SKColors.White.A(0) },
            new[] { 0f, 0.15f, 0.33f, 0.5f, 0.67f, 0.85f, 1f });
        c.DrawRect(0, 0, w, h, mask);
    }
}
