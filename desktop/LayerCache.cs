using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Ringwing.Desktop;

/// <summary>
/// Keeps the interface drawn over the play area as one picture while it stays the same. The
/// menu is a dozen panels and a few dozen outlined texts that hardly ever change, over a course
/// that moves: drawn afresh, it costs the software renderer twice a frame of play.
///
/// Every frame the interface's quads are recorded, element by element (one image, text or line
/// each). An element that drew the same quads with the same pictures and clip for
/// <see cref="StableFrames"/> frames is steady; the others are live. Steady elements go into the
/// picture, once, at the start of the next frame; from then on the frame draws the picture and
/// then the live elements. That is the same as drawing them in order as long as no live element
/// lies under a steady one drawn after it, so such a steady element is drawn live as well. A
/// picture that turns out not to hold (the interface changed again at once) is tried again later
/// and later, so an interface that never keeps still costs no more than it did.
/// </summary>
internal sealed class LayerCache : IDisposable
{
    public const int MaxQuads = 4096, MaxRuns = 1024, MaxItems = 1024;
    /// <summary>Frames an element must have looked the same before it goes into the picture.</summary>
    public const int StableFrames = 2;
    private const int MaxLive = 128;
    /// <summary>The software renderer places edges to a 256th of a pixel.</summary>
    private const float RasterStep = 1f / 256f;

    internal struct Run
    {
        public int FirstQuad, Quads;
        public Texture2D Tex;
        public bool Wrap, Opaque;
        public XRect Scissor;
    }

    private struct Item
    {
        public int FirstRun, Runs, FirstQuad, Quads;
    }

    /// <summary>One frame's interface as recorded.</summary>
    private sealed class Recording
    {
        public readonly VertexPositionColorTexture[] Verts = new VertexPositionColorTexture[MaxQuads * 4];
        public readonly Run[] Runs = new Run[MaxRuns];
        public readonly Item[] Items = new Item[MaxItems];
        // per element: frames it has looked the same, the pixels it can touch, whether it is drawn live
        public readonly int[] Ages = new int[MaxItems];
        public readonly XRect[] Bounds = new XRect[MaxItems];
        public readonly bool[] Live = new bool[MaxItems];
        /// <summary>Per element, the pixels its quads cover (overlaps counted twice): what drawing it costs.</summary>
        public readonly float[] Pixels = new float[MaxItems];
        public int QuadCount, RunCount, ItemCount;
        /// <summary>The frame outgrew the tables and was drawn as it came; it is no reference for the next.</summary>
        public bool Spilled;

        public void Clear()
        {
            // the pictures are let go: a recording must not keep a texture alive
            Array.Clear(Runs, 0, RunCount);
            QuadCount = RunCount = ItemCount = 0;
            Spilled = false;
        }
    }

    private readonly GraphicsDevice gd;
    private Recording cur = new(), prev = new();
    private bool openItem, openRun;
    private XRect scissor;

    private RenderTarget2D? picture;
    private readonly bool[] inPicture = new bool[MaxItems];
    private int pictureItems = -1, pictureFrame;
    private XRect pictureBounds;
    private bool buildDue;
    private int frame, failures, nextBuild;

    /// <summary>Frames drawn from the picture, and pictures made (for the tests and --stats).</summary>
    public int Hits { get; private set; }
    public int Builds { get; private set; }

    public LayerCache(GraphicsDevice gd) => this.gd = gd;

    // ---- recording ---------------------------------------------------------------------------

    public void Begin(XRect clip)
    {
        cur.Clear();
        scissor = clip;
        openItem = openRun = false;
    }

    /// <summary>The next quads belong to a new element.</summary>
    public void Mark() => openItem = false;

    public void SetScissor(XRect r)
    {
        scissor = r;
        openItem = false;
    }

