/*
 * Builds the white icons as vector paths on a 128 by 128 canvas and paints them through one shared
 * two-layer routine. DrawAll walks the Tintable table, and each builder's Shape goes to
 * DrawTintable, which lays down a shadow, the opaque Main layer and then the translucent Soft
 * layer. Builders only return geometry and touch no canvas, so shading lives in one place and a
 * shape can be reused elsewhere. The gold star and the badge skip that route and paint their own
 * colours straight on the canvas.
 */
using SkiaSharp;
using static Ringwing.Tools.UiArtGen.Art;

namespace Ringwing.Tools.UiArtGen;

/// <summary>
/// 128 px icons. Most are white with a soft grey shade and a lighter see-through layer for
/// detail, so the game can tint them to any colour; the star and the "new" badge carry
/// their own colours.
/// </summary>
static class Icons
{
    /// <summary>A tintable icon: the solid shape and an optional see-through detail layer.</summary>
    public readonly record struct Shape(SKPath Main, SKPath? Soft = null);

    /// <summary>
    /// Each name becomes the PNG's file name under UI/, so renaming an entry renames the output,
    /// and two entries with one name would write to the same path. The builders are stored as
    /// functions, so filling the table creates no paths; every call builds fresh ones.
    /// </summary>
    public static readonly (string Name, Func<Shape> Build)[] Tintable =
    [
        ("icon_settings", Gear),
        ("icon_records", Trophy),
        ("icon_pilot", Helmet),
        ("icon_ship", Rocket),
        ("icon_engine", Thruster),
        ("icon_moregames", Grid),
        ("icon_gpgs", Gamepad),
        ("icon_leaderboard", Podium),
        ("icon_achievement", Medal),
        ("icon_close", Cross),
        ("icon_arrow_left", () => new(Stroke(Line(76, 26, 42, 64, 76, 102), 18))),
        ("icon_arrow_right", () => new(Stroke(Line(52, 26, 86, 64, 52, 102), 18))),
        ("icon_check_off", () => new(RRect(22, 22, 84, 84, 22).Minus(RRect(33, 33, 62, 62, 13)))),
        ("icon_check_on", CheckOn),
        ("icon_lock", Padlock),
        ("icon_sound_on", SoundOn),
        ("icon_sound_off", SoundOff),
        ("icon_pause", () => new(Union(RRect(32, 26, 22, 76, 8), RRect(74, 26, 22, 76, 8)))),
        ("icon_play", () => new(Rounded(Poly(40, 24, 40, 104, 106, 64), 10))),
        ("icon_home", House),
        ("icon_language", Globe),
        ("icon_cloud_save", () => CloudArrow(up: true)),
        ("icon_cloud_load", () => CloudArrow(up: false)),
        ("icon_mail", Envelope),
        ("icon_help", Help),
        ("icon_login", () => DoorArrow(into: true)),
        ("icon_logout", () => DoorArrow(into: false)),
        ("icon_video", Video),
        ("icon_gift", Gift),
        ("icon_clock", Clock),
        ("icon_score", Flag),
        ("icon_daily", Calendar),
        ("icon_fast",
            () => new(Union(Rounded(Poly(22, 28, 22, 100, 66, 64), 8), Rounded(Poly(62, 28, 62, 100, 106, 64), 8)))),
        ("icon_skip", () => new(Union(Rounded(Poly(24, 26, 24, 102, 84, 64), 9), RRect(88, 26, 18, 76, 6)))),
        ("icon_replay", Replay),
    ];

    public static void DrawAll()
    {
        foreach (var (name, build) in Tintable)
            Save($"UI/{name}.png", 128, 128, c => DrawTintable(c, build()));
        Save("UI/icon_star.png", 128, 128, GoldStar);
        Save("UI/icon_new.png", 128, 128, NewBadge);
    }

