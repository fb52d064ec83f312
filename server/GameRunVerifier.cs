namespace Ringwing.Server;

/// <summary>Replays a recording with the game's own code, headless.</summary>
public sealed class GameRunVerifier : IRunVerifier
{
    public int MaxConcurrency => 1;

    public RunVerdict Verify(byte[] recording, int maxFrames, TimeSpan maxTime) =>
        new(RunVerdictKind.BadRecording, 0, 0, 0, 0, "", "this build cannot replay recordings yet");

    public long DailySeed(DateOnly day) => day.DayNumber;
}
