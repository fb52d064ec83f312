/*
 * Paints twenty pilot portraits in code and hands them to Save as 256 by 256 PNG files. All passes
 * the Roster entries to Badge, which paints the backdrop, clips to the round face window, runs the
 * pilot's Draw callback and then lays the rim over the result. A callback builds its portrait from
 * shared parts such as Suit, Head, Helmet and Eyes. Parts know nothing of one another, so the
 * order of calls is the layering: what hangs behind the head comes first and eyewear or headgear
 * late. Face parts are placed from HX, HY and HR, and most solid shapes get their shading and
 * outline from Shaded.
 */
using SkiaSharp;
using static Ringwing.ArtGen.Art;

namespace Ringwing.ArtGen;

/// <summary>
/// Pilot portraits: head and shoulders in a round badge. The badge fills the 256 square
/// (rim outer radius 124, face window radius 112).
/// </summary>
internal static class Pilots
{
    /// <summary>
    /// The rim is a 12 px stroke at BadgeR, so it covers radii 112 to 124, and WindowR equals its
    /// inner edge. Change BadgeR, WindowR and the stroke width together, or a gap opens between
    /// picture and rim.
    /// </summary>
    const float Cx = 128, Cy = 128, BadgeR = 118, WindowR = 112;
    /// <summary>
    /// Face, hair and headgear follow these values, but Suit, Neck and Scarf use fixed coordinates,
    /// so moving the head alone would part it from the shoulders.
    /// </summary>
    const float HX = 128, HY = 120, HR = 52;          // head centre and radius

    static readonly SKColor Ink = Hex("#1E1A2E");
    /// <summary>
    /// The three rim colours must stay declared above Roster. Static fields are initialised in
    /// textual order, and Roster copies these values while it is being built, so a later
    /// declaration would give it an empty colour.
    /// </summary>
    static readonly SKColor Silver = Hex("#C8D0E4");
    static readonly SKColor Bronze = Hex("#D89A5A");
    static readonly SKColor GoldRim = Hex("#FFD54A");

    /// <summary>
    /// Skin tones are read inside the Draw callbacks, at drawing time. Neck, Ears and Head of one
    /// pilot need the same tone to look like one person.
    /// </summary>
    static readonly SKColor SkinLight = Hex("#FFD9BE");
    static readonly SKColor SkinFair = Hex("#F6C8A4");
    static readonly SKColor SkinTan = Hex("#DDA070");
    static readonly SKColor SkinBrown = Hex("#A86A44");
    static readonly SKColor SkinDark = Hex("#7A4A30");

    /// <summary>
    /// Code names the output file, seeds the background specks and, for one value, switches on the
    /// special trim. Draw runs inside the window clip and may paint beyond the circle.
    /// </summary>
    sealed record Pilot(int Code, string Name, SKColor Back, SKColor Rim, Action<SKCanvas> Draw);

