using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;
using Color = Ringwing.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Ringwing.Desktop;

// Drawing images: stretched, tiled, filled, nine-sliced, and pictures of one-colour rows as
// colour bands; each picture from the level of its size on the screen.
public sealed partial class Renderer
{
    // ---- images -----------------------------------------------------------------------

    public void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color)
    {
        if (color.A <= 0f || rect.Width == 0 || rect.Height == 0) return;
        if (SplashOnly && (object?)image.GameObject != null) return;
        batch.Mark();
        var M = m * layer;
        var c = Premul(color);
        var sprite = image.Sprite;
        if (sprite == null)
        {
            Quad(white, false, M, rect.XMin, rect.YMin, rect.XMax, rect.YMax, 0, 0, 1, 1, c);
            return;
        }
        var tex = TextureFor(sprite);
        // a picture still being decoded again shows from the frame its texture is ready
        if (ReferenceEquals(tex, blank)) return;
        // a picture without see-through pixels at full alpha needs no blending
        bool opaque = c.A == 255 && tex.Tag is PictureLevels { Opaque: true };
        switch (image.Type)
        {
            case ImageType.Sliced:
                Sliced(tex, sprite, image.SliceScale, M, rect, c);
                break;
            case ImageType.Filled:
            {
                float f = Math.Clamp(image.FillAmount, 0f, 1f);
                if (f <= 0f) return;
                Quad(tex, false, M, rect.XMin, rect.YMin, rect.XMin + rect.Width * f, rect.YMax, 0, 0, f, 1, c);
                break;
            }
            case ImageType.Tiled:
            {
                float scale = image.SliceScale > 0 ? image.SliceScale : 1f;
                float tw = sprite.Width / Math.Max(1e-3f, sprite.PixelsPerUnit) * scale;
                float th = sprite.Height / Math.Max(1e-3f, sprite.PixelsPerUnit) * scale;
                float u = rect.Width / tw, v = rect.Height / th;
                // tiles start at the bottom-left corner
                Quad(tex, true, M, rect.XMin, rect.YMin, rect.XMax, rect.YMax, 0, 1 - v, u, 1, c, opaque);
                break;
            }
            default:
            {
                float x0 = rect.XMin, y0 = rect.YMin, x1 = rect.XMax, y1 = rect.YMax;
                if (image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
                {
                    float ar = sprite.Width / (float)sprite.Height;
                    if (rect.Width / rect.Height > ar)
                    {
                        float w = rect.Height * ar;
                        x0 = rect.Center.X - w / 2;
                        x1 = x0 + w;
                    }
                    else { float h = rect.Width / ar; y0 = rect.Center.Y - h / 2; y1 = y0 + h; }
                }
                if (tex.Tag is PictureLevels { Bands: { } bands }) Bands(bands, M, x0, y0, x1, y1, c, opaque);
                else Quad(tex, false, M, x0, y0, x1, y1, 0, 0, 1, 1, c, opaque);
                break;
            }
        }
    }

    /// <summary>Borders of a nine-slice picture in the element's units: left, bottom, right, top.</summary>
    public static (float L, float B, float R, float T) SliceBorders(Sprite sprite, float sliceScale, float width,
        float height)
    {
        var b = sprite.Border;
        if (b.L <= 0 && b.B <= 0 && b.R <= 0 && b.T <= 0)
        {
            float q = Math.Min(sprite.Width, sprite.Height) / 4f;
            b = (q, q, q, q);
        }
        float s = sliceScale > 0 ? sliceScale : 1f;
        float l = b.L * s, bo = b.B * s, r = b.R * s, t = b.T * s;
        // a rectangle smaller than its borders shrinks them evenly
        float fx = l + r > Math.Abs(width) && l + r > 0 ? Math.Abs(width) / (l + r) : 1f;
        float fy = bo + t > Math.Abs(height) && bo + t > 0 ? Math.Abs(height) / (bo + t) : 1f;
        return (l * fx, bo * fy, r * fx, t * fy);
    }

    private void Sliced(Texture2D tex, Sprite sprite, float sliceScale, in Matrix3x2 M, in Rect rect, XColor c)
    {
        var (l, bo, r, t) = SliceBorders(sprite, sliceScale, rect.Width, rect.Height);
        var pb = sprite.Border;
        if (pb.L <= 0 && pb.B <= 0 && pb.R <= 0 && pb.T <= 0)
        {
            float q = Math.Min(sprite.Width, sprite.Height) / 4f;
            pb = (q, q, q, q);
        }
        float w = sprite.Width, h = sprite.Height;
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax };
        Span<float> us = stackalloc float[] { 0, pb.L / w, 1 - pb.R / w, 1 };
        // v runs down the picture: the bottom row of the element is the bottom of the picture
        Span<float> vs = stackalloc float[] { 1, 1 - pb.B / h, pb.T / h, 0 };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0) continue;
                Quad(tex, false, M, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], c);
            }
        }
    }

    /// <summary>
    /// A picture whose every row is one colour (a sky's gradient, a plain fill) drawn as bands of
    /// colours without a texture, top to bottom: the same picture, and the cheapest pixels there are.
    /// </summary>
    private void Bands(GradientStop[] bands, in Matrix3x2 M, float x0, float y0, float x1, float y1, XColor tint,
        bool opaque)
    {
        float h = y1 - y0;
        for (int i = 0; i + 1 < bands.Length; i++)
        {
            var a = bands[i];
            var b = bands[i + 1];
            float ya = y1 - a.V * h, yb = y1 - b.V * h;
            var ca = Tinted(a.Color, tint);
            var cb = Tinted(b.Color, tint);
            var tl = X(Vector2.Transform(new Vector2(x0, ya), M));
            var tr = X(Vector2.Transform(new Vector2(x1, ya), M));
            var bl = X(Vector2.Transform(new Vector2(x0, yb), M));
            var br = X(Vector2.Transform(new Vector2(x1, yb), M));
            batch.Add(white, false, tl, default, ca, tr, default, ca, bl, default, cb, br, default, cb, opaque);
        }
    }

    /// <summary>Two premultiplied colours multiplied, as the texture's colour times the vertex colour.</summary>
    private static XColor Tinted(XColor a, XColor b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255),
            (byte)((a.A * b.A + 127) / 255));

    /// <summary>A quad of the element's space; (u0, v0) is the picture's top-left at (x0, y1).</summary>
    private void Quad(Texture2D tex, bool wrap, in Matrix3x2 M, float x0, float y0, float x1, float y1, float u0,
        float v0, float u1, float v1, XColor c, bool opaque = false)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), M);
        var tr = Vector2.Transform(new Vector2(x1, y1), M);
        var bl = Vector2.Transform(new Vector2(x0, y0), M);
        var br = Vector2.Transform(new Vector2(x1, y0), M);
        if (tex.Tag is PictureLevels { Levels.Length: > 1 } levels)
        {
            // texels of the picture per pixel on screen, along the more shrunken side
            float across = MathF.Abs(u1 - u0) * levels.Width / MathF.Max(1e-3f, Vector2.Distance(tl, tr));
            float down = MathF.Abs(v1 - v0) * levels.Height / MathF.Max(1e-3f, Vector2.Distance(tl, bl));
            tex = levels.For(MathF.Max(across, down), batch.LastTexture);
        }
        batch.Add(tex, wrap,
            X(tl), new XVector2(u0, v0), c,
            X(tr), new XVector2(u1, v0), c,
            X(bl), new XVector2(u0, v1), c,
            X(br), new XVector2(u1, v1), c, opaque);
    }
}
