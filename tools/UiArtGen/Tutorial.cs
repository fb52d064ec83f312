/*
 * Composes five how-to-play cards and saves them as numbered pictures. DrawAll wraps each page in
 * the same frame of sky, caption shading and border, and calls the page's method in between. The
 * page methods place Scenery and Icons parts by fixed card coordinates, mostly working out ship
 * and arrow positions from an angle on a circle. Flight is clockwise throughout the circling
 * scenes, so the arcs, arrows and ship headings of a page have to agree on that direction.
 */
using SkiaSharp;
using static Ringwing.Tools.UiArtGen.Art;

namespace Ringwing.Tools.UiArtGen;

/// <summary>
/// How-to-play pages: night-sky cards with pictures only. The game writes the caption over
/// the calm band at the bottom of each card.
/// </summary>
static class Tutorial
{
    public const int W = 560, H = 640, Radius = 40;
    /// <summary>Top of the band kept clear for the caption.</summary>
    public const float CaptionTop = 520;

    static readonly SKColor Guide = Art.Hex("#F4F6FF", 0.75f);
    static readonly SKColor Good = Art.Hex("#33D68A");

    public static void DrawAll()
    {
        // The position in this list becomes the number in the file name, so inserting or
        // reordering pages renumbers the pictures.
        Action<SKCanvas>[] pages = [Hold, Release, RedWall, BlueWall, Stars];
        for (int i = 0; i < pages.Length; i++)
        {
            int seed = 40 + i;
            // The lambda captures this and seed, which are new on each turn, whereas the loop's i
            // is one variable shared by all turns.
            var page = pages[i];
            Save($"Tutorial/tutorial_{i}.png", W, H, c =>
            {
                var card = new SKRect(0, 0, W, H);
                Scenery.Sky(c, card, Radius, seed, 70);
                // darker band under the caption
                using (var band = Fill(SKColors.Black))
                {
                    // Fades in from y = 480 to alpha 90 at the bottom edge, reaching about 22 at
                    // CaptionTop, so the band has no visible upper border.
                    band.Shader =
                        Vertical(CaptionTop - 40, H, SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(90));
                    var clip = new SKPath();
                    clip.AddRoundRect(card, Radius, Radius);
                    c.Save();
                    // Without this clip the square-cornered band would darken the transparent
                    // corners outside the card.
                    c.ClipPath(clip, antialias: true);
                    c.DrawRect(0, CaptionTop - 40, W, H - CaptionTop + 40, band);
                    c.Restore();
                }
                // Drawn over the caption band, so a page must keep its own shapes out of it; the
                // border follows and stays on top.
                page(c);
                Scenery.CardBorder(c, card, Radius);
            });
        }
    }

    /// <summary>
    /// Angle 0 is to the right and 90 is below, because y grows downwards: centre 300,250 with
    /// radius 130 at 90 degrees gives 300,380. AddArc measures angles the same way, so points and
    /// arcs meet.
    /// </summary>
    static SKPoint OnCircle(float cx, float cy, float r, float deg) =>
        new(cx + r * MathF.Cos(deg * MathF.PI / 180), cy + r * MathF.Sin(deg * MathF.PI / 180));

