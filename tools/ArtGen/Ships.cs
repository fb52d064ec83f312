/*
 * Draws the catalogue's ships as 128x128 pictures from a table of definitions. For each entry,
 * Draw asks Build for the geometry of its hull, then paints that geometry back to front: aura,
 * flames, glow, nozzles, wings, body, fins, canopy, lights and gems. Build decides only shapes and
 * positions, while colours and decoration come from the ShipDef, so a hull can be reused with
 * another tweak value and palette. The painting helpers share no state beyond the canvas, and
 * those that clip it restore it before they return.
 */
using SkiaSharp;
using static Ringwing.ArtGen.Art;

namespace Ringwing.ArtGen;

/// <summary>
/// Each value needs its own case in Build. The switch there has no default, so a value without a
/// case would give a ship with no body, wings or engines.
/// </summary>
internal enum Hull { Dart, Delta, Twin, Saucer, Needle, Bird, Forward, Strike, Crescent, Manta, Trident, Halo, Cross }

/// <summary>Ship colours. Trim is the neon accent; Flame is the engine colour.</summary>
internal sealed record ShipColors(SKColor Body, SKColor Wing, SKColor Trim, SKColor Canopy, SKColor Flame)
{
    public static ShipColors Of(string body, string wing, string trim, string canopy, string flame) =>
        new(Hex(body), Hex(wing), Hex(trim), Hex(canopy), Hex(flame));
}

/// <summary>
/// One ship of the catalogue: outline, proportion tweak, colours and how decorated it is (0 plain .. 3 rare).
/// </summary>
internal sealed record ShipDef(int Code, string Name, Hull Hull, float V, ShipColors Colors, int Fancy);

/// <summary>
/// Ships seen from above, nose up. Drawn in a 100-unit frame centred on the picture
/// (1 unit = 1.28 px); hulls stay within about 36 units of the centre, flames reach 46 below.
/// </summary>
internal static class Ships
{
    /// <summary>
    /// 100 units times 1.28 is 128 px, the picture size used in All. The size, this factor and the
    /// 64, 64 translation in Draw have to change together.
    /// </summary>
    public const float Scale = 1.28f;

