/*
 * Steps a test world to set moments and compares the splash's finished flag and background alpha
 * with a table.
 */
using Ringwing.Engine;

namespace Ringwing.Tests;

public class SplashTests
{
    [Fact]
    public void The_splash_stays_whole_for_its_time_then_fades_over_the_next_frames_and_is_gone()
    {
        using var t = new TestWorld();
        var splash = t.World.Splash;
        splash.Duration = 1f;
        splash.FadeOut = 0.5f;
        splash.Background = new Color(1f, 0f, 0f, 0.8f);
        splash.Begin();
        var r = new RecordingRenderer();
        // (seconds since the splash began, finished, the background's alpha or -1 when not drawn)
        var expected = new (float at, bool finished, float alpha)[]
        {
            (0.5f, false, 0.8f), (0.9f, false, 0.8f), (1.1f, true, 0.64f),
            (1.4f, true, 0.16f), (1.6f, true, -1f), (3f, true, -1f),
        };
        // At 1.1 s a fifth of the 0.5 s fade has passed, so alpha is 0.8 × 0.8 = 0.64.
        float now = 0;
        foreach (var (at, finished, alpha) in expected)
        {
            // Rows must be in rising time; the 0.001 margin stops rounding in the summed steps
            // from adding one more.
            for (; now < at - 0.001f; now += 0.05f) t.World.Step(0.05f, default);
            t.World.Render(r);
            Assert.Equal(finished, splash.IsFinished);
            Assert.Equal(alpha, r.ImageColors.Count > 0 ? r.ImageColors[0].A : -1f, 3);
        }
    }
}
