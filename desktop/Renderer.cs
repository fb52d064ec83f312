using System.Numerics;
using System.Runtime.CompilerServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;
using Color = Ringwing.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Ringwing.Desktop;

/// <summary>
/// Draws what the engine describes. Every element's matrix maps its own rectangle (y up) to its
/// layer; the layer matrix maps the layer to window pixels (y down) inside the play area.
/// Nothing here allocates per frame once pictures, fonts and text layouts are made.
/// </summary>
public sealed class Renderer : IRenderer, IFontStashRenderer2, IDisposable
{
    public static readonly Color BarColor = Color.Hex("#0A0F2C");
    private static readonly XColor BarColorX = new(0x0A, 0x0F, 0x2C, 0xFF);

    private readonly GraphicsDevice gd;
    private readonly QuadBatch batch;
    private readonly Texture2D white;
    private readonly Dictionary<Engine.Font, FontSystem> fonts = new();
    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();
    private readonly XRect[] clips = new XRect[32];
    private int clipDepth;
    private Matrix3x2 layer = Matrix3x2.Identity;
    private Matrix3x2 glyphMatrix;
    // room for the longest line the game draws (the tail's 500 points) from the start
    private Vector2[] linePts = new Vector2[1024];
    private float[] lineLen = new float[1024];

    public PlayArea Area { get; set; } = PlayArea.Fit(540, 960);
    /// <summary>Used for texts without a font, and for characters a font lacks (Hangul in a Latin font).</summary>
    public Engine.Font? FallbackFont { get; set; }
    public int DrawCalls => batch.DrawCalls;
    /// <summary>
    /// While the opening splash covers the whole screen only its own pictures are drawn (they
    /// belong to no object of the scene): the scene under it would cost the frame and not be seen.
    /// </summary>
    public bool SplashOnly { get; set; }
    /// <summary>The sky shown, dimmed, beside the play area on a window wider than it (null: plain bars).</summary>
    public Sprite? SideBackdrop { get; set; }
    private static readonly XColor SideDim = new(0xB0, 0xB0, 0xB8, 0xFF);

    public Renderer(GraphicsDevice gd)
    {
        this.gd = gd;
        batch = new QuadBatch(gd);
        white = new Texture2D(gd, 1, 1, false, SurfaceFormat.Color);
        white.SetData(new[] { XColor.White });
    }

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => gd;

    // ---- frame and layers -------------------------------------------------------------

    /// <summary>
    /// Widest play area drawn at its own size. A wider one draws its back layers (the camera's
    /// colour, the background canvases and the world) at the art's size into a picture that is
    /// scaled up with smooth filtering; the interface on top is drawn at full size, so its
    /// texts stay sharp. On a software renderer this keeps a large window's frame time near a
    /// small one's.
    /// </summary>
    public const int ArtWidth = (int)PlayArea.CanvasWidth;
    /// <summary>Where the frame ends up: the window (null) or a picture being saved.</summary>
    public RenderTarget2D? Output { get; set; }
    private RenderTarget2D? scene;
    private PlayArea drawArea;
    private bool inScene;

