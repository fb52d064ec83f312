namespace Ringwing.Desktop.Tests;

/// <summary>The real window: dragging and the wheel on the ship collection, losing the focus during a run.</summary>
public sealed class WindowInputTests : IClassFixture<DisplayFixture>, IDisposable
{
    // a 540 x 960 window shows the 720 x 1280 canvas at three quarters
    private const int ShipButtonX = 66, ShipButtonY = 433, RowY = 320;
    // the menu column: More Games and Game Services, the sixth and seventh tiles
    private const int MenuX = 66, MoreGamesY = 625, GameServicesY = 721;
    private const int BoxX0 = 20, BoxY0 = 240, BoxX1 = 520, BoxY1 = 400; // the scroller's row of items
    private readonly DisplayFixture display;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rw-input-" + Guid.NewGuid().ToString("N"));

    public WindowInputTests(DisplayFixture display)
    {
        this.display = display;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private GameWindow OpenShips()
    {
        var g = new GameWindow(display.Display!, dir, "--exit-after", "25");
        g.OpenMenu();
        g.Click(ShipButtonX, ShipButtonY);
        Assert.True(g.WaitForTrace("\"open\":\"PopupShip\"", 5), "the ship collection did not open\n" + g.Trace());
        g.Shown("\"open\":\"PopupShip\"", after: 1.2);
        return g;
    }

    private static double Box((int, int, byte[]) a, (int, int, byte[]) b) =>
        GameWindow.Difference(a, b, BoxX0, BoxY0, BoxX1, BoxY1);

    [SkippableFact]
    public void Dragging_the_collection_moves_it_while_held_and_it_settles_on_another_item()
    {
        var why = GameWindow.Missing(display);
        Skip.If(why != null, why);
        using var g = OpenShips();
        var before = g.Shot();
        g.Down(430, RowY);
        // a drag in steps a finger's pace apart, so the game sees a motion and not one jump
        for (int x = 400; x >= 160; x -= 30) { g.Move(x, RowY); Thread.Sleep(30); }
        g.RunFor(0.2);
        var held = g.Shot();
        g.Up();
        g.RunFor(1.5);
        var after = g.Shot();
        var again = g.Shot();

        Assert.True(Box(after, again) < 0.5,
            $"the collection does not stand still by itself ({Box(after, again):0.0})");
        Assert.True(Box(before, held) > 1.5, $"the held drag did not move the collection ({Box(before, held):0.0})");
        Assert.True(Box(before, after) > 1.5,
            $"the collection went back to the same item after the drag ({Box(before, after):0.0})");
    }

    [SkippableFact]
    public void Each_wheel_notch_moves_the_collection_by_one_item()
    {
        var why = GameWindow.Missing(display);
        Skip.If(why != null, why);
        using var g = OpenShips();
        g.Move(270, RowY);
        g.RunFor(0.3);
        var first = g.Shot();
        // towards the player: the next item
        g.XDo("click", "5");
        g.RunFor(0.9);
        var second = g.Shot();
        Assert.True(Box(first, second) > 1.5, $"a wheel notch did not move the collection ({Box(first, second):0.0})");
        g.XDo("click", "4");
        g.RunFor(0.9);
        Assert.True(Box(first, g.Shot()) < 0.5, "a notch back did not return to the first item");
        // two notches at once are two items: one back from there is the second item
        g.XDo("click", "--repeat", "2", "--delay", "1", "5");
        g.RunFor(1.2);
        var third = g.Shot();
        Assert.True(Box(second, third) > 1.5, "two quick notches moved by one item or none");
        g.XDo("click", "4");
        g.RunFor(0.9);
        Assert.True(Box(second, g.Shot()) < 0.5, "two quick notches did not move by exactly two items");
    }

    /// <summary>Space with the cursor resting on a menu button starts a run and opens nothing.</summary>
    [SkippableFact]
    public void Space_over_a_menu_button_starts_the_run_instead_of_pressing_the_button()
    {
        var why = GameWindow.Missing(display);
        Skip.If(why != null, why);
        using var g = new GameWindow(display.Display!, dir, "--exit-after", "20");
        g.OpenMenu();
        g.Move(ShipButtonX, ShipButtonY);
        g.Focus();
        g.RunFor(0.2);
        // a press held as a finger holds it
        g.XDo("keydown", "--window", g.Window, "space");
        Thread.Sleep(150);
        g.XDo("keyup", "--window", g.Window, "space");
        Assert.True(g.WaitForTrace("\"to\":\"GameReady\"", 3), "Space did not start a run\n" + g.Trace());
        g.RunFor(0.5);
        Assert.DoesNotContain("\"open\":\"PopupShip\"", g.Trace());
    }

    /// <summary>
    /// A desktop whose opener finds no program for links: More Games and Support say so, and the
    /// first game-services press says who signed in.
    /// </summary>
    [SkippableFact]
    public void Presses_that_open_nothing_outside_say_what_happened()
    {
        var why = GameWindow.Missing(display);
        Skip.If(why != null, why);
        // an opener that finds no browser and no mail program, as xdg-open says it (exit 3)
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\nexit 3\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        using var g = new GameWindow(display.Display!, dir, env, "--exit-after", "25");
        g.OpenMenu();
        int Notices() => System.Text.RegularExpressions.Regex.Matches(g.Trace(), "\"open\":\"PopupText\"").Count;
        bool WaitForNotices(int n) =>
            Poll.Until(() => Notices() >= n, TimeSpan.FromSeconds(5), g.Process, everyMs: 100);

        g.Click(MenuX, MoreGamesY);
        Assert.True(WaitForNotices(1), "More Games opened nothing and said nothing\n" + g.Trace());
        var log = SmokeTests.ReadShared(Path.Combine(g.DataDir, "ringwing.log"));
        Assert.Contains("could not open", log);
        g.XDo("key", "--window", g.Window, "Escape");
        Assert.True(g.WaitForTrace("\"close\":\"PopupText\"", 5), "Escape did not close the notice\n" + g.Trace());
        g.Shown("\"close\":\"PopupText\"", after: 0.1);

        g.Click(MenuX, GameServicesY);
        Assert.True(WaitForNotices(2), "the game-services press said nothing\n" + g.Trace());
        Assert.Contains("signed in as", SmokeTests.ReadShared(Path.Combine(g.DataDir, "ringwing.log")));
    }

    [SkippableFact]
    public void Losing_the_focus_during_a_run_pauses_it()
    {
        var why = GameWindow.Missing(display);
        Skip.If(why != null, why);
        const string XMessage = "/usr/bin/xmessage";
        Skip.IfNot(File.Exists(XMessage), "xmessage is not installed (apt-get install x11-utils)");
        using var g = new GameWindow(display.Display!, dir, "--exit-after", "20");
        g.OpenMenu();
        g.Focus();
        // open sky between the menu panel and the start line starts a run
        g.Click(270, 730);
        Assert.True(g.WaitForTrace("\"to\":\"GameReady\"", 3), "the click did not start a run\n" + g.Trace());
        Assert.DoesNotContain("PopupPause", g.Trace());
        using var other = g.FocusAnotherWindow(XMessage, "rw-other-" + Environment.ProcessId);
        try
        {
            Assert.True(g.WaitForTrace("\"open\":\"PopupPause\"", 3),
                "losing the focus did not pause the run\n" + g.Trace());
        }
        finally { try { other.Kill(); } catch (InvalidOperationException) { } }
        g.Focus();
        var logPath = Path.Combine(g.DataDir, "ringwing.log");
        bool resumed() => SmokeTests.ReadShared(logPath).Contains("application resume", StringComparison.Ordinal);
        Poll.Until(resumed, TimeSpan.FromSeconds(5), g.Process);
        var log = SmokeTests.ReadShared(logPath);
        Assert.Contains("application pause", log);
        Assert.Contains("application resume", log);
    }

    [SkippableFact]
    public void F11_and_alt_enter_switch_fullscreen_and_back()
    {
        var why = GameWindow.Missing(display);
        Skip.If(why != null, why);
        // going fullscreen is the window manager's job: a bare virtual screen has none
        const string Wm = "/usr/bin/evilwm";
        Skip.IfNot(File.Exists(Wm), "no small window manager to go fullscreen with (apt-get install evilwm)");
        var psi = new System.Diagnostics.ProcessStartInfo(Wm)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = display.Display!;
        using var wm = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // the window manager gives no sign that it has taken the screen; it does within a moment
            Thread.Sleep(300);
            using var g = new GameWindow(display.Display!, dir, "--exit-after", "20");
            g.OpenMenu();
            (int, int) WaitForSize((int, int) want)
            {
                Poll.Until(() => g.Size() == want, TimeSpan.FromSeconds(4), g.Process, everyMs: 100);
                return g.Size();
            }
            var screen = (1600, 1200);
            Assert.Equal((540, 960), g.Size());
            // the keys go to the focused window; the window manager may move the focus as the window changes
            void Keys(params string[] keys) { g.Focus(); g.RunFor(0.2); g.XDo(keys); }
            Keys("key", "F11");
            Assert.Equal(screen, WaitForSize(screen));
            Keys("key", "F11");
            Assert.Equal((540, 960), WaitForSize((540, 960)));
            Keys("keydown", "Alt_L", "key", "Return", "keyup", "Alt_L");
            Assert.Equal(screen, WaitForSize(screen));
            // the play area keeps its shape in the middle of the screen; beside it the sky goes on,
            // dimmed: a dark night blue, darker than the play area's middle
            g.RunFor(0.7);
            var shot = g.Shot();
            Assert.Equal((1600, 1200), (shot.w, shot.h));
            (int r, int g, int b) At(int x, int y)
            {
                int i = (y * 1600 + x) * 4;
                return (shot.rgba[i], shot.rgba[i + 1], shot.rgba[i + 2]);
            }
            var side = At(20, 600);
            Assert.True(side.b > side.r && side.r + side.g + side.b < 0x60 * 3, $"beside the play area: {side}");
        }
        finally
        {
            try { wm.Kill(); wm.WaitForExit(2000); } catch (InvalidOperationException) { }
        }
    }
}