    static readonly Pilot[] Roster =
    {
        new(20000, "Rookie", Hex("#2E5FD8"), Silver, c =>
        {
            // Typical order for a human: the neck covers the top of the collar, the head hides the
            // upper neck and the inner half of the ears, and hair, helmet and features follow.
            Suit(c, Hex("#2E7BFF"), Hex("#F4F6FF"), Hex("#FFD54A"));
            Neck(c, SkinLight); Ears(c, SkinLight); Head(c, SkinLight);
            HairFringe(c, Hex("#7A4A2A"));
            Helmet(c, Hex("#2E7BFF"), Hex("#F4F6FF"));
            Eyes(c); Brows(c, Hex("#6A3A1A")); Nose(c, SkinLight); Mouth(c, MouthKind.Smile); Cheeks(c);
            // Worn pushed up: 40 px above the head centre puts the lenses on the helmet and leaves
            // the eyes free.
            Goggles(c, HY - 40, Hex("#3A2A1A"), Hex("#8AE0FF"));
        }),
        new(20001, "Ace", Hex("#8A1E3A"), Silver, c =>
        {
            // Eyes and brows are left out because the opaque visor, drawn last, covers that part
            // of the face.
            Suit(c, Hex("#E8E8F0"), Hex("#E0303A"), Hex("#E0303A"));
            Neck(c, SkinTan); Ears(c, SkinTan); Head(c, SkinTan);
            Helmet(c, Hex("#E0303A"), Hex("#FFFFFF"));
            Nose(c, SkinTan); Mouth(c, MouthKind.Grin);
            Visor(c, Hex("#FF9A3A"), Hex("#8A2A10"));
        }),
        new(20002, "Sunny", Hex("#F0A030"), Silver, c =>
        {
            // The ponytail comes before suit and head, so it hangs behind both.
            Ponytail(c, Hex("#E0702A"));
            Suit(c, Hex("#3AB89A"), Hex("#FFE070"), Hex("#FFFFFF"));
            Neck(c, SkinLight); Ears(c, SkinLight); Head(c, SkinLight);
            HairShort(c, Hex("#E0702A"));
            Eyes(c); Brows(c, Hex("#B04A1A")); Nose(c, SkinLight); Mouth(c, MouthKind.Open); Cheeks(c); Freckles(c);
            Headphones(c, Hex("#FFD040"), false);
        }),
        new(20003, "Baron", Hex("#5A3A2A"), Bronze, c =>
        {
            // The neck is drawn over the scarf, which shows to the left and right of it. Ears are
            // omitted because the flaps of the cap cover the sides of the head.
            Suit(c, Hex("#7A4A2A"), Hex("#C89A6A"), null);
            Scarf(c, Hex("#F4F4F0"));
            Neck(c, SkinFair); Head(c, SkinFair);
            AviatorCap(c, Hex("#8A5A34"));
            Eyes(c);
            Brows(c, Hex("#5A3A20"), 0.15f);
            Nose(c, SkinFair);
            Mouth(c, MouthKind.Smile);
            // Follows Mouth, so it covers the upper part of the smile and leaves the lower curve
            // visible.
            Moustache(c, Hex("#6A4020"));
            Goggles(c, HY - 38, Hex("#4A3020"), Hex("#FFC870"));
        }),
        new(20004, "Bolt", Hex("#1E4A6A"), Silver, c =>
        {
            // Robot paints its own neck, head and face, so the human parts are not called.
            Suit(c, Hex("#5A6480"), Hex("#2EE6FF"), Hex("#2EE6FF"));
            Robot(c, Hex("#B8C4D8"), Hex("#2EE6FF"));
        }),
        new(20005, "Whiskers", Hex("#3A8A5A"), Silver, c =>
        {
            // The neck takes a fur colour, and Cat then supplies head, ears and face.
            Suit(c, Hex("#3A6AD8"), Hex("#FFFFFF"), Hex("#FFD54A"));
            Neck(c, Hex("#F0A040"));
            Cat(c, Hex("#F4A040"), Hex("#C8702A"));
            Goggles(c, HY - 38, Hex("#2A6A3A"), Hex("#B8FFB0"));
        }),
        new(20006, "Zorp", Hex("#4A2A7A"), Silver, c =>
        {
            // Alien brings its own neck in the skin colour.
            Suit(c, Hex("#8A4AE0"), Hex("#C8FF6A"), Hex("#C8FF6A"));
            Alien(c, Hex("#8AE86A"));
        }),
        new(20007, "Nova", Hex("#6A2AA0"), Silver, c =>
        {
            Suit(c, Hex("#8A3AE0"), Hex("#FFD54A"), Hex("#FFFFFF"));
            Neck(c, SkinDark); Ears(c, SkinDark); Head(c, SkinDark);
            Helmet(c, Hex("#A04AFF"), Hex("#FFD54A"));
            Eyes(c); Brows(c, Hex("#2A1A10")); Nose(c, SkinDark); Mouth(c, MouthKind.Smile);
            // With a helmet the cups move outwards and no headband is drawn.
            Headphones(c, Hex("#3A3A4A"), true, helmetOn: true);
        }),
        new(20008, "Blaze", Hex("#D8402A"), Silver, c =>
        {
            // The sunglasses reach 10 px above and below the head centre and hide the eyes, so
            // Eyes is not called. The brows sit 16 px above it and stay visible.
            Suit(c, Hex("#2A2A34"), Hex("#FF7A2A"), Hex("#FF7A2A"));
            Neck(c, SkinTan); Ears(c, SkinTan); Head(c, SkinTan);
            HairSpiky(c, Hex("#1E1A24"));
            Brows(c, Hex("#1E1A24"), -0.15f); Nose(c, SkinTan); Mouth(c, MouthKind.Smirk);
            Sunglasses(c);
        }),
        new(20009, "Cosmo", Hex("#1E2A6A"), Silver, c =>
        {
            Suit(c, Hex("#F0F2F8"), Hex("#FF7A2A"), Hex("#2E7BFF"));
            Neck(c, SkinBrown); Ears(c, SkinBrown); Head(c, SkinBrown);
            HairShort(c, Hex("#1E1A24"));
            Eyes(c); Brows(c, Hex("#1E1A24")); Nose(c, SkinBrown); Mouth(c, MouthKind.Grin);
            // Must be last, as the translucent glass tints and encloses the finished head.
            Bubble(c);
        }),
        new(20010, "Biscuit", Hex("#2E7BA8"), Silver, c =>
        {
            // Dog draws its neck after the scarf, so the wrap appears at both sides of it.
            Suit(c, Hex("#D8402A"), Hex("#FFFFFF"), Hex("#FFD54A"));
            Scarf(c, Hex("#FFD54A"));
            Dog(c, Hex("#E8C898"), Hex("#8A5A34"));
        }),
        new(20011, "Shadow", Hex("#2A2A3A"), Silver, c =>
        {
            // Ninja covers the whole head with a hood, and the skin tone shows just in the eye
            // slot.
            Suit(c, Hex("#2A2A3A"), Hex("#E0303A"), Hex("#E0303A"));
            Ninja(c, Hex("#30303E"), SkinFair, Hex("#E0303A"));
        }),
        new(20012, "Captain", Hex("#1E3A6A"), GoldRim, c =>
        {
            Suit(c, Hex("#1E2A5A"), Hex("#FFD54A"), Hex("#FFD54A"));
            Neck(c, SkinFair); Ears(c, SkinFair); Head(c, SkinFair);
            // The beard comes after the side hair and before the moustache, so the moustache lies
            // on top. There is no mouth, and the cap goes on last to cover the forehead.
            HairSides(c, Hex("#E8E8EC"));
            Beard(c, Hex("#F0F0F4"));
            Eyes(c, 0.8f); Brows(c, Hex("#D8D8E0"), 0.1f, 5); Nose(c, SkinFair); Moustache(c, Hex("#F4F4F8"));
            CaptainCap(c, Hex("#1E2A5A"), Hex("#FFD54A"));
        }),
        new(20013, "Riot", Hex("#2A1A3A"), GoldRim, c =>
        {
            Suit(c, Hex("#1E1A24"), Hex("#FF3AD8"), Hex("#FF3AD8"));
            Neck(c, SkinLight); Ears(c, SkinLight); Head(c, SkinLight);
            // The mohawk is rooted on the forehead, so it is painted after the head.
            Mohawk(c, Hex("#FF3AD8"));
            Eyes(c); Brows(c, Hex("#3A1A3A"), -0.1f); Nose(c, SkinLight); Mouth(c, MouthKind.Grin);
            Earring(c, Hex("#FFD54A"));
            StarMark(c, HX + 30, HY + 18, Hex("#FF3AD8"));
        }),
        new(20014, "Jazz", Hex("#1E8A8A"), GoldRim, c =>
        {
            // Puffs go before the head so that they look attached behind it.
            Puffs(c, Hex("#2A1A14"));
            Suit(c, Hex("#FF8A3A"), Hex("#FFFFFF"), Hex("#2EE6FF"));
            Neck(c, SkinBrown); Ears(c, SkinBrown); Head(c, SkinBrown);
            HairShort(c, Hex("#2A1A14"));
            Eyes(c); Brows(c, Hex("#1E1410")); Nose(c, SkinBrown); Mouth(c, MouthKind.Open); Cheeks(c);
            Headphones(c, Hex("#2EE6FF"), false);
        }),
        new(20015, "Foxy", Hex("#2A5A3A"), GoldRim, c =>
        {
            // Fox draws no neck. Its chin ends at y 166, and the scarf starting at 168 fills the
            // place below it.
            Suit(c, Hex("#3A4A8A"), Hex("#F0F0F4"), Hex("#FFD54A"));
            Scarf(c, Hex("#2EB8A0"));
            Fox(c, Hex("#F07A2A"));
            Goggles(c, HY - 36, Hex("#3A2A1A"), Hex("#FFD070"));
        }),
        new(20016, "Cypher", Hex("#3A0E2A"), GoldRim, c =>
        {
            Suit(c, Hex("#3A3A4A"), Hex("#FF3A5A"), Hex("#FF3A5A"));
            Neck(c, SkinFair); Ears(c, SkinFair); Head(c, SkinFair);
            HairShort(c, Hex("#C8C8D8"));
            Eyes(c); Brows(c, Hex("#8A8A9A")); Nose(c, SkinFair); Mouth(c, MouthKind.Smirk);
            // Painted after the normal face because it hides the right eye and brow and puts a
            // glowing eye in their place.
            CyborgPlate(c, Hex("#A8B0C4"), Hex("#FF3A5A"));
        }),
        new(20017, "Bamboo", Hex("#4A9A3A"), GoldRim, c =>
        {
            Suit(c, Hex("#2E9A5A"), Hex("#FFFFFF"), Hex("#FFD54A"));
            Neck(c, Hex("#F4F4F4"));
            Panda(c);
            // The helmet goes over the panda's ears, which still stick out about 12 px beyond the
            // dome. Side pieces are switched off for this head.
            Helmet(c, Hex("#3AC86A"), Hex("#FFFFFF"), earPieces: false);
        }),
        new(20018, "Stella", Hex("#5A2A8A"), GoldRim, c =>
        {
            // The long hair is the rearmost layer: the suit covers its lower end and the head its
            // middle, and the fringe is added in front later.
            HairLong(c, Hex("#8A4AD8"));
            Suit(c, Hex("#F0E8FF"), Hex("#FFD54A"), Hex("#8A4AD8"));
            Neck(c, SkinLight); Ears(c, SkinLight); Head(c, SkinLight);
            HairFringe(c, Hex("#8A4AD8"));
            Eyes(c, 1f, lashes: true);
            Brows(c, Hex("#5A2A8A"));
            Nose(c, SkinLight);
            Mouth(c, MouthKind.Smile);
            Cheeks(c);
            Crown(c, Hex("#FFD54A"));
        }),
        new(20019, "Legend", Hex("#2A1E5A"), GoldRim, c =>
        {
            Suit(c, Hex("#FFD54A"), Hex("#FFFFFF"), Hex("#FF5AD8"));
            Neck(c, SkinTan); Ears(c, SkinTan); Head(c, SkinTan);
            Helmet(c, Hex("#FFD54A"), Hex("#FFFFFF"));
            Nose(c, SkinTan); Mouth(c, MouthKind.Grin);
            // With rainbow set, Visor ignores the two colours passed here.
            Visor(c, Hex("#8A5AFF"), Hex("#2A1A6A"), rainbow: true);
            StarMark(c, HX, HY - 46, SKColors.White, 9);
        }),
    };

    public static void All()
    {
        // The foreach variable is new in each round, so the callback keeps its own pilot even if
        // it runs later.
        foreach (var p in Roster) Save($"Pilot/pilot{p.Code}.png", 256, 256, c => Badge(c, p));
    }