    /// <summary>
    /// Records a quad; false when the tables are full (the caller draws the frame as it comes).
    /// Every screen of the game records fewer than 700 quads.
    /// </summary>
    public bool Add(Texture2D tex, bool wrap, bool opaque, in VertexPositionColorTexture tl,
        in VertexPositionColorTexture tr, in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        var r = cur;
        if (r.QuadCount == MaxQuads) return false;
        if (!openItem)
        {
            if (r.ItemCount == MaxItems) return false;
            r.Items[r.ItemCount++] = new Item { FirstRun = r.RunCount, FirstQuad = r.QuadCount };
            openItem = true;
            openRun = false;
        }
        if (openRun)
        {
            ref var last = ref r.Runs[r.RunCount - 1];
            openRun = ReferenceEquals(last.Tex, tex) && last.Wrap == wrap && last.Opaque == opaque;
        }
        if (!openRun)
        {
            if (r.RunCount == MaxRuns) return false;
            r.Runs[r.RunCount++] = new Run
            {
                FirstQuad = r.QuadCount, Tex = tex, Wrap = wrap, Opaque = opaque, Scissor = scissor
            };
            r.Items[r.ItemCount - 1].Runs++;
            openRun = true;
        }
        int v = r.QuadCount * 4;
        r.Verts[v] = tl; r.Verts[v + 1] = tr; r.Verts[v + 2] = bl; r.Verts[v + 3] = br;
        r.QuadCount++;
        r.Runs[r.RunCount - 1].Quads++;
        r.Items[r.ItemCount - 1].Quads++;
        return true;
    }

