using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Desktop.Tests;

public class PlayAreaTests
{
    [Theory]
    // window, expected play area (x, y, w, h), canvas height
    [InlineData(540, 960, 0, 0, 540, 960, 1280f)]      // exactly 9:16
    [InlineData(1600, 900, 547, 0, 506, 900, 1280.6f)] // wider: bars at the sides
    [InlineData(1920, 1080, 656, 0, 608, 1080, 1278.9f)]
    [InlineData(540, 1200, 0, 0, 540, 1200, 1600f)]    // taller: full width, more height
    [InlineData(720, 1280, 0, 0, 720, 1280, 1280f)]
    public void The_play_area_keeps_portrait_shape(int ww, int wh, int x, int y, int w, int h, float canvasH)
    {
        var a = PlayArea.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (a.X, a.Y, a.Width, a.Height));
        Assert.Equal(canvasH, a.CanvasHeight, 0.5f);
        Assert.Equal(720f, PlayArea.CanvasWidth);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(540, 1200)]
    public void Window_pixels_map_to_canvas_units_with_y_up_from_the_play_areas_bottom_left(int ww, int wh)
    {
        var a = PlayArea.Fit(ww, wh);
        AssertNear(new Vector2(0, 0), a.WindowToCanvas(a.X, a.Y + a.Height));
        AssertNear(new Vector2(720, a.CanvasHeight), a.WindowToCanvas(a.X + a.Width, a.Y));
        AssertNear(new Vector2(360, a.CanvasHeight / 2), a.WindowToCanvas(a.X + a.Width / 2f, a.Y + a.Height / 2f));
        // the bars lie outside the canvas
        if (a.X > 0) Assert.True(a.WindowToCanvas(a.X / 2f, 10).X < 0);
    }

    [Fact]
    public void A_zero_sized_window_still_gives_a_usable_area()
    {
        var a = PlayArea.Fit(0, 0);
        Assert.True(a.Width >= 1 && a.Height >= 1);
        Assert.True(float.IsFinite(a.CanvasHeight));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}

