/*
 * Turns words into vector outlines and paints the title pictures from them, along with the window
 * icon. Word is the shared first step: Logo, Studio and GameOver take its path, merge it with
 * strokes or other shapes, measure the bounds and place the rest from those. Painting goes from
 * back to front, with glow first, then outline and fill, then highlights clipped to the letters.
 * Scenery supplies the ship, trail, ring and sky.
 */
using SkiaSharp;
using static Ringwing.Tools.UiArtGen.Art;

namespace Ringwing.Tools.UiArtGen;

/// <summary>The pictures that carry lettering (logo, studio mark, game over) and the window icon.</summary>
static class Lettering
{
    /// <summary>
    /// An absolute path, so the machine running the tool needs the font at exactly this place.
    /// </summary>
    const string FontFile = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf";

    /// <summary>
    /// Loaded on first use and kept in s_Face for later pictures. A null result becomes an
    /// exception before anything is stored, so a failed load is never cached and the next read
    /// tries again.
    /// </summary>
    static SKTypeface Face => s_Face ??= SKTypeface.FromFile(FontFile)
        ?? throw new FileNotFoundException("install fonts-comfortaa", FontFile);
    static SKTypeface? s_Face;

    public static void DrawAll()
    {
        Save("UI/logo.png", 1024, 400, Logo);
        Save("UI/studio.png", 800, 200, Studio);
        Save("UI/gameover.png", 900, 260, GameOver);
        Save("UI/app_icon.png", 256, 256, AppIcon);
        // AppIcon draws in 256-unit coordinates; scaling by 0.25 first maps them onto 64 pixels,
        // so both sizes share one drawing.
        Save("UI/app_icon_64.png", 64, 64, c => { c.Scale(0.25f); AppIcon(c); });
    }