    /// <summary>
    /// The tables ran out part-way through a frame: what was recorded is drawn now, in order, and
    /// the rest of the frame is drawn as it comes.
    /// </summary>
    public void Spill(QuadBatch batch)
    {
        Draw(batch, cur, liveOnly: false);
        cur.Spilled = true;
        batch.Scissor(scissor);
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>
    /// Before anything else of a frame is drawn: the picture of the steady elements of the last
    /// frame, when it is due.
    /// </summary>
    public void BuildIfDue(QuadBatch batch, int width, int height)
    {
        if (!buildDue) return;
        buildDue = false;
        Reserve(width, height);
        batch.Begin(width, height, RasterStep);
        var r = prev;
        var bounds = XRect.Empty;
        for (int i = 0; i < r.ItemCount; i++)
        {
            inPicture[i] = !r.Live[i];
            if (inPicture[i]) bounds = bounds.IsEmpty ? r.Bounds[i] : XRect.Union(bounds, r.Bounds[i]);
        }
        Draw(batch, r, liveOnly: false, steadyOnly: true);
        batch.Flush();
        pictureItems = r.ItemCount;
        pictureFrame = frame;
        pictureBounds = XRect.Intersect(bounds, new XRect(0, 0, width, height));
        Builds++;
    }

    /// <summary>
    /// Makes the picture's target for a window of this size, cleared and ready to draw into, and
    /// leaves it bound; nothing when it is made already. Done while the splash shows, it spares
    /// the menu's first picture the making of an 8 MB target in a large window.
    /// </summary>
    public void Reserve(int width, int height)
    {
        if (picture == null || picture.Width != width || picture.Height != height)
        {
            picture?.Dispose();
            picture = new RenderTarget2D(gd, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
        }
        gd.SetRenderTarget(picture);
        gd.Viewport = new Viewport(0, 0, width, height);
        gd.Clear(XColor.Transparent);
    }

    /// <summary>Forgets the picture (the window changed size, or the frame is drawn elsewhere).</summary>
    public void Invalidate()
    {
        pictureItems = -1;
        buildDue = false;
        prev.Clear();
        prev.Spilled = true;
    }

    /// <summary>
    /// The interface is recorded: it is drawn, from the picture and the live elements where the
    /// picture holds, and otherwise as it came.
    /// </summary>
    public void Finish(QuadBatch batch, XRect screen)
    {
        frame++;
        var r = cur;
        if (r.Spilled)
        {
            pictureItems = -1;
            Swap();
            return;
        }
        bool aligned = !prev.Spilled && prev.ItemCount == r.ItemCount;
        int n = r.ItemCount;
        for (int i = 0; i < n; i++)
        {
            r.Ages[i] = aligned && Same(r, prev, i) ? prev.Ages[i] + 1 : 0;
            r.Bounds[i] = BoundsOf(r, ref r.Items[i], out r.Pixels[i]);
        }
        bool anySteady = ChooseLive(r.Ages.AsSpan(0, n), r.Bounds.AsSpan(0, n), r.Live.AsSpan(0, n), liveRects)
            && WorthAPicture(r);

        if (anySteady && PictureHolds(r))
        {
            batch.Scissor(screen);
            var w = XColor.White;
            float pw = picture!.Width, ph = picture.Height;
            var b = pictureBounds;
            batch.Add(picture, false,
                new XVector2(b.Left, b.Top), new XVector2(b.Left / pw, b.Top / ph), w,
                new XVector2(b.Right, b.Top), new XVector2(b.Right / pw, b.Top / ph), w,
                new XVector2(b.Left, b.Bottom), new XVector2(b.Left / pw, b.Bottom / ph), w,
                new XVector2(b.Right, b.Bottom), new XVector2(b.Right / pw, b.Bottom / ph), w);
            Draw(batch, r, liveOnly: true);
            failures = 0;
            Hits++;
        }
        else
        {
            if (pictureItems >= 0 && frame == pictureFrame + 1)
            {
                // made for this frame and already out of date: wait longer before the next one
                failures = Math.Min(failures + 1, 6);
                nextBuild = frame + (1 << failures);
            }
            pictureItems = -1;
            Draw(batch, r, liveOnly: false);
            buildDue = anySteady && frame >= nextBuild;
        }
        Swap();
    }

    private void Swap() => (cur, prev) = (prev, cur);

    private readonly XRect[] liveRects = new XRect[MaxLive];

    /// <summary>
    /// Which elements are drawn live: those that changed within the last <see cref="StableFrames"/>
    /// frames, and every steady one that overlaps a live one drawn before it (drawn from the picture
    /// it would end up under that one). With more live elements than <paramref name="scratch"/>
    /// holds, the rest are all live. Returns whether any element is steady.
    /// </summary>
    internal static bool ChooseLive(ReadOnlySpan<int> ages, ReadOnlySpan<XRect> bounds, Span<bool> live,
        Span<XRect> scratch)
    {
        int nLive = 0;
        bool anySteady = false, full = false;
        for (int i = 0; i < ages.Length; i++)
        {
            bool isLive = full || ages[i] < StableFrames;
            for (int k = 0; !isLive && k < nLive; k++) isLive = scratch[k].Intersects(bounds[i]);
            if (isLive && !full)
            {
                if (nLive == scratch.Length) full = true;
                else scratch[nLive++] = bounds[i];
            }
            live[i] = isLive;
            anySteady |= !isLive;
        }
        return anySteady;
    }

    /// <summary>
    /// Whether the steady elements' quads cover at least <see cref="Coverage"/> of their picture's
    /// area: a few texts spread over the course (the score's labels during a run) cost less drawn
    /// than the picture around them would. Measured: the menu's elements cover 0.7 to 0.9 of
    /// their picture and the menu is drawn from it in about two thirds of the time; a run's
    /// labels cover 0.2 to 0.45, and drawing them from a picture cost a run 6 % more.
    /// </summary>
    private static bool WorthAPicture(Recording r)
    {
        float drawn = 0;
        var all = XRect.Empty;
        for (int i = 0; i < r.ItemCount; i++)
        {
            if (r.Live[i]) continue;
            drawn += r.Pixels[i];
            all = all.IsEmpty ? r.Bounds[i] : XRect.Union(all, r.Bounds[i]);
        }
        return drawn >= Coverage * all.Width * (float)all.Height;
    }

    /// <summary>The share of its picture's area the steady elements must cover.</summary>
    public const float Coverage = 0.5f;

    /// <summary>Whether the picture holds exactly this frame's steady elements as they are now.</summary>
    private bool PictureHolds(Recording r)
    {
        if (pictureItems != r.ItemCount || picture == null) return false;
        int since = frame - pictureFrame;
        for (int i = 0; i < r.ItemCount; i++)
        {
            if (r.Live[i] == inPicture[i]) return false;
            if (!r.Live[i] && r.Ages[i] < since) return false;
        }
        return true;
    }

    private static bool Same(Recording a, Recording b, int i)
    {
        ref var x = ref a.Items[i];
        ref var y = ref b.Items[i];
        if (x.Quads != y.Quads || x.Runs != y.Runs) return false;
        for (int k = 0; k < x.Runs; k++)
        {
            ref var p = ref a.Runs[x.FirstRun + k];
            ref var q = ref b.Runs[y.FirstRun + k];
            if (!ReferenceEquals(p.Tex, q.Tex) || p.Wrap != q.Wrap || p.Opaque != q.Opaque || p.Quads != q.Quads
                || p.Scissor != q.Scissor)
                return false;
        }
        var va = MemoryMarshal.AsBytes(a.Verts.AsSpan(x.FirstQuad * 4, x.Quads * 4));
        var vb = MemoryMarshal.AsBytes(b.Verts.AsSpan(y.FirstQuad * 4, y.Quads * 4));
        return va.SequenceEqual(vb);
    }

    /// <summary>
    /// The pixels an element can touch: its quads' extent, a pixel wider, inside its clip; and
    /// how many pixels its quads cover together.
    /// </summary>
    private static XRect BoundsOf(Recording r, ref Item it, out float pixels)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var verts = r.Verts;
        pixels = 0;
        for (int v = it.FirstQuad * 4, end = v + it.Quads * 4; v < end; v += 4)
        {
            float qx0 = float.MaxValue, qy0 = float.MaxValue, qx1 = float.MinValue, qy1 = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                var p = verts[v + k].Position;
                qx0 = MathF.Min(qx0, p.X);
                qx1 = MathF.Max(qx1, p.X);
                qy0 = MathF.Min(qy0, p.Y);
                qy1 = MathF.Max(qy1, p.Y);
            }
            pixels += (qx1 - qx0) * (qy1 - qy0);
            x0 = MathF.Min(x0, qx0);
            x1 = MathF.Max(x1, qx1);
            y0 = MathF.Min(y0, qy0);
            y1 = MathF.Max(y1, qy1);
        }
        if (!(x0 <= x1 && y0 <= y1)) return XRect.Empty;
        int ix0 = (int)MathF.Floor(x0) - 1, iy0 = (int)MathF.Floor(y0) - 1;
        int ix1 = (int)MathF.Ceiling(x1) + 1, iy1 = (int)MathF.Ceiling(y1) + 1;
        return XRect.Intersect(new XRect(ix0, iy0, ix1 - ix0, iy1 - iy0), r.Runs[it.FirstRun].Scissor);
    }

