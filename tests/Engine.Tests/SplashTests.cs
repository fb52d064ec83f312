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
        float now = 0;
        foreach (var (at, finished, alpha) in expected)
        {
            for (; now < at - 0.001f; now += 0.05f) t.World.Step(0.05f, default);
            t.World.Render(r);
            Assert.Equal(finished, splash.IsFinished);
            Assert.Equal(alpha, r.ImageColors.Count > 0 ? r.ImageColors[0].A : -1f, 3);
        }
    }

    [Fact]
    public void A_splash_drawn_alone_is_a_whole_frame_of_its_background_and_pictures_before_it_has_begun()
    {
        var splash = new SplashScreen
        {
            Background = new Color(0.1f, 0.2f, 0.3f),
            Studio = new Sprite(40, 10, new byte[40 * 10 * 4]),
            Logo = new Sprite(100, 50, new byte[100 * 50 * 4]),
            StudioWidth = 200f,
            LogoWidth = 400f,
            LogoCenterY = 0.5f,
        };
        var r = new RecordingRenderer();
        splash.DrawAlone(r, new System.Numerics.Vector2(720, 1280));
        Assert.False(splash.IsStarted);
        Assert.Equal(new[] { "frame", "canvas", "image:", "image:", "image:", "/canvas", "/frame" }, r.Calls);
        Assert.Equal(new Sprite?[] { null, splash.Studio, splash.Logo }, r.Images.Select(i => i.Sprite));
        // at full strength, as the splash looks while it shows
        Assert.Equal(new[] { 1f, 1f, 1f }, r.ImageColors.Select(c => c.A));
        Assert.Equal(splash.Background, r.ImageColors[0]);
    }
}
