using System.Numerics;
using System.Runtime.CompilerServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;
using Color = Ringwing.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Ringwing.Desktop;

// Text through FontStashSharp, and warming up: pictures, fonts and glyphs made ready
// a little at a time before they are first drawn.
public sealed partial class Renderer
{
    private readonly Dictionary<Engine.Font, FontSystem> fonts = new();
    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();
    private Matrix3x2 glyphMatrix;

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => gd;

    // ---- text -----------------------------------------------------------------------------

    public void DrawText(Text text, in Matrix3x2 m, in Rect rect, Color color)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(text.Value) || SplashOnly) return;
        batch.Mark();
        var M = m * layer;
        float det = M.M11 * M.M22 - M.M12 * M.M21;
        float ps = MathF.Sqrt(MathF.Abs(det));
        if (ps < 1e-4f || float.IsNaN(ps)) return;
        var system = SystemFor(text.Font ?? FallbackFont);
        if (system == null) return;
        GiveAtlas(system);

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
                    font.DrawText(this, line, pos + new XVector2(sh, sh), xc, 0f, XVector2.Zero, null, 0f, 0f, 0f,
                        TextStyle.None, FontSystemEffect.None, 0);
                }
                else if (pass == 1)
                {
                    // one pass of glyphs rasterised with their outline, under the plain ones
                    font.DrawText(this, line, pos, xc, 0f, XVector2.Zero, null, 0f, 0f, 0f, TextStyle.None,
                        FontSystemEffect.Stroked, outline);
                }
                else
                    font.DrawText(this, line, pos, xc, 0f, XVector2.Zero, null, 0f, 0f, 0f, TextStyle.None,
                        FontSystemEffect.None, 0);
            }
        }
    }

    /// <summary>Outline thickness in pixels for a text drawn at <paramref name="pixelSize"/>.</summary>
    internal static int OutlinePixels(int pixelSize) => (int)Math.Max(1f, MathF.Round(pixelSize / 18f));

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft,
        ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft,
        ref VertexPositionColorTexture bottomRight)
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
        var fallback = FallbackFont;
        // made on another thread while the scene was built, with the same fallback: taken as it is
        if (madeFonts.TryRemove(font, out var made) && ReferenceEquals(made.Fallback, fallback))
            fs = made.System;
        else
        {
            try { fs = NewFontSystem(font, fallback); }
            catch (Exception e)
            {
                Log.WarnOnce("font:" + font.Path, $"cannot use the font {font.Path}: {e.Message}");
                fs = null;
                if (!ReferenceEquals(font, fallback))
                {
                    var fb = SystemFor(fallback);
                    fonts[font] = fb!;
                    return fb;
                }
            }
        }
        fonts[font] = fs!;
        return fs;
    }

    /// <summary>Size of a font's glyph atlas, in pixels a side.</summary>
    private const int AtlasSize = 1024;

    /// <summary>
    /// A font's glyph system, with <paramref name="fallback"/> behind it for the characters it
    /// lacks. Reads the font's tables only: safe on any thread.
    /// </summary>
    internal static FontSystem NewFontSystem(Engine.Font font, Engine.Font? fallback)
    {
        var fs = new FontSystem(new FontSystemSettings
        {
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
            PremultiplyAlpha = true,
        });
        fs.AddFont(font.Data);
        if (fallback != null && !ReferenceEquals(fallback, font) && fallback.Data != font.Data)
            fs.AddFont(fallback.Data);
        return fs;
    }

    /// <summary>Glyph systems made ahead on another thread, with the fallback each was made with.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Engine.Font, (FontSystem System,
        Engine.Font? Fallback)> madeFonts = new();

    /// <summary>
    /// Makes the glyph systems of <paramref name="used"/> (and of the fallback) on the calling
    /// thread, any thread, for the window's thread to take on their first use: reading a font's
    /// tables costs a frame milliseconds. One that cannot be made is left to the first use, which
    /// says why.
    /// </summary>
    public void PrepareFonts(IEnumerable<Engine.Font?> used, Engine.Font? fallback)
    {
        foreach (var font in used.Append(fallback))
        {
            if (font == null || madeFonts.ContainsKey(font)) continue;
            try { madeFonts[font] = (NewFontSystem(font, fallback), fallback); }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Before a font's first glyph: an atlas texture made ahead, if there is one, so the glyph does
    /// not wait for one to be made (a font that never draws a glyph takes none).
    /// </summary>
    private void GiveAtlas(FontSystem fs)
    {
        if (fs.Atlases.Count == 0 && spareAtlases.Count > 0)
            fs.SetFontAtlas(new FontAtlas(AtlasSize, AtlasSize, 256, spareAtlases.Dequeue()));
    }

    /// <summary>Gives back the atlas textures made ahead that no font took (start-up is over).</summary>
    public void DropSpareAtlases()
    {
        while (spareAtlases.TryDequeue(out var atlas)) atlas.Dispose();
    }

    /// <summary>Glyph atlas textures made ahead, for the fonts' first glyphs.</summary>
    private readonly Queue<Texture2D> spareAtlases = new();
    private bool atlasPathWarm;

    /// <summary>
    /// One slice of the work of making glyph atlases ahead, for a frame that has time to spare
    /// (those that show the splash while the scene is built): one atlas texture, or the graphics
    /// library's first partial upload. False once <paramref name="count"/> atlases are ready.
    /// </summary>
    public bool PrepareAtlasStep(int count)
    {
        if (spareAtlases.Count + fonts.Count >= count && atlasPathWarm) return false;
        if (spareAtlases.Count + fonts.Count < count)
        {
            spareAtlases.Enqueue(new Texture2D(gd, AtlasSize, AtlasSize, false, SurfaceFormat.Color));
            return true;
        }
        // the first upload into part of a texture sets up the library's path for it: a glyph's
        // would pay for it otherwise
        atlasPathWarm = true;
        var t = spareAtlases.Count > 0 ? spareAtlases.Peek() : null;
        t?.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), new byte[4], 0, 4);
        return true;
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

    /// <summary>
    /// Makes a picture's texture levels on a worker thread; a later <see cref="WarmStep"/> uploads them.
    /// </summary>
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

    /// <summary>
    /// Uploads prepared pictures, then rasterises queued texts' glyphs
    /// a few at a time, until <paramref name="budgetMs"/> is spent.
    /// </summary>
    public void WarmStep(double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Spent() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs;
        while (!Spent() && warmReady.TryDequeue(out var p))
        {
            if (p.Sprite.HostHandle is Texture2D t && !t.IsDisposed) continue;
            Adopt(p);
        }
        while (!Spent() && (warmGlyphs.Count > 0 || warmTexts.Count > 0))
        {
            if (warmGlyphs.Count == 0) { QueueGlyphs(warmTexts.Dequeue()); continue; }
            var (font, chars, outline) = warmGlyphs.Dequeue();
            glyphSink ??= new GlyphSink(gd);
            GiveAtlas(font.FontSystem);
            if (outline > 0)
                font.DrawText(glyphSink, chars, XVector2.Zero, XColor.White, 0f, XVector2.Zero, null, 0f, 0f, 0f,
                    TextStyle.None, FontSystemEffect.Stroked, outline);
            else font.DrawText(glyphSink, chars, XVector2.Zero, XColor.White);
        }
    }

    /// <summary>
    /// A text's characters, and the digits, at the size the canvas shows it, in small groups: at
    /// the element's scale of now and at its resting scale of 1 (a dialog waiting hidden at no
    /// size, or caught in its opening animation, is warmed at the size it settles at), and for a
    /// text that shrinks to fit its box, at the size it shrinks to.
    /// </summary>
    private void QueueGlyphs(Text t)
    {
        if (t.IsDestroyed) return;
        var system = SystemFor(t.Font ?? FallbackFont);
        if (system == null) return;
        // as the canvas draws it: the element's own scale times the canvas's
        var wm = t.Transform.WorldMatrix;
        float own = MathF.Sqrt(MathF.Abs(wm.M11 * wm.M22 - wm.M12 * wm.M21));
        QueueGlyphs(t, system, 1f);
        if (float.IsFinite(own) && own >= 1e-3f && MathF.Abs(own - 1f) > 1e-3f) QueueGlyphs(t, system, own);
    }

    private void QueueGlyphs(Text t, FontSystem system, float own)
    {
        int size = DrawnSize(t, system, Area.Scale * own);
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

    /// <summary>
    /// The pixel size a text is drawn at, <paramref name="pixelScale"/> pixels to its unit: its
    /// font size, or for one that shrinks to fit its box, the size its layout shrinks it to.
    /// </summary>
    internal static int DrawnSize(Text t, FontSystem system, float pixelScale)
    {
        int size = Math.Max(1, (int)MathF.Round(t.FontSize * pixelScale));
        if (!t.BestFit || string.IsNullOrEmpty(t.Value) || t.GameObject.GetComponent<RectTransform>() is not { } rt)
            return size;
        var box = rt.Rect;
        var lay = new TextLayout();
        lay.Update(system, t, pixelScale, Math.Abs(box.Width) * pixelScale, Math.Abs(box.Height) * pixelScale);
        return lay.Font != null ? lay.PixelSize : size;
    }

    /// <summary>Takes glyph quads and draws nothing: rasterising them into the atlas is the point.</summary>
    private sealed class GlyphSink : IFontStashRenderer2
    {
        public GlyphSink(GraphicsDevice gd) { GraphicsDevice = gd; }
        public GraphicsDevice GraphicsDevice { get; }
        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft,
            ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft,
            ref VertexPositionColorTexture bottomRight)
        {
        }
    }
}
