namespace Ringwing.Engine;

/// <summary>
/// Turns the display's frames into the game's fixed steps: every frame hands in the wall time
/// it took and gets back how many 1/60 s steps to run, so the game always takes exactly 60
/// steps a second of wall time whatever the display's rate; <see cref="Alpha"/> says how far the
/// frame is between the last two steps, for drawing.
/// </summary>
public sealed class FixedStepClock
{
    public const int StepsPerSecond = 60;
    public const double StepSeconds = 1.0 / StepsPerSecond;
    /// <summary>A frame longer than this (a stall, a debugger) is not caught up on: the game slows instead.</summary>
    public const int MaxStepsPerFrame = 6;

    private double pending;

    /// <summary>Steps run so far.</summary>
    public long Steps { get; private set; }

    /// <summary>0 to 1: where the coming frame lies between the previous step and the last one.</summary>
    public float Alpha => (float)Math.Clamp(pending / StepSeconds, 0.0, 1.0);

    /// <summary>Adds a frame's wall time and returns how many steps are due now.</summary>
    public int Advance(double wallSeconds)
    {
        if (!(wallSeconds > 0)) return 0;
        pending += wallSeconds;
        // a hair of tolerance, so 60 Hz frames that measure a nanosecond short still take their step
        int n = (int)((pending + 1e-7) / StepSeconds);
        if (n > MaxStepsPerFrame)
        {
            n = MaxStepsPerFrame;
            pending = 0;
        }
        else pending = Math.Max(0, pending - n * StepSeconds);
        Steps += n;
        return n;
    }
}