    /// <summary>
    /// Paints back to front: both shadows, then Main, then Soft. Soft uses Main's gradient at alpha
    /// 150, so where the two overlap it barely shows. That is why the builders cut a hole in Main
    /// wherever a Soft detail has to be seen.
    /// </summary>
    public static void DrawTintable(SKCanvas c, Shape s)
    {
        // Measure both layers together so they share one light-to-dark ramp. For Rocket it runs
        // from the nose at 12 down to the flame tip at 122, although Main alone ends near 102.
        var all = s.Soft is null ? s.Main : Union(s.Main, s.Soft);
        var b = all.Bounds;

        // soft drop shadow so a light tint still reads on a light button
        c.Save();
        // The offset is for the shadows only. The Restore below has to come before the fills, or
        // the icon itself would sit 3 units low.
        c.Translate(0, 3);
        using (var sh = Blurred(SKColors.Black.WithAlpha(80), 2.5f)) c.DrawPath(s.Main, sh);
        // Half the alpha of Main's shadow, because this one stays visible through the translucent
        // layer painted over it.
        if (s.Soft != null) using (var sh2 = Blurred(SKColors.Black.WithAlpha(40), 2.5f)) c.DrawPath(s.Soft, sh2);
        c.Restore();

        using var fill = Fill(SKColors.White);
        fill.Shader = Vertical(b.Top, b.Bottom, SKColors.White, Palette.TintShade);
        c.DrawPath(s.Main, fill);
        if (s.Soft != null)
        {
            using var soft = Fill(SKColors.White);
            soft.Shader = Vertical(b.Top, b.Bottom, SKColors.White.WithAlpha(150), Palette.TintShade.WithAlpha(150));
            c.DrawPath(s.Soft, soft);
        }
    }

    // ---- shapes (also used by the tutorial pages) ------------------------------

    public static Shape Gear()
    {
        var body = Circle(64, 64, 36);
        var tooth = RRect(54, 12, 20, 26, 5);
        // Eight turns of 45 degrees close the circle. The tooth reaches down to y 38 while the
        // disc starts at y 28, so the 10 units of overlap fuse them into one outline.
        for (int i = 0; i < 8; i++) body = Union(body, tooth.Turned(i * 45, 64, 64));
        return new(body.Minus(Circle(64, 64, 15)));
    }

    /// <summary>
    /// The star is cut out of Main at radius 15 and put back in Soft at radius 11, which leaves a
    /// clear line around the inner star. The cut comes after the union, so it goes through every
    /// part lying under it.
    /// </summary>
    public static Shape Trophy()
    {
        var cup = new SKPath();
        cup.MoveTo(36, 24); cup.LineTo(92, 24); cup.LineTo(92, 44);
        cup.CubicTo(92, 64, 80, 78, 64, 78);
        cup.CubicTo(48, 78, 36, 64, 36, 44);
        cup.Close();
        // Only the left handle is drawn; its stroke is mirrored about x 64 for the right one. Both
        // ends lie just inside the cup's edge, so the union leaves no gap at the joints.
        var handle = new SKPath();
        handle.MoveTo(38, 34); handle.LineTo(28, 34);
        handle.CubicTo(20, 34, 18, 42, 21, 49);
        handle.CubicTo(24, 57, 32, 61, 41, 61);
        var handles = Union(Stroke(handle, 8), Stroke(handle, 8).Mirrored(64));
        var stem = Rounded(Poly(58, 76, 70, 76, 72, 94, 56, 94), 3);
        var plinth = RRect(40, 92, 48, 16, 5);
        var rim = RRect(32, 18, 64, 10, 5);
        var main = Union(cup, handles, stem, plinth, rim).Minus(Star(64, 48, 15, 6.5f));
        return new(main, Star(64, 48, 11, 4.8f));
    }

    public static Shape Helmet()
    {
        var shell = Union(Circle(64, 58, 42), RRect(22, 58, 84, 46, 16));
        var visor = RRect(32, 46, 64, 32, 16);
        var stripe = RRect(60, 16, 8, 24, 4);
        // The opening is 3 units larger than the visor on every side (29 to 99 against 32 to 96
        // across), so a clear line separates shell and glass.
        var main = shell.Minus(RRect(29, 43, 70, 38, 19), stripe);
        // reflection stroke on the visor glass
        var glint = Stroke(Line(42, 56, 52, 52), 5);
        return new(main, visor.Minus(glint));
    }

