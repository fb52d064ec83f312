namespace Ringwing.Engine;

/// <summary>Frame clock of one world. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame step taken at once, so a stall does not teleport the ship.</summary>
    public const float MaxDeltaTime = 0.1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; internal set; }
    /// <summary>Seconds of game time since the world started.</summary>
    public double GameTime { get; internal set; }
    /// <summary>Seconds of real (unscaled) time since the world started.</summary>
    public double RealTime { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float unscaledDt)
    {
        if (unscaledDt < 0 || float.IsNaN(unscaledDt)) unscaledDt = 0;
        if (unscaledDt > MaxDeltaTime) unscaledDt = MaxDeltaTime;
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = unscaledDt * Math.Max(0f, TimeScale);
        FrameCount++;
        GameTime += DeltaTime;
        RealTime += unscaledDt;
    }
}