    /// <summary>
    /// Lays a word out letter by letter. Each letter may be nudged (dy) and tilted (deg),
    /// and the whole line is centred on cx.
    /// </summary>
    static SKPath Word(string text, float size, float cx, float baseline, float tracking = 0,
        Func<int, (float dy, float deg)>? wobble = null)
    {
        using var font = new SKFont(Face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        // Each character is measured alone, so pairs get no kerning and spacing comes only from
        // these widths plus tracking. Eight letters have seven gaps: tracking 4 adds 28 to the
        // total.
        float[] widths = text.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        float total = widths.Sum() + tracking * (text.Length - 1);
        float x = cx - total / 2;
        var word = new SKPath();
        for (int i = 0; i < text.Length; i++)
        {
            // A space adds no outline, but it still moves x on and uses up an index, which callers
            // of wobble have to count.
            if (text[i] != ' ')
            {
                var glyph = font.GetTextPath(text[i].ToString(), new SKPoint(x, baseline));
                if (wobble != null)
                {
                    var (dy, deg) = wobble(i);
                    var b = glyph.Bounds;
                    // Turn about the glyph's own centre, then shift. The centre comes from bounds
                    // taken before either step, so reversing the order would turn the letter about
                    // the wrong point.
                    glyph.Transform(SKMatrix.CreateRotationDegrees(deg, b.MidX, b.MidY));
                    glyph.Transform(SKMatrix.CreateTranslation(0, dy));
                }
                word.AddPath(glyph);
            }
            x += widths[i] + tracking;
        }
        return word;
    }

    // ---- logo -----------------------------------------------------------------

    static void Logo(SKCanvas c)
    {
        const float cx = 512, cy = 206;
        var text = Word("RINGWING", 150, cx, 258, tracking: 4);
        text = Union(text, Stroke(text, 5)); // a touch heavier than the face itself
        var tb = text.Bounds;

        // orbit ring: a tilted ellipse around the word, its far half behind the letters
        const float rx = 466, ry = 116, tilt = -9;
        var ringRect = new SKRect(cx - rx, cy - ry, cx + rx, cy + ry);
        SKPath Arc(float start, float sweep)
        {
            var p = new SKPath();
            p.AddArc(ringRect, start, sweep);
            p.Transform(SKMatrix.CreateRotationDegrees(tilt, cx, cy));
            return p;
        }
        // With y pointing down, angles 180 to 360 are the upper half of the ellipse and 0 to 180
        // the lower. The upper half is drawn before the letters and the lower half after them,
        // which makes the ring pass around the word.
        var back = Arc(180, 180);
        var front = Arc(0, 180);
        var ringCol = Palette.RingPink;
        void DrawRing(SKPath p)
        {
            GlowStroke(c, p, ringCol.WithAlpha(140), 34, 14);
            GlowStroke(c, p, ringCol.WithAlpha(220), 16, 4);
            using var band = StrokePaint(ringCol, 10);
            c.DrawPath(p, band);
            using var core = StrokePaint(Mix(ringCol, SKColors.White, 0.7f), 3.5f);
            c.DrawPath(p, core);
        }
        DrawRing(back);

        // neon halo, then a deep outline so the letters stay crisp over the ring
        Glow(c, text, Palette.RingCyan.WithAlpha(170), 16);
        // Half of the 12-unit stroke falls inside the letters and is covered by the fill, so 6
        // units show outside.
        using (var outline = StrokePaint(Art.Hex("#0B1240"), 12)) c.DrawPath(text, outline);
        using (var fill = Fill(SKColors.White))
        {
            fill.Shader = Vertical(tb.Top, tb.Bottom, SKColors.White, Art.Hex("#DDF8FF"), Palette.RingCyan);
            c.DrawPath(text, fill);
        }
        // shine on the upper half of each letter
        c.Save();
        c.ClipPath(text, antialias: true);
        using (var shine = Fill(SKColors.White.WithAlpha(120)))
            c.DrawRect(tb.Left, tb.Top, tb.Width, tb.Height * 0.3f, shine);
        c.Restore();

        DrawRing(front);

        // tiny ship orbiting just outside the front of the ring, its trail along the orbit
        const float gap = 26;
        var orbitRect = SKRect.Inflate(ringRect, gap, gap);
        var trail = new SKPath();
        trail.AddArc(orbitRect, 30, 72);
        trail.Transform(SKMatrix.CreateRotationDegrees(tilt, cx, cy));
        Scenery.Trail(c, trail, SKColors.White.WithAlpha(220), 7);
        // Must equal the end of the trail, 30 + 72 = 102 degrees, so that the ship sits at its
        // tip.
        double a = 102 * Math.PI / 180;
        float ox = orbitRect.Width / 2, oy = orbitRect.Height / 2;
        var pt = SKMatrix.CreateRotationDegrees(tilt, cx, cy)
            .MapPoint(cx + ox * (float)Math.Cos(a), cy + oy * (float)Math.Sin(a));
        // heading along the tangent, towards increasing angle
        var t = SKMatrix.CreateRotationDegrees(tilt).MapVector(-ox * (float)Math.Sin(a), oy * (float)Math.Cos(a));
        // Atan2 measures from the x axis, and the added 90 makes the angle count from straight up.
        // At 102 degrees the tangent points left and slightly down, about 174.5, so the heading is
        // about 264.5.
        float heading = (float)(Math.Atan2(t.Y, t.X) * 180 / Math.PI) + 90;
        Scenery.Ship(c, pt.X, pt.Y, heading, 56);

        using var spark = Fill(SKColors.White);
        c.DrawPath(Sparkle(tb.Right - 10, tb.Top - 6, 18), spark);
        c.DrawPath(Sparkle(tb.Left + 30, tb.Bottom + 14, 10), spark);
    }

    // ---- studio mark ----------------------------------------------------------

    static void Studio(SKCanvas c)
    {
        var soft = Art.Hex("#F4F6FF");
        // centre the whole mark: emblem from x 34, name from x 200
        using (var probe = new SKFont(Face, 78))
        {
            // Predicts the name's right edge before it is laid out: size 78 and seven gaps of 6
            // have to match the Word call below. If the edge came to 634, the mark would be 600
            // wide and the shift 66, leaving 100 on each side.
            float right = 200 + probe.MeasureText("NIGHTJAR") + 6 * 7;
            c.Translate((800 - (right - 34)) / 2 - 34, 0);
        }
        // emblem: a crescent moon with a nightjar gliding across it
        const float mx = 100, my = 100;
        var moon = Circle(mx, my, 66).Minus(Circle(mx + 30, my - 18, 56));
        var bird = new SKPath();
        bird.MoveTo(60, 112);
        bird.CubicTo(86, 94, 104, 92, 118, 104);   // left wing, upper edge
        bird.CubicTo(126, 86, 146, 74, 176, 70);   // right wing reaching up
        bird.CubicTo(156, 84, 142, 98, 134, 116);  // right wing, lower edge
        bird.LineTo(140, 128); bird.LineTo(126, 124); // tail fork
        bird.CubicTo(112, 110, 92, 106, 60, 112);  // body back to the left wingtip
        bird.Close();
        // The moon loses 5 units around the bird's outline before the bird is added back, so a
        // clear line separates the two within a single path.
        var emblem = Union(moon.Minus(Stroke(bird, 10)), bird);
        Glow(c, emblem, Palette.RingCyan.WithAlpha(90), 8);
        using (var f = Fill(soft))
        {
            f.Shader = Vertical(30, 170, SKColors.White, Art.Hex("#C9D2F2"));
            c.DrawPath(emblem, f);
        }

        var name = Word("NIGHTJAR", 78, 0, 112, tracking: 6);
        var nb = name.Bounds;
        // Word centres on advance widths, so the name is laid out around 0 and then moved until
        // its visible left edge is at 200. GAMES is centred under it by bounds in the same way.
        name = name.Moved(200 - nb.Left, 0);
        var games = Word("GAMES", 34, 0, 160, tracking: 26);
        var gb = games.Bounds;
        var nameB = name.Bounds;
        games = games.Moved(nameB.MidX - gb.MidX, 0);
        // hairlines either side of GAMES
        var gb2 = games.Bounds;
        var rules = Union(Stroke(Line(nameB.Left + 4, 147, gb2.Left - 22, 147), 3),
            Stroke(Line(gb2.Right + 22, 147, nameB.Right - 4, 147), 3));

        // Merged so that one glow surrounds all three; separate glows would add up where they
        // overlap.
        var all = Union(name, games, rules);
        Glow(c, all, Palette.RingCyan.WithAlpha(60), 7, 1);
        using (var f = Fill(soft)) c.DrawPath(name, f);
        using (var f2 = Fill(Palette.TextSecondary.WithAlpha(255)))
        {
            f2.Color = Mix(soft, Palette.TextSecondary, 0.35f);
            c.DrawPath(games, f2);
            c.DrawPath(rules, f2);
        }
    }

    // ---- game over banner -----------------------------------------------------

    static void GameOver(SKCanvas c)
    {
        // One entry per character of "GAME OVER", counting the space at index 4, whose values are
        // never read. A longer text needs longer arrays, or the lookup throws.
        float[] bob = [4, -6, 6, -4, 0, -6, 4, -4, 6];
        float[] tilt = [-6, 3, -2, 5, 0, -4, 3, -3, 6];
        var text = Word("GAME OVER", 122, 450, 178, tracking: 0, i => (bob[i], tilt[i]));
        text = Union(text, Stroke(text, 10));
        var tb = text.Bounds;

        Glow(c, text, Palette.Danger.WithAlpha(190), 18);
        c.Save();
        c.Translate(0, 8);
        // This stroke reaches 11 units out and is shifted down 8, while the white rim above it
        // reaches 9. The shadow therefore shows below the letters and stays hidden above them.
        using (var drop = StrokePaint(Art.Hex("#3A0716").WithAlpha(220), 22)) c.DrawPath(text, drop);
        c.Restore();
        using (var rim = StrokePaint(SKColors.White, 18)) c.DrawPath(text, rim);
        using (var fill = Fill(Palette.Danger))
        {
            fill.Shader =
                Vertical(tb.Top, tb.Bottom, Art.Hex("#FF3D62"), Palette.Danger, Palette.Orange, Art.Hex("#FFC23A"));
            c.DrawPath(text, fill);
        }
        c.Save();
        c.ClipPath(text, antialias: true);
        using (var shine = Fill(SKColors.White.WithAlpha(70)))
            c.DrawRect(tb.Left, tb.Top, tb.Width, tb.Height * 0.34f, shine);
        using (var lower = StrokePaint(Art.Hex("#8A1030").WithAlpha(110), 6))
        {
            // The clip was set before this shift and stays in place; only the stroke moves up. On
            // lower edges it lands 1 to 7 units inside the letters and shades them, while on upper
            // edges it falls outside and is clipped away.
            c.Translate(0, -4);
            c.DrawPath(text, lower);
        }
        c.Restore();
        using var spark = Fill(SKColors.White);
        c.DrawPath(Sparkle(tb.Left + 8, tb.Top + 4, 22), spark);
        c.DrawPath(Sparkle(tb.Right - 14, tb.Bottom - 8, 14), spark);
    }

    // ---- window icon ------------------------------------------------------------

    static void AppIcon(SKCanvas c)
    {
        var tile = new SKRect(8, 8, 248, 248);
        Scenery.Sky(c, tile, 52, seed: 7, starCount: 26);
        c.Save();
        var clip = new SKPath();
        clip.AddRoundRect(tile, 52, 52);
        // Keeps the ring and the trail inside the tile's rounded corners. The ship is drawn after
        // the Restore, so it is not clipped.
        c.ClipPath(clip, antialias: true);
        Scenery.Ring(c, 132, 148, 56, Palette.RingPink, 15);
        var orbit = new SKPath();
        orbit.AddArc(new SKRect(132 - 84, 148 - 84, 132 + 84, 148 + 84), 70, 190);
        Scenery.Trail(c, orbit, Art.Hex("#BFF6FF", 0.85f), 9);
        c.Restore();
        // the ship at the end of its orbit arc, heading along the tangent
        double a = (70 + 190) * Math.PI / 180;
        float sx = 132 + 84 * (float)Math.Cos(a), sy = 148 + 84 * (float)Math.Sin(a);
        // On a circle the tangent is the angle plus 90, and counting from straight up adds another
        // 90, hence 180. The sum 440 equals 80 degrees, almost straight right. 70 and 190 have to
        // match the arc above.
        Scenery.Ship(c, sx, sy, 70 + 190 + 180, 58);
        using var border = StrokePaint(Palette.PanelBorder, 5);
        c.DrawRoundRect(SKRect.Inflate(tile, -2.5f, -2.5f), 50, 50, border);
    }
}