    static void Badge(SKCanvas c, Pilot p)
    {
        // The halo and twinkles hang on this code. Renumbering the entry without changing this
        // test would drop them.
        bool legend = p.Code == 20019;
        if (legend)
        {
            using var halo = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 8,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3)
            };
            // The first and last colours are the same, so the sweep closes without a visible seam.
            // The rim later covers the stroke itself, leaving its blurred outer edge as a rainbow
            // fringe.
            halo.Shader = SKShader.CreateSweepGradient(new SKPoint(Cx, Cy),
                new[] { Hex("#FF5A5A"), Hex("#FFD54A"), Hex("#6AFF8A"), Hex("#4AC8FF"), Hex("#B47AFF"),
                    Hex("#FF5A5A") });
            c.DrawCircle(Cx, Cy, BadgeR + 2, halo);
        }
        // window background with a soft light behind the head
        using (var bg = new SKPaint
        {
            IsAntialias = true,
            Shader = Radial(Cx, Cy - 30, 150, p.Back.Light(0.35f), p.Back, p.Back.Dark(0.45f))
        })
            c.DrawCircle(Cx, Cy, WindowR, bg);
        // Seeding with the pilot code gives a pilot the same specks on each run and different ones
        // from the others.
        var rnd = new Random(p.Code);
        for (int i = 0; i < 7; i++)
        {
            using var dot = Fill(SKColors.White.A(0.25f + (float)rnd.NextDouble() * 0.3f));
            // Specks lie on a flattened ring 20 px above the badge centre. They are drawn before
            // the clip is set, but with these ranges a speck centre stays within about 109 px of
            // the badge centre and its radius below 2.7, so they fit inside the 112 px window.
            float a = (float)(rnd.NextDouble() * Math.PI * 2), d = 70 + (float)rnd.NextDouble() * 36;
            c.DrawCircle(Cx + MathF.Cos(a) * d, Cy - 20 + MathF.Sin(a) * d * 0.6f,
                1.2f + (float)rnd.NextDouble() * 1.5f, dot);
        }
        // The clip cuts whatever a portrait paints outside the window, such as shoulders running
        // past the bottom of the picture. It must be lifted before the rim, which lies outside
        // radius 112 and would otherwise vanish.
        c.Save();
        using var window = Circle(Cx, Cy, WindowR);
        c.ClipPath(window, SKClipOperation.Intersect, true);
        // Parts that call Save must call Restore the same number of times, or the Restore below
        // would undo their state and leave the clip in place.
        p.Draw(c);
        c.Restore();
        // rim
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12 })
        {
            // Light at the upper left and dark at the lower right, in line with the highlight that
            // Shaded puts on the parts.
            rim.Shader =
                Linear(Cx - BadgeR, Cy - BadgeR, Cx + BadgeR, Cy + BadgeR, p.Rim.Light(0.6f), p.Rim, p.Rim.Dark(0.35f));
            c.DrawCircle(Cx, Cy, BadgeR, rim);
        }
        // Ink lines at radii 124 and 112 trace the two edges of the 12 px rim.
        using (var o = Stroke(Ink.A(0.9f), 2.5f))
        {
            c.DrawCircle(Cx, Cy, BadgeR + 6, o);
            c.DrawCircle(Cx, Cy, BadgeR - 6, o);
        }
        // Angles run clockwise from the right, so 200 to 250 degrees is the upper left of the rim.
        using (var shine = Stroke(SKColors.White.A(0.7f), 3))
            c.DrawArc(new SKRect(Cx - BadgeR, Cy - BadgeR, Cx + BadgeR, Cy + BadgeR), 200, 50, false, shine);
        // The step of 1.256 radians is about 72 degrees, a fifth of a turn, so five twinkles
        // spread evenly around the rim, beginning at the upper right.
        if (legend)
            for (int i = 0; i < 5; i++)
                Twinkle(c, Cx + MathF.Cos(i * 1.256f - 1.2f) * (BadgeR + 1),
                    Cy + MathF.Sin(i * 1.256f - 1.2f) * (BadgeR + 1), 6, SKColors.White);
    }

    // ---- body -------------------------------------------------------------------------------

    static void Shaded(SKCanvas c, SKPath p, SKColor col, float outline = 3f)
    {
        var b = p.Bounds;
        // The light centre lies 35 percent across and 30 percent down the bounds. For the head,
        // with bounds 76..180 by 66..174, that is about (112, 98) with a radius of 97. Both scale
        // with the shape, so parts of different size look lit from the same side.
        FillShader(c, p, Radial(b.Left + b.Width * 0.35f, b.Top + b.Height * 0.3f, Math.Max(b.Width, b.Height) * 0.9f,
            col.Light(0.25f), col, col.Dark(0.25f)));
        // Half of the outline falls outside the path, so neighbouring parts need a small overlap
        // to hide it.
        using var o = Stroke(Ink, outline);
        c.DrawPath(p, o);
    }

    /// <summary>
    /// The shoulders rise to y 180 and run down to 262, below the picture, so no lower outline is
    /// seen. Pass null as emblem for a suit without the chest star.
    /// </summary>
    static void Suit(SKCanvas c, SKColor col, SKColor collar, SKColor? emblem)
    {
        using var body = new SKPath();
        body.MoveTo(30, 262);
        body.CubicTo(30, 200, 70, 180, 128, 180);
        body.CubicTo(186, 180, 226, 200, 226, 262);
        body.Close();
        Shaded(c, body, col);
        // The tip of the collar reaches y 222. Neck ends at 200 and is painted later, so the lower
        // point and the outer corners remain visible.
        using var v = Poly((100, 184), (156, 184), (128, 222));
        using (var cf = Fill(collar)) c.DrawPath(v, cf);
        using (var o = Stroke(Ink, 2.5f)) c.DrawPath(v, o);
        if (emblem is SKColor e)
        {
            using var star = StarPath(170, 222, 11, 5);
            using var f = Fill(e);
            c.DrawPath(star, f);
            using var so = Stroke(Ink, 2);
            c.DrawPath(star, so);
        }
    }

    /// <summary>
    /// Spans y 150..200. A normal head ends at y 174 and hides the upper part, so call this after
    /// Suit and before the head. The tone is darkened to look shaded by the chin.
    /// </summary>
    static void Neck(SKCanvas c, SKColor skin)
    {
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(108, 150, 148, 200), 10, 10);
        using var f = Fill(skin.Dark(0.15f));
        c.DrawPath(p, f);
        using var o = Stroke(Ink, 2.5f);
        c.DrawPath(p, o);
    }

    static void Scarf(SKCanvas c, SKColor col)
    {
        using var s = new SKPath();
        s.AddRoundRect(new SKRect(92, 168, 164, 196), 14, 14);
        Shaded(c, s, col, 2.5f);
        // The loose end starts inside the wrap and is painted over it, so it seems to come out of
        // the front.
        using var tail = Poly((146, 186), (170, 228), (152, 232), (136, 192));
        Shaded(c, tail, col, 2.5f);
    }

    /// <summary>
    /// Centred 50 px from the middle with radius 12, the ears reach 62 while the head reaches 52.
    /// Call before Head, which covers the inner part.
    /// </summary>
    static void Ears(SKCanvas c, SKColor skin)
    {
        // The loops over -1 and 1 in this class draw the left and right copy of a part:
        // multiplying an x offset by s mirrors it about HX.
        foreach (float s in new[] { -1f, 1f })
        {
            using var e = Circle(HX + s * (HR - 2), HY + 6, 12);
            Shaded(c, e, skin, 2.5f);
        }
    }

    static void Head(SKCanvas c, SKColor skin)
    {
        // Slightly taller than wide, 52 by 54. Cat clips its stripes to the same oval, so change
        // both together.
        using var h = Oval(HX, HY, HR, HR + 2);
        Shaded(c, h, skin);
    }

    // ---- hair -------------------------------------------------------------------------------

    static void HairShort(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(HX - HR - 2, HY - 4);
        // The curve passes well below its control points. They are at HY - 76, but the top of the
        // hair comes to HY - 58, which is 4 px above the skull.
        p.CubicTo(HX - HR - 6, HY - HR - 24, HX + HR + 6, HY - HR - 24, HX + HR + 2, HY - 4);
        // The path returns along the forehead, so the skin below the hairline stays free for brows
        // and eyes.
        p.CubicTo(HX + HR - 8, HY - 26, HX + 20, HY - 34, HX + 4, HY - 28);
        p.CubicTo(HX - 10, HY - 34, HX - HR + 6, HY - 28, HX - HR - 2, HY - 4);
        p.Close();
        Shaded(c, p, col, 2.5f);
    }

    static void HairFringe(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(HX - HR - 1, HY - 8);
        p.CubicTo(HX - HR, HY - HR - 18, HX + HR, HY - HR - 18, HX + HR + 1, HY - 8);
        // From here the edge zigzags between HY - 30 and HY - 18 to form the strands. Rounding the
        // finished path softens their tips.
        p.LineTo(HX + 34, HY - 26);
        p.LineTo(HX + 20, HY - 18);
        p.LineTo(HX + 8, HY - 30);
        p.LineTo(HX - 8, HY - 18);
        p.LineTo(HX - 22, HY - 30);
        p.LineTo(HX - 36, HY - 18);
        p.Close();
        Shaded(c, Round(p, 4), col, 2.5f);
    }

    static void HairSides(SKCanvas c, SKColor col)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            // Two tufts at the temples with nothing between them; a cap is expected to cover the
            // crown.
            using var p = Oval(HX + s * (HR - 6), HY - 14, 12, 20);
            Shaded(c, p, col, 2.5f);
        }
    }

    static void HairSpiky(SKCanvas c, SKColor col)
    {
        var pts = new List<(float, float)> { (HX - HR - 2, HY - 2) };
        // Seven tips on a radius of 74 alternate with six valleys on a radius of 48, fanned from
        // 189 to 351 degrees. The fourth tip, at i = 3, points straight up at 270 degrees.
        for (int i = 0; i <= 6; i++)
        {
            float t = i / 6f;
            float a = MathF.PI * (1.05f + t * 0.9f);
            pts.Add((HX + MathF.Cos(a) * (HR + 22), HY - 10 + MathF.Sin(a) * (HR + 22)));
            if (i < 6)
            {
                // Adding 1/12 to t moves half a step of 1/6, which puts the valley midway between
                // two tips. The last tip has no valley after it, hence the test on i.
                float b = MathF.PI * (1.05f + (t + 1 / 12f) * 0.9f);
                pts.Add((HX + MathF.Cos(b) * (HR - 4), HY - 10 + MathF.Sin(b) * (HR - 4)));
            }
        }
        // The closing points run back across the forehead at HY - 30, above the brows.
        pts.Add((HX + HR + 2, HY - 2));
        pts.Add((HX + 30, HY - 30));
        pts.Add((HX - 30, HY - 30));
        Shaded(c, Round(Poly(pts.ToArray()), 3), col, 2.5f);
    }

    static void Mohawk(SKCanvas c, SKColor col)
    {
        var pts = new List<(float, float)> { (HX - 14, HY - 30) };
        // Five tips stand 11 px apart at HY - 86, the middle one 8 px higher. The notch after a
        // tip lies 6 px to its right and climbs from HY - 52 to HY - 60. The points must stay in
        // left-to-right order, or the outline crosses itself.
        for (int i = 0; i < 5; i++)
        {
            float y = HY - 34 - i * 2;
            pts.Add((HX - 22 + i * 11, HY - HR - 34 - (i == 2 ? 8 : 0)));
            pts.Add((HX - 16 + i * 11, y - 18));
        }
        pts.Add((HX + 14, HY - 30));
        Shaded(c, Round(Poly(pts.ToArray()), 2), col, 2.5f);
    }

    static void Ponytail(SKCanvas c, SKColor col)
    {
        // Rooted inside the head outline at the right, so it needs the head painted afterwards to
        // hide the start.
        using var p = new SKPath();
        p.MoveTo(HX + 30, HY - 40);
        p.CubicTo(HX + 90, HY - 50, HX + 96, HY + 40, HX + 70, HY + 60);
        p.CubicTo(HX + 74, HY + 20, HX + 60, HY - 10, HX + 36, HY - 14);
        p.Close();
        Shaded(c, p, col, 2.5f);
        // The tie colour is fixed here and does not follow col.
        using var tie = Fill(Hex("#3AB89A"));
        c.DrawCircle(HX + 44, HY - 34, 8, tie);
    }

    static void Puffs(SKCanvas c, SKColor col)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            // The centres lie about 67 px from the head centre with radius 30, so the head, drawn
            // later, covers their lower inner edge.
            using var p = Circle(HX + s * 44, HY - 50, 30);
            Shaded(c, p, col, 2.5f);
        }
    }

    static void HairLong(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        // One rounded slab from HY - 62 to HY + 90 and 14 px wider than the head on both sides. It
        // would cover the face if drawn after it.
        p.AddRoundRect(new SKRect(HX - HR - 14, HY - HR - 10, HX + HR + 14, HY + 90), 50, 50);
        // Darkened a little so that the fringe, given the same colour, stands out in front.
        Shaded(c, p, col.Dark(0.1f), 2.5f);
    }

    // ---- headgear ---------------------------------------------------------------------------

    static void Helmet(SKCanvas c, SKColor col, SKColor stripe, bool earPieces = true)
    {
        // The dome is the part of this circle above HY - 24. The circle has radius 62 around HY -
        // 4, so the cut is 20 px above its centre and the dome is about 117 px wide there.
        using var shell = Circle(HX, HY - 4, HR + 10);
        using var top = new SKPath();
        top.AddRect(new SKRect(0, 0, 256, HY - 24));
        // Op returns null when the path operation fails. An empty path then takes its place, so
        // the steps below still have something to work on.
        using var dome = shell.Op(top, SKPathOp.Intersect) ?? new SKPath();
        using var domeR = Round(dome, 6);
        Shaded(c, domeR, col);
        c.Save();
        c.ClipPath(domeR, SKClipOperation.Intersect, true);
        // The stripe is a plain rectangle down to HY, and the clip gives it the curved top and
        // ends it at the helmet edge.
        using (var s = Fill(stripe)) c.DrawRect(HX - 7, 0, 14, HY, s);
        c.Restore();
        // Stroked again because the stripe has covered the inner half of the outline at the top
        // and bottom.
        using (var o = Stroke(Ink, 3)) c.DrawPath(domeR, o);
        using (var gl = Stroke(SKColors.White.A(0.6f), 4))
            c.DrawArc(new SKRect(HX - HR, HY - HR - 8, HX + HR, HY + HR), 215, 40, false, gl);
        if (!earPieces) return;
        foreach (float sx in new[] { -1f, 1f })
        {
            // Centred 54 px from the middle, they cover the ears, which are at 50.
            using var e = Circle(HX + sx * (HR + 2), HY + 4, 15);
            Shaded(c, e, col, 3);
            using var bolt = Fill(stripe);
            c.DrawCircle(HX + sx * (HR + 2), HY + 4, 5, bolt);
        }
    }

    /// <summary>
    /// Here y is the height of the lens centres. Callers pass HY - 36 to HY - 40, so the rims end
    /// at HY - 20 or higher and the eyes below stay uncovered.
    /// </summary>
    static void Goggles(SKCanvas c, float y, SKColor strap, SKColor lens)
    {
        // The strap is drawn first and runs 2 px below the lens centres, so the rims sit on it.
        using (var s = Stroke(strap, 9, false)) c.DrawLine(HX - HR - 6, y + 2, HX + HR + 6, y + 2, s);
        foreach (float sx in new[] { -1f, 1f })
        {
            // Centres are 40 px apart and rims 32 px wide, which leaves an 8 px gap bridged by the
            // strap.
            float x = HX + sx * 20;
            using var rim = Fill(Hex("#C8B48A"));
            c.DrawCircle(x, y, 16, rim);
            using var ro = Stroke(Ink, 2.5f);
            c.DrawCircle(x, y, 16, ro);
            using var l = new SKPaint
            {
                IsAntialias = true,
                Shader = Linear(x - 10, y - 10, x + 10, y + 10, lens.Light(0.6f), lens, lens.Dark(0.4f))
            };
            c.DrawCircle(x, y, 11, l);
            using var lo = Stroke(Ink, 2);
            c.DrawCircle(x, y, 11, lo);
            using var glint = Fill(SKColors.White.A(0.85f));
            // The glint has the same offset in both lenses instead of a mirrored one, so the light
            // comes from one side.
            c.DrawOval(new SKRect(x - 7, y - 7, x - 1, y - 3), glint);
        }
    }

    /// <summary>
    /// Opaque from about HY - 28 to HY + 16, so it stands in for the eyes. Draw it after the helmet
    /// and the features.
    /// </summary>
    static void Visor(SKCanvas c, SKColor col, SKColor dark, bool rainbow = false)
    {
        using var v = new SKPath();
        v.MoveTo(HX - HR - 4, HY - 22);
        v.CubicTo(HX - 20, HY - 30, HX + 20, HY - 30, HX + HR + 4, HY - 22);
        v.CubicTo(HX + HR + 2, HY + 8, HX + 30, HY + 18, HX, HY + 16);
        v.CubicTo(HX - 30, HY + 18, HX - HR - 2, HY + 8, HX - HR - 4, HY - 22);
        v.Close();
        var b = v.Bounds;
        // The rainbow runs diagonally over the bounds, and the plain version runs from a lightened
        // col at the top to dark at the bottom.
        FillShader(c, v, rainbow
            ? Linear(b.Left, b.Top, b.Right, b.Bottom, Hex("#FF6A8A"), Hex("#FFD54A"), Hex("#6AFFB0"), Hex("#6AB8FF"),
                Hex("#B47AFF"))
            : Linear(b.Left, b.Top, b.Left, b.Bottom, col.Light(0.4f), col, dark));
        c.Save();
        // The streaks are 120 px long and tilted, so the clip has to trim them. The inner Save and
        // Restore end the rotation, and the outer pair ends the clip.
        c.ClipPath(v, SKClipOperation.Intersect, true);
        using (var sh = Fill(SKColors.White.A(0.55f)))
        {
            c.Save();
            c.RotateDegrees(-20, HX, HY);
            c.DrawRect(HX - 40, HY - 60, 12, 120, sh);
            c.DrawRect(HX - 22, HY - 60, 5, 120, sh);
            c.Restore();
        }
        c.Restore();
        // Outlined after the clip is lifted, otherwise the outer half of the stroke would be cut
        // away.
        using var o = Stroke(Ink, 3);
        c.DrawPath(v, o);
    }

    static void AviatorCap(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        // The outline goes up the left flap, over the crown and down the right flap, then back
        // along the face opening. The flaps reach HY + 34 and cover the place of the ears.
        p.MoveTo(HX - HR - 6, HY + 30);
        p.LineTo(HX - HR - 8, HY - 10);
        p.CubicTo(HX - HR - 8, HY - HR - 22, HX + HR + 8, HY - HR - 22, HX + HR + 8, HY - 10);
        p.LineTo(HX + HR + 6, HY + 30);
        p.LineTo(HX + HR - 10, HY + 34);
        p.LineTo(HX + HR - 8, HY - 20);
        p.CubicTo(HX + 20, HY - 30, HX - 20, HY - 30, HX - HR + 8, HY - 20);
        p.LineTo(HX - HR + 10, HY + 34);
        p.Close();
        Shaded(c, Round(p, 6), col);
        using var seam = Stroke(col.Dark(0.4f), 2);
        // Stitching: 5 px drawn and 4 px skipped along an arc from 200 to 340 degrees over the
        // top.
        seam.PathEffect = SKPathEffect.CreateDash(new[] { 5f, 4f }, 0);
        c.DrawArc(new SKRect(HX - HR, HY - HR - 12, HX + HR, HY + HR), 200, 140, false, seam);
    }

    static void CaptainCap(SKCanvas c, SKColor col, SKColor gold)
    {
        // The order crown, band, brim, badge matters, since each later piece overlaps the lower
        // part or the middle of an earlier one. The crown is a fixed white, and col reaches just
        // the band.
        using var crown = new SKPath();
        crown.MoveTo(HX - HR - 4, HY - 28);
        crown.CubicTo(HX - HR - 14, HY - HR - 50, HX + HR + 14, HY - HR - 50, HX + HR + 4, HY - 28);
        crown.Close();
        Shaded(c, crown, Hex("#F4F4F8"));
        using var band = new SKPath();
        band.AddRoundRect(new SKRect(HX - HR - 2, HY - 44, HX + HR + 2, HY - 24), 6, 6);
        Shaded(c, band, col, 3);
        using var brim = Oval(HX, HY - 22, HR - 4, 9);
        Shaded(c, brim, Hex("#14142A"), 3);
        using var badge = StarPath(HX, HY - 48, 11, 5);
        using var g = Fill(gold);
        c.DrawPath(badge, g);
        using var go = Stroke(Ink, 2);
        c.DrawPath(badge, go);
    }

    static void Headphones(SKCanvas c, SKColor col, bool mic, bool helmetOn = false)
    {
        // Distance of the cups from the middle: 58 on a bare head, 68 over a helmet, whose shell
        // has a radius of 62.
        float span = helmetOn ? HR + 16 : HR + 6;
        if (!helmetOn)
        {
            using var band = Stroke(col.Dark(0.2f), 8);
            c.DrawArc(new SKRect(HX - span, HY - span - 10, HX + span, HY + span - 10), 190, 160, false, band);
            using var o = Stroke(Ink, 2);
            // The arc is 4 px outside the band, half of its 8 px width, so it inks the outer edge
            // and leaves the inner one plain.
            c.DrawArc(new SKRect(HX - span - 4, HY - span - 14, HX + span + 4, HY + span - 6), 190, 160, false, o);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            using var cup = new SKPath();
            cup.AddRoundRect(new SKRect(HX + s * span - 12, HY - 14, HX + s * span + 12, HY + 22), 10, 10);
            Shaded(c, cup, col, 3);
        }
        // The arm starts at the left cup and ends beside the mouth, whose middle is at HY + 26. It
        // begins at span, so it follows the cup when a helmet is worn.
        if (mic)
        {
            using var arm = Stroke(Hex("#2A2A34"), 4);
            c.DrawLine(HX - span, HY + 14, HX - 24, HY + 36, arm);
            using var m = Fill(Hex("#2A2A34"));
            c.DrawCircle(HX - 22, HY + 37, 6, m);
        }
    }

    static void Bubble(SKCanvas c)
    {
        // The collar ring covers y 168..196 and the glass reaches down to 192, so the bubble
        // appears to stand in it.
        using var ring = new SKPath();
        ring.AddRoundRect(new SKRect(HX - 64, 168, HX + 64, 196), 14, 14);
        Shaded(c, ring, Hex("#C8D0E0"), 3);
        using var glass = Circle(HX, HY - 4, 76);
        // At an opacity of 0.18 the face stays readable through the glass; the stronger stroke,
        // arc and dot carry the shape.
        using (var g = Fill(Hex("#BFE8FF").A(0.18f))) c.DrawPath(glass, g);
        using (var o = Stroke(Hex("#E8F8FF").A(0.85f), 4)) c.DrawPath(glass, o);
        using (var gl = Stroke(SKColors.White.A(0.8f), 7))
            c.DrawArc(new SKRect(HX - 62, HY - 66, HX + 62, HY + 58), 200, 50, false, gl);
        using (var dot = Fill(SKColors.White.A(0.8f))) c.DrawCircle(HX + 44, HY - 48, 5, dot);
    }

    static void Crown(SKCanvas c, SKColor gold)
    {
        var pts = new List<(float, float)> { (HX - 40, HY - 34) };
        // Tips are 20 px apart, with the odd ones 8 px lower. Four valleys at HY - 52 lie between
        // five tips, which is why the last round adds none.
        for (int i = 0; i < 5; i++)
        {
            float x = HX - 40 + i * 20;
            pts.Add((x, HY - 74 + (i % 2) * 8));
            if (i < 4) pts.Add((x + 10, HY - 52));
        }
        pts.Add((HX + 40, HY - 34));
        using var cr = Round(Poly(pts.ToArray()), 2);
        Shaded(c, cr, gold, 3);
        // The gems sit at HY - 42, between the base at HY - 34 and the valleys at HY - 52, so they
        // stay on solid gold.
        foreach (var (x, col) in new[] { (HX - 20f, Hex("#FF4A6A")), (HX, Hex("#4AC8FF")), (HX + 20f, Hex("#6AFF8A")) })
        {
            using var gem = Fill(col);
            c.DrawCircle(x, HY - 42, 5, gem);
        }
    }

    // ---- faces ------------------------------------------------------------------------------

    static void Eyes(SKCanvas c, float size = 1f, bool lashes = false, float y = HY + 2, float dx = 20)
    {
        // Size scales the ovals and their highlights but not the spacing dx or the lashes, whose
        // offsets suit a size near 1. At size 1 an eye is 13 by 18 px.
        foreach (float s in new[] { -1f, 1f })
        {
            float x = HX + s * dx;
            using var e = Fill(Ink);
            c.DrawOval(new SKRect(x - 6.5f * size, y - 9 * size, x + 6.5f * size, y + 9 * size), e);
            using var g = Fill(SKColors.White);
            // The highlight is shifted to the right in both eyes and not mirrored, so they seem to
            // catch the same light.
            c.DrawCircle(x + 2, y - 3.5f * size, 2.8f * size, g);
            if (lashes)
            {
                using var l = Stroke(Ink, 2.5f);
                c.DrawLine(x + s * 5, y - 7, x + s * 10, y - 11, l);
            }
        }
    }

    /// <summary>Brows; positive tilt lowers the inner ends (a determined look), negative raises them.</summary>
    static void Brows(SKCanvas c, SKColor col, float tilt = 0, float width = 4)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            float x = HX + s * 20;
            // y grows downwards, so a tilt of 0.15 puts the inner end at HY - 14.5 and the outer
            // at HY - 17.5. Negative values swap the two.
            float inner = HY - 16 + tilt * 10, outer = HY - 16 - tilt * 10;
            using var b = Stroke(col, width);
            c.DrawLine(x - s * 9, inner, x + s * 9, outer, b);
        }
    }

    static void Nose(SKCanvas c, SKColor skin)
    {
        using var n = Stroke(skin.Dark(0.35f), 3);
        // The arc from 20 to 160 degrees is the lower side of the circle, so the nose is a short
        // upward-opening curve below the eyes.
        c.DrawArc(new SKRect(HX - 5, HY + 6, HX + 5, HY + 16), 20, 140, false, n);
    }

    /// <summary>
    /// Selects the branch in Mouth. A new value needs a case there, since an unmatched kind draws
    /// nothing.
    /// </summary>
    enum MouthKind { Smile, Grin, Open, Smirk }

    static void Mouth(SKCanvas c, MouthKind kind)
    {
        float y = HY + 26;
        switch (kind)
        {
            case MouthKind.Smile:
            {
                using var m = Stroke(Ink, 3.5f);
                // The stroke covers 25 to 155 degrees, the lower part of the oval, which gives a
                // closed smiling line.
                c.DrawArc(new SKRect(HX - 14, y - 12, HX + 14, y + 6), 25, 130, false, m);
                break;
            }
            case MouthKind.Grin:
            {
                using var p = new SKPath();
                p.MoveTo(HX - 17, y - 4);
                p.QuadTo(HX, y - 1, HX + 17, y - 4);
                p.QuadTo(HX + 14, y + 14, HX, y + 14);
                p.QuadTo(HX - 14, y + 14, HX - 17, y - 4);
                p.Close();
                using (var f = Fill(Hex("#7A1E2A"))) c.DrawPath(p, f);
                c.Save();
                // Teeth and tongue are simple shapes larger than the mouth. The clip cuts the
                // teeth at the upper lip and leaves the top 6 px or so of the tongue disc.
                c.ClipPath(p, SKClipOperation.Intersect, true);
                using (var t = Fill(SKColors.White)) c.DrawRect(HX - 18, y - 6, 36, 7, t);
                using (var tg = Fill(Hex("#FF7A8A"))) c.DrawCircle(HX, y + 16, 8, tg);
                c.Restore();
                // Follows Restore, so the full width of the lip line is drawn over the edges of
                // teeth and tongue.
                using var o = Stroke(Ink, 3);
                c.DrawPath(p, o);
                break;
            }
            case MouthKind.Open:
            {
                using var f = Fill(Hex("#7A1E2A"));
                c.DrawOval(new SKRect(HX - 9, y - 4, HX + 9, y + 10), f);
                using var tg = Fill(Hex("#FF7A8A"));
                // The tongue touches the mouth oval at its lowest point and lies inside it, so no
                // clip is needed; the outline covers the contact.
                c.DrawOval(new SKRect(HX - 6, y + 3, HX + 6, y + 10), tg);
                using var o = Stroke(Ink, 3);
                c.DrawOval(new SKRect(HX - 9, y - 4, HX + 9, y + 10), o);
                break;
            }
            case MouthKind.Smirk:
            {
                using var m = Stroke(Ink, 3.5f);
                using var p = new SKPath();
                p.MoveTo(HX - 12, y);
                // The right end finishes 6 px above the left one, which makes the smile lopsided.
                p.QuadTo(HX + 4, y + 6, HX + 16, y - 6);
                c.DrawPath(p, m);
                break;
            }
        }
    }

    static void Cheeks(SKCanvas c)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            // Blurred and partly transparent, so the blush blends into any skin or fur tone. It
            // belongs after the head.
            using var b = Blurred(Hex("#FF7A8A").A(0.45f), 3);
            c.DrawOval(new SKRect(HX + s * 32 - 8, HY + 12, HX + s * 32 + 8, HY + 22), b);
        }
    }

    static void Freckles(SKCanvas c)
    {
        // One paint serves the six dots, three on either side at mirrored x and equal heights.
        using var f = Fill(Hex("#C8703A").A(0.8f));
        foreach (float s in new[] { -1f, 1f })
        {
            c.DrawCircle(HX + s * 26, HY + 12, 1.8f, f);
            c.DrawCircle(HX + s * 32, HY + 15, 1.8f, f);
            c.DrawCircle(HX + s * 28, HY + 18, 1.8f, f);
        }
    }

    static void Moustache(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        // Runs along the right half and back through the left with mirrored offsets, so edits to
        // one half need the same change in the other. At the middle it is 4 px thick, from HY + 16
        // to HY + 20.
        p.MoveTo(HX, HY + 16);
        p.CubicTo(HX + 10, HY + 10, HX + 26, HY + 12, HX + 30, HY + 22);
        p.CubicTo(HX + 20, HY + 20, HX + 10, HY + 24, HX, HY + 20);
        p.CubicTo(HX - 10, HY + 24, HX - 20, HY + 20, HX - 30, HY + 22);
        p.CubicTo(HX - 26, HY + 12, HX - 10, HY + 10, HX, HY + 16);
        p.Close();
        Shaded(c, p, col, 2.5f);
    }

    static void Beard(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(HX - HR + 2, HY);
        // The control points at HY + 70 bring the lower edge to about HY + 52, close to the chin
        // at HY + 54. The next two curves return at HY + 36, leaving a crescent that keeps the
        // face free.
        p.CubicTo(HX - HR + 2, HY + 70, HX + HR - 2, HY + 70, HX + HR - 2, HY);
        p.CubicTo(HX + HR - 10, HY + 30, HX + 20, HY + 36, HX, HY + 36);
        p.CubicTo(HX - 20, HY + 36, HX - HR + 10, HY + 30, HX - HR + 2, HY);
        p.Close();
        Shaded(c, p, col, 2.5f);
    }

    static void Sunglasses(SKCanvas c)
    {
        float y = HY;
        foreach (float s in new[] { -1f, 1f })
        {
            using var l = new SKPath();
            // Lenses are 34 px wide and centred 21 px from the middle, which leaves an 8 px gap.
            // The bridge below is 10 px long and overlaps both by 1 px.
            l.AddRoundRect(new SKRect(HX + s * 21 - 17, y - 10, HX + s * 21 + 17, y + 10), 8, 8);
            FillShader(c, l, Linear(0, y - 10, 0, y + 10, Hex("#4A4A6A"), Hex("#101018")));
            using var o = Stroke(Ink, 2.5f);
            c.DrawPath(l, o);
            using var gl = Stroke(SKColors.White.A(0.7f), 2.5f);
            c.DrawLine(HX + s * 21 - 10, y - 4, HX + s * 21 - 4, y - 7, gl);
        }
        using var br = Stroke(Ink, 3);
        c.DrawLine(HX - 5, y - 4, HX + 5, y - 4, br);
    }

    static void Earring(SKCanvas c, SKColor col)
    {
        using var r = Stroke(col, 3);
        // The ear ends at HY + 18 and this ring starts at HY + 17, so it hangs from the right
        // lobe. Ears must have been drawn at the same place.
        c.DrawCircle(HX + HR - 2, HY + 22, 5, r);
    }

    static void StarMark(SKCanvas c, float x, float y, SKColor col, float r = 6)
    {
        // The inner radius is a fixed share of r, so the star keeps its shape at any size.
        using var s = StarPath(x, y, r, r * 0.45f);
        using var f = Fill(col);
        c.DrawPath(s, f);
    }

    static void CyborgPlate(SKCanvas c, SKColor metal, SKColor eye)
    {
        using var p = new SKPath();
        // The plate covers the right side of the face from HX + 6 or so outwards, which takes in
        // the normal eye centred at HX + 20.
        p.MoveTo(HX + 4, HY - HR - 2);
        p.CubicTo(HX + HR + 4, HY - HR, HX + HR + 6, HY + 20, HX + 40, HY + 34);
        p.LineTo(HX + 10, HY + 14);
        p.LineTo(HX + 6, HY - 20);
        p.Close();
        Shaded(c, Round(p, 4), metal, 3);
        using (var bolt = Fill(metal.Dark(0.4f)))
        {
            c.DrawCircle(HX + 16, HY - 34, 3, bolt);
            c.DrawCircle(HX + 44, HY + 10, 3, bolt);
        }
        // The glow is laid on the metal before the lens and its ring, and its centre is 2 px from
        // that of the hidden eye.
        RadialGlow(c, HX + 22, HY + 2, 16, eye.A(0.9f));
        using var e = Fill(eye.Light(0.5f));
        c.DrawCircle(HX + 22, HY + 2, 6, e);
        using var o = Stroke(Ink, 2);
        c.DrawCircle(HX + 22, HY + 2, 8, o);
    }

    static void Ninja(SKCanvas c, SKColor cloth, SKColor skin, SKColor band)
    {
        // The hood is 60 by 62 px in radius, larger than a head of 52 by 54, and fully opaque, so
        // there is no need to draw a head below it.
        using var hood = Oval(HX, HY - 2, HR + 8, HR + 10);
        Shaded(c, hood, cloth);
        using var slot = new SKPath();
        slot.AddRoundRect(new SKRect(HX - 40, HY - 12, HX + 40, HY + 14), 13, 13);
        Shaded(c, slot, skin, 2.5f);
        // Eyes are reduced to 0.8 and moved closer so that they fit the slot: they span about 14
        // px of its 26 px height.
        Eyes(c, 0.8f, y: HY + 2, dx: 18);
        using var brows = Stroke(Ink, 4);
        // The inner ends are 5 px lower than the outer ones, which gives the stern look without
        // using Brows.
        c.DrawLine(HX - 28, HY - 10, HX - 10, HY - 5, brows);
        c.DrawLine(HX + 28, HY - 10, HX + 10, HY - 5, brows);
        using var b = new SKPath();
        b.AddRoundRect(new SKRect(HX - HR - 8, HY - 34, HX + HR + 8, HY - 20), 5, 5);
        Shaded(c, b, band, 2.5f);
        // The knot starts inside the right end of the band and is painted over it, and the metal
        // plate then goes on the middle of the band.
        using var knot =
            Poly((HX + HR + 2, HY - 28), (HX + HR + 30, HY - 44), (HX + HR + 24, HY - 24), (HX + HR + 30, HY - 6));
        Shaded(c, knot, band, 2.5f);
        using var plate = new SKPath();
        plate.AddRoundRect(new SKRect(HX - 10, HY - 33, HX + 10, HY - 21), 3, 3);
        Shaded(c, plate, Hex("#C8D0E0"), 2);
    }

    static void Robot(SKCanvas c, SKColor metal, SKColor led)
    {
        // Antenna, neck and side pieces are painted before the head, which hides the ends that run
        // into it.
        using (var ant = Stroke(Ink, 4)) c.DrawLine(HX, HY - 56, HX, HY - 84, ant);
        RadialGlow(c, HX, HY - 88, 16, led.A(0.9f));
        using (var ball = Fill(led.Light(0.4f))) c.DrawCircle(HX, HY - 88, 7, ball);
        using (var neck = new SKPath())
        {
            neck.AddRect(new SKRect(110, 150, 146, 190));
            Shaded(c, neck, metal.Dark(0.3f), 2.5f);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            using var ear = new SKPath();
            ear.AddRoundRect(new SKRect(HX + s * (HR + 6) - 10, HY - 14, HX + s * (HR + 6) + 10, HY + 20), 5, 5);
            Shaded(c, ear, metal.Dark(0.2f), 2.5f);
        }
        using var head = new SKPath();
        head.AddRoundRect(new SKRect(HX - HR - 2, HY - 56, HX + HR + 2, HY + 48), 26, 26);
        Shaded(c, head, metal);
        using var screen = new SKPath();
        screen.AddRoundRect(new SKRect(HX - 40, HY - 30, HX + 40, HY + 30), 16, 16);
        // The dark screen is the backdrop for the lit face, so the eyes and smile below have to
        // follow it.
        FillShader(c, screen, Linear(0, HY - 30, 0, HY + 30, Hex("#2A3450"), Hex("#0E1224")));
        using (var o = Stroke(Ink, 3)) c.DrawPath(screen, o);
        foreach (float s in new[] { -1f, 1f })
        {
            // Glow first and the bright bar on top, so the eye has a sharp shape inside a soft
            // halo.
            RadialGlow(c, HX + s * 18, HY - 6, 18, led.A(0.8f));
            using var e = Fill(led.Light(0.5f));
            c.DrawRoundRect(new SKRect(HX + s * 18 - 7, HY - 14, HX + s * 18 + 7, HY + 2), 5, 5, e);
        }
        using var smile = Stroke(led.Light(0.3f), 4);
        c.DrawArc(new SKRect(HX - 16, HY - 2, HX + 16, HY + 20), 30, 120, false, smile);
        using var bolt = Fill(metal.Dark(0.35f));
        c.DrawCircle(HX - 40, HY + 38, 3.5f, bolt);
        c.DrawCircle(HX + 40, HY + 38, 3.5f, bolt);
    }

    static void Alien(SKCanvas c, SKColor skin)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            // The same curve is stroked twice, 4 px in ink and then 2 px in colour, which leaves a
            // 1 px outline on both sides. The foot of the curve lies inside the head, painted
            // later.
            using var a = Stroke(Ink, 4);
            using var p = new SKPath();
            p.MoveTo(HX + s * 16, HY - 54);
            p.QuadTo(HX + s * 30, HY - 80, HX + s * 40, HY - 86);
            c.DrawPath(p, a);
            using var stalk = Stroke(skin.Dark(0.1f), 2);
            c.DrawPath(p, stalk);
            using var ball = Circle(HX + s * 40, HY - 86, 8);
            Shaded(c, ball, Hex("#FF7AE0"), 2.5f);
        }
        using (var neck = new SKPath())
        {
            neck.AddRoundRect(new SKRect(114, 150, 142, 196), 10, 10);
            Shaded(c, neck, skin.Dark(0.15f), 2.5f);
        }
        using var head = new SKPath();
        head.MoveTo(HX, HY - 62);
        // Wide control points near the top and narrow ones below give a broad skull that tapers to
        // a chin at HY + 50.
        head.CubicTo(HX + 72, HY - 62, HX + 56, HY + 30, HX, HY + 50);
        head.CubicTo(HX - 56, HY + 30, HX - 72, HY - 62, HX, HY - 62);
        head.Close();
        Shaded(c, head, skin);
        foreach (float s in new[] { -1f, 1f })
        {
            c.Save();
            // The eye turns about its own centre, 28 degrees one way on the right and the other
            // way on the left, so the outer ends droop symmetrically.
            c.RotateDegrees(s * 28, HX + s * 22, HY - 2);
            using var e = Fill(Ink);
            c.DrawOval(new SKRect(HX + s * 22 - 15, HY - 12, HX + s * 22 + 15, HY + 8), e);
            c.Restore();
            using var g = Fill(SKColors.White);
            // Drawn after Restore, so the highlights are placed in unrotated coordinates and sit
            // at the same side of both eyes.
            c.DrawCircle(HX + s * 22 - 4, HY - 6, 4, g);
            using var g2 = Fill(SKColors.White.A(0.6f));
            c.DrawCircle(HX + s * 22 + 5, HY + 1, 2, g2);
        }
        using var m = Stroke(Ink, 3);
        c.DrawArc(new SKRect(HX - 8, HY + 18, HX + 8, HY + 30), 20, 140, false, m);
    }

    static void AnimalEars(SKCanvas c, SKColor fur, SKColor inner, float spread = 36, float height = 46)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            // With the default spread of 36 and height of 46 the tip is at HX + 46, HY - 86. The
            // base reaches into the head, so draw the ears before it.
            using var ear = Poly((HX + s * (spread - 24), HY - 40), (HX + s * (spread + 10), HY - 40 - height),
                (HX + s * (spread + 18), HY - 12));
            using var er = Round(ear, 5);
            Shaded(c, er, fur, 3);
            // The inner triangle follows spread and height but keeps fixed margins from the outer
            // one, so very small values would let it spill over.
            using var inEar = Round(Poly((HX + s * (spread - 12), HY - 40),
                (HX + s * (spread + 8), HY - 34 - height * 0.8f), (HX + s * (spread + 12), HY - 22)), 4);
            using var f = Fill(inner);
            c.DrawPath(inEar, f);
        }
    }

    static void Cat(SKCanvas c, SKColor fur, SKColor stripe)
    {
        AnimalEars(c, fur, Hex("#FFB0C0"));
        Head(c, fur);
        c.Save();
        // The same oval that Head draws. The stripes start at or near its edge, and the clip keeps
        // their ends from sticking out past the fur.
        using var headClip = Oval(HX, HY, HR, HR + 2);
        c.ClipPath(headClip, SKClipOperation.Intersect, true);
        using (var s = Stroke(stripe, 5))
        {
            c.DrawLine(HX, HY - 54, HX, HY - 36, s);
            c.DrawLine(HX - 14, HY - 52, HX - 10, HY - 38, s);
            c.DrawLine(HX + 14, HY - 52, HX + 10, HY - 38, s);
            c.DrawLine(HX - HR, HY + 4, HX - HR + 14, HY + 6, s);
            c.DrawLine(HX + HR, HY + 4, HX + HR - 14, HY + 6, s);
        }
        c.Restore();
        // The pale muzzle goes under nose, mouth and whiskers, so it precedes them.
        using (var muzzle = Fill(Hex("#FFF0E0"))) c.DrawOval(new SKRect(HX - 22, HY + 8, HX + 22, HY + 38), muzzle);
        Eyes(c, 1.1f);
        using (var nose = Round(Poly((HX - 6, HY + 12), (HX + 6, HY + 12), (HX, HY + 19)), 2))
        {
            using var nf = Fill(Hex("#FF7A9A"));
            c.DrawPath(nose, nf);
        }
        using var m = Stroke(Ink, 3);
        // Two lower arcs meet at HX and form the cat's mouth; Dog and Panda build theirs in the
        // same way.
        c.DrawArc(new SKRect(HX - 12, HY + 14, HX, HY + 28), 10, 160, false, m);
        c.DrawArc(new SKRect(HX, HY + 14, HX + 12, HY + 28), 10, 160, false, m);
        using var w = Stroke(Ink.A(0.8f), 2);
        foreach (float s in new[] { -1f, 1f })
        {
            c.DrawLine(HX + s * 22, HY + 20, HX + s * 52, HY + 14, w);
            c.DrawLine(HX + s * 22, HY + 25, HX + s * 52, HY + 27, w);
        }
        Cheeks(c);
    }

    static void Dog(SKCanvas c, SKColor fur, SKColor ears)
    {
        using (var neck = new SKPath())
        {
            neck.AddRoundRect(new SKRect(108, 150, 148, 190), 10, 10);
            Shaded(c, neck, fur.Dark(0.15f), 2.5f);
        }
        Head(c, fur);
        // The patch is painted before Eyes, so the right eye sits on top of it.
        using (var patch = Oval(HX + 22, HY - 4, 16, 18))
        {
            using var pf = Fill(ears.Light(0.3f).A(0.8f));
            c.DrawPath(patch, pf);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            using var ear = new SKPath();
            // These ears hang over the sides, so unlike AnimalEars they are drawn after the head.
            ear.MoveTo(HX + s * 28, HY - 44);
            ear.CubicTo(HX + s * 70, HY - 46, HX + s * 72, HY + 20, HX + s * 56, HY + 30);
            ear.CubicTo(HX + s * 44, HY + 34, HX + s * 40, HY - 10, HX + s * 28, HY - 44);
            ear.Close();
            Shaded(c, ear, ears, 3);
        }
        using (var muzzle = Oval(HX, HY + 24, 26, 20)) Shaded(c, muzzle, Hex("#FFF4E4"), 2.5f);
        // Raised by 6 px from the usual height to make room for the muzzle, whose top is at HY +
        // 4.
        Eyes(c, 1f, y: HY - 4);
        Brows(c, fur.Dark(0.4f));
        using (var nose = Oval(HX, HY + 14, 10, 7)) Shaded(c, nose, Hex("#2A2030"), 2);
        // The tongue starts at HY + 28, where the line under the nose ends, and the mouth strokes
        // go over its upper part.
        using var tongue = new SKPath();
        tongue.AddRoundRect(new SKRect(HX - 7, HY + 28, HX + 7, HY + 46), 7, 7);
        Shaded(c, tongue, Hex("#FF6A80"), 2.5f);
        using var m = Stroke(Ink, 3);
        c.DrawLine(HX, HY + 20, HX, HY + 28, m);
        c.DrawArc(new SKRect(HX - 16, HY + 16, HX, HY + 32), 20, 140, false, m);
        c.DrawArc(new SKRect(HX, HY + 16, HX + 16, HY + 32), 20, 140, false, m);
    }

    static void Fox(SKCanvas c, SKColor fur)
    {
        // Slightly closer and taller ears than the cat's: the tips reach HY - 94.
        AnimalEars(c, fur, Hex("#3A2A2A"), 34, 54);
        using var head = new SKPath();
        // A pointed face of its own takes the place of Head, narrowing to a chin at HY + 46.
        head.MoveTo(HX - HR - 4, HY - 10);
        head.CubicTo(HX - HR, HY - HR - 10, HX + HR, HY - HR - 10, HX + HR + 4, HY - 10);
        head.CubicTo(HX + HR + 8, HY + 20, HX + 20, HY + 44, HX, HY + 46);
        head.CubicTo(HX - 20, HY + 44, HX - HR - 8, HY + 20, HX - HR - 4, HY - 10);
        head.Close();
        Shaded(c, head, fur);
        c.Save();
        c.ClipPath(head, SKClipOperation.Intersect, true);
        using var cheeks = new SKPath();
        // The white area runs past the sides and down to HY + 60, and the clip fits it to the jaw.
        cheeks.MoveTo(HX - HR - 10, HY + 4);
        cheeks.QuadTo(HX - 20, HY - 2, HX, HY + 12);
        cheeks.QuadTo(HX + 20, HY - 2, HX + HR + 10, HY + 4);
        cheeks.LineTo(HX + HR + 10, HY + 60);
        cheeks.LineTo(HX - HR - 10, HY + 60);
        cheeks.Close();
        using (var w = Fill(Hex("#FFF4EA"))) c.DrawPath(cheeks, w);
        c.Restore();
        // The white fill covered the inner half of the head outline, so it is stroked once more.
        using (var o = Stroke(Ink, 3)) c.DrawPath(head, o);
        Eyes(c, 0.9f, y: HY - 2);
        using (var nose = Oval(HX, HY + 30, 7, 5)) Shaded(c, nose, Hex("#2A2030"), 2);
        using var m = Stroke(Ink, 3);
        c.DrawArc(new SKRect(HX - 10, HY + 28, HX + 10, HY + 40), 30, 120, false, m);
    }

    static void Panda(SKCanvas c)
    {
        var black = Hex("#2A2A34");
        foreach (float s in new[] { -1f, 1f })
        {
            // The ears are painted before the head and are partly covered by it.
            using var ear = Circle(HX + s * 42, HY - 42, 17);
            Shaded(c, ear, black, 3);
        }
        Head(c, Hex("#F8F8F8"));
        foreach (float s in new[] { -1f, 1f })
        {
            c.Save();
            // Patches turn 25 degrees in opposite directions about their own centres, and the
            // rotation ends before the eyes are placed.
            c.RotateDegrees(s * -25, HX + s * 20, HY + 2);
            using var patch = Fill(black);
            c.DrawOval(new SKRect(HX + s * 20 - 13, HY - 12, HX + s * 20 + 13, HY + 16), patch);
            c.Restore();
            using var e = Fill(SKColors.White);
            // White discs with small pupils are used here because the dark ovals from Eyes would
            // hardly show on the black patches.
            c.DrawCircle(HX + s * 20, HY + 1, 6, e);
            using var pu = Fill(Ink);
            c.DrawCircle(HX + s * 20 + 1, HY + 2, 3.5f, pu);
        }
        using (var nose = Oval(HX, HY + 20, 8, 5.5f)) { using var nf = Fill(black); c.DrawPath(nose, nf); }
        using var m = Stroke(Ink, 3);
        c.DrawArc(new SKRect(HX - 12, HY + 20, HX, HY + 32), 10, 160, false, m);
        c.DrawArc(new SKRect(HX, HY + 20, HX + 12, HY + 32), 10, 160, false, m);
        Cheeks(c);
    }
}
