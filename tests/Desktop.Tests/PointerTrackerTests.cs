namespace Ringwing.Desktop.Tests;

public class PointerTrackerTests
{
    /// <summary>
    /// Each step is "H" (held now) or "-" (not held) followed by the number of presses the window
    /// reported since the last frame; the expected frames are D (down+held), h (held), U (up), . (nothing).
    /// </summary>
    [Theory]
    [InlineData("H1 H0 H0 -0 -0", "D h h U .")]             // an ordinary hold
    [InlineData("-1 -0 -0", "D U .")]                       // a click shorter than a frame
    [InlineData("-2 -0 -0 -0 -0", "D U D U .")]             // two quick clicks in one frame play out in turn
    [InlineData("-1 H1 H0 H0 -0", "D U D h U")]              // a quick click, then a real press
    [InlineData("H1 -1 -0 -0 -0", "D U D U .")]             // released and clicked again within one frame
    [InlineData("-9 -0 -0 -0 -0 -0 -0 -0 -0", "D U D U D U . . .")] // a burst is capped
    [InlineData("-0 -0", ". .")]
    public void Presses_and_releases_become_frames(string steps, string expected)
    {
        var t = new PointerTracker();
        var got = new List<string>();
        foreach (var s in steps.Split(' '))
        {
            var (down, held, up) = t.Next(s[0] == 'H', s[1] - '0');
            Assert.False(down && up, "down and up in the same frame");
            Assert.False(down && !held, "down without held");
            got.Add(down ? "D" : up ? "U" : held ? "h" : ".");
        }
        Assert.Equal(expected, string.Join(' ', got));
    }
}

public class WheelStepsTests
{
    /// <summary>
    /// Notches arriving before each frame (space-separated frames,
    /// comma-separated notches) and the wheel each frame hands on.
    /// </summary>
    [Theory]
    [InlineData("-1 0 0", "-1 0 0")]
    [InlineData("-1,-1 0 0 0", "-1 -1 0 0")]              // two notches in one frame are two steps
    [InlineData("-2 1 0 0", "-1 1 0 0")]                  // turning back drops what was not yet taken
    [InlineData("0.5 0.5 0", "0 1 0")]                    // a fine-grained wheel steps once a whole notch is in
    [InlineData("-20 0 0 0 0 0 0", "-1 -1 -1 -1 0 0 0")]  // a long spin queues only a few
    [InlineData("NaN 0", "0 0")]
    public void Notches_come_out_one_a_frame(string notches, string expected)
    {
        var w = new WheelSteps();
        var got = new List<string>();
        foreach (var frame in notches.Split(' '))
        {
            foreach (var n in frame.Split(','))
                w.Add(float.Parse(n, System.Globalization.CultureInfo.InvariantCulture));
            got.Add(w.Next().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(' ', got));
    }

    /// <summary>
    /// Each step: "S" Space held, "M" the mouse button held, "-" neither, then the presses since the
    /// last frame with their source ("s" Space, "m" mouse) or "0". Expected: "P" a frame of a playfield
    /// press, "c" a frame of a press at the cursor, "." no press.
    /// </summary>
    [Theory]
    [InlineData("Ss S0 S0 -0", "P P P P")]         // Space held and let go: the playfield all through
    [InlineData("-s -0 -0", "P P .")]              // a tap of Space shorter than a frame
    [InlineData("Mm M0 -0", "c c c")]              // the mouse presses at the cursor
    [InlineData("Mm S0 -0", "c c c")]              // Space during a mouse press changes nothing
    [InlineData("Ss -0 Mm -0", "P P c c")]         // one of each after the other
    public void Space_presses_the_playfield_and_the_mouse_presses_at_the_cursor(string steps, string expected)
    {
        var t = new PointerTracker();
        var source = new PlayfieldPress();
        var got = new List<string>();
        foreach (var s in steps.Split(' '))
        {
            bool space = s[0] == 'S' || s[1] == 's', mouse = s[0] == 'M' || s[1] == 'm';
            var (down, held, up) = t.Next(s[0] != '-', s[1] == '0' ? 0 : 1);
            bool playfield = source.Next(down, held, up, space && !mouse);
            got.Add(!(down || held || up) ? "." : playfield ? "P" : "c");
        }
        Assert.Equal(expected, string.Join(' ', got));
    }
}
