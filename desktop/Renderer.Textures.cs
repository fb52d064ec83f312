using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace Ringwing.Desktop;

// Pictures: getting their pixels onto the card, premultiplied and with their smaller levels,
// and letting the decoded pixels go once the card has them.
public sealed partial class Renderer
{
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
        return Adopt(Prepare(sprite));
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

    /// <summary>A picture's premultiplied levels, made on another thread.</summary>
    internal sealed class Prepared
    {
        public required Sprite Sprite;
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
        // the first row's colour holds from the top edge to the row's middle
        var stops = new List<GradientStop> { new(0f, rows[0]), new(V(0), rows[0]) };
        int from = 0;
        while (from < h - 1)
        {
            int to = from + 1;
            while (to + 1 < h && Fits(rows, from, to + 1)) to++;
            stops.Add(new(V(to), rows[to]));
            from = to;
        }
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
    /// The work of <see cref="Upload"/> that needs no graphics device,
    /// safe on any thread. The levels are arrays of their own, not pooled: once uploaded they are
    /// garbage, and a collection outside play gives their memory back to the system, where a pool
    /// would keep the largest of them for the rest of the session.
    /// </summary>
    internal static Prepared Prepare(Sprite s)
    {
        int w = s.Width, h = s.Height;
        var pixels = s.Pixels;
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
    /// per pixel, and a sprite game draws every picture at one scale anyway. A missing level
    /// asked for later goes into <paramref name="wants"/>.
    /// </summary>
    internal static Texture2D Upload(GraphicsDevice gd, Prepared p, Queue<PictureLevels>? wants = null)
    {
        var set = new PictureLevels(p.Sprite, p.Opaque, new Texture2D?[p.Levels.Length], wants) { Bands = p.Bands };
        for (int i = 0; i < p.Levels.Length; i++) set.Levels[i] = LevelTexture(gd, p, i, set);
        return set.Levels[0]!;
    }

    private static Texture2D LevelTexture(GraphicsDevice gd, Prepared p, int i, PictureLevels set)
    {
        int w = p.Sizes[i * 2], h = p.Sizes[i * 2 + 1];
        var tex = new Texture2D(gd, w, h, false, SurfaceFormat.Color) { Tag = set };
        tex.SetData(0, null, p.Levels[i], 0, w * h * 4);
        return tex;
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
