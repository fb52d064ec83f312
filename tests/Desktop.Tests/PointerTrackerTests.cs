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
