using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;
using Color = Ringwing.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Ringwing.Desktop;

// Pictures: drawing images (stretched, tiled, nine-sliced) and getting their
// pixels onto the card, premultiplied and with their smaller levels, and letting the decoded
// pixels go once the card has them.
public sealed partial class Renderer
{
    // ---- images -----------------------------------------------------------------------

    public void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color)
    {
        if (color.A <= 0f || rect.Width == 0 || rect.Height == 0) return;
        if (SplashOnly && (object?)image.GameObject != null) return;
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
            float across = MathF.Abs(u1 - u0) * tex.Width / MathF.Max(1e-3f, Vector2.Distance(tl, tr));
            float down = MathF.Abs(v1 - v0) * tex.Height / MathF.Max(1e-3f, Vector2.Distance(tl, bl));
            tex = levels.For(MathF.Max(across, down));
        }
        batch.Add(tex, wrap,
            X(tl), new XVector2(u0, v0), c,
            X(tr), new XVector2(u1, v0), c,
            X(bl), new XVector2(u0, v1), c,
            X(br), new XVector2(u1, v1), c, opaque);
    }

    /// <summary>
    /// The picture's texture, made now from its pixels in memory. A picture whose pixels were let
    /// go (decoded ahead, not shown before start-up ended) is decoded again on another thread and
    /// shows a frame or two later: until then this is a see-through texture, so no frame waits for
    /// a picture's file.
    /// </summary>
    public Texture2D TextureFor(Sprite sprite)
    {
        if (sprite.HostHandle is Texture2D t && !t.IsDisposed) return t;
        if (sprite.HostHandle == null && (streaming.Contains(sprite) || !sprite.HasPixels))
        {
            if (streaming.Add(sprite)) WarmSprite(sprite);
            return blank ??= Blank(gd);
        }
        // in memory (or a texture lost with the device): made here and now
        t = Upload(gd, Prepare(sprite));
        sprite.HostHandle = t;
        // the card has the picture now; the copy in memory goes unless hit tests read it
        sprite.ReleasePixels();
        return t;
    }

    /// <summary>Pictures being decoded again on another thread for their first drawing.</summary>
    private readonly HashSet<Sprite> streaming = new();
    private Texture2D? blank;

    private static Texture2D Blank(GraphicsDevice gd)
    {
        var t = new Texture2D(gd, 1, 1, false, SurfaceFormat.Color);
        t.SetData(new[] { XColor.Transparent });
        return t;
    }

    /// <summary>
    /// Lets go of the decoded pixels of every picture in <paramref name="store"/> that has no
    /// texture and is not being made into one: decoded ahead at start but not shown yet. One that
    /// is shown later is decoded again from its file then; pictures read by hit tests keep theirs.
    /// </summary>
    public int ReleaseUndrawnPixels(ResourceStore store)
    {
        int released = 0;
        foreach (var a in store.Loaded)
        {
            if (a is not Sprite s || s.HostHandle is Texture2D || !s.HasPixels || warmAsked.Contains(s)) continue;
            if (s.ReleasePixels()) released++;
        }
        return released;
    }

    /// <summary>Straight-alpha RGBA to a premultiplied texture with its smaller levels for smooth shrinking.</summary>
    internal static Texture2D Upload(GraphicsDevice gd, int w, int h, byte[] rgba) => Upload(gd, Prepare(w, h, rgba));

    /// <summary>A picture's premultiplied levels, made on another thread.</summary>
    internal sealed class Prepared
    {
        public required Sprite? Sprite;
        public required byte[][] Levels;
        public required int[] Sizes; // width, height of each level in turn
        public bool Opaque;
        public GradientStop[]? Bands;
    }

    /// <summary>A colour (premultiplied) at a height of a picture, 0 its top and 1 its bottom.</summary>
    internal readonly record struct GradientStop(float V, XColor Color);

    /// <summary>
    /// For a picture whose every row is one colour: the fewest stops between which straight blends
    /// give every row's colour within one step of 255, as the card's smooth filtering of the picture
    /// shows it (each row's colour at the row's middle, the first and last held to the edges).
    /// Null for any other picture.
    /// </summary>
    internal static GradientStop[]? GradientOf(ReadOnlySpan<byte> premultiplied, int w, int h)
    {
        if (w <= 0 || h <= 0 || premultiplied.Length < w * h * 4) return null;
        var rows = new XColor[h];
        for (int y = 0; y < h; y++)
        {
            int r = y * w * 4;
            for (int x = 1; x < w; x++)
                for (int ch = 0; ch < 4; ch++)
                    if (premultiplied[r + x * 4 + ch] != premultiplied[r + ch]) return null;
            rows[y] = new XColor(premultiplied[r], premultiplied[r + 1], premultiplied[r + 2], premultiplied[r + 3]);
        }
        float V(int row) => (row + 0.5f) / h;
        var stops = new List<GradientStop> { new(0f, rows[0]) };
        int from = 0;
        while (from < h - 1)
        {
            int to = from + 1;
            while (to + 1 < h && Fits(rows, from, to + 1)) to++;
            stops.Add(new(V(to), rows[to]));
            from = to;
        }
        if (h > 1 || stops.Count == 1) stops.Insert(1, new(V(0), rows[0]));
        stops.Add(new(1f, rows[h - 1]));
        return stops.ToArray();
    }

    /// <summary>
    /// Whether a straight blend from row <paramref name="a"/> to row
    /// <paramref name="b"/> gives every row between within one step.
    /// </summary>
    private static bool Fits(XColor[] rows, int a, int b)
    {
        for (int y = a + 1; y < b; y++)
        {
            float t = (y - a) / (float)(b - a);
            if (Math.Abs(rows[a].R + (rows[b].R - rows[a].R) * t - rows[y].R) > 1f) return false;
            if (Math.Abs(rows[a].G + (rows[b].G - rows[a].G) * t - rows[y].G) > 1f) return false;
            if (Math.Abs(rows[a].B + (rows[b].B - rows[a].B) * t - rows[y].B) > 1f) return false;
            if (Math.Abs(rows[a].A + (rows[b].A - rows[a].A) * t - rows[y].A) > 1f) return false;
        }
        return true;
    }

    /// <summary>
    /// The work of <see cref="Upload(GraphicsDevice, Prepared)"/> that needs no graphics device,
    /// safe on any thread. The levels are arrays of their own, not pooled: once uploaded they are
    /// garbage, and a collection outside play gives their memory back to the system, where a pool
    /// would keep the largest of them for the rest of the session.
    /// </summary>
    internal static Prepared Prepare(Sprite s) => Prepare(s.Width, s.Height, s.Pixels, s);

    private static Prepared Prepare(int w, int h, byte[] pixels, Sprite? s = null)
    {
        int count = 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(w, h))));
        var levels = new byte[count][];
        var sizes = new int[count * 2];
        levels[0] = GC.AllocateUninitializedArray<byte>(w * h * 4);
        Premultiply(pixels, levels[0]);
        sizes[0] = w; sizes[1] = h;
        for (int i = 1; i < count; i++)
        {
            int pw = sizes[(i - 1) * 2], ph = sizes[(i - 1) * 2 + 1];
            levels[i] = GC.AllocateUninitializedArray<byte>(Math.Max(1, pw / 2) * Math.Max(1, ph / 2) * 4);
            HalfSize(levels[i - 1], pw, ph, levels[i], out sizes[i * 2], out sizes[i * 2 + 1]);
        }
        return new Prepared
        {
            Sprite = s,
            Levels = levels,
            Sizes = sizes,
            Opaque = IsOpaque(pixels),
            Bands = GradientOf(levels[0], w, h),
        };
    }

    /// <summary>
    /// Hands prepared levels to the device, each as a texture of its own
    /// without smaller levels. The level drawn is picked per picture drawn (see
    /// <see cref="PictureLevels.For"/>): a software renderer samples a texture without smaller
    /// levels on its fast path, which costs a frame about a sixth less than letting it pick
    /// per pixel, and a sprite game draws every picture at one scale anyway.
    /// </summary>
    internal static Texture2D Upload(GraphicsDevice gd, Prepared p)
    {
        var set = new PictureLevels(p.Opaque, new Texture2D[p.Levels.Length]) { Bands = p.Bands };
        for (int i = 0; i < p.Levels.Length; i++)
        {
            var tex = new Texture2D(gd, p.Sizes[i * 2], p.Sizes[i * 2 + 1], false, SurfaceFormat.Color) { Tag = set };
            tex.SetData(0, null, p.Levels[i], 0, p.Sizes[i * 2] * p.Sizes[i * 2 + 1] * 4);
            set.Levels[i] = tex;
            // the smaller levels go with the picture's own texture
            if (i > 0) set.Levels[0].Disposing += (_, _) => tex.Dispose();
        }
        return set.Levels[0];
    }

    /// <summary>
    /// A picture's textures, full size first, each half the one
    /// before (in every level's <see cref="GraphicsResource.Tag"/>).
    /// </summary>
    internal sealed class PictureLevels(bool opaque, Texture2D[] levels)
    {
        /// <summary>Whether the picture has no see-through pixel.</summary>
        public bool Opaque { get; } = opaque;
        public Texture2D[] Levels { get; } = levels;
        /// <summary>
        /// For a picture of one-colour rows, its colours as stops from top to bottom (drawn without the texture).
        /// </summary>
        public GradientStop[]? Bands { get; init; }

        /// <summary>
        /// The level to draw with <paramref name="texelsPerPixel"/> of the full picture on each
        /// pixel: the nearest, as a card's nearest-level filtering picks it.
        /// </summary>
        public Texture2D For(float texelsPerPixel) => Levels[LevelFor(texelsPerPixel, Levels.Length)];

        /// <summary>Which of <paramref name="count"/> levels suits <paramref name="texelsPerPixel"/>.</summary>
        public static int LevelFor(float texelsPerPixel, int count)
        {
            // up to about 1.4 texels a pixel the full picture stays sharper than a blurred half
            if (!(texelsPerPixel > 1.41f) || count <= 1) return 0;
            int level = (int)MathF.Floor(MathF.Log2(texelsPerPixel) + 0.5f);
            return Math.Clamp(level, 0, count - 1);
        }
    }

    /// <summary>Whether every pixel of straight-alpha RGBA is fully opaque.</summary>
    internal static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return rgba.Length > 0;
    }

    internal static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> o)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
    }

    /// <summary>
    /// The next smaller level: each pixel the average of a 2 x 2 block (an odd last row or column is dropped).
    /// </summary>
    internal static void HalfSize(ReadOnlySpan<byte> src, int w, int h, Span<byte> o, out int nw, out int nh)
    {
        nw = Math.Max(1, w / 2); nh = Math.Max(1, h / 2);
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                int p = (y0 * w + x0) * 4, q = (y0 * w + x1) * 4, r = (y1 * w + x0) * 4, t = (y1 * w + x1) * 4;
                int k = (y * nw + x) * 4;
                for (int ch = 0; ch < 4; ch++)
                    o[k + ch] = (byte)((src[p + ch] + src[q + ch] + src[r + ch] + src[t + ch] + 2) >> 2);
            }
        }
    }
}
