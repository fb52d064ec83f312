using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>
/// The whole game on a 144 Hz display: the course scrolls evenly and the game still steps 60 times a second.
/// </summary>
public class SmoothMotionTests
{
    /// <summary>Where each frame puts the camera.</summary>
    private sealed class CameraTrack : NullRenderer
    {
        public readonly List<float> Y = new();
        public override void BeginWorld(in CameraView view) => Y.Add(view.Position.Y);
    }

    [Fact]
    public void A_run_drawn_at_144_Hz_scrolls_evenly_and_steps_60_times_a_second()
    {
        using var g = new GameFixture(new GameSetup { TutorialSeen = true });
        g.ToMenu();
        g.Host.Tap(440, 60);
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 300));
        g.Host.Steps(10);
        long framesBefore = g.World.Time.FrameCount;
        var cam = new CameraTrack();
        // a second of straight flight, well before the first wall
        long steps = g.Host.RunDisplay(144, 1.0, alpha => g.World.Render(cam, alpha));

        Assert.Equal(GameState.GamePlay, GameManager.GetGameState());
        Assert.Equal(60, steps);
        Assert.Equal(framesBefore + 60, g.World.Time.FrameCount);
        Assert.Equal(144, cam.Y.Count);
        for (int i = 6; i < cam.Y.Count; i++)
        {
            float d = cam.Y[i] - cam.Y[i - 1], before = cam.Y[i - 1] - cam.Y[i - 2];
            Assert.True(d > 0, $"frame {i} did not move");
            // the speed grows with the score, but from one frame to the next it is all but the same
            Assert.InRange(d / before, 0.9f, 1.1f);
        }
    }
}