    public static Shape Rocket()
    {
        var body = new SKPath();
        body.MoveTo(64, 12);
        body.CubicTo(86, 28, 90, 58, 84, 88);
        body.LineTo(44, 88);
        body.CubicTo(38, 58, 42, 28, 64, 12);
        body.Close();
        var fin = Rounded(Poly(45, 58, 26, 84, 28, 102, 47, 90), 4);
        var fins = Union(fin, fin.Mirrored(64));
        var nozzle = RRect(50, 86, 28, 10, 3);
        // The porthole is cut at radius 12 and the Soft pane has radius 7.5, leaving a clear ring
        // 4.5 units wide. The flame starts at y 100, 4 units below the nozzle's end at 96.
        var main = Union(body, fins, nozzle).Minus(Circle(64, 50, 12));
        var flame = new SKPath();
        flame.MoveTo(54, 100); flame.CubicTo(56, 110, 60, 116, 64, 122);
        flame.CubicTo(68, 116, 72, 110, 74, 100); flame.Close();
        return new(main, Union(Circle(64, 50, 7.5f), flame));
    }

    /// <summary>
    /// Two details are cut from Main and handed back in Soft, so they read as dimmer areas instead
    /// of holes: the bands across the bell and the core of the flame.
    /// </summary>
    public static Shape Thruster()
    {
        var plate = RRect(46, 8, 36, 14, 5);
        var bell = new SKPath();
        bell.MoveTo(54, 20); bell.LineTo(74, 20);
        bell.CubicTo(76, 34, 82, 42, 92, 50);
        bell.LineTo(36, 50);
        bell.CubicTo(46, 42, 52, 34, 54, 20);
        bell.Close();
        var rim = RRect(32, 48, 64, 9, 4.5f);
        var nozzle = Union(plate, bell, rim);
        // cooling bands on the bell, left see-through
        var bands = Union(Rect(20, 30, 88, 4), Rect(20, 40, 88, 4)).And(bell);
        // The bands were first intersected with the bell, as their 88-unit rectangles are wider
        // than it; without that step they would stick out on both sides once drawn as Soft.
        nozzle = nozzle.Minus(bands);

        var flame = new SKPath();
        flame.MoveTo(38, 61); flame.LineTo(90, 61);
        flame.CubicTo(90, 80, 78, 98, 64, 122);
        flame.CubicTo(50, 98, 38, 80, 38, 61);
        flame.Close();
        var tongue = new SKPath();
        tongue.MoveTo(36, 61); tongue.LineTo(50, 61);
        tongue.CubicTo(50, 76, 46, 90, 38, 102);
        tongue.CubicTo(34, 88, 34, 74, 36, 61);
        tongue.Close();
        // The tongue is drawn once on the left and mirrored about x 64. Merging before the core is
        // cut lets the cut pass through flame and tongues alike.
        var outer = Union(flame, tongue, tongue.Mirrored(64));
        var core = new SKPath();
        core.MoveTo(52, 61); core.LineTo(76, 61);
        core.CubicTo(76, 78, 70, 92, 64, 104);
        core.CubicTo(58, 92, 52, 78, 52, 61);
        core.Close();
        return new(Union(nozzle, outer.Minus(core)), Union(core, bands));
    }

    static Shape Grid() => new(Union(
        RRect(20, 20, 40, 40, 11), RRect(68, 20, 40, 40, 11),
        RRect(20, 68, 40, 40, 11), RRect(68, 68, 40, 40, 11)));

