namespace Ringwing.Desktop.Tests;

public class SplashTimeTests
{
    [Theory]
    // seconds since the program started and since the window first showed the splash, when the
    // game starts the splash; the seconds it runs from then
    [InlineData(0.45, 0.17, 0.65)] // a quick start: it ends 1.1 s after the start
    [InlineData(0.90, 0.60, 0.20)] // the scene took long, the splash was up all the while: still 1.1 s
    [InlineData(1.05, 0.05, 0.65)] // the window took a second to open: the splash still shows 0.7 s
    [InlineData(2.00, 1.20, 0.00)] // up longer than its 0.7 s already: the menu follows at once
    public void The_splash_ends_soon_after_the_start_yet_is_on_the_screen_its_shortest_time(
        double sinceStart, double onScreen, double left)
    {
        double got = RingwingGame.SplashSecondsLeft(sinceStart, onScreen);
        Assert.Equal(left, got, 3);
        Assert.True(onScreen + got >= 0.7 - 1e-9, $"on the screen only {onScreen + got} s");
        double latest = Math.Max(1.1, sinceStart + Math.Max(0, 0.7 - onScreen));
        Assert.True(sinceStart + got <= latest + 1e-9, $"ends {sinceStart + got} s after the start");
    }
}