    /// <summary>
    /// Draws a recording's elements (all, the live ones or the steady ones) with as few draws as
    /// their order allows: a run goes into the draw of an earlier run with the same picture, blend
    /// and clip when nothing drawn between them lies under it, so every pixel still sees its
    /// elements in their order. A menu's buttons (panel, icon, label, the next panel ...) then
    /// take a draw per kind of picture instead of one per element.
    /// </summary>
    private void Draw(QuadBatch batch, Recording r, bool liveOnly, bool steadyOnly = false)
    {
        int runs = 0;
        for (int i = 0; i < r.ItemCount; i++)
        {
            ref var it = ref r.Items[i];
            if ((liveOnly && !r.Live[i]) || (steadyOnly && r.Live[i])) continue;
            for (int k = 0; k < it.Runs; k++)
            {
                picked[runs] = it.FirstRun + k;
                pickedBounds[runs] = r.Bounds[i];
                runs++;
            }
        }
        if (runs == 0) return;
        int groups = Group(r.Runs, picked.AsSpan(0, runs), pickedBounds.AsSpan(0, runs), groupOf, groupBounds,
            groupLead);
        // each draw's quads one after the other, in the order of their runs
        Array.Clear(groupQuads, 0, groups);
        for (int j = 0; j < runs; j++) groupQuads[groupOf[j]] += r.Runs[picked[j]].Quads;
        for (int g = 0, at = 0; g < groups; g++)
        {
            groupStart[g] = at;
            at += groupQuads[g];
            groupQuads[g] = 0;
        }
        for (int j = 0; j < runs; j++)
        {
            ref var run = ref r.Runs[picked[j]];
            int g = groupOf[j];
            Array.Copy(r.Verts, run.FirstQuad * 4, gathered, (groupStart[g] + groupQuads[g]) * 4, run.Quads * 4);
            groupQuads[g] += run.Quads;
        }
        for (int g = 0; g < groups; g++)
        {
            ref var lead = ref r.Runs[groupLead[g]];
            batch.Scissor(lead.Scissor);
            batch.DrawQuads(gathered, groupStart[g], groupQuads[g], lead.Tex, lead.Wrap, lead.Opaque);
        }
    }