    static Shape Gamepad()
    {
        // The two circles reach y 103, 15 below the bar's lower edge at 88, and form the grips.
        // The cross and the four buttons are then real holes, since this shape has no Soft layer.
        var body = Union(RRect(12, 38, 104, 50, 25), Circle(32, 84, 19), Circle(96, 84, 19));
        var dpad = Union(RRect(33, 51, 11, 29, 3), RRect(24, 60, 29, 11, 3));
        var buttons = Union(Circle(90, 54, 5.5f), Circle(101, 65, 5.5f), Circle(90, 76, 5.5f), Circle(79, 65, 5.5f));
        return new(body.Minus(dpad, buttons));
    }

    static Shape Podium()
    {
        // The three bars touch at x 48 and x 80. Slots 3 units wide centred on those lines split
        // them, and run from y 30 to 120 so that they clear the tallest bar at both ends.
        var bars = Union(RRect(16, 62, 32, 48, 6), RRect(48, 40, 32, 70, 6), RRect(80, 76, 32, 34, 6))
            .Minus(Rect(46.5f, 30, 3, 90), Rect(78.5f, 30, 3, 90));
        return new(Union(bars, Rounded(Star(64, 22, 14, 6), 1.5f)));
    }

    /// <summary>
    /// Nested radii keep the parts apart: the ring spans 25 to 32, the Soft face stops at 21, and
    /// the straps are cut at 34. The face also has a star-shaped hole a little larger than the
    /// solid star, so a thin line shows around it.
    /// </summary>
    static Shape Medal()
    {
        var strapL = Rounded(Poly(34, 12, 54, 12, 72, 58, 52, 58), 3);
        var strapR = strapL.Mirrored(64);
        var disc = Circle(64, 82, 32).Minus(Circle(64, 82, 25));
        var star = Rounded(Star(64, 83, 17, 7.5f), 2);
        var inner = Circle(64, 82, 21).Minus(Star(64, 83, 19.5f, 8.8f));
        var straps = Union(strapL, strapR).Minus(Circle(64, 82, 34));
        return new(Union(disc, star), Union(straps, inner));
    }

    static Shape Cross() => new(Union(Stroke(Line(34, 34, 94, 94), 19), Stroke(Line(94, 34, 34, 94), 19)));

    /// <summary>
    /// Uses the same outer box as icon_check_off, so the outline stays put when the two are
    /// swapped. The tick is a hole in the solid box.
    /// </summary>
    static Shape CheckOn()
    {
        var tick = Stroke(Line(40, 64, 57, 81, 90, 46), 14);
        return new(RRect(22, 22, 84, 84, 22).Minus(tick));
    }

    static Shape Padlock()
    {
        var shackle = new SKPath();
        shackle.MoveTo(42, 60); shackle.LineTo(42, 44);
        shackle.CubicTo(42, 16, 86, 16, 86, 44);
        shackle.LineTo(86, 60);
        var body = RRect(26, 56, 76, 56, 14);
        var key = Union(Circle(64, 78, 8), Rounded(Poly(59, 80, 69, 80, 71, 98, 57, 98), 2));
        // Butt caps end the shackle exactly at y 60, 4 units inside the body that starts at 56, so
        // the two join. The keyhole is cut last, out of the merged shape.
        return new(Union(Stroke(shackle, 12, SKStrokeCap.Butt), body).Minus(key));
    }

    static SKPath Speaker() =>
        Union(RRect(14, 48, 24, 32, 5), Rounded(Poly(30, 48, 60, 24, 60, 104, 30, 80), 6));