    /// <summary>
    /// A positive sweep runs clockwise and the path ends at start + sweep. Trail is strongest at
    /// the end, so pages start the arc behind the ship and sweep up to it.
    /// </summary>
    static SKPath ArcPath(float cx, float cy, float r, float start, float sweep)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        return p;
    }

    /// <summary>Expanding rings around the button being held.</summary>
    static void PressRipples(SKCanvas c, float x, float y)
    {
        for (int i = 0; i < 3; i++)
        {
            // Later rings are larger, fainter and thinner: radii 30, 46 and 62, alpha 200, 140 and
            // 80, widths 4, 3 and 2. The byte cast limits how many rings this formula can serve.
            using var p = StrokePaint(Palette.Safe.WithAlpha((byte)(200 - i * 60)), 4 - i);
            var arc = ArcPath(x, y, 30 + i * 16, 185, 95);
            c.DrawPath(arc, p);
        }
    }

    // 0: hold the button and the ship circles the ring
    static void Hold(SKCanvas c)
    {
        const float cx = 300, cy = 250, ring = 78, orbit = 130;
        Scenery.Ring(c, cx, cy, ring, Palette.RingViolet, 13);
        Scenery.Dotted(c, Circle(cx, cy, orbit), Guide, 5, 15, arrows: 0);
        foreach (float a in new[] { 70f, 190f })
        {
            var tip = OnCircle(cx, cy, orbit, a);
            // The direction of clockwise travel at angle a, which is the radius turned by 90
            // degrees.
            var along = new SKPoint(-MathF.Sin(a * MathF.PI / 180), MathF.Cos(a * MathF.PI / 180));
            Scenery.ArrowHead(c, tip, along, Guide, 28);
        }
        const float shipAt = -40;
        Scenery.Trail(c, ArcPath(cx, cy, orbit, shipAt - 150, 150), Art.Hex("#BFF6FF", 0.9f), 12);
        var s = OnCircle(cx, cy, orbit, shipAt);
        // Clockwise travel points 90 degrees past the ship's angle, and another 90 converts from 0
        // = right to Ship's 0 = up. At -40 this gives 140, nose down and to the right.
        Scenery.Ship(c, s.X, s.Y, shipAt + 180, 52);

        // the held mouse button
        Scenery.Mouse(c, 100, 430, 0.95f, pressed: true);
        // This point falls on the left button of the mouse at 100,430, so move the two together.
        PressRipples(c, 82, 392);
    }

    // 1: let go and the ship leaves along the tangent
    static void Release(SKCanvas c)
    {
        const float cx = 210, cy = 380, ring = 66, orbit = 110, releaseAt = 200;
        Scenery.Ring(c, cx, cy, ring, Palette.RingPink, 12);
        // the circle it would have kept flying, faint
        Scenery.Dotted(c, ArcPath(cx, cy, orbit, releaseAt, 150), Guide.WithAlpha(70), 4, 15);

        var p = OnCircle(cx, cy, orbit, releaseAt);
        // Leaving at 200 degrees means flying at 290, steeply up and a little right. From about
        // 107,342 the ship is drawn 200 units on, near 175,155, and the arrow 330 units on, near
        // 219,32.
        float th = (releaseAt + 90) * MathF.PI / 180;
        var dir = new SKPoint(MathF.Cos(th), MathF.Sin(th));
        var end = new SKPoint(p.X + dir.X * 330, p.Y + dir.Y * 330);
        var shipPos = new SKPoint(p.X + dir.X * 200, p.Y + dir.Y * 200);

        // straight flight: solid trail up to the ship, dashes beyond it, arrow at the end
        var flight = ArcPath(cx, cy, orbit, releaseAt - 170, 170);
        // The arc ends at the release point, so this line continues from there without a break or
        // a corner.
        flight.LineTo(shipPos);
        Scenery.Trail(c, flight, Art.Hex("#BFF6FF", 0.95f), 12);
        using (var dash = StrokePaint(Guide, 6))
        {
            dash.PathEffect = SKPathEffect.CreateDash([18, 14], 0);
            // Dashes begin 40 units past the ship's centre to clear its nose and stop just inside
            // the back of the arrowhead.
            var from = new SKPoint(shipPos.X + dir.X * 40, shipPos.Y + dir.Y * 40);
            c.DrawLine(from, new SKPoint(end.X - dir.X * 14, end.Y - dir.Y * 14), dash);
        }
        Scenery.ArrowHead(c, end, dir, Guide, 30);
        // where it let go
        using (var flash = Fill(SKColors.White)) c.DrawPath(Sparkle(p.X, p.Y, 20), flash);
        Glow(c, Circle(p.X, p.Y, 10), Palette.RingCyan.WithAlpha(180), 8, 1);
        Scenery.Ship(c, shipPos.X, shipPos.Y, releaseAt + 180, 52);

        // released mouse button with "lift" marks
        Scenery.Mouse(c, 440, 420, 0.95f, pressed: false);
        for (int i = 0; i < 2; i++)
        {
            var chev = Line(406, 350 - i * 20, 420, 336 - i * 20, 434, 350 - i * 20);
            using var ch = StrokePaint(Palette.Safe.WithAlpha((byte)(230 - i * 90)), 6);
            c.DrawPath(chev, ch);
        }
    }

    // 2: flying straight into a red wall ends the run
    static void RedWall(SKCanvas c)
    {
        const float cx = 150, cy = 420, ring = 50, orbit = 88, releaseAt = 240;
        var wall = new SKRect(410, 60, 452, 480);
        Scenery.Ring(c, cx, cy, ring, Palette.RingCyan, 11);
        var p = OnCircle(cx, cy, orbit, releaseAt);
        float th = (releaseAt + 90) * MathF.PI / 180;
        var dir = new SKPoint(MathF.Cos(th), MathF.Sin(th));
        // Distance along the flight to the wall's left face, which needs a flight heading right.
        // Here it is (410 - 106) / 0.866, about 351, so the hit is near y = 168, within the wall's
        // 60 to 480.
        float t = (wall.Left - p.X) / dir.X;
        var hit = new SKPoint(wall.Left, p.Y + dir.Y * t);
        // The ship's centre stays 42 back along its path; its nose reaches about 26 ahead, so it
        // stops short of the wall.
        var ship = new SKPoint(hit.X - dir.X * 42, hit.Y - dir.Y * 42);
        var flight = ArcPath(cx, cy, orbit, releaseAt - 140, 140);
        flight.LineTo(ship);
        Scenery.Trail(c, flight, Art.Hex("#BFF6FF", 0.95f), 11);
        Scenery.Wall(c, wall, Palette.Danger);
        // The extra 14 degrees knock the ship off its flight line, and the flame is off.
        Scenery.Ship(c, ship.X, ship.Y, releaseAt + 180 + 14, 50, flame: false);
        Scenery.Burst(c, hit.X + 6, hit.Y, 44, seed: 3);
        Scenery.Badge(c, 250, 120, 42, Palette.Danger, tick: false);
    }

    // 3: while circling, blue walls are safe to pass through
    static void BlueWall(SKCanvas c)
    {
        const float cx = 300, cy = 280, ring = 62, orbit = 112;
        // The orbit reaches x = 412, inside the wall's 392 to 434. The wall is painted first so
        // the ring's guide, the trail and the ship show on top of it.
        var wall = new SKRect(392, 60, 434, 480);
        Scenery.Wall(c, wall, Palette.Safe);
        Scenery.Ring(c, cx, cy, ring, Palette.RingPink, 12);
        Scenery.Dotted(c, Circle(cx, cy, orbit), Guide, 5, 15);
        const float shipAt = 8;
        Scenery.Trail(c, ArcPath(cx, cy, orbit, shipAt - 160, 160), Art.Hex("#BFF6FF", 0.9f), 12);
        for (int i = 0; i < 2; i++)
        {
            float a = 150 + i * 90;
            var tip = OnCircle(cx, cy, orbit, a);
            var along = new SKPoint(-MathF.Sin(a * MathF.PI / 180), MathF.Cos(a * MathF.PI / 180));
            Scenery.ArrowHead(c, tip, along, Guide, 28);
        }
        var s = OnCircle(cx, cy, orbit, shipAt);
        Scenery.Ship(c, s.X, s.Y, shipAt + 180, 52);
        Scenery.Badge(c, 130, 130, 42, Good, tick: true);
    }

    // 4: stars picked up on the way pay for new ships, pilots and engines
    static void Stars(SKCanvas c)
    {
        // flight path sweeping up to the right
        var path = new SKPath();
        path.MoveTo(40, 330);
        path.CubicTo(150, 300, 260, 110, 520, 70);
        using var measure = new SKPathMeasure(path);
        float len = measure.Length;
        // The ship sits at 52 percent of the path, the trail stops at 48 and the dots resume at
        // 60, which leaves room for the hull.
        measure.GetPositionAndTangent(len * 0.52f, out var shipPos, out var tan);
        var flown = new SKPath();
        measure.GetSegment(0, len * 0.48f, flown, true);
        var ahead = new SKPath();
        measure.GetSegment(len * 0.6f, len, ahead, true);
        Scenery.Trail(c, flown, Art.Hex("#BFF6FF", 0.9f), 11);
        Scenery.Dotted(c, ahead, Guide, 5, 15);
        foreach (float f in new[] { 0.72f, 0.9f })
        {
            measure.GetPosition(len * f, out var sp);
            Glow(c, Circle(sp.X, sp.Y, 16), Palette.Gold.WithAlpha(130), 8, 1);
            Icons.DrawGoldStar(c, sp.X, sp.Y, 22);
        }
        // Atan2 measures from the right, so 90 is added for Ship's 0 = up: a level flight to the
        // right gives a heading of 90.
        float heading = MathF.Atan2(tan.Y, tan.X) * 180 / MathF.PI + 90;
        Scenery.Ship(c, shipPos.X, shipPos.Y, heading, 52);

        // the collection tray
        var tray = new SKRect(50, 370, 510, 500);
        var trayPath = new SKPath();
        trayPath.AddRoundRect(tray, 28, 28);
        using (var tf = Fill(Palette.Panel)) c.DrawPath(trayPath, tf);
        using (var tb = StrokePaint(Palette.PanelBorder, 3)) c.DrawPath(trayPath, tb);
        Icons.Shape[] items = [ShipSilhouette(), Icons.Helmet(), Icons.Thruster()];
        for (int i = 0; i < 3; i++)
        {
            // Frames start at 74, 218 and 362, with gaps of 20 and a margin of 24 at both ends of
            // the tray.
            var frame = SKRect.Create(74 + i * 144, 386, 124, 98);
            using (var ff = Fill(SKColors.Black.WithAlpha(70))) c.DrawRoundRect(frame, 20, 20, ff);
            using (var fb = StrokePaint(i == 0 ? Palette.Gold : Palette.TextSecondary.WithAlpha(160), 4))
                c.DrawRoundRect(frame, 20, 20, fb);
            c.Save();
            c.Translate(frame.MidX - 40, frame.MidY - 40);
            // Shrinks the 128-unit icon space to 80, which is why the origin was moved 40 left and
            // up from the frame's middle.
            c.Scale(80f / 128f);
            Icons.DrawTintable(c, items[i]);
            c.Restore();
        }

        // stars already caught streaming down into the tray
        (float t, SKPoint to)[] streams = [(0.12f, new(136, 392)), (0.26f, new(280, 392)), (0.40f, new(424, 392))];
        // The targets 136, 280 and 424 are the frames' centres, so they must follow any change to
        // the frame positions.
        foreach (var (t, to) in streams)
        {
            measure.GetPosition(len * t, out var from);
            var arc = new SKPath();
            arc.MoveTo(from);
            // The control point lies above the higher end and 30 to the right of the middle, so
            // the stream arches over before falling. It stops 26 above the target, just over the
            // tray's top edge.
            arc.QuadTo((from.X + to.X) / 2 + 30, Math.Min(from.Y, to.Y) - 10, to.X, to.Y - 26);
            Scenery.Trail(c, arc, Palette.Gold.WithAlpha(200), 7);
            // one more star still on its way down
            using (var am = new SKPathMeasure(arc))
            {
                am.GetPosition(am.Length * 0.55f, out var mid);
                Glow(c, Circle(mid.X, mid.Y, 10), Palette.Gold.WithAlpha(120), 6, 1);
                Icons.DrawGoldStar(c, mid.X, mid.Y, 12);
            }
            Icons.DrawGoldStar(c, to.X, to.Y - 30, 17);
        }
        using var spark = Fill(SKColors.White);
        c.DrawPath(Sparkle(186, 372, 10), spark);
        c.DrawPath(Sparkle(468, 374, 8), spark);
    }

    static Icons.Shape ShipSilhouette()
    {
        var hull = Scenery.ShipPath(100);
        // ShipPath is centred on 0,0 while DrawTintable's icons are scaled from a 128-unit space,
        // so the hull is moved to its middle at 64,64. At size 100 it spans about 12 to 112
        // vertically.
        hull.Transform(SKMatrix.CreateTranslation(64, 64));
        return new(hull);
    }
}
