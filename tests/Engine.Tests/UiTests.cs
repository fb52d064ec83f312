/*
 * Tests the engine's UI layer: rectangle layout, hit testing against drawing order, button clicks
 * and drag scrolling. Static helpers build canvases, rectangles, images and buttons; they are not
 * handed a world, so each test creates its TestWorld before calling them. Layout tests compare
 * rounded corners in canvas units. Input tests change the pointer on the host, step a frame so the
 * change is handled, then read lists that listeners or a watching component have filled. Unless a
 * test resizes the screen, its numbers rest on a 720 by 1280 canvas with y pointing up, where
 * pointer and canvas coordinates coincide.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

internal static class Ui
{
    public static GameObject Canvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortingOrder = order;
        return go;
    }

    /// <summary>
    /// Places a child by a single anchor point, so the size is the real size of the rectangle.
    /// Rectangles that stretch between two anchors have to be set up through the RectTransform
    /// itself.
    /// </summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<RectTransform>().Set(anchor, pos, size, pivot);
    }

    /// <summary>
    /// The anchor is the parent's lower-left corner, so the centre counts from there. Directly
    /// under a canvas it is therefore also the pointer position that hits the middle of the image;
    /// under a nested parent that parent's corner must be added.
    /// </summary>
    public static Image Image(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var rt = Rect(parent, name, Vector2.Zero, centre, size);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>
    /// The button sits on the same object as its image, which gives it an area to hit. Each click
    /// appends the button's name, so several buttons can share one list and a test sees which one
    /// fired and how often.
    /// </summary>
    public static Button Button(GameObject parent, string name, Vector2 centre, Vector2 size, List<string> clicks)
    {
        var img = Image(parent, name, centre, size);
        var b = img.GameObject.AddComponent<Button>();
        b.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Corners of a rectangle in canvas units: (xmin, ymin, xmax, ymax).</summary>
    public static (float, float, float, float) Corners(RectTransform rt)
    {
        var r = rt.Rect;
        var m = rt.Transform.WorldMatrix;
        // Two opposite corners describe the rectangle only while it is not rotated. Rounding to
        // three decimals absorbs float error from the matrix, so the tuples can be compared for
        // exact equality.
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        return (MathF.Round(a.X, 3), MathF.Round(a.Y, 3), MathF.Round(b.X, 3), MathF.Round(b.Y, 3));
    }
}

public class RectLayoutTests
{
    // parent: 200 × 100 with its lower-left corner at (100, 200) of the canvas
    [Theory]
    [InlineData("centre", 200, 250, 200, 250)]
    [InlineData("lower-left corner, pivot lower-left, offset", 110, 205, 160, 225)]
    [InlineData("upper-right corner, pivot upper-right, inset", 240, 275, 290, 295)]
    [InlineData("stretch with insets", 110, 220, 270, 260)]
    [InlineData("stretch across the middle", 100, 240, 300, 260)]
    [InlineData("pivot off-centre at a centre anchor", 200, 250, 250, 270)]
    public void Child_rectangle_is_laid_out_inside_its_parent(string layout, float x0, float y0, float x1, float y1)
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        // The pivot is lower-left here, so the position is the parent's corner and its area runs
        // from (100, 200) to (300, 300). The expected numbers in the cases above all derive from
        // that area.
        var parent =
            Ui.Rect(canvas, "parent", Vector2.Zero, new Vector2(100, 200), new Vector2(200, 100), Vector2.Zero);
        var rt = new GameObject("child", parent.Transform).AddComponent<RectTransform>();
        switch (layout)
        {
            // With no size both corners fall on the parent's centre, (200, 250), which checks the
            // anchor alone.
            case "centre": rt.Set(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero); break;
            case "lower-left corner, pivot lower-left, offset":
                rt.Set(Vector2.Zero, new Vector2(10, 5), new Vector2(50, 20), Vector2.Zero);
                break;
            case "upper-right corner, pivot upper-right, inset":
                // Anchor and pivot are both the upper-right corner, so negative offsets move
                // inwards: 300 - 10 = 290 and 300 - 5 = 295 give the upper corner, and subtracting
                // 50 by 20 gives (240, 275).
                rt.Set(Vector2.One, new Vector2(-10, -5), new Vector2(50, 20), Vector2.One);
                break;
            // The insets run left, bottom, right, top: x from 100 + 10 to 300 - 30, y from 200 +
            // 20 to 300 - 40.
            case "stretch with insets": rt.Stretch(10, 20, 30, 40); break;
            case "stretch across the middle":
                // Between separate anchors SizeDelta is added to the anchored span: the width is
                // 200 + 0, while the height is 0 + 20 because both anchors share the same y. The
                // strip is centred on y = 250, hence 240 to 260.
                rt.AnchorMin = new Vector2(0, 0.5f); rt.AnchorMax = new Vector2(1, 0.5f);
                rt.SizeDelta = new Vector2(0, 20); rt.AnchoredPosition = Vector2.Zero; break;
            case "pivot off-centre at a centre anchor":
                // The lower-left pivot lands on the parent's centre, so the rectangle extends
                // right and up from (200, 250) instead of surrounding it.
                rt.Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 20), Vector2.Zero);
                break;
        }
        Assert.Equal((x0, y0, x1, y1), Ui.Corners(rt));
    }

    [Fact]
    public void Layout_follows_a_resized_parent_and_the_window_shape()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        var full = new GameObject("full", canvas.Transform).AddComponent<RectTransform>().Stretch();
        // Hangs 20 units inside the upper-right corner: on the 720 by 1280 canvas its upper corner
        // is (700, 1260) and its lower one 40 less on both axes.
        var badge =
            Ui.Rect(full.GameObject, "badge", Vector2.One, new Vector2(-20, -20), new Vector2(40, 40), Vector2.One);
        w.Step();
        Assert.Equal((660f, 1220f, 700f, 1260f), Ui.Corners(badge));
        w.World.Screen.SetSize(720, 1440); // a taller window: the canvas grows, the badge stays at the top
        w.Step();
        Assert.Equal(1440f, w.World.Screen.CanvasHeight);
        Assert.Equal((660f, 1380f, 700f, 1420f), Ui.Corners(badge));
        // The canvas stays 720 wide, so its height is 1920 * 720 / 1080 = 1280 and the first
        // corners must return.
        w.World.Screen.SetSize(1080, 1920); // the same shape at another size is the same canvas
        w.Step();
        Assert.Equal((660f, 1220f, 700f, 1260f), Ui.Corners(badge));

        var box = Ui.Rect(canvas, "box", Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), Vector2.Zero);
        var inner = Ui.Rect(box.GameObject, "inner", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // The corners are read without a step in between, so a size change must reach the children
        // at once. The box's right edge moves from 200 to 400, and inner, 10 wide and centred on
        // that edge at half height, spans 395 to 405.
        box.SizeDelta = new Vector2(300, 100);
        Assert.Equal((395f, 145f, 405f, 155f), Ui.Corners(inner));
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        var rt = Ui.Rect(canvas, "r", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(new Vector3(360, 640, 0), rt.Transform.Position);
        // The anchor lies at (360, 640), so this world position must read back as an offset of
        // (40, -40). The local move below then adds 10 to x, showing that both ways of moving the
        // transform keep the anchored position in step.
        rt.Transform.Position = new Vector3(400, 600, 0);
        Assert.Equal(new Vector2(40, -40), rt.AnchoredPosition);
        rt.Transform.LocalPosition += new Vector3(10, 0, 0);
        Assert.Equal(new Vector2(50, -40), rt.AnchoredPosition);
    }
}

/// <summary>
/// Hits are compared by object name and drawing by the strings a RecordingRenderer collects, such
/// as "image:under", "clip" and "/clip". Objects therefore need names that tell them apart within a
/// test.
/// </summary>
public class EventSystemTests
{
    /// <summary>
    /// Elements of this size reach 50 units to each side of their centre, which decides the points
    /// the tests probe.
    /// </summary>
    private static readonly Vector2 Size = new(100, 100);

    [Fact]
    public void Later_sibling_is_on_top_and_drawn_last()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        Ui.Image(canvas, "under", new Vector2(300, 300), Size);
        Ui.Image(canvas, "over", new Vector2(350, 300), Size);
        // The images span x 250 to 350 and 300 to 400, so 320 lies in both and the later sibling
        // must win, while 260 lies in the first alone.
        Assert.Equal("over", w.World.EventSystem.Raycast(new Vector2(320, 300))?.Name);
        Assert.Equal("under", w.World.EventSystem.Raycast(new Vector2(260, 300))?.Name);
        Assert.Null(w.World.EventSystem.Raycast(new Vector2(100, 100)));
        var r = new RecordingRenderer();
        w.World.Render(r);
        Assert.True(r.Calls.IndexOf("image:under") < r.Calls.IndexOf("image:over"));
    }

    [Theory]
    [InlineData(new[] { 0, 5, 0, 0, 5 })]
    [InlineData(new[] { 3, 1, 2, 1, 3, 0, 1 })]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { -1, 2, 2, -1, 0 })]
    public void HigherCanvasOrderIsOnTopAndEqualOrdersStackInCreationOrder(int[] orders)
    {
        using var w = new TestWorld();
        var canvases = new List<GameObject>();
        for (int i = 0; i < orders.Length; i++)
        {
            var c = Ui.Canvas("c" + i, orders[i]);
            Ui.Image(c, "img" + i, new Vector2(360, 640), Size);
            canvases.Add(c);
        }
        // The expected stack from top to bottom: higher order first and, among equals, the later
        // created. For orders 0, 5, 0, 0, 5 that is img4, img1, img3, img2, img0.
        var expectTopFirst = Enumerable.Range(0, orders.Length)
            .OrderByDescending(i => orders[i]).ThenByDescending(i => i).Select(i => "img" + i).ToList();

        var r = new RecordingRenderer();
        w.World.Render(r);
        // Rendering goes from bottom to top, so the list is reversed before comparing. The slice
        // drops the six characters of "image:". This has to run before the pair images below are
        // added, as they reuse the same names.
        var drawn = r.Calls.Where(s => s.StartsWith("image:img")).Select(s => s[6..]).ToList();
        drawn.Reverse();
        Assert.Equal(expectTopFirst, drawn);

        // every pair of canvases overlaps at a point of its own: the one higher in the stack wins there
        for (int i = 0; i < orders.Length; i++)
            for (int j = i + 1; j < orders.Length; j++)
            {
                // Points are 40 apart and the images 10 wide, so pairs do not touch each other.
                // With at most seven canvases the coordinates stay at or below 260, clear of the
                // central images, which begin at x = 310. Reusing the canvas's image name lets a
                // hit identify its canvas.
                var p = new Vector2(20 + 40 * i, 20 + 40 * j);
                Ui.Image(canvases[i], "img" + i, p, new Vector2(10, 10));
                Ui.Image(canvases[j], "img" + j, p, new Vector2(10, 10));
            }
        for (int i = 0; i < orders.Length; i++)
            for (int j = i + 1; j < orders.Length; j++)
            {
                string top =
                    expectTopFirst.IndexOf("img" + i) < expectTopFirst.IndexOf("img" + j) ? "img" + i : "img" + j;
                Assert.Equal(top, w.World.EventSystem.Raycast(new Vector2(20 + 40 * i, 20 + 40 * j))?.Name);
            }

        var hits = new List<string>();
        for (int k = 0; k < orders.Length; k++)
        {
            var hit = w.World.EventSystem.Raycast(new Vector2(360, 640))!;
            hits.Add(hit.Name);
            // Peels the stack from the top: switching off the canvas of the current hit exposes
            // the next one. The images are direct children of their canvas, so the parent is the
            // canvas object.
            hit.Transform.Parent!.GameObject.SetActive(false);
        }
        Assert.Equal(expectTopFirst, hits);
    }

    public static TheoryData<string> Hidings => new() { "inactive object", "inactive parent", "disabled image",
        "inactive canvas", "disabled canvas", "destroyed" };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void Hidden_elements_neither_hit_nor_draw(string how)
    {
        using var w = new TestWorld();
        var back = Ui.Canvas("back");
        // Covers the whole canvas on the lower layer, so once the upper element is hidden the ray
        // has something definite to fall through to.
        Ui.Image(back, "floor", new Vector2(360, 640), new Vector2(720, 1280));
        var front = Ui.Canvas("front", 1);
        var panel = Ui.Rect(front, "panel", Vector2.Zero, new Vector2(360, 640), new Vector2(300, 300)).GameObject;
        var img = Ui.Image(panel, "top", Vector2.Zero, new Vector2(100, 100));
        // The helper anchored the image at the panel's lower-left corner; this moves it to the
        // panel's centre, (360, 640), the point probed below.
        img.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var p = new Vector2(360, 640);
        // Proves the element can be hit before it is hidden, so the later fall-through to the
        // floor is due to the hiding. The panel has no image and is never the hit itself.
        Assert.Equal("top", w.World.EventSystem.Raycast(p)?.Name);
        switch (how)
        {
            case "inactive object": img.GameObject.SetActive(false); break;
            case "inactive parent": panel.SetActive(false); break;
            case "disabled image": img.Enabled = false; break;
            case "inactive canvas": front.SetActive(false); break;
            case "disabled canvas": front.GetComponent<Canvas>()!.Enabled = false; break;
            // Destroy is followed by a step so that the removal has happened by the time of the
            // raycast and the render.
            case "destroyed": GameObject.Destroy(panel); w.Step(); break;
        }
        Assert.Equal("floor", w.World.EventSystem.Raycast(p)?.Name);
        var r = new RecordingRenderer();
        w.World.Render(r);
        Assert.Contains("image:floor", r.Calls);
        Assert.DoesNotContain("image:top", r.Calls);
    }

    [Fact]
    public void Element_that_is_no_raycast_target_draws_but_does_not_hit()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        var img = Ui.Image(canvas, "deco", new Vector2(360, 640), Size);
        img.RaycastTarget = false;
        var label = new GameObject("label", canvas.Transform);
        label.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(360, 640), Size);
        // The label sits at the probed point with no raycast setting changed, so the null hit
        // below also shows that text does not catch the pointer by default.
        label.AddComponent<Text>().Value = "hi";
        Assert.Null(w.World.EventSystem.Raycast(new Vector2(360, 640)));
        var r = new RecordingRenderer();
        w.World.Render(r);
        Assert.Contains("image:deco", r.Calls);
        Assert.Contains("text:label", r.Calls);
    }

    [Fact]
    public void Mask_clips_hits_and_drawing()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        var window = Ui.Rect(canvas, "window", Vector2.Zero, new Vector2(360, 640), new Vector2(200, 200));
        window.GameObject.AddComponent<RectMask>();
        // The window spans (260, 540) to (460, 740), so this centre is (260, 640) and the left
        // half of the image is cut off. The probe at x = 270 falls in the visible half. The second
        // image is centred on (660, 640), wholly outside the window, and must not be hit there.
        Ui.Image(window.GameObject, "inside", new Vector2(0, 100), Size); // anchor at the window's lower-left
        Ui.Image(window.GameObject, "outside", new Vector2(400, 100), Size);
        Assert.Equal("inside", w.World.EventSystem.Raycast(new Vector2(270, 640))?.Name);
        Assert.Null(w.World.EventSystem.Raycast(new Vector2(660, 640)));
        var r = new RecordingRenderer();
        w.World.Render(r);
        // The clip has to open before the window's children are drawn and close after them.
        Assert.True(r.Calls.IndexOf("clip") < r.Calls.IndexOf("image:inside"));
        Assert.True(r.Calls.IndexOf("image:outside") < r.Calls.IndexOf("/clip"));
    }

    [Fact]
    public void Alpha_threshold_lets_clear_pixels_through()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        Ui.Image(canvas, "under", new Vector2(360, 640), new Vector2(400, 400));
        var img = Ui.Image(canvas, "shaped", new Vector2(360, 640), new Vector2(200, 100));
        // left half clear, right half solid; the top row of the right half half-clear
        var px = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                px[(y * 4 + x) * 4 + 3] = x < 2 ? (byte)0 : y == 0 ? (byte)100 : (byte)255;
        img.Sprite = new Sprite(4, 2, px);
        img.AlphaHitTestMinimumThreshold = 0.5f;
        var es = w.World.EventSystem;
        // The image spans x 260 to 460 and y 590 to 690. A probe at x = 300 is a fifth of the way
        // across and lands in the first of four columns, x = 420 in the last. In the upper row 100
        // / 255 is about 0.39, below the threshold of 0.5, so the ray passes on.
        Assert.Equal("under", es.Raycast(new Vector2(300, 620))?.Name);   // clear
        Assert.Equal("shaped", es.Raycast(new Vector2(420, 620))?.Name);  // solid, lower row
        Assert.Equal("under", es.Raycast(new Vector2(420, 660))?.Name);   // upper row alpha 100/255
        // With a threshold of zero even a fully clear pixel counts as a hit.
        img.AlphaHitTestMinimumThreshold = 0f;
        Assert.Equal("shaped", es.Raycast(new Vector2(300, 620))?.Name);
    }

    [Theory]
    [InlineData(360, 640, true, true)]     // on the button
    [InlineData(360, 300, false, false)]   // on nothing
    [InlineData(100, 100, true, false)]    // on a panel without a button
    public void PointerOverUiAgreesWithWhatGetsClicked(float x, float y, bool overUi, bool clicked)
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        Ui.Image(canvas, "panel", new Vector2(100, 100), Size);
        var clicks = new List<string>();
        Ui.Button(canvas, "play", new Vector2(360, 640), new Vector2(200, 88), clicks);
        var seen = new List<bool>();
        new GameObject("game").AddComponent<Watcher>().Seen = seen;
        w.Host.Tap(x, y);
        // One entry from the frame of the press and one from the frame of the release, so the
        // answer must be the same in both.
        Assert.Equal(new[] { overUi, overUi }, seen);
        Assert.Equal(clicked ? new[] { "play" } : Array.Empty<string>(), clicks);
    }

    /// <summary>
    /// A press of the playfield (Space) with the cursor on a button presses nothing and is not over
    /// the UI; only a backdrop over the whole screen (a popup) stands in its way.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_playfield_press_clicks_nothing_under_the_cursor_and_only_a_full_screen_backdrop_stops_it(
        bool backdrop, bool overUi)
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        var clicks = new List<string>();
        Ui.Button(canvas, "settings", new Vector2(360, 640), new Vector2(200, 88), clicks);
        if (backdrop)
        {
            var top = Ui.Canvas("popup", 5);
            // Larger than the 720 by 1280 canvas, so it covers every point of the screen. The
            // popup's button is a later sibling and lies on top of it.
            Ui.Image(top, "backdrop", new Vector2(360, 640), new Vector2(2000, 3000));
            Ui.Button(top, "no thanks", new Vector2(360, 640), new Vector2(200, 88), clicks);
        }
        var seen = new List<bool>();
        new GameObject("game").AddComponent<Watcher>().Seen = seen;
        // Puts the cursor on the button first; without this the test would not show that a
        // playfield press ignores what lies under it.
        w.Host.Move(360, 640);
        w.Host.PressPlayfield(); w.Host.Step();
        w.Host.Steps(3);
        w.Host.Release(); w.Host.Step();
        Assert.Equal(new[] { overUi, overUi }, seen);
        Assert.Empty(clicks);
        // the mouse still clicks what it is on
        w.Host.Tap(360, 640);
        Assert.Equal(new[] { backdrop ? "no thanks" : "settings" }, clicks);
    }

    /// <summary>
    /// Asks about the pointer from inside a component's Update, as game code would. The test
    /// replaces the list with its own so that it can read the answers afterwards.
    /// </summary>
    private sealed class Watcher : Component
    {
        public List<bool> Seen = new();
        protected override void Update()
        {
            // Adds at most one entry per frame, and none while the pointer is merely held.
            if (Input.GetPointerDown() || Input.GetPointerUp()) Seen.Add(UI.IsPointerOverUI(0));
        }
    }

    [Theory]
    [InlineData("press and release on it", true)]
    [InlineData("press on it, release outside", false)]
    [InlineData("press outside, release on it", false)]
    [InlineData("press on it, release on another button", false)]
    [InlineData("press on it, wander off and come back", true)]
    public void Click_needs_press_and_release_on_the_same_button(string gesture, bool clicked)
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        var clicks = new List<string>();
        var ok = Ui.Button(canvas, "ok", new Vector2(200, 640), new Vector2(100, 100), clicks);
        Ui.Button(canvas, "other", new Vector2(500, 640), new Vector2(100, 100), clicks);
        var h = w.Host;
        // A step follows every pointer change, so press, move and release are handled in separate
        // frames. The "ok" button spans (150, 590) to (250, 690): y = 900 is off it and (210, 650)
        // is on it again, though not where the press began.
        switch (gesture)
        {
            case "press and release on it": h.Press(200, 640); h.Step(); h.Release(); h.Step(); break;
            case "press on it, release outside":
                h.Press(200, 640);
                h.Step();
                h.Move(200, 900);
                h.Step();
                h.Release();
                h.Step();
                break;
            case "press outside, release on it":
                h.Press(200, 900);
                h.Step();
                h.Move(200, 640);
                h.Step();
                h.Release();
                h.Step();
                break;
            case "press on it, release on another button":
                h.Press(200, 640);
                h.Step();
                h.Move(500, 640);
                h.Step();
                h.Release();
                h.Step();
                break;
            case "press on it, wander off and come back":
                h.Press(200, 640);
                h.Step();
                h.Move(200, 900);
                h.Step();
                h.Move(210, 650);
                h.Step();
                h.Release();
                h.Step();
                break;
        }
        Assert.Equal(clicked ? new[] { "ok" } : Array.Empty<string>(), clicks);
        // Whatever the gesture, the button must end up released and at full scale, even when the
        // pointer let go somewhere else.
        Assert.False(ok.IsPressed);
        Assert.Equal(Vector3.One, ok.Transform.LocalScale);
    }

    [Fact]
    public void Button_shows_its_press_and_a_disabled_button_does_nothing()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        var clicks = new List<string>();
        var b = Ui.Button(canvas, "b", new Vector2(360, 640), Size, clicks);
        var img = b.GetComponent<Image>()!;
        w.Host.Press(360, 640);
        w.Step();
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedTint, img.Tint);
        Assert.Equal(b.PressedScale, b.Transform.LocalScale.X, 5);
        w.Host.Release();
        w.Step();
        Assert.Equal(b.NormalTint, img.Tint);
        Assert.Equal(1f, b.Transform.LocalScale.X);
        // The list keeps the one click from the press above; the tap must not add a second, and
        // the image must take the disabled tint.
        b.Interactable = false;
        w.Host.Tap(360, 640);
        Assert.Equal(new[] { "b" }, clicks);
        Assert.Equal(b.DisabledTint, img.Tint);
    }

    /// <summary>
    /// Builds a scroll view over y 490 to 790 with content 2000 wide in a 720 wide view, leaving
    /// 1280 units to scroll. The content's left edge starts at the view's left edge, which puts the
    /// item's centre at (360, 490 + 150) = (360, 640), the point the tests press.
    /// </summary>
    private static (ScrollRect view, RectTransform content, Button item, List<string> clicks,
        List<string> events) Shelf()
    {
        var canvas = Ui.Canvas("c");
        var view = Ui.Rect(canvas, "view", Vector2.Zero, new Vector2(360, 640), new Vector2(720, 300));
        // Gives the view an area of its own for the pointer to hit, beside the item.
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect(view.GameObject, "content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(2000, 300),
            new Vector2(0, 0.5f));
        scroll.Content = content;
        var clicks = new List<string>();
        var item = Ui.Button(content.GameObject, "item", new Vector2(360, 150), new Vector2(200, 200), clicks);
        var events = new List<string>();
        scroll.BeginDrag += _ => events.Add("begin");
        scroll.EndDrag += _ => events.Add("end");
        return (scroll, content, item, clicks, events);
    }

    [Fact]
    public void Drag_beyond_the_threshold_scrolls_and_cancels_the_click()
    {
        using var w = new TestWorld();
        var (scroll, content, item, clicks, events) = Shelf();
        var h = w.Host;
        h.Press(360, 640);
        h.Step();
        float startX = content.AnchoredPosition.X;
        var xs = new List<float>();
        for (int i = 1; i <= 10; i++)
        {
            // Moves 80 units left in ten steps. The content moves along, so the pointer does not
            // leave the item and the lost click can only come from the drag.
            h.Move(360 - 8 * i, 640);
            h.Step();
            xs.Add(content.AnchoredPosition.X);
            if (i == 1) Assert.False(scroll.Dragging); // 8 units: still a press
        }
        Assert.True(scroll.Dragging);
        Assert.False(item.IsPressed);
        // Compares the last two frames instead of the total, because the distance covered before
        // the drag begins need not be passed on to the content.
        Assert.Equal(-8f, xs[^1] - xs[^2], 3); // once dragging, the content follows the pointer
        Assert.True(xs[^1] < startX);
        h.Release();
        h.Step();
        Assert.False(scroll.Dragging);
        Assert.Empty(clicks);
        Assert.Equal(new[] { "begin", "end" }, events);
        // it keeps going for a while and slows down
        Assert.True(scroll.Velocity.X < 0);
        float atRelease = content.AnchoredPosition.X;
        h.Steps(5);
        Assert.True(content.AnchoredPosition.X < atRelease);
        // Long enough for the motion to die out; the velocity must reach exactly zero and not just
        // become small.
        h.Steps(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Small_wobble_is_still_a_click_and_velocity_can_be_set()
    {
        using var w = new TestWorld();
        var (scroll, content, _, clicks, events) = Shelf();
        var h = w.Host;
        h.Press(360, 640); h.Step();
        // Moves by (6, 4), about 7.2 units, which must still count as a press: the click arrives
        // and no drag event is raised.
        h.Move(366, 644); h.Step();
        h.Release(); h.Step();
        Assert.Equal(new[] { "item" }, clicks);
        Assert.Empty(events);
        // A positive velocity moves the content to the right. One step must show it, although the
        // content was laid out flush with the view's left edge.
        scroll.Velocity = new Vector2(600, 0);
        float x = content.AnchoredPosition.X;
        h.Step();
        Assert.True(content.AnchoredPosition.X > x);
    }

    [Fact]
    public void Wheel_goes_to_the_scroll_view_under_the_pointer()
    {
        using var w = new TestWorld();
        var (scroll, _, _, _, _) = Shelf();
        var got = new List<float>();
        scroll.Scrolled += s => got.Add(s);
        // The topmost element here is the item inside the content, so the wheel has to be passed
        // up to the scroll view above it. The second position, y = 100, lies below the view, and
        // its turn of 1 must not arrive.
        w.Host.Move(360, 640);
        w.Host.Wheel(2);
        w.Step();
        w.Host.Move(360, 100);
        w.Host.Wheel(1);
        w.Step();
        Assert.Equal(new[] { 2f }, got);
    }

    [Fact]
    public void Button_removed_by_its_own_click_is_not_clicked_again()
    {
        using var w = new TestWorld();
        var canvas = Ui.Canvas("c");
        var clicks = new List<string>();
        var b = Ui.Button(canvas, "close", new Vector2(360, 640), Size, clicks);
        // Runs after the helper's listener, which has already recorded "close". Destroying the
        // button here must keep the listener added next from running, and the second tap must find
        // nothing to click.
        b.AddListener(() => GameObject.DestroyImmediate(b.GameObject));
        b.AddListener(() => clicks.Add("after"));
        w.Host.Tap(360, 640);
        w.Host.Tap(360, 640);
        Assert.Equal(new[] { "close" }, clicks);
    }
}
