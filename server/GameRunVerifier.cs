namespace Ringwing.Server;

/// <summary>
/// Replays a recording with the game's own code, headless (<see cref="RunVerifier"/> of the game
/// assembly): the same playfield and state machine the player flew, so there is no second set of
/// rules to keep in step. The game's state is class-wide, so one process replays one run at a time.
/// </summary>
public sealed class GameRunVerifier : IRunVerifier
{
    public int MaxConcurrency => 1;

    public GameRunVerifier()
    {
        RunVerifier.AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public RunVerdict Verify(byte[] recording, int maxBytes, int maxFrames)
    {
        var r = RunVerifier.Verify(recording, new VerifyLimits(maxBytes, maxFrames));
        var rec = r.Recording;
        long seed = rec?.Seed ?? 0;
        string version = rec?.GameVersion ?? "";
        if (r.Outcome == VerifyOutcome.BadFile)
        {
            RunVerdictKind kind = rec == null
                ? (r.Message.Contains("newer", StringComparison.Ordinal) ? RunVerdictKind.UnknownVersion
                    : RunVerdictKind.BadRecording)
                : rec.Frames > maxFrames ? RunVerdictKind.OverBudget : RunVerdictKind.UnknownVersion;
            return new RunVerdict(kind, 0, 0, 0, seed, version, null, r.Message);
        }
        if (r.Outcome == VerifyOutcome.Mismatch)
            return new RunVerdict(RunVerdictKind.Mismatch, r.Score, r.Stars, r.Frames, seed, version, null, r.Message);

        // the game's reader already refuses a daily run whose seed is not its day's
        DateOnly? day = rec!.IsDaily && DailyCourse.TryParseDate(rec.DailyDate, out var d) ? d : null;
        return new RunVerdict(RunVerdictKind.Match, r.Score, r.Stars, r.Frames, seed, version, day, r.Message);
    }
}
