/*
 * Passes reads and the time scale through to the current world's TimeState.
 */
namespace Ringwing.Engine;

/// <summary>The current world's clock, for game code.</summary>
public static class Time
{
    /// <summary>
    /// Needs a current world; without one, access throws NullReferenceException.
    /// </summary>
    private static TimeState S => World.Current!.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>
    /// A negative scale is stored but counts as 0 in DeltaTime.
    /// </summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static long FrameCount => S.FrameCount;
    public static double GameTime => S.GameTime;
    public static double RealTime => S.RealTime;
}