    // the runs picked for a draw and their elements' bounds; per run its draw; per draw its first
    // run, the pixels its runs can touch, its quads and where they start among the gathered quads
    private readonly int[] picked = new int[MaxRuns], groupOf = new int[MaxRuns], groupLead = new int[MaxRuns];
    private readonly int[] groupQuads = new int[MaxRuns], groupStart = new int[MaxRuns];
    private readonly XRect[] pickedBounds = new XRect[MaxRuns], groupBounds = new XRect[MaxRuns];
    private readonly VertexPositionColorTexture[] gathered = new VertexPositionColorTexture[MaxQuads * 4];

    /// <summary>How many draws back a run looks for one to join.</summary>
    private const int JoinReach = 64;

    /// <summary>
    /// Puts each of <paramref name="picked"/> (runs, in drawing order, with the pixels each can
    /// touch) into a draw: the latest earlier draw with the same picture, blend and clip, as long
    /// as no draw after that one touches the run's pixels; otherwise a new draw at the end. Fills
    /// in each run's draw, each draw's first run and pixels; returns the number of draws.
    /// </summary>
    internal static int Group(ReadOnlySpan<Run> all, ReadOnlySpan<int> picked, ReadOnlySpan<XRect> bounds,
        Span<int> groupOf, Span<XRect> groupBounds, Span<int> groupLead)
    {
        int groups = 0;
        for (int j = 0; j < picked.Length; j++)
        {
            ref readonly var run = ref all[picked[j]];
            var b = bounds[j];
            int into = -1;
            for (int g = groups - 1; g >= 0 && g >= groups - JoinReach; g--)
            {
                ref readonly var lead = ref all[groupLead[g]];
                if (ReferenceEquals(lead.Tex, run.Tex) && lead.Wrap == run.Wrap && lead.Opaque == run.Opaque
                    && lead.Scissor == run.Scissor)
                {
                    into = g;
                    break;
                }
                if (groupBounds[g].Intersects(b)) break;
            }
            if (into < 0)
            {
                into = groups++;
                groupLead[into] = picked[j];
                groupBounds[into] = b;
            }
            else if (!b.IsEmpty)
                groupBounds[into] = groupBounds[into].IsEmpty ? b : XRect.Union(groupBounds[into], b);
            groupOf[j] = into;
        }
        return groups;
    }

    public void Dispose()
    {
        picture?.Dispose();
        picture = null;
    }
}
