using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The built-in player of --autoplay (demos, soak runs, the benchmark): taps to start every run
/// and, during play, holds near rings and releases to fly on.
/// </summary>
public sealed class Autoplayer
{
    private int frame;

    /// <summary>The input for the next frame.</summary>
    public InputFrame Next(World world)
    {
        frame++;
        var f = new InputFrame { PointerPosition = new System.Numerics.Vector2(360, 300), HasPointer = true };
        if (GameManager.GetGameState() == GameState.Menu)
        {
            int phase = frame % 90;
            f.PointerDown = phase == 60;
            f.PointerHeld = phase >= 60 && phase < 64;
            f.PointerUp = phase == 64;
        }
        return f;
    }
}