public class DesktopHostTests
{
    [Theory]
    [InlineData("https://example.com/ringwing", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com?subject=Ringwing", true)]
    [InlineData("mailto:support%40ringwing.example?subject=Ringwing%20Support&body=Device%3A%20PC", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_links_are_opened(string? url, bool allowed)
    {
        Assert.Equal(allowed, DesktopHost.IsAllowedUrl(url));
    }

    [Fact]
    public void The_opener_gets_the_link_as_one_argument_without_a_shell()
    {
        const string url = "https://example.com/a b;rm -rf ~&x=`id`";
        var psi = DesktopHost.OpenerFor(url);
        Assert.NotNull(psi);
        Assert.False(psi!.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", psi.FileName);
    }
}

public class WindowSettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rw-win-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_saved_size_comes_back_and_no_temporary_file_stays()
    {
        new WindowSettings { Width = 700, Height = 1100 }.Save(dir);
        var s = WindowSettings.Load(dir);
        Assert.Equal((700, 1100), (s.Width, s.Height));
        Assert.Equal(new[] { WindowSettings.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("{\"Width\":70", true)]
    [InlineData("not json", true)]
    [InlineData("{\"Width\":0,\"Height\":0}", false)]
    [InlineData("{\"Width\":-5,\"Height\":960}", false)]
    [InlineData("{\"Width\":540,\"Height\":99999999}", false)]
    [InlineData("[1,2]", true)]
    [InlineData("null", true)]
    [InlineData("{\"Width\":null,\"Height\":960}", true)]
    [InlineData("{\"Wixth\":700,\"Height\":960}", true)]
    public void A_broken_or_unusable_file_gives_the_default_size(string content, bool keptAside)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), content);
        var s = WindowSettings.Load(dir);
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (s.Width, s.Height));
        // a file that does not read is kept as it was, beside where it
        // was; a whole one with a size the window cannot take stays
        var aside = Directory.GetFiles(dir, WindowSettings.FileName + ".unreadable-*");
        if (keptAside) Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        else Assert.Empty(aside);
    }

    [Fact]
    public void No_file_gives_the_default_size()
    {
        var s = WindowSettings.Load(dir);
        Assert.Equal((540, 960), (s.Width, s.Height));
    }
}

public class PictureTests
{
    [Fact]
    public void Straight_alpha_becomes_premultiplied()
    {
        var px = new byte[] { 255, 128, 0, 128, 10, 20, 30, 0, 200, 100, 50, 255 };
        var o = new byte[px.Length];
        Renderer.Premultiply(px, o);
        Assert.Equal(new byte[] { 128, 64, 0, 128, 0, 0, 0, 0, 200, 100, 50, 255 }, o);
        Assert.Equal(255, px[0]); // the sprite's own pixels stay as they are
    }

    [Fact]
    public void Smaller_levels_average_and_handle_odd_sizes()
    {
        // 3 x 1: one pixel, the average of the first two (the odd column is dropped)
        var px = new byte[] { 0, 0, 0, 255, 200, 200, 200, 255, 100, 100, 100, 255 };
        var half = new byte[4];
        Renderer.HalfSize(px, 3, 1, half, out int w, out int h);
        Assert.Equal((1, 1), (w, h));
        Assert.Equal(100, half[0]);
        Assert.Equal(255, half[3]);
        var one = new byte[4];
        Renderer.HalfSize(new byte[] { 9, 9, 9, 9 }, 1, 1, one, out w, out h);
        Assert.Equal((1, 1, 9), (w, h, (int)one[0]));
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    [InlineData(16, 2)]
    public void Levels_made_off_the_main_thread_run_down_to_one_pixel_as_the_device_counts_them(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37);
        var p = Renderer.Prepare(new Sprite(w, h, px));
        // the device makes 1 + floor(log2(larger side)) levels for a picture of this size
        int expected = 1 + (int)Math.Floor(Math.Log2(Math.Max(w, h)));
        Assert.Equal(expected, p.Levels.Length);
        Assert.Equal((w, h), (p.Sizes[0], p.Sizes[1]));
        Assert.Equal((1, 1), (p.Sizes[^2], p.Sizes[^1]));
        var pre = new byte[px.Length];
        Renderer.Premultiply(px, pre);
        Assert.Equal(pre, p.Levels[0].AsSpan(0, pre.Length).ToArray());
        for (int i = 1; i < p.Levels.Length; i++)
        {
            Assert.Equal((Math.Max(1, p.Sizes[i * 2 - 2] / 2), Math.Max(1, p.Sizes[i * 2 - 1] / 2)),
                (p.Sizes[i * 2], p.Sizes[i * 2 + 1]));
            Assert.True(p.Levels[i].Length >= p.Sizes[i * 2] * p.Sizes[i * 2 + 1] * 4);
        }
    }

    [Fact]
    public void A_picture_of_one_colour_rows_becomes_stops_that_give_every_row_back()
    {
        // a sky: 300 rows easing from deep blue to violet, every row one colour
        const int w = 4, h = 300;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            double t = y / (double)(h - 1), e = t * t * (3 - 2 * t);
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) =
                    ((byte)(16 + 60 * e), (byte)(20 + 12 * t), (byte)(48 + 30 * e), 255);
            }
        }
        var stops = Renderer.GradientOf(px, w, h)!;
        Assert.InRange(stops.Length, 4, 40);
        Assert.Equal((0f, 1f), (stops[0].V, stops[^1].V));
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            int k = 0;
            while (stops[k + 1].V < v) k++;
            var (a, b) = (stops[k], stops[k + 1]);
            float f = b.V > a.V ? (v - a.V) / (b.V - a.V) : 0f;
            Assert.InRange(a.Color.R + (b.Color.R - a.Color.R) * f, px[y * w * 4] - 1.01f, px[y * w * 4] + 1.01f);
            Assert.InRange(a.Color.B + (b.Color.B - a.Color.B) * f, px[y * w * 4 + 2] - 1.01f,
                px[y * w * 4 + 2] + 1.01f);
        }

        // one pixel off its row's colour, and the picture is drawn as the picture it is
        px[(150 * w + 2) * 4] ^= 1;
        Assert.Null(Renderer.GradientOf(px, w, h));
        // one colour all over: a single band
        Assert.Equal(3, Renderer.GradientOf(new byte[] { 9, 9, 9, 9 }, 1, 1)!.Length);
    }

    [Theory]
    // texels of the full picture on each pixel, levels the picture has -> level drawn
    [InlineData(0.25f, 9, 0)]  // drawn larger than itself
    [InlineData(1f, 9, 0)]
    [InlineData(1.33f, 9, 0)]  // a 720-wide picture in a 540-wide window stays full size
    [InlineData(1.5f, 9, 1)]
    [InlineData(2f, 9, 1)]
    [InlineData(3f, 9, 2)]     // nearer a quarter than a half
    [InlineData(4f, 9, 2)]
    [InlineData(1000f, 9, 8)]  // never past the one-pixel level
    [InlineData(8f, 1, 0)]     // a picture without smaller levels
    [InlineData(float.NaN, 9, 0)]
    public void A_picture_is_drawn_from_the_level_nearest_its_size_on_screen(float texelsPerPixel, int count,
        int level) =>
        Assert.Equal(level, Renderer.PictureLevels.LevelFor(texelsPerPixel, count));

    [Theory]
    // texels of the full picture on each pixel, the level the quad before was drawn from, levels
    // the picture has -> whether that level goes on being drawn (one draw for rings of nearly one size)
    [InlineData(2.8f, 1, 9, true)]    // the nearest level
    [InlineData(3.2f, 1, 9, true)]    // a quarter of a level smaller than level 1: it stays
    [InlineData(3.5f, 1, 9, false)]   // shrunk 1.75 times: the next level is drawn
    [InlineData(1.6f, 0, 9, true)]    // the full picture, a little shrunk
    [InlineData(1.8f, 0, 9, false)]
    [InlineData(2.5f, 2, 9, false)]   // a softer level never stands in
    [InlineData(1.2f, 1, 9, false)]
    [InlineData(12f, 1, 9, false)]    // two levels apart
    [InlineData(12f, 9, 9, false)]    // no such level
    [InlineData(float.NaN, 0, 9, true)]
    public void A_quad_keeps_the_level_drawn_just_before_only_where_it_is_at_most_a_little_too_sharp(
        float texelsPerPixel, int level, int count, bool keeps) =>
        Assert.Equal(keeps, Renderer.PictureLevels.KeepsLevel(texelsPerPixel, level, count));

    [Theory]
    // levels on the card and levels drawn (one bit each, the full picture first), the picture's
    // longer side, its number of levels -> the levels given back
    [InlineData(0b111111111u, 0b000000010u, 256, 9, 0b000000101u)] // drawn at half size: the others over 32 px go
    [InlineData(0b111111111u, 0u, 256, 9, 0u)]                     // not shown yet: kept for its first showing
    [InlineData(0b111111111u, 0b111111111u, 256, 9, 0u)]           // drawn at every size
    [InlineData(0b111111110u, 0b000000100u, 256, 9, 0b000000010u)] // what is already gone is not given back twice
    [InlineData(0b11111u, 0b00001u, 16, 5, 0u)]                    // a small picture keeps every level
    [InlineData(0b1111111111u, 0b1000000000u, 900, 10, 0b11111u)]  // 900 px: levels of 56 px and more go
    public void Levels_never_drawn_are_given_back_after_the_picture_has_been_shown(uint present, uint drawn,
        int side, int count, uint dropped) =>
        Assert.Equal(dropped, Renderer.PictureLevels.Undrawn(present, drawn, side, count));

    [Theory]
    // level asked for, levels on the card (one bit each), number of levels -> level drawn instead
    [InlineData(0, 0b111111110u, 9, 1)] // the full picture gone: its half
    [InlineData(2, 0b111111010u, 9, 1)] // two levels as near: the sharper
    [InlineData(2, 0b111110000u, 9, 4)] // nothing sharper left: the nearer softer one
    [InlineData(0, 0b111100000u, 9, 5)]
    [InlineData(3, 0b000000001u, 9, 0)]
    public void A_missing_level_is_drawn_from_the_nearest_level_left_until_it_is_back(int level, uint present,
        int count, int standIn) =>
        Assert.Equal(standIn, Renderer.PictureLevels.StandIn(level, present, count));

    [Theory]
    // sprite size, border, slice scale, rect size -> borders (l, b, r, t)
    [InlineData(128, 128, 48f, 0.5f, 400f, 200f, 24f, 24f, 24f, 24f)]
    [InlineData(128, 64, 0f, 1f, 400f, 200f, 16f, 16f, 16f, 16f)]   // no border: a quarter of the smaller side
    [InlineData(128, 128, 48f, 1f, 48f, 400f, 24f, 48f, 24f, 48f)]  // narrower than both borders: they shrink
    public void Nine_slice_borders(int sw, int sh, float border, float scale, float rw, float rh, float l, float b,
        float r, float t)
    {
        var sprite = new Sprite(sw, sh, new byte[sw * sh * 4]) { Border = (border, border, border, border) };
        var got = Renderer.SliceBorders(sprite, scale, rw, rh);
        Assert.Equal((l, b, r, t), got);
    }

    [Fact]
    public void Colours_are_premultiplied_and_clamped()
    {
        var c = Renderer.Premul(new Color(1f, 0.5f, 2f, 0.5f));
        Assert.InRange(c.R, 127, 128);
        Assert.InRange(c.G, 63, 64);
        Assert.InRange(c.B, 127, 128);
        Assert.InRange(c.A, 127, 128);
    }
}