    /// <summary>
    /// The arc starts at -48 degrees and sweeps 96, so it is symmetric about three o'clock, facing
    /// right from the speaker. The centre is fixed at (58, 64), which keeps waves of different
    /// radius concentric.
    /// </summary>
    static SKPath Wave(float r)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(58 - r, 64 - r, 58 + r, 64 + r), -48, 96);
        return Stroke(p, 9);
    }

    static Shape SoundOn() => new(Union(Speaker(), Wave(22)), Wave(40));

    static Shape SoundOff()
    {
        var slash = Line(22, 106, 106, 22);
        // The cut is 22 wide and the slash drawn in it is 10, leaving 6 units clear on each side.
        // The far wave in Soft gets the same cut, or it would run up against the slash.
        var speaker = Union(Speaker(), Wave(22)).Minus(Stroke(slash, 22));
        return new(Union(speaker, Stroke(slash, 10)), Wave(40).Minus(Stroke(slash, 22)));
    }

    static Shape House()
    {
        var roof = Rounded(Poly(64, 14, 116, 60, 102, 60, 64, 30, 26, 60, 12, 60), 4);
        var body = Rounded(Poly(64, 36, 98, 66, 98, 110, 30, 110, 30, 66), 6);
        var chimney = RRect(84, 22, 12, 26, 2);
        // The door reaches y 118, past the wall's end at 110, so the cut opens through the bottom
        // edge and leaves no sliver there.
        var door = RRect(54, 78, 20, 40, 5);
        return new(Union(roof, body, chimney.Minus(Poly(64, 22, 120, 72, 120, 20))).Minus(door));
    }

    static Shape Globe()
    {
        var disc = Circle(64, 64, 46);
        // The lines overshoot the disc on purpose and are trimmed by the intersection below, so
        // they end on its curve. The Soft layer is the inner disc minus these same lines, so it
        // fills just the spaces between them.
        var lines = Union(
            Stroke(Oval(64, 64, 20, 46), 6),
            Stroke(Line(64, 10, 64, 118), 6),
            Stroke(Line(10, 64, 118, 64), 6),
            Stroke(Line(10, 42, 118, 42), 5),
            Stroke(Line(10, 86, 118, 86), 5));
        var ring = disc.Minus(Circle(64, 64, 39));
        return new(Union(ring, lines.And(disc)), Circle(64, 64, 39).Minus(lines));
    }

    public static SKPath CloudShape() =>
        Union(RRect(14, 60, 100, 38, 19), Circle(46, 62, 20), Circle(72, 52, 26), Circle(94, 68, 16));

    /// <summary>
    /// Only the arrow's direction differs; the cloud is the same either way, so saving and loading
    /// read as a pair.
    /// </summary>
    static Shape CloudArrow(bool up)
    {
        var shaft = Stroke(up ? Line(64, 86, 64, 66) : Line(64, 50, 64, 72), 10);
        var head = up
            ? Rounded(Poly(48, 68, 64, 50, 80, 68), 3)
            : Rounded(Poly(48, 72, 64, 89, 80, 72), 3);
        var arrow = Union(shaft, head);
        // Stroking the arrow's outline 8 wide clears 4 units outside its edge. The strip also eats
        // 4 units into the arrow, which the union on the next line fills again.
        var main = CloudShape().Minus(Stroke(arrow, 8));
        return new(Union(main, arrow));
    }

    static Shape Envelope()
    {
        var body = RRect(14, 30, 100, 70, 12);
        var flap = Stroke(Line(24, 42, 64, 72, 104, 42), 7);
        return new(body.Minus(flap));
    }

    static Shape Help()
    {
        var q = new SKPath();
        q.MoveTo(48, 50);
        q.CubicTo(48, 30, 80, 30, 80, 49);
        q.CubicTo(80, 62, 64, 62, 64, 76);
        var mark = Union(Stroke(q, 12), Circle(64, 93, 7.5f));
        return new(Circle(64, 64, 50).Minus(mark));
    }

    /// <summary>
    /// The arrow points right in both cases. What changes is the side on which the frame opens:
    /// left when going in, right when going out, with the arrow's span shifted to match.
    /// </summary>
    static Shape DoorArrow(bool into)
    {
        var frame = into ? Line(70, 20, 104, 20, 104, 108, 70, 108) : Line(58, 20, 24, 20, 24, 108, 58, 108);
        float x0 = into ? 16 : 46, x1 = into ? 70 : 100;
        // The shaft stops 8 units past the back of the head (58 against 50 when going in), so the
        // two overlap and merge.
        var shaft = Stroke(Line(x0, 64, x1 - 12, 64), 11);
        var head = Rounded(Poly(x1 - 20, 44, x1 + 4, 64, x1 - 20, 84), 4);
        var arrow = Union(shaft, head);
        var door = Stroke(frame, 10);
        return new(Union(door.Minus(Stroke(arrow, 10)), arrow));
    }

    static Shape Video()
    {
        var screen = RRect(12, 22, 104, 72, 13);
        var play = Rounded(Poly(54, 40, 54, 76, 84, 58), 4);
        // The neck runs from y 92 to 104, overlapping the screen, which ends at 94, and the foot,
        // which starts at 102, by 2 units each.
        var stand = Union(RRect(42, 102, 44, 9, 4.5f), Rect(59, 92, 10, 12));
        return new(Union(screen.Minus(play), stand));
    }

    static Shape Gift()
    {
        var box = RRect(24, 62, 80, 48, 7);
        var lid = RRect(18, 44, 92, 20, 6);
        var gap = Rect(53, 40, 22, 80);
        var ribbon = Rect(57, 44, 14, 66);
        // Built around the origin so that the turn tilts the loop about its own centre; moving it
        // first would swing it around the canvas corner. The copies land at x 50 and 78, 14 units
        // either side of the middle.
        var loop = Stroke(Oval(0, 0, 15, 9), 8);
        var bowL = loop.Turned(-25, 0, 0).Moved(50, 32);
        var bowR = loop.Turned(25, 0, 0).Moved(78, 32);
        // The gap is 22 wide and the ribbon 14, so 4 units stay clear on each side. The ribbon has
        // to be added after this cut, or it would be removed too.
        var main = Union(box, lid).Minus(gap);
        return new(Union(main, ribbon, bowL, bowR, Circle(64, 39, 7)));
    }

    /// <summary>A calendar page with two rings on top and a star on the page.</summary>
    static Shape Calendar()
    {
        var page = RRect(18, 28, 92, 82, 14);
        var rings = Union(RRect(38, 16, 12, 26, 6), RRect(78, 16, 12, 26, 6));
        var star = Star(64, 76, 24, 10);
        // The window cut here has to match the rectangle used for Soft on the next line. There the
        // star-shaped hole is larger than the solid star (30 against 24), which keeps a clear line
        // between them.
        var main = Union(page.Minus(RRect(28, 50, 72, 52, 8)), rings, star);
        return new(main, RRect(28, 50, 72, 52, 8).Minus(Star(64, 76, 30, 14)));
    }

    /// <summary>An arrow going round, with a play sign inside.</summary>
    static Shape Replay()
    {
        var arc = new SKPath();
        // Angles run clockwise from three o'clock, so the arc goes from -60 to 240 and leaves a
        // 60-degree gap centred at the top. The arrowhead sits over the arc's start, near (86,
        // 26).
        arc.AddArc(new SKRect(20, 20, 108, 108), -60, 300);
        var ring = Stroke(arc, 12, SKStrokeCap.Round);
        var head = Rounded(Poly(86, 8, 112, 36, 78, 44), 4);
        var play = Rounded(Poly(52, 44, 52, 84, 84, 64), 5);
        return new(Union(ring, head), play);
    }

    static Shape Clock()
    {
        var ring = Circle(64, 64, 50).Minus(Circle(64, 64, 41));
        var hands = Union(Stroke(Line(64, 64, 64, 34), 8), Stroke(Line(64, 64, 86, 76), 8), Circle(64, 64, 7));
        var ticks = new SKPath();
        for (int i = 0; i < 4; i++)
            ticks = Union(ticks, Stroke(Line(64, 28, 64, 34), 6).Turned(i * 90, 64, 64));
        var main = Union(ring, hands, ticks);
        // The stroke removes 2.5 units on either side of each outline, which gives the clear line
        // around hands and ticks. What is left of the face under them lies over Main in the same
        // shade and barely shows.
        return new(main, Circle(64, 64, 41).Minus(Stroke(Union(hands, ticks), 5)));
    }

    static Shape Flag()
    {
        var pole = Union(Stroke(Line(32, 20, 32, 112), 9), Circle(32, 16, 7));
        var flag = new SKPath();
        flag.MoveTo(38, 24);
        flag.CubicTo(58, 14, 76, 36, 104, 26);
        flag.LineTo(104, 72);
        flag.CubicTo(76, 82, 58, 60, 38, 70);
        flag.Close();
        // chequered pattern: dark squares cut out, kept as the see-through layer
        var checks = new SKPath();
        // Six columns of 11 span the flag's width exactly, 38 to 104. The four rows of 16 reach
        // beyond its top and bottom, and each column sits 0.8 lower than the one before. Row 0,
        // column 2 is a dark square at x 60, y 15.6; row 0, column 1 adds up to an odd number and
        // stays solid.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 6; col++)
                if ((row + col) % 2 == 0)
                    checks = Union(checks, Rect(38 + col * 11, 14 + row * 16 + col * 0.8f, 11, 16));
        // The intersection trims the squares to the flag's wavy edge. Together with the Minus
        // below it splits the flag exactly in two, with no overlap between the layers.
        var soft = flag.And(checks);
        return new(Union(flag.Minus(checks), pole), soft);
    }

    // ---- coloured icons -----------------------------------------------------

    public static void DrawGoldStar(SKCanvas c, float cx, float cy, float r)
    {
        // Every length here is a multiple of r, so the star keeps its proportions at any size.
        // With r 56 the shadow drops 3.4 units, and the face drawn at 0.86 r leaves a deep gold
        // edge about 8 units wide at the tips.
        var star = Rounded(Star(cx, cy, r, r * 0.47f), r * 0.12f);
        c.Save();
        c.Translate(0, r * 0.06f);
        using (var sh = Blurred(SKColors.Black.WithAlpha(90), r * 0.06f)) c.DrawPath(star, sh);
        c.Restore();
        using (var edge = Fill(Palette.GoldDeep)) c.DrawPath(star, edge);
        var face = Rounded(Star(cx, cy, r * 0.86f, r * 0.40f), r * 0.09f);
        using (var f = Fill(Palette.Gold))
        {
            f.Shader = Vertical(cy - r, cy + r * 0.8f, Palette.GoldLight, Palette.Gold, Art.Hex("#FFB81F"));
            c.DrawPath(face, f);
        }
        // gloss on the upper-left arms
        c.Save();
        // The gloss oval is wider than the arms it lights, so it needs this clip to stay off the
        // edge and the background.
        c.ClipPath(face, antialias: true);
        using (var gloss = Fill(SKColors.White.WithAlpha(90)))
            c.DrawOval(cx - r * 0.25f, cy - r * 0.45f, r * 0.55f, r * 0.32f, gloss);
        c.Restore();
        using var spark = Fill(SKColors.White.WithAlpha(230));
        c.DrawPath(Sparkle(cx - r * 0.3f, cy - r * 0.28f, r * 0.16f), spark);
    }

    static void GoldStar(SKCanvas c) => DrawGoldStar(c, 64, 68, 56);

    static void NewBadge(SKCanvas c)
    {
        using (var sh = Blurred(SKColors.Black.WithAlpha(90), 3)) c.DrawCircle(64, 68, 48, sh);
        // The white disc has radius 50 and the red one above it 43, so a 7-unit rim remains. The
        // gloss oval fits wholly inside the red disc and needs no clip.
        using (var rim = Fill(SKColors.White)) c.DrawCircle(64, 64, 50, rim);
        using (var f = Fill(Palette.Danger))
        {
            f.Shader = Vertical(20, 108, Art.Hex("#FF6A86"), Palette.Danger, Art.Hex("#D0163E"));
            c.DrawCircle(64, 64, 43, f);
        }
        using (var gloss = Fill(SKColors.White.WithAlpha(60))) c.DrawOval(64, 40, 28, 14, gloss);
        using var spark = Fill(SKColors.White);
        c.DrawPath(Sparkle(62, 66, 30, 0.2f), spark);
        c.DrawPath(Sparkle(86, 44, 9, 0.22f), spark);
    }
}
