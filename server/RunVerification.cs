namespace Ringwing.Server;

public enum RunVerdictKind { Match, Mismatch, UnknownVersion, BadRecording, OverBudget }

/// <summary>
/// What replaying a submitted recording showed: the replay's own score, stars and frames, the
/// run's seed and game version, and the day whose course it flew (null for an ordinary course).
/// </summary>
public sealed record RunVerdict(RunVerdictKind Kind, int Score, int Stars, int Frames, long Seed, string GameVersion,
    DateOnly? Daily, string Message);

/// <summary>Replays a run's recording headless and says whether it gives what its header claims.</summary>
public interface IRunVerifier
{
    RunVerdict Verify(byte[] recording, int maxBytes, int maxFrames);

    /// <summary>How many replays may run at once in one process.</summary>
    int MaxConcurrency { get; }
}

/// <summary>
/// Runs replays off the request threads, at most as many at once as the verifier allows and this
/// instance's setting says; the rest wait their turn. Counts the replay time, for the figures.
/// </summary>
public sealed class VerificationGate
{
    readonly IRunVerifier verifier;
    readonly SemaphoreSlim slots;
    readonly LeagueOptions options;
    long replayTicks, replayedFrames, replays;

    public VerificationGate(IRunVerifier verifier, LeagueOptions options)
    {
        this.verifier = verifier;
        this.options = options;
        slots = new SemaphoreSlim(Math.Max(1, Math.Min(options.VerifyConcurrency, verifier.MaxConcurrency)));
    }

    public async Task<(RunVerdict verdict, double ms)> VerifyAsync(byte[] recording, CancellationToken ct)
    {
        await slots.WaitAsync(ct);
        try
        {
            return await Task.Run(() =>
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                var v = verifier.Verify(recording, options.MaxRecordingBytes, options.MaxRunFrames);
                var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(t0);
                Interlocked.Add(ref replayTicks, elapsed.Ticks);
                Interlocked.Add(ref replayedFrames, v.Frames);
                Interlocked.Increment(ref replays);
                return (v, elapsed.TotalMilliseconds);
            }, ct);
        }
        finally { slots.Release(); }
    }

    /// <summary>Replays so far, the frames they covered and the time they took.</summary>
    public (long replays, long frames, TimeSpan time) Totals =>
        (Interlocked.Read(ref replays), Interlocked.Read(ref replayedFrames),
            TimeSpan.FromTicks(Interlocked.Read(ref replayTicks)));
}