public class InterfacePictureTests
{
    private static Microsoft.Xna.Framework.Rectangle R(int x, int y, int w, int h) => new(x, y, w, h);

    public static TheoryData<int[], (int, int, int, int)[], bool[]> Cases => new()
    {
        // all steady: everything goes into the picture
        { new[] { 5, 5, 5 }, new[] { (0, 0, 10, 10), (20, 0, 10, 10), (0, 0, 10, 10) }, new[] { false, false, false } },
        // a pulsing text over a panel drawn before it: the panel stays in the picture
        { new[] { 9, 0 }, new[] { (0, 0, 100, 100), (10, 10, 20, 10) }, new[] { false, true } },
        // a steady badge drawn over a changing counter must not end up under it
        { new[] { 0, 9 }, new[] { (0, 0, 20, 10), (15, 5, 10, 10) }, new[] { true, true } },
        // ... and a steady element drawn after it somewhere else stays in the picture
        { new[] { 0, 9, 9 }, new[] { (0, 0, 20, 10), (15, 5, 10, 10), (200, 200, 5, 5) }, new[] { true, true, false } },
        // drawn live on account of a live one, it pulls in what it lies under in turn
        { new[] { 0, 9, 9 }, new[] { (0, 0, 20, 10), (15, 5, 30, 10), (40, 12, 10, 10) }, new[] { true, true, true } },
        // touching edges are not an overlap
        { new[] { 0, 9 }, new[] { (0, 0, 10, 10), (10, 0, 10, 10) }, new[] { true, false } },
        // one frame unchanged is not yet steady
        { new[] { 1, 2 }, new[] { (0, 0, 10, 10), (50, 50, 10, 10) }, new[] { true, false } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Elements_that_change_and_the_steady_ones_drawn_over_them_are_drawn_live(int[] ages,
        (int, int, int, int)[] bounds, bool[] expected)
    {
        var rects = bounds.Select(b => R(b.Item1, b.Item2, b.Item3, b.Item4)).ToArray();
        var live = new bool[ages.Length];
        bool anySteady = LayerCache.ChooseLive(ages, rects, live, new Microsoft.Xna.Framework.Rectangle[8]);
        Assert.Equal(expected, live);
        Assert.Equal(expected.Contains(false), anySteady);
    }

    public static TheoryData<int[], (int, int, int, int)[], int[]> Draws => new()
    {
        // a row of buttons: panel, icon, label each; the panels, icons and labels each go in one draw
        {
            new[] { 0, 1, 2, 0, 1, 2 },
            new[]
            {
                (0, 0, 50, 50), (10, 10, 20, 20), (5, 35, 40, 10), (60, 0, 50, 50), (70, 10, 20, 20), (65, 35, 40, 10)
            },
            new[] { 0, 1, 2, 0, 1, 2 }
        },
        // a panel over a label it covers may not go under it: a new draw after the label
        { new[] { 0, 2, 0 }, new[] { (0, 0, 50, 50), (5, 5, 40, 10), (0, 0, 50, 50) }, new[] { 0, 1, 2 } },
        // ... and what comes after it may join that later draw, not an earlier one
        {
            new[] { 0, 2, 0, 0 }, new[] { (0, 0, 50, 50), (5, 5, 40, 10), (0, 0, 50, 50), (200, 0, 5, 5) },
            new[] { 0, 1, 2, 2 }
        },
        // the same picture in another clip or blend is another draw
        { new[] { 0, 3 }, new[] { (0, 0, 10, 10), (100, 0, 10, 10) }, new[] { 0, 1 } },
        // an element that touches nothing (clipped away) joins freely
        { new[] { 0, 1, 0 }, new[] { (0, 0, 10, 10), (0, 0, 10, 10), (0, 0, 0, 0) }, new[] { 0, 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Runs_join_an_earlier_draw_of_their_picture_only_when_nothing_drawn_between_lies_under_them(
        int[] kinds, (int, int, int, int)[] bounds, int[] expected)
    {
        // kinds 0-2: three pictures in one clip; kind 3: picture 0 in another clip. Only their
        // identity counts, so they are textures without a device behind them.
        var pics = Enumerable.Range(0, 3).Select(_ =>
        {
            var t = (Microsoft.Xna.Framework.Graphics.Texture2D)System.Runtime.CompilerServices.RuntimeHelpers
                .GetUninitializedObject(typeof(Microsoft.Xna.Framework.Graphics.Texture2D));
            GC.SuppressFinalize(t);
            return t;
        }).ToArray();
        var runs = kinds.Select(k => new LayerCache.Run
        {
            Quads = 1,
            Scissor = k == 3 ? R(0, 0, 100, 100) : R(0, 0, 500, 500),
            Tex = pics[k % 3],
        }).ToArray();
        var picked = Enumerable.Range(0, runs.Length).ToArray();
        var rects = bounds.Select(b => R(b.Item1, b.Item2, b.Item3, b.Item4)).ToArray();
        var groupOf = new int[runs.Length];
        int n = LayerCache.Group(runs, picked, rects, groupOf, new Microsoft.Xna.Framework.Rectangle[runs.Length],
            new int[runs.Length]);
        Assert.Equal(expected, groupOf);
        Assert.Equal(expected.Max() + 1, n);
    }

    [Fact]
    public void More_live_elements_than_can_be_tracked_make_the_rest_live()
    {
        var ages = new[] { 0, 0, 9, 9 };
        var rects = new[] { R(0, 0, 1, 1), R(5, 5, 1, 1), R(50, 50, 1, 1), R(90, 90, 1, 1) };
        var live = new bool[4];
        Assert.False(LayerCache.ChooseLive(ages, rects, live, new Microsoft.Xna.Framework.Rectangle[1]));
        Assert.All(live, Assert.True);
    }
}
