/*
 * Checks small parts of the playfield scene by their effect on its objects. Tests that need the
 * scene open a PlayfieldRun, set up statics such as the best score or the time scale, advance
 * frames through run.Host and then read positions, sizes or whether an object is still alive.
 * Changes are made before the step whose result is checked, because the components react during a
 * frame. The camera formula and the direction helpers are plain calculations, called without a
 * run.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>
/// The best-score marker, the camera sizing, the spinner, the alpha hit test, background drift, geometry.
/// </summary>
public class SceneBehaviourTests
{
    /// <summary>
    /// Each expected value is 360 * h / w, half of 720 scaled by the screen's shape: 1080 x 2340
    /// gives 360 * 2340 / 1080 = 780. A wider screen therefore sees less height, never more width.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 640f)]
    [InlineData(1080, 2340, 780f)]
    [InlineData(768, 1024, 480f)]
    [InlineData(1000, 1000, 360f)]
    [InlineData(720, 1280, 640f)]
    public void The_camera_half_height_keeps_the_view_720_wide(int w, int h, float expected)
    {
        Assert.Equal(expected, CameraOrthographicSize.Compute(640f, w, h));
    }

    [Fact]
    public void The_game_camera_is_sized_to_the_screen_and_follows_a_resize()
    {
        using var run = new PlayfieldRun();
        var cam = run.Player.camGame!;
        Assert.Equal(640f, cam.OrthographicSize);
        run.World.Screen.SetSize(1080, 2340);
        // The new size reaches the camera during a frame, so one step must pass before the check.
        run.Host.Step();
        Assert.Equal(780f, cam.OrthographicSize);
        Assert.Equal(720f, cam.VisibleWidth, 0);
    }

    /// <summary>
    /// The height is the number of points needed before the bonus, rounded up, at 100 units a
    /// point. For 1234 with a bonus of 10: 1234 * 100 / 110 = 1121.8, so 1122 points and y =
    /// 112200. Exact quotients such as 330 / 1.1 = 300 must not be pushed up by one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0f)]
    [InlineData(1234, 10, true, 112200f)]
    [InlineData(500, 0, true, 50000f)]
    [InlineData(330, 10, true, 30000f)]
    // whole numbers: a float division puts 15 one point too far
    [InlineData(15, 0, true, 1500f)]
    [InlineData(110, 10, true, 10000f)]
    public void TheMarkerStandsWhereThisRunReachesTheBestScore(int best, int bonus, bool shown, float y)
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        UserManager.SAVE_DATA.HighScore = best;
        InfoManager.SCORE_BONUS = bonus;
        var marker = Resources.Load<Template>("Prefabs/Game/HighScoreLine")!;
        var go = GameObject.Instantiate(marker, run.Manager.parentGame!.Transform);
        // The height is read before any frame, so instantiating the template must already place
        // the marker; a best score of 0 removes it by the end of the next step.
        if (shown) Assert.Equal(y, go.Transform.LocalPosition.Y);
        run.Host.Step();
        Assert.Equal(shown, go.Alive());
    }

    [Fact]
    public void The_marker_lasts_from_the_runs_preparation_until_its_results()
    {
        using var run = new PlayfieldRun();
        UserManager.SAVE_DATA.HighScore = 40;
        run.StartRun();
        var marker = run.World.Find("HighScoreLine");
        Assert.NotNull(marker);
        Assert.Equal(4000f, marker!.Transform.Position.Y);
        run.ClearField();
        // Flying sideways with the rings cleared takes the ship into a wall, a quick way to end
        // the run.
        run.Player.vMoveDir = new Vector3(1, 0, 0);
        Assert.True(run.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 200));
        run.Host.Steps(60);
        Assert.True(marker.Alive());
        Assert.True(run.Host.RunUntil(() => !marker.Alive(), 400));
        Assert.NotEqual(GameState.GameOver, GameManager.GetGameState());
    }

    [Fact]
    public void The_spinner_turns_five_degrees_every_frame_even_while_paused()
    {
        using var run = new PlayfieldRun();
        var go = new GameObject("Spinner");
        go.AddComponent<AlwayRotate>();
        run.Host.Steps(3);
        Time.TimeScale = 0f;
        run.Host.Steps(3);
        // Six frames of 5 degrees make 30; a turn scaled by game time would stop at 15.
        Assert.Equal(30f, go.Transform.LocalRotation, 3);
    }

    [Fact]
    public void An_alpha_button_lets_touches_through_clear_pixels()
    {
        using var run = new PlayfieldRun();
        var go = new GameObject("Button");
        var img = go.AddComponent<Image>();
        go.AddComponent<AlphaButton>();
        run.Host.Step();
        Assert.Equal(0.1f, img.AlphaHitTestMinimumThreshold);
    }

    [Fact]
    public void A_decoration_below_the_screen_reappears_above()
    {
        using var run = new PlayfieldRun();
        var decos = new List<UpdaterBackground>();
        run.World.Find("BackgroundCanvas")!.GetComponentsInChildren(decos);
        Assert.True(decos.Count >= 6);
        Assert.Contains(decos, d => d.bIsBack);
        foreach (var d in decos)
        {
            Assert.InRange(d.fSpeed, d.bIsBack ? 20f : 35f, d.bIsBack ? 25f : 45f);
            // One frame's drift from here must be enough to send even the slowest decoration back
            // to the top.
            d.Transform.LocalPosition = new Vector3(0, -1099.9f, 0);
        }
        run.Host.Step();
        foreach (var d in decos) Assert.InRange(d.Transform.LocalPosition.Y, 1000f, 1500f);
    }

    /// <summary>
    /// Straight down is -90, not 270. The way back takes radians and returns a unit vector, so (1,
    /// 1) is normalized to about (0.7071, 0.7071) before comparing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 1f, 45f)]
    public void Directions_are_degrees_counter_clockwise_from_x(float x, float y, float degrees)
    {
        Assert.Equal(degrees, ExFunction.Vector2ToDegree(new Vector2(x, y)), 3);
        var back = ExFunction.RadianToVector2(degrees * MathF.PI / 180f);
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, back.X, 4);
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)).Y, back.Y, 4);
    }

    /// <summary>
    /// The sign is that of ay * bx - ax * by: from up (0, 1) to right (1, 0) gives 1. Parallel
    /// vectors give 0 whatever their length.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 1f)]
    [InlineData(0f, 1f, -1f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 5f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 1f)]
    public void Angle_dir_is_positive_for_clockwise(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, ExFunction.AngleDirVector2(new Vector2(ax, ay), new Vector2(bx, by)));
    }
}