    public void BeginFrame(Color clear)
    {
        var pp = gd.PresentationParameters;
        int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
        var a = Area;
        clipDepth = 0;
        inScene = a.Width > ArtWidth && !SplashOnly;
        if (inScene)
        {
            int sw = ArtWidth, sh = Math.Max(1, (int)MathF.Round(ArtWidth * (float)a.Height / a.Width));
            if (scene == null || scene.Width != sw || scene.Height != sh)
            {
                scene?.Dispose();
                scene = new RenderTarget2D(gd, sw, sh, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
            }
            gd.SetRenderTarget(scene);
            drawArea = new PlayArea(0, 0, sw, sh);
            gd.Viewport = new Viewport(0, 0, sw, sh);
            gd.Clear(ToX(clear.WithAlpha(1f)));
            batch.Begin(sw, sh);
            clips[0] = new XRect(0, 0, sw, sh);
            gd.ScissorRectangle = clips[0];
            return;
        }
        drawArea = a;
        gd.SetRenderTarget(Output);
        gd.Viewport = new Viewport(0, 0, bw, bh);
        gd.Clear(BarColorX);
        batch.Begin(bw, bh);
        if (SideBackdrop != null && !SplashOnly && a.Width < bw) SideBars(a, bw, bh);
        clips[0] = XRect.Intersect(new XRect(a.X, a.Y, a.Width, a.Height), new XRect(0, 0, bw, bh));
        gd.ScissorRectangle = clips[0];
        if (clear != BarColor && !SplashOnly)
        {
            var c = Premul(clear);
            batch.Add(white, false, new XVector2(a.X, a.Y), default, c, new XVector2(a.X + a.Width, a.Y), default, c,
                new XVector2(a.X, a.Y + a.Height), default, c, new XVector2(a.X + a.Width, a.Y + a.Height), default, c, c.A == 255);
        }
    }

    /// <summary>The back layers are done: they go to the window, scaled up, and the interface is drawn over them at full size.</summary>
    private void EndScene()
    {
        if (!inScene) return;
        inScene = false;
        batch.Flush();
        var pp = gd.PresentationParameters;
        int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
        var a = Area;
        drawArea = a;
        gd.SetRenderTarget(Output);
        gd.Viewport = new Viewport(0, 0, bw, bh);
        gd.Clear(BarColorX);
        batch.Begin(bw, bh);
        clipDepth = 0;
        if (SideBackdrop != null && a.Width < bw) SideBars(a, bw, bh);
        clips[0] = XRect.Intersect(new XRect(a.X, a.Y, a.Width, a.Height), new XRect(0, 0, bw, bh));
        gd.ScissorRectangle = clips[0];
        var w = XColor.White;
        batch.Add(scene!, false, new XVector2(a.X, a.Y), new XVector2(0, 0), w, new XVector2(a.X + a.Width, a.Y), new XVector2(1, 0), w,
            new XVector2(a.X, a.Y + a.Height), new XVector2(0, 1), w, new XVector2(a.X + a.Width, a.Y + a.Height), new XVector2(1, 1), w, true);
    }

    /// <summary>
    /// The sky continued into the bars left and right of the play area, dimmed so the course stays
    /// what the eye goes to: the picture is stretched over the whole window's width and only the
    /// bars are drawn, in one extra batch and only on wide windows.
    /// </summary>
    private void SideBars(PlayArea a, int bw, int bh)
    {
        var tex = TextureFor(SideBackdrop!);
        gd.ScissorRectangle = new XRect(0, 0, bw, bh);
        float u0 = a.X / (float)bw, u1 = (a.X + a.Width) / (float)bw;
        float top = a.Y, bottom = a.Y + a.Height;
        batch.Add(tex, false, new XVector2(0, top), new XVector2(0, 0), SideDim, new XVector2(a.X, top), new XVector2(u0, 0), SideDim,
            new XVector2(0, bottom), new XVector2(0, 1), SideDim, new XVector2(a.X, bottom), new XVector2(u0, 1), SideDim);
        float r = a.X + a.Width;
        batch.Add(tex, false, new XVector2(r, top), new XVector2(u1, 0), SideDim, new XVector2(bw, top), new XVector2(1, 0), SideDim,
            new XVector2(r, bottom), new XVector2(u1, 1), SideDim, new XVector2(bw, bottom), new XVector2(1, 1), SideDim);
        batch.Flush();
    }

    public void BeginWorld(in CameraView view)
    {
        var a = drawArea;
        float s = a.Height / (2f * Math.Max(1e-3f, view.HalfHeight));
        layer = new Matrix3x2(s, 0, 0, -s, a.X + a.Width * 0.5f - view.Position.X * s, a.Y + a.Height * 0.5f + view.Position.Y * s);
    }

    public void EndWorld() => EndScene();

    public void BeginCanvas(Vector2 size)
    {
        var a = drawArea;
        float s = a.Scale;
        layer = new Matrix3x2(s, 0, 0, -s, a.X, a.Y + a.Height);
    }

    public void EndCanvas() { }

    public void EndFrame()
    {
        EndScene();
        batch.Flush();
    }

    /// <summary>After a frame broke off part-way: draws what was queued and leaves no clip behind.</summary>
    public void Abandon()
    {
        try { EndScene(); batch.Flush(); } catch (Exception e) { Log.Warn($"could not finish a broken frame: {e.Message}"); }
        clipDepth = 0;
        gd.ScissorRectangle = clips[0];
    }

    public void PushClip(in Matrix3x2 m, in Rect rect)
    {
        var M = m * layer;
        var p0 = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), M);
        var p1 = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), M);
        var p2 = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), M);
        var p3 = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), M);
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        int ix0 = (int)MathF.Floor(x0), iy0 = (int)MathF.Floor(y0);
        var r = new XRect(ix0, iy0, Math.Max(0, (int)MathF.Ceiling(x1) - ix0), Math.Max(0, (int)MathF.Ceiling(y1) - iy0));
        batch.Flush();
        var top = clips[Math.Min(clipDepth, clips.Length - 1)];
        clipDepth++;
        var clipped = XRect.Intersect(top, r);
        if (clipDepth < clips.Length) clips[clipDepth] = clipped;
        gd.ScissorRectangle = clipped;
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        batch.Flush();
        clipDepth--;
        gd.ScissorRectangle = clips[Math.Min(clipDepth, clips.Length - 1)];
    }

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
        // a picture without see-through pixels at full alpha needs no blending
        bool opaque = c.A == 255 && ReferenceEquals(tex.Tag, OpaqueTexture);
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
                    if (rect.Width / rect.Height > ar) { float w = rect.Height * ar; x0 = rect.Center.X - w / 2; x1 = x0 + w; }
                    else { float h = rect.Width / ar; y0 = rect.Center.Y - h / 2; y1 = y0 + h; }
                }
                Quad(tex, false, M, x0, y0, x1, y1, 0, 0, 1, 1, c, opaque);
                break;
            }
        }
    }

    /// <summary>Borders of a nine-slice picture in the element's units: left, bottom, right, top.</summary>
    public static (float L, float B, float R, float T) SliceBorders(Sprite sprite, float sliceScale, float width, float height)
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
        if (pb.L <= 0 && pb.B <= 0 && pb.R <= 0 && pb.T <= 0) { float q = Math.Min(sprite.Width, sprite.Height) / 4f; pb = (q, q, q, q); }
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

    /// <summary>A quad of the element's space; (u0, v0) is the picture's top-left at (x0, y1).</summary>
    private void Quad(Texture2D tex, bool wrap, in Matrix3x2 M, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, XColor c, bool opaque = false)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), M);
        var tr = Vector2.Transform(new Vector2(x1, y1), M);
        var bl = Vector2.Transform(new Vector2(x0, y0), M);
        var br = Vector2.Transform(new Vector2(x1, y0), M);
        batch.Add(tex, wrap, X(tl), new XVector2(u0, v0), c, X(tr), new XVector2(u1, v0), c, X(bl), new XVector2(u0, v1), c, X(br), new XVector2(u1, v1), c, opaque);
    }

    public Texture2D TextureFor(Sprite sprite)
    {
        if (sprite.HostHandle is Texture2D t && !t.IsDisposed) return t;
        t = Upload(gd, sprite.Width, sprite.Height, sprite.Pixels);
        sprite.HostHandle = t;
        // the card has the picture now; the copy in memory goes unless hit tests read it
        sprite.ReleasePixels();
        return t;
    }

    /// <summary>Straight-alpha RGBA to a premultiplied texture with its smaller levels for smooth shrinking.</summary>
    internal static Texture2D Upload(GraphicsDevice gd, int w, int h, byte[] rgba)
    {
        // two scratch buffers from the shared pool: one level is made from the other
        var a = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * 4);
        var b = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, w / 2) * Math.Max(1, h / 2) * 4);
        try
        {
            Premultiply(rgba, a);
            var tex = new Texture2D(gd, w, h, true, SurfaceFormat.Color) { Tag = IsOpaque(rgba) ? OpaqueTexture : null };
            int lw = w, lh = h;
            byte[] cur = a, next = b;
            for (int i = 0; i < tex.LevelCount; i++)
            {
                tex.SetData(i, null, cur, 0, lw * lh * 4);
                if (i + 1 >= tex.LevelCount) break;
                HalfSize(cur, lw, lh, next, out lw, out lh);
                (cur, next) = (next, cur);
            }
            return tex;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(a);
            System.Buffers.ArrayPool<byte>.Shared.Return(b);
        }
    }

    /// <summary>A picture's premultiplied levels, made on another thread; the buffers come from the shared pool.</summary>
    internal sealed class Prepared
    {
        public required Sprite Sprite;
        public required byte[][] Levels;
        public required int[] Sizes; // width, height of each level in turn
        public bool Opaque;
    }

    /// <summary>The work of <see cref="Upload(GraphicsDevice, Prepared)"/> that needs no graphics device, safe on any thread.</summary>
    internal static Prepared Prepare(Sprite s)
    {
        int w = s.Width, h = s.Height;
        int count = 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(w, h))));
        var levels = new byte[count][];
        var sizes = new int[count * 2];
        levels[0] = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * 4);
        Premultiply(s.Pixels, levels[0]);
        sizes[0] = w; sizes[1] = h;
        for (int i = 1; i < count; i++)
        {
            int pw = sizes[(i - 1) * 2], ph = sizes[(i - 1) * 2 + 1];
            levels[i] = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, pw / 2) * Math.Max(1, ph / 2) * 4);
            HalfSize(levels[i - 1], pw, ph, levels[i], out sizes[i * 2], out sizes[i * 2 + 1]);
        }
        return new Prepared { Sprite = s, Levels = levels, Sizes = sizes, Opaque = IsOpaque(s.Pixels) };
    }

    /// <summary>Hands prepared levels to the device and their buffers back to the pool.</summary>
    internal static Texture2D Upload(GraphicsDevice gd, Prepared p)
    {
        try
        {
            var tex = new Texture2D(gd, p.Sizes[0], p.Sizes[1], true, SurfaceFormat.Color) { Tag = p.Opaque ? OpaqueTexture : null };
            for (int i = 0; i < tex.LevelCount && i < p.Levels.Length; i++)
                tex.SetData(i, null, p.Levels[i], 0, p.Sizes[i * 2] * p.Sizes[i * 2 + 1] * 4);
            return tex;
        }
        finally
        {
            foreach (var l in p.Levels) System.Buffers.ArrayPool<byte>.Shared.Return(l);
        }
    }

    /// <summary>Marks a texture without a see-through pixel (in its <see cref="GraphicsResource.Tag"/>).</summary>
    internal static readonly object OpaqueTexture = new();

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

    /// <summary>The next smaller level: each pixel the average of a 2 x 2 block (an odd last row or column is dropped).</summary>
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
                for (int ch = 0; ch < 4; ch++) o[k + ch] = (byte)((src[p + ch] + src[q + ch] + src[r + ch] + src[t + ch] + 2) >> 2);
            }
        }
    }

    // ---- lines and trails ---------------------------------------------------------------

    public void DrawLine(LineRenderer line, in Matrix3x2 m)
    {
        var pts = line.Points;
        int n = pts.Length;
        if (n < 2 || SplashOnly) return;
        Ensure(n);
        for (int i = 0; i < n; i++) linePts[i] = Vector2.Transform(new Vector2(pts[i].X, pts[i].Y), m);
        float total = Lengths(n);
        if (total <= 0) return;
        var tex = line.Texture != null ? TextureFor(line.Texture) : white;
        bool tile = line.TextureMode == LineTextureMode.Tile && line.Texture != null;
        float endW = line.EndWidth >= 0 ? line.EndWidth : line.Width;
        float tileLen = line.TileLength > 0 ? line.TileLength : 32f;
        Vector2 prevL = default, prevR = default;
        float prevU = 0;
        XColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            float f = lineLen[i] / total;
            float hw = (line.Width + (endW - line.Width) * f) * 0.5f;
            var nrm = Normal(i, n);
            var p = linePts[i];
            var L = Vector2.Transform(p + nrm * hw, layer);
            var R = Vector2.Transform(p - nrm * hw, layer);
            float u = tile ? lineLen[i] / tileLen : f;
            var c = Premul(Color.Lerp(line.StartColor, line.EndColor, f));
            if (i > 0 && lineLen[i] > lineLen[i - 1])
                batch.Add(tex, tile, X(prevL), new XVector2(prevU, 0), prevC, X(L), new XVector2(u, 0), c, X(prevR), new XVector2(prevU, 1), prevC, X(R), new XVector2(u, 1), c);
            prevL = L; prevR = R; prevU = u; prevC = c;
        }
    }

    public void DrawTrail(TrailRenderer trail)
    {
        int n = trail.PointCount;
        if (n < 2 || trail.Duration <= 0 || SplashOnly) return;
        Ensure(n);
        for (int i = 0; i < n; i++) { var p = trail.GetPoint(i, out _); linePts[i] = new Vector2(p.X, p.Y); }
        float total = Lengths(n);
        if (total <= 0) return;
        var tex = trail.Texture != null ? TextureFor(trail.Texture) : white;
        float hw = trail.Width * 0.5f;
        Vector2 prevL = default, prevR = default;
        float prevU = 0;
        XColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            trail.GetPoint(i, out float age);
            float life = Math.Clamp(1f - age / trail.Duration, 0f, 1f);
            var nrm = Normal(i, n);
            var p = linePts[i];
            var L = Vector2.Transform(p + nrm * hw, layer);
            var R = Vector2.Transform(p - nrm * hw, layer);
            // the picture's left edge is at the ship, the newest point
            float u = 1f - lineLen[i] / total;
            var c = Premul(trail.Color.WithAlpha(trail.Color.A * life));
            if (i > 0 && lineLen[i] > lineLen[i - 1])
                batch.Add(tex, false, X(prevL), new XVector2(prevU, 0), prevC, X(L), new XVector2(u, 0), c, X(prevR), new XVector2(prevU, 1), prevC, X(R), new XVector2(u, 1), c);
            prevL = L; prevR = R; prevU = u; prevC = c;
        }
    }

    private void Ensure(int n)
    {
        if (linePts.Length < n) { Array.Resize(ref linePts, Math.Max(n, linePts.Length * 2)); Array.Resize(ref lineLen, linePts.Length); }
    }

    private float Lengths(int n)
    {
        lineLen[0] = 0;
        for (int i = 1; i < n; i++) lineLen[i] = lineLen[i - 1] + Vector2.Distance(linePts[i - 1], linePts[i]);
        return lineLen[n - 1];
    }

    /// <summary>The unit normal at point i: across the average direction of its two segments.</summary>
    private Vector2 Normal(int i, int n)
    {
        Vector2 d = Vector2.Zero;
        // look outwards for a segment of some length on each side, skipping repeated points
        for (int k = i; k < n - 1; k++) { var s = linePts[k + 1] - linePts[k]; if (s.LengthSquared() > 1e-8f) { d += Vector2.Normalize(s); break; } }
        for (int k = i; k > 0; k--) { var s = linePts[k] - linePts[k - 1]; if (s.LengthSquared() > 1e-8f) { d += Vector2.Normalize(s); break; } }
        if (d.LengthSquared() < 1e-8f)
        {
            for (int k = i; k < n - 1; k++) { var s = linePts[k + 1] - linePts[k]; if (s.LengthSquared() > 1e-8f) { d = s; break; } }
            if (d.LengthSquared() < 1e-8f) return new Vector2(0, 1);
        }
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X);
    }

    // ---- text -----------------------------------------------------------------------------

    public void DrawText(Text text, in Matrix3x2 m, in Rect rect, Color color)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(text.Value) || SplashOnly) return;
        var M = m * layer;
        float det = M.M11 * M.M22 - M.M12 * M.M21;
        float ps = MathF.Sqrt(MathF.Abs(det));
        if (ps < 1e-4f || float.IsNaN(ps)) return;
        var system = SystemFor(text.Font ?? FallbackFont);
        if (system == null) return;

        float boxW = Math.Abs(rect.Width) * ps, boxH = Math.Abs(rect.Height) * ps;
        var lay = layouts.GetValue(text, static _ => new TextLayout());
        lay.Update(system, text, ps, boxW, boxH);
        if (lay.Font == null || lay.LineCount == 0) return;
        float widest = 0;
        for (int i = 0; i < lay.LineCount; i++) widest = MathF.Max(widest, lay.Widths[i]);
        text.MeasuredWidth = widest / ps;

        // text space: pixels from the rectangle's top-left corner, y down
        glyphMatrix = new Matrix3x2(1f / ps, 0, 0, -1f / ps, rect.XMin, rect.YMax) * M;
        bool axisAligned = MathF.Abs(glyphMatrix.M12) < 1e-4f && MathF.Abs(glyphMatrix.M21) < 1e-4f
            && MathF.Abs(glyphMatrix.M11 - 1f) < 1e-3f && MathF.Abs(glyphMatrix.M22 - 1f) < 1e-3f;
        if (axisAligned)
        {
            // whole pixels keep the glyphs sharp
            glyphMatrix.M31 = MathF.Round(glyphMatrix.M31);
            glyphMatrix.M32 = MathF.Round(glyphMatrix.M32);
        }

        float lineH = lay.LineHeight;
        float totalH = lineH * lay.LineCount;
        int align = (int)text.Alignment;
        int col = align % 3, row = align / 3;
        float top = row == 0 ? 0 : row == 1 ? (boxH - totalH) * 0.5f : boxH - totalH;

        var font = lay.Font;
        int outline = OutlinePixels(lay.PixelSize);
        for (int pass = 0; pass < 3; pass++)
        {
            Color? pc = pass == 0 ? text.ShadowColor : pass == 1 ? text.OutlineColor : color;
            if (pc == null) continue;
            var cc = pass == 2 ? color : pc.Value.WithAlpha(pc.Value.A * color.A);
            if (cc.A <= 0f) continue;
            var xc = Premul(cc);
            for (int i = 0; i < lay.LineCount; i++)
            {
                float lw = lay.Widths[i];
                float x = col == 0 ? 0 : col == 1 ? (boxW - lw) * 0.5f : boxW - lw;
                var pos = new XVector2(MathF.Round(x), MathF.Round(top + i * lineH));
                var line = lay.Lines[i];
                if (pass == 0)
                {
                    float sh = Math.Max(1f, MathF.Round(lay.PixelSize / 14f));
                    font.DrawText(this, line, pos + new XVector2(sh, sh), xc, 0f, XVector2.Zero, null, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
                }
                else if (pass == 1)
                {
                    // one pass of glyphs rasterised with their outline, under the plain ones
                    font.DrawText(this, line, pos, xc, 0f, XVector2.Zero, null, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.Stroked, outline);
                }
                else font.DrawText(this, line, pos, xc, 0f, XVector2.Zero, null, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
            }
        }
    }

    /// <summary>Outline thickness in pixels for a text drawn at <paramref name="pixelSize"/>.</summary>
    internal static int OutlinePixels(int pixelSize) => (int)Math.Max(1f, MathF.Round(pixelSize / 18f));

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Map(ref topLeft); Map(ref topRight); Map(ref bottomLeft); Map(ref bottomRight);
        batch.Add(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    private void Map(ref VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), glyphMatrix);
        v.Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0);
    }

    private FontSystem? SystemFor(Engine.Font? font)
    {
        if (font == null) return null;
        if (fonts.TryGetValue(font, out var fs)) return fs;
        try
        {
            fs = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true });
            fs.AddFont(font.Data);
            if (FallbackFont != null && !ReferenceEquals(FallbackFont, font) && FallbackFont.Data != font.Data) fs.AddFont(FallbackFont.Data);
        }
        catch (Exception e)
        {
            Log.WarnOnce("font:" + font.Path, $"cannot use the font {font.Path}: {e.Message}");
            fs = null;
            if (!ReferenceEquals(font, FallbackFont)) { var fb = SystemFor(FallbackFont); fonts[font] = fb!; return fb; }
        }
        fonts[font] = fs!;
        return fs;
    }

    // ---- warming up ---------------------------------------------------------------------------

    private readonly HashSet<Sprite> warmAsked = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Prepared> warmReady = new();
    private int warmPreparing;
    private readonly Queue<Text> warmTexts = new();
    private readonly Queue<(DynamicSpriteFont font, string chars, int outline)> warmGlyphs = new();
    private readonly HashSet<(FontSystem, int, string)> warmedTexts = new();
    private GlyphSink? glyphSink;
    /// <summary>
    /// Digits and signs every score, count and price is drawn with: each digit after each other
    /// one, so the font's spacing of every pair is known too before a number first shows it.
    /// </summary>
    public static readonly string CommonGlyphs = DigitPairs() + ",.:/+-x%";

    private static string DigitPairs()
    {
        var sb = new System.Text.StringBuilder(200);
        for (char a = '0'; a <= '9'; a++)
            for (char b = '0'; b <= '9'; b++) sb.Append(a).Append(b);
        return sb.ToString();
    }
    private const int GlyphsAtOnce = 6;

    /// <summary>Pictures and texts waiting to be made ready before they are first drawn.</summary>
    public int WarmPending => warmReady.Count + Volatile.Read(ref warmPreparing) + warmTexts.Count + warmGlyphs.Count;

    /// <summary>Makes a picture's texture levels on a worker thread; a later <see cref="WarmStep"/> uploads them.</summary>
    public void WarmSprite(Sprite? s)
    {
        if (s == null || s.HostHandle is Texture2D || !warmAsked.Add(s)) return;
        Interlocked.Increment(ref warmPreparing);
        Task.Run(() =>
        {
            try { warmReady.Enqueue(Prepare(s)); }
            catch (Exception e) { Log.Info($"picture {s.Path} not prepared ahead: {e.Message}"); }
            finally { Interlocked.Decrement(ref warmPreparing); }
        });
    }

    /// <summary>Reads a font's tables now rather than on its first text.</summary>
    public void WarmFont(Engine.Font? font) => SystemFor(font);

    public void WarmText(Text? t)
    {
        if (t != null) warmTexts.Enqueue(t);
    }

    /// <summary>Uploads prepared pictures, then rasterises queued texts' glyphs a few at a time, until <paramref name="budgetMs"/> is spent.</summary>
    public void WarmStep(double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Spent() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs;
        while (!Spent() && warmReady.TryDequeue(out var p))
        {
            if (p.Sprite.HostHandle is Texture2D t && !t.IsDisposed) { foreach (var l in p.Levels) System.Buffers.ArrayPool<byte>.Shared.Return(l); continue; }
            p.Sprite.HostHandle = Upload(gd, p);
            p.Sprite.ReleasePixels();
        }
        while (!Spent() && (warmGlyphs.Count > 0 || warmTexts.Count > 0))
        {
            if (warmGlyphs.Count == 0) { QueueGlyphs(warmTexts.Dequeue()); continue; }
            var (font, chars, outline) = warmGlyphs.Dequeue();
            glyphSink ??= new GlyphSink(gd);
            if (outline > 0) font.DrawText(glyphSink, chars, XVector2.Zero, XColor.White, 0f, XVector2.Zero, null, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.Stroked, outline);
            else font.DrawText(glyphSink, chars, XVector2.Zero, XColor.White);
        }
    }

    /// <summary>A text's characters, and the digits, at the size the canvas shows it, in small groups.</summary>
    private void QueueGlyphs(Text t)
    {
        if (t.IsDestroyed) return;
        var system = SystemFor(t.Font ?? FallbackFont);
        if (system == null) return;
        // as the canvas draws it: the element's own scale times the canvas's
        var wm = t.Transform.WorldMatrix;
        float own = MathF.Sqrt(MathF.Abs(wm.M11 * wm.M22 - wm.M12 * wm.M21));
        if (!float.IsFinite(own) || own < 1e-3f) return;
        int size = Math.Max(1, (int)MathF.Round(t.FontSize * Area.Scale * own));
        var font = system.GetFont(size);
        foreach (var chars in new[] { t.Value ?? "", CommonGlyphs })
        {
            if (chars.Length == 0 || !warmedTexts.Add((system, size, chars))) continue;
            int outline = t.OutlineColor != null ? OutlinePixels(size) : 0;
            for (int i = 0; i < chars.Length; i += GlyphsAtOnce)
            {
                var part = chars.Substring(i, Math.Min(GlyphsAtOnce, chars.Length - i));
                warmGlyphs.Enqueue((font, part, 0));
                if (outline > 0) warmGlyphs.Enqueue((font, part, outline));
            }
        }
    }

    /// <summary>Takes glyph quads and draws nothing: rasterising them into the atlas is the point.</summary>
    private sealed class GlyphSink : IFontStashRenderer2
    {
        public GlyphSink(GraphicsDevice gd) { GraphicsDevice = gd; }
        public GraphicsDevice GraphicsDevice { get; }
        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) { }
    }

    // ---- helpers ----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static XVector2 X(Vector2 v) => new(v.X, v.Y);

    public static XColor ToX(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    /// <summary>A straight-alpha colour as the premultiplied colour the blend expects.</summary>
    public static XColor Premul(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        foreach (var fs in fonts.Values) fs?.Dispose();
        fonts.Clear();
        batch.Dispose();
        white.Dispose();
        scene?.Dispose();
    }
}