    /// <summary>
    /// Code names the output file, seeds the sparkles in Draw and picks the two ships that get a
    /// rainbow, so renumbering an entry changes its picture too. The float is the tweak Build
    /// receives as v, and its meaning differs from hull to hull. The last number switches on
    /// decoration in Draw: from 1 wingtip bands and a centre stripe, from 2 side stripes, neon
    /// edges and a stronger glow, from 3 aura, gems and sparkles.
    /// </summary>
    public static readonly ShipDef[] Defs =
    {
        new(30000, "Starter",   Hull.Dart,     0.0f,
            ShipColors.Of("#F2F6FF", "#D6E4FF", "#2E7BFF", "#5FD3FF", "#6FC8FF"), 0),
        new(30001, "Swift",     Hull.Dart,     1.0f,
            ShipColors.Of("#7EC8FF", "#F4F8FF", "#1D5FD8", "#B8F0FF", "#8FE0FF"), 0),
        new(30002, "Redtail",   Hull.Delta,    0.0f,
            ShipColors.Of("#F4F4F8", "#F0443A", "#C8202A", "#6FD8FF", "#FFB347"), 0),
        new(30003, "Sprout",    Hull.Twin,     0.0f,
            ShipColors.Of("#9BE870", "#E8FFD8", "#3E9E2A", "#FFF6A0", "#C8FF6A"), 0),
        new(30004, "Tangerine", Hull.Needle,   0.0f,
            ShipColors.Of("#FF9E3D", "#FFE2B8", "#D45A00", "#7FE8FF", "#FFD27A"), 0),
        new(30005, "Bubble",    Hull.Saucer,   0.0f,
            ShipColors.Of("#CFE3EC", "#2FC4B8", "#128C86", "#A8FFF4", "#6AFFE8"), 1),
        new(30006, "Bumblebee", Hull.Bird,     0.0f,
            ShipColors.Of("#FFD93D", "#2A2A36", "#FFB000", "#7FE8FF", "#FFE066"), 1),
        new(30007, "Candy",     Hull.Strike,   0.0f,
            ShipColors.Of("#FF8FC8", "#FFFFFF", "#E0408A", "#FFE8F6", "#FF9AD8"), 1),
        new(30008, "Mint",      Hull.Forward,  0.0f,
            ShipColors.Of("#8CF5D0", "#8E6CF0", "#5A3FD0", "#F0FFFA", "#B49CFF"), 1),
        new(30009, "Crimson",   Hull.Delta,    1.0f,
            ShipColors.Of("#D8203A", "#2A1E28", "#FF5A6E", "#FFC8A0", "#FF6A4A"), 1),
        new(30010, "Moonblade", Hull.Crescent, 0.0f,
            ShipColors.Of("#C8D2E0", "#8A98B0", "#2EE6FF", "#2EE6FF", "#7FF4FF"), 1),
        new(30011, "Emerald",   Hull.Manta,    0.0f,
            ShipColors.Of("#18B86A", "#0E7A48", "#7CFFB8", "#C8FFE6", "#6CFFB0"), 1),
        new(30012, "Coral",     Hull.Trident,  0.0f,
            ShipColors.Of("#FF7A66", "#2A3A6E", "#FFC2A8", "#9AE8FF", "#FFB088"), 1),
        new(30013, "Cobalt",    Hull.Cross,    0.0f,
            ShipColors.Of("#2F5FD8", "#F07A20", "#FFB35A", "#A8F0FF", "#FFA040"), 1),
        new(30014, "Hornet",    Hull.Needle,   1.0f,
            ShipColors.Of("#E83CC8", "#3A1848", "#FF8CF0", "#FFE0FA", "#FF6AE8"), 2),
        new(30015, "Frost",     Hull.Halo,     0.0f,
            ShipColors.Of("#E8FAFF", "#9ADCF4", "#5FE0FF", "#3FA8E0", "#BFF4FF"), 2),
        new(30016, "Lava",      Hull.Delta,    2.0f,
            ShipColors.Of("#2A1A1E", "#3A2024", "#FF5A1A", "#FFB040", "#FF7A20"), 2),
        new(30017, "Toxic",     Hull.Twin,     1.0f,
            ShipColors.Of("#1E2A22", "#2A3A2C", "#8CFF2E", "#C8FF6A", "#9CFF3A"), 2),
        new(30018, "Neon Hawk", Hull.Bird,     1.0f,
            ShipColors.Of("#7A3CFF", "#2A1866", "#D07CFF", "#F0D8FF", "#C07AFF"), 2),
        new(30019, "Sunset",    Hull.Manta,    1.0f,
            ShipColors.Of("#FF8A4A", "#E84A8A", "#FFD06A", "#FFF0C0", "#FF9A5A"), 2),
        new(30020, "Galaxy",    Hull.Saucer,   1.0f,
            ShipColors.Of("#3A2A8A", "#1C1650", "#8AA0FF", "#FF9CF0", "#9AB0FF"), 2),
        new(30021, "Chrome",    Hull.Strike,   1.0f,
            ShipColors.Of("#E4E8F0", "#9CA4B4", "#6AF0FF", "#283450", "#9AF4FF"), 2),
        new(30022, "Prism",     Hull.Crescent, 1.0f,
            ShipColors.Of("#F4F0FF", "#B8C8FF", "#FF6AD8", "#8AF0FF", "#FFFFFF"), 3),
        new(30023, "Ghost",     Hull.Forward,  1.0f,
            ShipColors.Of("#D8F4FF", "#A8D8F0", "#9AF8FF", "#FFFFFF", "#CFFFFF"), 3),
        new(30024, "Obsidian",  Hull.Cross,    1.0f,
            ShipColors.Of("#1A1624", "#24202E", "#FF2EC8", "#FF8AE8", "#FF4AD8"), 3),
        new(30025, "Goldwing",  Hull.Halo,     1.0f,
            ShipColors.Of("#FFD54A", "#F0A818", "#FFF2A8", "#3A8AFF", "#FFE27A"), 3),
        new(30026, "Rose Gold", Hull.Trident,  1.0f,
            ShipColors.Of("#F4B8A8", "#D88A7A", "#FFE0C8", "#FFF4F0", "#FFC8B0"), 3),
        new(30027, "Plasma",    Hull.Needle,   2.0f,
            ShipColors.Of("#14183A", "#1E2A5A", "#3AB8FF", "#9AF0FF", "#4AC8FF"), 3),
        new(30028, "Royal",     Hull.Manta,    2.0f,
            ShipColors.Of("#5A2A9A", "#3A1A6A", "#FFD54A", "#FFE890", "#FFD060"), 3),
        new(30029, "Phoenix",   Hull.Bird,     2.0f,
            ShipColors.Of("#FFE070", "#FF7A2A", "#FFFFFF", "#FF3A3A", "#FFB040"), 3),
    };

