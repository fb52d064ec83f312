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
    /// <summary>Notches arriving before each frame (space-separated frames, comma-separated notches) and the wheel each frame hands on.</summary>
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
            foreach (var n in frame.Split(',')) w.Add(float.Parse(n, System.Globalization.CultureInfo.InvariantCulture));
            got.Add(w.Next().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(' ', got));
    }
}
