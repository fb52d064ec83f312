/*
 * Draws the eight frames of an explosion and one hit spark, each saved as its own PNG. Explosion
 * works out everything from the frame number: growth, cooling, smoke and sparks are functions of a
 * time running from 0 to 1. The random generators are created anew with the same seeds in each
 * frame, so a puff or spark keeps its direction from frame to frame and the pictures play as one
 * motion.
 */
using SkiaSharp;
using static Ringwing.ArtGen.Art;

namespace Ringwing.ArtGen;

/// <summary>Explosion frames and the hit spark.</summary>
internal static class Effects
{
    public static void All()
    {
        for (int f = 0; f < 8; f++) Explosion(f);
        Spark();
    }

    /// <summary>
    /// Eases in and out between 0 and 1: 0.25 gives about 0.16 and 0.5 gives 0.5. Outside that
    /// range the curve turns back (2 gives -4), so callers clamp first.
    /// </summary>
    static float Smooth(float t) => t * t * (3 - 2 * t);

    static void Explosion(int frame) => Save($"Effect/explosion_{frame:00}.png", 256, 256, c =>
    {
        const float cx = 128, cy = 128;
        float t = frame / 7f;                               // 0 .. 1
        // At frame 1, t is 0.14 and grow already 0.29, which makes the radius 44; it runs from 22
        // at frame 0 to 100 at frame 7.
        float grow = 1 - MathF.Pow(1 - t, 2.2f);             // fast start, slow end
        float radius = 22 + 78 * grow;                      // fireball radius in px
        // Stays at 1 until t = 0.3, then eases down to 0.15, so the smoke thins out but does not
        // quite vanish in the last frame.
        float fade = 1 - Smooth(Math.Clamp((t - 0.3f) / 0.7f, 0, 1)) * 0.85f;

        var rnd = new Random(9100);                         // same puffs every frame, so they read as one cloud
        var white = new SKColor(255, 252, 235);
        var yellow = new SKColor(255, 220, 90);
        var orange = new SKColor(255, 130, 30);
        var red = new SKColor(200, 40, 20);
        var smoke = new SKColor(70, 62, 80);

        // smoke puffs, which take over as the fire dies
        float smokeAmt = Smooth(Math.Clamp((t - 0.15f) / 0.6f, 0, 1));
        for (int i = 0; i < 14; i++)
        {
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            // Distance and size are fractions of the fireball's radius, so the cloud swells as a
            // whole. Frames 0 and 1 have no smoke yet and skip the drawing.
            float d = (float)rnd.NextDouble() * 0.75f;
            float pr = (0.35f + (float)rnd.NextDouble() * 0.3f) * radius;
            float px = cx + MathF.Cos(a) * d * radius, py = cy + MathF.Sin(a) * d * radius;
            if (smokeAmt <= 0.01f) continue;
            using var paint = Blurred(smoke.A(0.55f * smokeAmt * fade), pr * 0.35f);
            c.DrawCircle(px, py, pr, paint);
        }

        // expanding shock/smoke ring in the later frames
        if (t > 0.4f)
        {
            // Restarts the time from 0 to 1 for the ring, which shows from frame 3 on. It ends at
            // radius 120, close to the edge, where the final mask dims it.
            float rt = (t - 0.4f) / 0.6f;
            float rr = radius * (1.0f + 0.2f * rt);
            using var ring = Circle(cx, cy, rr);
            GlowStroke(c, ring, new SKColor(150, 135, 160).A(0.55f * (1 - rt * 0.85f)), 10 + 10 * rt, 6 + 4 * rt);
            using var ring2 = Circle(cx, cy, rr * 0.72f);
            GlowStroke(c, ring2, smoke.A(0.4f * (1 - rt * 0.8f)), 8, 6);
        }

        // fireball: layered lumpy blobs; the hot inner colours die out first
        float heat = 1 - t * 1.15f;
        if (heat > 0)
        {
            // Each layer has a colour, a scale for its spread and blob size, and the heat at which
            // it is gone; it is at full strength from 0.3 above that. White therefore last shows
            // in frame 2, yellow in frame 3, orange in frame 5 and red in frame 6.
            var layers =
                new[] { (red, 1.0f, 0.0f), (orange, 0.8f, 0.15f), (yellow, 0.58f, 0.35f), (white, 0.34f, 0.55f) };
            var r2 = new Random(4242);
            foreach (var (col, scale, above) in layers)
            {
                float amt = Math.Clamp((heat - above) / 0.3f, 0, 1);
                // the outer layer darkens towards smoke as it cools
                var tone = scale >= 1 ? Mix(col, new SKColor(90, 30, 30), 1 - heat) : col;
                for (int i = 0; i < 9; i++)
                {
                    float a = (float)(r2.NextDouble() * Math.PI * 2);
                    float d = (float)r2.NextDouble() * 0.6f * scale * radius;
                    float pr = (0.3f + (float)r2.NextDouble() * 0.3f) * scale * radius;
                    if (amt <= 0) continue;
                    using var paint = Blurred(tone.A(0.7f * amt), pr * 0.28f);
                    c.DrawCircle(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, pr, paint);
                }
            }
            RadialGlow(c, cx, cy, radius * 1.3f, orange.A(0.35f * heat));
        }
        // Opening flash, only in the first frame.
        if (frame == 0) RadialGlow(c, cx, cy, 40, white, 0.3f);

        // debris sparks flying outward, cooling as they go
        var r3 = new Random(777);
        for (int i = 0; i < 22; i++)
        {
            float a = (float)(r3.NextDouble() * Math.PI * 2);
            float speed = 0.7f + (float)r3.NextDouble() * 0.6f;
            float dist = (18 + 98 * grow) * speed;
            // Fast sparks would leave the picture: speed 1.3 gives 131 by frame 4. The cap holds
            // them inside the 128 pixel half-width.
            if (dist > 122) dist = 122;
            float len = 6 + 16 * (1 - t) * speed;
            // The random part makes sparks die at different times, from t = 0.62 to 0.95, so none
            // is left in frame 7. This draw must stay ahead of the skip below: otherwise a dead
            // spark would use fewer numbers and the later ones would jump between frames.
            float life = Math.Clamp(1.05f - t * (1.1f + (float)r3.NextDouble() * 0.6f), 0, 1);
            if (life <= 0 || frame == 0) continue;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            var col = Mix(yellow, orange, t * 1.2f);
            float x0 = cx + dx * dist, y0 = cy + dy * dist;
            // The streak trails from the spark's position back towards the centre, a wide coloured
            // glow under a shorter white core.
            using (var g = Blurred(col.A(0.6f * life), 2f, SKPaintStyle.Stroke, 5))
                c.DrawLine(x0, y0, x0 - dx * len, y0 - dy * len, g);
            using (var s = Stroke(white.A(life), 2f)) c.DrawLine(x0, y0, x0 - dx * len * 0.6f, y0 - dy * len * 0.6f, s);
        }

        // keep smoke and glow off the picture edge
        using var mask = new SKPaint { BlendMode = SKBlendMode.DstIn };
        mask.Shader =
            Radial(cx, cy, 128, new[] { SKColors.White, SKColors.White, SKColors.White.A(0) }, new[] { 0f, 0.8f, 1f });
        c.DrawRect(0, 0, 256, 256, mask);
    });

