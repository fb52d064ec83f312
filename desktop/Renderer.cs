using System.Numerics;
using System.Runtime.CompilerServices;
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
public sealed partial class Renderer : IRenderer, IFontStashRenderer2, IDisposable
{
    public static readonly Color BarColor = Color.Hex("#0A0F2C");
    private static readonly XColor BarColorX = new(0x0A, 0x0F, 0x2C, 0xFF);

    private readonly GraphicsDevice gd;
    private readonly QuadBatch batch;
    private readonly LayerCache front;
    private bool recordingFront;
    private int frontW, frontH;
    private readonly Texture2D white;
    private readonly XRect[] clips = new XRect[32];
    private int clipDepth;
    private Matrix3x2 layer = Matrix3x2.Identity;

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
        white = new Texture2D(gd, 1, 1, false, SurfaceFormat.Color);
        white.SetData(new[] { XColor.White });
        batch = new QuadBatch(gd, white);
        // an interface too large to record is drawn as it comes, over the back layers
        batch.BeforeSpill = DrawScene;
        front = new LayerCache(gd);
        KeepInterface = Environment.GetEnvironmentVariable("RINGWING_INTERFACE_CACHE") != "off";
    }

    /// <summary>
    /// Whether the interface is kept as a picture while it stays the same (on unless the
    /// environment says RINGWING_INTERFACE_CACHE=off, to rule it out when a driver draws wrongly).
    /// </summary>
    public bool KeepInterface { get; set; }

    /// <summary>
    /// Makes the picture the interface will be kept in, at the window's size, before the menu's
    /// first frames need it: for a frame with time to spare (on a large window, making it takes a
    /// frame milliseconds).
    /// </summary>
    public void ReserveInterface()
    {
        if (!KeepInterface) return;
        var pp = gd.PresentationParameters;
        front.Reserve(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>Frames whose interface came from its kept picture, and pictures made of it.</summary>
    public (int Hits, int Builds) InterfaceCache => (front.Hits, front.Builds);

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
        if (Output != null || SplashOnly || !KeepInterface || bw != frontW || bh != frontH)
        {
            front.Invalidate();
            frontW = bw;
            frontH = bh;
        }
        else front.BuildIfDue(batch, bw, bh);
        inScene = a.Width > ArtWidth && !SplashOnly;
        if (inScene)
        {
            int sw = ArtWidth, sh = Math.Max(1, (int)MathF.Round(ArtWidth * (float)a.Height / a.Width));
            if (scene == null || scene.Width != sw || scene.Height != sh)
            {
                scene?.Dispose();
                scene = new RenderTarget2D(gd, sw, sh, false, SurfaceFormat.Color, DepthFormat.None, 0,
                    RenderTargetUsage.DiscardContents);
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
            batch.Add(white, false,
                new XVector2(a.X, a.Y), default, c,
                new XVector2(a.X + a.Width, a.Y), default, c,
                new XVector2(a.X, a.Y + a.Height), default, c,
                new XVector2(a.X + a.Width, a.Y + a.Height), default, c, c.A == 255);
        }
    }

    /// <summary>
    /// The back layers are done: they go to the window, scaled up, and the interface is drawn over
    /// them at full size. With <paramref name="defer"/> (the interface is being recorded, to be
    /// drawn at the frame's end) the scaled-up picture is drawn just before the interface: the
    /// software renderer draws the back layers on its other cores meanwhile, where drawing them
    /// at once would make this core wait for them while it could be walking the interface.
    /// </summary>
    private void EndScene(bool defer = false)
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
        upscalePending = true;
        if (!defer) DrawScene();
    }

    private bool upscalePending;

    /// <summary>The back layers' picture, scaled up into the play area, if it waits to be drawn.</summary>
    private void DrawScene()
    {
        if (!upscalePending) return;
        upscalePending = false;
        var a = Area;
        batch.Scissor(clips[0]);
        var w = XColor.White;
        batch.Add(scene!, false,
            new XVector2(a.X, a.Y), new XVector2(0, 0), w,
            new XVector2(a.X + a.Width, a.Y), new XVector2(1, 0), w,
            new XVector2(a.X, a.Y + a.Height), new XVector2(0, 1), w,
            new XVector2(a.X + a.Width, a.Y + a.Height), new XVector2(1, 1), w, true);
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
        batch.Add(tex, false,
            new XVector2(0, top), new XVector2(0, 0), SideDim,
            new XVector2(a.X, top), new XVector2(u0, 0), SideDim,
            new XVector2(0, bottom), new XVector2(0, 1), SideDim,
            new XVector2(a.X, bottom), new XVector2(u0, 1), SideDim);
        float r = a.X + a.Width;
        batch.Add(tex, false,
            new XVector2(r, top), new XVector2(u1, 0), SideDim,
            new XVector2(bw, top), new XVector2(1, 0), SideDim,
            new XVector2(r, bottom), new XVector2(u1, 1), SideDim,
            new XVector2(bw, bottom), new XVector2(1, 1), SideDim);
        batch.Flush();
    }

    public void BeginWorld(in CameraView view)
    {
        var a = drawArea;
        float s = a.Height / (2f * Math.Max(1e-3f, view.HalfHeight));
        float cx = a.X + a.Width * 0.5f - view.Position.X * s, cy = a.Y + a.Height * 0.5f + view.Position.Y * s;
        layer = new Matrix3x2(s, 0, 0, -s, cx, cy);
    }

    public void EndWorld()
    {
        // the interface over the course is recorded, and drawn at the frame's end
        bool record = Output == null && !SplashOnly && KeepInterface;
        EndScene(defer: record);
        if (!record) return;
        batch.Flush();
        front.Begin(clips[Math.Min(clipDepth, clips.Length - 1)]);
        batch.Recorder = front;
        recordingFront = true;
    }

    private void FinishFront()
    {
        if (!recordingFront) return;
        recordingFront = false;
        batch.Recorder = null;
        DrawScene();
        front.Finish(batch, clips[0]);
    }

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
        FinishFront();
        DrawScene();
        batch.Flush();
    }

    /// <summary>After a frame broke off part-way: draws what was queued and leaves no clip behind.</summary>
    public void Abandon()
    {
        try
        {
            EndScene();
            FinishFront();
            DrawScene();
            batch.Flush();
        }
        catch (Exception e) { Log.Warn($"could not finish a broken frame: {e.Message}"); }
        upscalePending = false;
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
        int iw = Math.Max(0, (int)MathF.Ceiling(x1) - ix0), ih = Math.Max(0, (int)MathF.Ceiling(y1) - iy0);
        var r = new XRect(ix0, iy0, iw, ih);
        var top = clips[Math.Min(clipDepth, clips.Length - 1)];
        clipDepth++;
        var clipped = XRect.Intersect(top, r);
        if (clipDepth < clips.Length) clips[clipDepth] = clipped;
        batch.Scissor(clipped);
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        batch.Scissor(clips[Math.Min(clipDepth, clips.Length - 1)]);
    }

    // ---- helpers ----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static XVector2 X(Vector2 v) => new(v.X, v.Y);

    public static XColor ToX(Color c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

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
        DropSpareAtlases();
        batch.Dispose();
        front.Dispose();
        white.Dispose();
        scene?.Dispose();
    }
}