    /// <summary>
    /// Geometry of one ship in drawing units, filled by Build and read by Draw. A part's list
    /// decides both its colour and its layer: Under is painted first, Body covers it and Over lies
    /// on top.
    /// </summary>
    sealed class Parts
    {
        public readonly List<SKPath> Under = new();     // wings and pods, wing colour
        public SKPath Body = new();                     // main hull, body colour
        public readonly List<SKPath> Over = new();      // fins on top, trim colour
        /// <summary>
        /// Centre and size of each nozzle. W is not the full width: Draw makes the nozzle 1.5 W
        /// wide and the flame 1.6 W wide at its root.
        /// </summary>
        public readonly List<(float X, float Y, float W)> Engines = new();
        public SKRect Canopy;
        public SKPath? Ring;                            // halo ships: a ring around the hull
        public readonly List<(float X, float Y)> Lights = new();
    }

    public static void All()
    {
        // The first path segment also becomes the contact sheet's group, so these pictures end up
        // together in Ship.png.
        foreach (var d in Defs) Save($"Ship/ship{d.Code}.png", 128, 128, c => Draw(c, d));
    }

    static SKPath R(SKPath p, float r = 3f) => Round(p, r);

    /// <summary>
    /// Turns a hull type and tweak value into geometry. Y grows downwards, so the nose has negative
    /// y and the engines positive y. Sym outlines list only points with x of 0 or more, while parts
    /// standing clear of the centre line are built once and added again through Mirror. Engine
    /// positions are typed in by hand, so moving a tail edge means moving its engines as well.
    /// </summary>
    static Parts Build(Hull hull, float v)
    {
        var s = new Parts();
        switch (hull)
        {
            case Hull.Dart:
                s.Body = R(Sym((0, -34), (7, -22), (9, -2), (9, 24), (6, 30)), 4);
                // A larger v widens the wing and sweeps its tip forward: the front tip corner is
                // (26, 16) at 0 and (31, 12) at 1.
                s.Under.Add(R(Sym((0, -6), (26 + 5 * v, 16 - 4 * v), (28 + 5 * v, 26), (0, 20)), 5));
                s.Over.Add(R(Sym((0, 14), (14, 28), (12, 32), (0, 28)), 3));
                s.Engines.Add((0, 30, 6.5f));
                s.Canopy = new SKRect(-5, -24, 5, -6);
                break;
            case Hull.Delta:
                // The wings are part of the body outline here and Under stays empty, so WingBands
                // and Gems have nothing to draw on this hull. Below 2 the outline is one broad
                // triangle; from 2 it gains an extra bend at (20, 4).
                s.Body = v < 2
                    ? R(Sym((0, -37), (10, -12), (34, 22), (32, 30), (12, 26), (0, 28)), 4)
                    : R(Sym((0, -37), (8, -16), (20, 4), (35, 18), (34, 30), (14, 24), (0, 30)), 3);
                if (v >= 1) s.Over.Add(R(Sym((4, 0), (24, 18), (24, 24), (6, 18)), 2));
                s.Engines.Add((-9, 28, 5.5f));
                s.Engines.Add((9, 28, 5.5f));
                s.Canopy = new SKRect(-5, -22, 5, -4);
                break;
            case Hull.Twin:
            {
                var pod = R(Poly((18, -28), (23, -14), (23, 26), (18, 31), (13, 26), (13, -14)), 4);
                s.Under.Add(pod);
                s.Under.Add(Mirror(pod));
                // The crossbar joins the two pods. Raising v lowers only its front edge, from y -4
                // to 0, which makes it thinner.
                s.Under.Add(R(Poly((-18, -4 + 4 * v), (18, -4 + 4 * v), (18, 12), (-18, 12)), 2));
                s.Body = R(Sym((0, -22), (8, -8), (8, 14), (0, 22)), 4);
                s.Engines.Add((-18, 30, 5));
                s.Engines.Add((18, 30, 5));
                s.Canopy = new SKRect(-4.5f, -14, 4.5f, 4);
                if (v >= 1) s.Lights.AddRange(new[] { (18f, -22f), (-18f, -22f) });
                break;
            }
            case Hull.Saucer:
            {
                float rx = 34, ry = 30 - 3 * v;
                s.Body = Oval(0, 0, rx, ry);
                s.Under.Add(R(Sym((0, 16), (14, 24), (12, 31), (0, 29)), 3));
                s.Engines.Add((-11, 29, 4));
                s.Engines.Add((0, 31, 4.5f));
                s.Engines.Add((11, 29, 4));
                s.Canopy = new SKRect(-12, -14, 12, 10);
                // Ten lights, 36 degrees apart and 6 units inside the rim. Subtracting a quarter
                // turn puts the first at the nose, which is (0, -24) when v is 0.
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.PI * 2 / 10 - MathF.PI / 2;
                    s.Lights.Add((MathF.Cos(a) * (rx - 6), MathF.Sin(a) * (ry - 6)));
                }
                break;
            }
            case Hull.Needle:
                s.Body = R(Sym((0, -42), (4, -28), (6.5f, -4), (6.5f, 30), (4, 34)), 3);
                s.Under.Add(R(Sym((0, -22), (11 + 3 * v, -12), (11 + 3 * v, -8), (0, -10)), 2));
                // This small front wing and the rear one below both widen with v: at 2 the front
                // half-span is 17 instead of 11, and the rear one 28 instead of 20.
                s.Under.Add(R(Sym((0, 8), (20 + 4 * v, 28), (20 + 4 * v, 34), (0, 28)), 3));
                if (v >= 2) s.Over.Add(R(Sym((0, 0), (4, 14), (4, 26), (0, 26)), 1));
                s.Engines.Add((0, 34, 5));
                s.Canopy = new SKRect(-3.5f, -26, 3.5f, -10);
                break;
            case Hull.Bird:
            {
                var w = new SKPath();
                // The feather notches are offsets from the span, so a wider wing keeps its tip
                // shape. Each wing closes along x = 0, and the body painted later hides that seam.
                float span = 36 + 2 * v;
                w.MoveTo(0, -12);
                w.CubicTo(12, -22, 26, -16, span, 2);
                w.LineTo(span - 7, 4);
                w.LineTo(span - 3, 12);
                w.LineTo(span - 12, 10);
                w.LineTo(span - 10, 18);
                w.LineTo(span - 20, 13);
                w.LineTo(10, 18);
                w.LineTo(0, 16);
                w.Close();
                var wing = R(w, 2);
                s.Under.Add(wing);
                s.Under.Add(Mirror(wing));
                s.Body = R(Sym((0, -35), (6, -28), (8, -12), (7, 20), (0, 25)), 4);
                s.Over.Add(R(Poly((0, 14), (10, 33), (4, 30), (0, 36), (-4, 30), (-10, 33)), 2));
                s.Engines.Add((0, 26, 5));
                s.Canopy = new SKRect(-4.5f, -27, 4.5f, -12);
                break;
            }
            case Hull.Forward:
                s.Under.Add(R(Sym((0, 10), (30 + 3 * v, -12), (33 + 3 * v, -6), (14, 22), (0, 22)), 3));
                s.Body = R(Sym((0, -37), (7, -26), (9, 8), (8, 28), (0, 32)), 4);
                s.Over.Add(R(Sym((0, 20), (15, 29), (14, 33), (0, 30)), 2));
                s.Engines.Add((0, 31, 6));
                s.Canopy = new SKRect(-4.5f, -28, 4.5f, -10);
                break;
            case Hull.Strike:
            {
                s.Body = R(Sym((0, -36), (7, -20), (9, 26), (0, 31)), 4);
                s.Under.Add(R(Sym((0, -2), (29, 4 - 4 * v), (29, 18), (0, 16)), 2));
                var pod = R(Poly((31, -18), (34, -10), (34, 22), (28, 22), (28, -10)), 2.5f);
                s.Under.Add(pod);
                s.Under.Add(Mirror(pod));
                s.Engines.Add((0, 30, 6));
                s.Engines.Add((-31, 22, 3));
                s.Engines.Add((31, 22, 3));
                s.Canopy = new SKRect(-4.5f, -25, 4.5f, -7);
                break;
            }
            case Hull.Crescent:
            {
                using var outer = Circle(0, 4, 35);
                using var bite = Circle(0, 26 - 4 * v, 30);
                // Cutting the lower circle out of the upper one leaves a crescent with its horns
                // pointing back. The circles cross near (30, 22) and (-30, 22) for v of 0 and 1,
                // which is where the side engines sit. A higher v moves the bite forward and thins
                // the middle from 27 to 23 units. Op returns null when it fails, and the empty
                // path then simply leaves the wing out.
                var moon = outer.Op(bite, SKPathOp.Difference) ?? new SKPath();
                s.Under.Add(R(moon, 3));
                s.Body = R(Sym((0, -31), (8, -18), (8, 16), (0, 24)), 4);
                s.Engines.Add((0, 23, 5));
                s.Engines.Add((-30, 22, 3.5f));
                s.Engines.Add((30, 22, 3.5f));
                s.Canopy = new SKRect(-4.5f, -22, 4.5f, -4);
                break;
            }
            case Hull.Manta:
            {
                var w = new SKPath();
                w.MoveTo(0, -30);
                w.CubicTo(12, -30, 22, -10, 36, 6 - 3 * v);
                w.CubicTo(32, 16, 20, 18, 12, 22);
                w.LineTo(0, 20);
                w.Close();
                var half = w;
                // The halves are merged into one outline because Shade and NeonEdge stroke whole
                // paths; two separate halves would show a line down the middle of the hull.
                s.Body = Union(half, Mirror(half));
                s.Over.Add(R(Sym((0, -20), (5, -8), (5, 16), (0, 20)), 3));
                s.Under.Add(R(Sym((0, 16), (2.5f, 30), (0, 40)), 1));
                s.Engines.Add((-10, 21, 4.5f));
                s.Engines.Add((10, 21, 4.5f));
                s.Canopy = new SKRect(-5, -24, 5, -8);
                break;
            }
            case Hull.Trident:
            {
                s.Body = R(Sym((0, -38), (6, -26), (8, 26), (0, 30)), 3);
                var prong = R(Poly((20, -28 + 4 * v), (24, -14), (24, 22), (20, 26), (16, 22), (16, -14)), 2);
                s.Under.Add(prong);
                s.Under.Add(Mirror(prong));
                s.Under.Add(R(Sym((0, -2), (21, 0), (21, 14), (0, 18)), 2));
                s.Engines.Add((0, 29, 5.5f));
                s.Engines.Add((-20, 25, 3.5f));
                s.Engines.Add((20, 25, 3.5f));
                s.Canopy = new SKRect(-4, -27, 4, -10);
                break;
            }
            case Hull.Halo:
                s.Body = R(Sym((0, -30), (8, -14), (12, 10), (8, 22), (0, 24)), 4);
                s.Under.Add(R(Sym((0, 0), (20, 12), (20, 18), (0, 14)), 3));
                // With v at 1 the ring flattens to radii 33 by 29 and slides 2 units towards the
                // tail. It is kept out of Under because Draw splits it into a part behind the hull
                // and a part in front.
                s.Ring = Oval(0, 0 + 2 * v, 33, 33 - 4 * v);
                s.Engines.Add((0, 24, 6));
                s.Canopy = new SKRect(-5, -18, 5, 0);
                break;
            case Hull.Cross:
            {
                s.Body = R(Sym((0, -36), (8, -18), (8, 22), (0, 28)), 4);
                var front = R(Poly((6, -8), (30, -22 + 4 * v), (32, -17 + 4 * v), (6, 2)), 2);
                var back = R(Poly((6, 10), (32, 24), (29, 30), (6, 20)), 2);
                s.Under.Add(front); s.Under.Add(Mirror(front));
                s.Under.Add(back); s.Under.Add(Mirror(back));
                s.Engines.Add((0, 27, 6));
                s.Engines.Add((-30, 28, 3));
                s.Engines.Add((30, 28, 3));
                s.Canopy = new SKRect(-4.5f, -26, 4.5f, -8);
                // The wingtip lights use the same 4 * v shift as the front wing, so they stay on
                // its tips.
                s.Lights.AddRange(new[] { (31f, -19f + 4 * v), (-31f, -19f + 4 * v) });
                break;
            }
        }
        return s;
    }

    /// <summary>Fills a part with light from the upper left, then outlines it.</summary>
    static void Shade(SKCanvas c, SKPath p, SKColor col, SKColor outline, float outlineW = 1.5f)
    {
        // The gradient runs across the part's own bounds, so each wing or fin gets its full range
        // from light to dark, however small it is.
        var b = p.Bounds;
        FillShader(c, p, Linear(b.Left, b.Top, b.Right, b.Bottom,
            new[] { col.Light(0.45f), col, col.Dark(0.3f) }, new[] { 0f, 0.45f, 1f }));
        // soft top sheen
        FillShader(c, p, Linear(0, b.Top, 0, b.Top + b.Height * 0.5f, SKColors.White.A(0.22f), SKColors.White.A(0)));
        // The outline goes on after the fills because half of its width lies inside the edge and
        // would otherwise be painted over.
        using var o = Stroke(outline, outlineW);
        c.DrawPath(p, o);
    }

    /// <summary>
    /// Draws one exhaust flame pointing down from (x, y), where w is half its width at the root. A
    /// wide glow goes first, then the tapering body, then a short white core over the top third.
    /// </summary>
    static void Flame(SKCanvas c, float x, float y, float w, SKColor flame, float length)
    {
        RadialGlow(c, x, y + length * 0.35f, w * 2.6f, flame.A(0.6f));
        using var f = new SKPath();
        f.MoveTo(x - w, y);
        f.CubicTo(x - w, y + length * 0.45f, x - w * 0.2f, y + length * 0.8f, x, y + length);
        f.CubicTo(x + w * 0.2f, y + length * 0.8f, x + w, y + length * 0.45f, x + w, y);
        f.Close();
        using (var p = new SKPaint
        {
            IsAntialias = true,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f)
        })
        {
            // The last stop is the flame colour at zero alpha, so the tip fades out instead of
            // ending in a hard point.
            p.Shader = Linear(x, y, x, y + length, new[] { SKColors.White, flame.Light(0.3f), flame.A(0) },
                new[] { 0f, 0.35f, 1f });
            c.DrawPath(f, p);
        }
        using (var core = Fill(SKColors.White.A(0.9f)))
            c.DrawOval(new SKRect(x - w * 0.45f, y, x + w * 0.45f, y + length * 0.35f), core);
    }

    /// <summary>
    /// Paints one ship on a 128x128 canvas. Later steps cover earlier ones, so the order of the
    /// blocks is the layering of the ship, and moving a block changes what hides what. Stroke
    /// widths and blur sizes given below are in drawing units as well, so a 1.5 outline is about
    /// 1.9 px wide.
    /// </summary>
    public static void Draw(SKCanvas c, ShipDef d)
    {
        c.Save();
        c.Translate(64, 64);
        c.Scale(Scale);
        var s = Build(d.Hull, d.V);
        var k = d.Colors;
        var outline = Mix(k.Body, SKColors.Black, 0.6f).A(0.95f);
        var wingOutline = Mix(k.Wing, SKColors.Black, 0.6f).A(0.95f);

        // Starts from a copy so that adding the other parts leaves s.Body untouched; the body is
        // still shaded, striped and edged on its own later.
        using var silhouette = new SKPath(s.Body);
        foreach (var u in s.Under) silhouette.AddPath(u);
        foreach (var o in s.Over) silhouette.AddPath(o);

        // rare ships: an aura and a few sparkles around them
        if (d.Fancy >= 3)
        {
            RadialGlow(c, 0, 0, 48, k.Trim.A(0.35f), 0.2f);
            if (d.Code == 30029 || d.Code == 30022) Rainbow(c);
        }

        // engines sit behind everything
        float flameLen = 11 + d.Fancy * 1.5f;
        // Length grows from 11 units on a plain ship to 15.5 on a rare one. Starting 1 unit below
        // the engine point tucks the root under the nozzle, which reaches down to y + 1.5.
        foreach (var (x, y, w) in s.Engines) Flame(c, x, y + 1, w * 0.8f, k.Flame, flameLen);

        // soft light around the silhouette so the ship reads on the dark sky
        GlowPath(c, silhouette, k.Trim.A(d.Fancy >= 2 ? 0.7f : 0.45f), d.Fancy >= 2 ? 3.5f : 2.5f);
        // The ring is not part of the silhouette, so it needs a glow of its own.
        if (s.Ring != null) GlowStroke(c, s.Ring, k.Trim.A(0.8f), 7, 3);

        // nozzles
        foreach (var (x, y, w) in s.Engines)
        {
            var nr = new SKRect(x - w * 0.75f, y - 4, x + w * 0.75f, y + 1.5f);
            using var np = new SKPaint
            {
                IsAntialias = true,
                Shader = Linear(nr.Left, 0, nr.Right, 0, Hex("#8A90A8"), Hex("#3A3E52"))
            };
            c.DrawRoundRect(nr, 1.5f, 1.5f, np);
            using var no = Stroke(Hex("#1A1C28"), 1f);
            c.DrawRoundRect(nr, 1.5f, 1.5f, no);
        }

        // halo ring: back half behind the hull
        if (s.Ring != null)
        {
            using var back = Stroke(k.Wing.Dark(0.25f), 5.5f);
            var rb = s.Ring.Bounds;
            // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 covers the
            // upper, nose-side half. Painted before the wings and body, it passes behind them.
            c.DrawArc(rb, 180, 180, false, back);
        }

        foreach (var u in s.Under) Shade(c, u, k.Wing, wingOutline);
        // Has to come after the wings are shaded and before the body, which then covers the inner
        // ends of the wings.
        if (d.Fancy >= 1) WingBands(c, s, k);
        Shade(c, s.Body, k.Body, outline);
        if (d.Fancy >= 1) Stripe(c, s.Body, k.Trim, d.Fancy);
        foreach (var o in s.Over) Shade(c, o, k.Trim, Mix(k.Trim, SKColors.Black, 0.55f), 1.2f);

        if (d.Fancy >= 2)
        {
            // neon edge lines
            foreach (var u in s.Under) NeonEdge(c, u, k.Trim);
            NeonEdge(c, s.Body, k.Trim);
        }

        if (s.Ring != null)
        {
            using var front = Stroke(k.Wing, 5.5f);
            // The tail-side half is painted after the hull and so crosses in front of it. The thin
            // highlight below stops 15 degrees short of each end.
            c.DrawArc(s.Ring.Bounds, 0, 180, false, front);
            using var hi = Stroke(k.Trim.Light(0.4f), 1.6f);
            c.DrawArc(s.Ring.Bounds, 15, 150, false, hi);
        }

        Canopy(c, s.Canopy, k.Canopy, d.Hull == Hull.Saucer);

        foreach (var (x, y) in s.Lights)
        {
            RadialGlow(c, x, y, 4.5f, k.Trim.A(0.9f));
            using var dot = Fill(SKColors.White);
            c.DrawCircle(x, y, 1.2f, dot);
        }

        if (d.Fancy >= 3)
        {
            Gems(c, s, k);
            // Seeding with the ship code gives the same sparkles on each run. Each sparkle draws
            // angle, radius and size in that order, so an added or removed random call shifts the
            // ones after it.
            var rnd = new Random(d.Code);
            for (int i = 0; i < 5; i++)
            {
                float a = (float)(rnd.NextDouble() * Math.PI * 2);
                float r = 38 + (float)rnd.NextDouble() * 8;
                // The radius is 38 to 46 units, squashed to 90 percent vertically and lifted by 4,
                // which keeps the centres around the hull and inside the frame: the highest
                // possible one is at y -45.4.
                Twinkle(c, MathF.Cos(a) * r, MathF.Sin(a) * r * 0.9f - 4, 3 + (float)rnd.NextDouble() * 2.5f,
                    SKColors.White.A(0.95f));
            }
        }
        c.Restore();
    }

    static void Rainbow(SKCanvas c)
    {
        using var ring = Circle(0, 0, 42);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 4,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f)
        };
        // The first and last colours are the same red, so the sweep closes without a visible seam
        // where it starts.
        p.Shader = SKShader.CreateSweepGradient(new SKPoint(0, 0),
            new[] { Hex("#FF5A5A"), Hex("#FFD54A"), Hex("#6AFF7A"), Hex("#4AC8FF"), Hex("#B47AFF"),
                Hex("#FF5A5A") }.Select(x => x.A(0.55f)).ToArray());
        c.DrawPath(ring, p);
    }

    /// <summary>
    /// Paints the trim stripe along the body's centre line. The clip lets plain rectangles follow
    /// the curved hull, and the Restore at the end removes it for the steps that follow.
    /// </summary>
    static void Stripe(SKCanvas c, SKPath body, SKColor trim, int fancy)
    {
        var b = body.Bounds;
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var p = Fill(trim.A(0.9f)))
        {
            // Narrow hulls get a thinner stripe: a body about 13 units wide gives about 2.1, while
            // anything from 20 units up stays at 3.2.
            float w = Math.Min(3.2f, b.Width * 0.16f);
            c.DrawRect(-w / 2, b.Top, w, b.Height, p);
            if (fancy >= 2)
            {
                // Two thinner bars, mirrored at 1.3 to 1.9 stripe widths from the centre, begin 55
                // percent down the body. They run past its lower end, where the clip cuts them
                // off.
                c.DrawRect(-w * 1.9f, b.Top + b.Height * 0.55f, w * 0.6f, b.Height, p);
                c.DrawRect(w * 1.3f, b.Top + b.Height * 0.55f, w * 0.6f, b.Height, p);
            }
        }
        c.Restore();
    }

    static void WingBands(SKCanvas c, Parts s, ShipColors k)
    {
        // wingtip colour: the outer fifth of each wing in the trim colour
        foreach (var u in s.Under)
        {
            var b = u.Bounds;
            // Leaves out slim parts such as pods, prongs and tail spikes, where a 6-unit band
            // would cover most of the shape.
            if (b.Width < 14) continue;
            c.Save();
            c.ClipPath(u, SKClipOperation.Intersect, true);
            using var p = Fill(k.Trim.A(0.85f));
            // Bands go only on sides reaching beyond 20 units. A centred wing from -28 to 28 gets
            // one at each end, while a mirrored pair gets one per wing, since each inner edge lies
            // near the centre.
            if (b.Right > 20) c.DrawRect(b.Right - 6, b.Top, 6, b.Height, p);
            if (b.Left < -20) c.DrawRect(b.Left, b.Top, 6, b.Height, p);
            c.Restore();
            // The band covers the inner half of the outline drawn by Shade, so it is stroked
            // again, after the clip is gone so that its outer half shows too.
            using var o = Stroke(Mix(k.Wing, SKColors.Black, 0.6f), 1.5f);
            c.DrawPath(u, o);
        }
    }

    static void NeonEdge(SKCanvas c, SKPath p, SKColor trim)
    {
        // The blurred stroke goes down first, leaving the thin bright line crisp on top of it.
        GlowStroke(c, p, trim.A(0.8f), 2.5f, 1.5f);
        using var line = Stroke(trim.Light(0.55f), 0.9f);
        c.DrawPath(p, line);
    }

    /// <summary>
    /// Sets gems on the wings of the rarest ships, choosing positions from each wing's bounds
    /// alone. Parts centred on x = 0 span both sides and get two gems; parts on one side get one.
    /// </summary>
    static void Gems(SKCanvas c, Parts s, ShipColors k)
    {
        foreach (var u in s.Under)
        {
            var b = u.Bounds;
            // The && binds before the ||, so anything under 14 units wide is skipped, and centred
            // parts are skipped under 30, where two gems would crowd the body.
            if (b.Width < 14 || Math.Abs(b.MidX) < 1 && b.Width < 30) continue;
            // Moves the gem a tenth of the width outwards: a wing from 6 to 32 has its middle at
            // 19 and its gem at 21.6, and its mirror image gets -21.6. Only the one-sided case
            // uses this x.
            float x = b.MidX + (b.MidX >= 0 ? b.Width * 0.1f : -b.Width * 0.1f), y = b.MidY;
            if (Math.Abs(b.MidX) < 1)
            {
                // Quarter points of the full span, so a centred wing from -28 to 28 carries gems
                // at -14 and 14.
                DrawGem(c, b.Left + b.Width * 0.25f, y, k);
                DrawGem(c, b.Right - b.Width * 0.25f, y, k);
            }
            else DrawGem(c, x, y, k);
        }
    }

    static void DrawGem(SKCanvas c, float x, float y, ShipColors k)
    {
        using var g = Poly((x, y - 3.5f), (x + 2.5f, y), (x, y + 3.5f), (x - 2.5f, y));
        // The glow is drawn before the fill so that the diamond, 5 units wide and 7 high, keeps
        // clean edges.
        GlowPath(c, g, k.Trim, 2);
        FillShader(c, g, Linear(x - 2, y - 3, x + 2, y + 3, SKColors.White, k.Trim));
    }

    static void Canopy(SKCanvas c, SKRect r, SKColor col, bool dome)
    {
        using var p = new SKPath();
        if (dome) p.AddOval(r);
        else p.AddRoundRect(r, r.Width / 2, r.Width / 2);
        FillShader(c, p, Linear(r.Left, r.Top, r.Right, r.Bottom, col.Light(0.55f), col, col.Dark(0.55f)));
        using (var o = Stroke(Hex("#14182E"), 1.3f)) c.DrawPath(p, o);
        // glint
        using var hl = Fill(SKColors.White.A(0.85f));
        // The glint is placed as fractions of the canopy, in its upper left, to agree with the
        // light direction used in Shade.
        c.DrawOval(new SKRect(r.Left + r.Width * 0.22f, r.Top + r.Height * 0.12f, r.Left + r.Width * 0.48f,
            r.Top + r.Height * 0.42f), hl);
    }
}