    /// <summary>White-yellow starburst; rays reach radius ~60 of 64.</summary>
    static void Spark() => Save("Effect/spark.png", 128, 128, c =>
    {
        const float cx = 64, cy = 64;
        RadialGlow(c, cx, cy, 56, new SKColor(255, 230, 140).A(0.7f), 0.05f);
        var rnd = new Random(31);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, each turned by up to 7 degrees. Even ones are long and
            // wide, odd ones shorter and thinner, between 38 and 46.
            float a = i * MathF.PI * 2 / 12 + (float)(rnd.NextDouble() - 0.5) * 0.25f;
            float len = i % 2 == 0 ? 58 : 38 + (float)rnd.NextDouble() * 8;
            float w = i % 2 == 0 ? 5.5f : 3.5f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a), nx = -dy, ny = dx;
            // A triangle with its base across the centre and its tip at len.
            using var ray =
                Poly((cx + nx * w, cy + ny * w), (cx + dx * len, cy + dy * len), (cx - nx * w, cy - ny * w));
            GlowPath(c, ray, new SKColor(255, 210, 80).A(0.8f), 3);
            using var fill = Fill(new SKColor(255, 250, 220));
            c.DrawPath(ray, fill);
        }
        // Covers the ray bases: it is solid white out to 7.7 pixels, more than the widest
        // half-base of 5.5.
        RadialGlow(c, cx, cy, 22, SKColors.White, 0.35f);
        for (int i = 0; i < 8; i++)
        {
            // The dots go on with the generator the rays used, so a change to the rays' random
            // draws moves them too.
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            float d = 28 + (float)rnd.NextDouble() * 26;
            using var dot = Fill(new SKColor(255, 240, 170));
            c.DrawCircle(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, 1.5f + (float)rnd.NextDouble() * 1.5f, dot);
        }
    });
}
