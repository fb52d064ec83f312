using Ringwing.Engine;

namespace Ringwing;

/// <summary>How much a check may take on: the file's size and the run's length.</summary>
public sealed record VerifyLimits(int MaxBytes, int MaxFrames)
{
    /// <summary>A quarter of a megabyte, two hours of frames.</summary>
    public static VerifyLimits Default { get; } = new(256 * 1024, RunRecordingFormat.MAX_FRAMES);
}

public enum VerifyOutcome
{
    /// <summary>The replay came to exactly the claimed result.</summary>
    Match = 0,
    /// <summary>The replay came to another result than the file claims.</summary>
    Mismatch = 1,
    /// <summary>The file could not be replayed at all (damaged, too big, newer, other rules).</summary>
    BadFile = 2,
}

/// <summary>
/// What a replay came to. Score, stars, frames and cause are the replay's own (zero for a bad
/// file); <see cref="Recording"/> holds the claim. <see cref="Message"/> says why a file was
/// refused or where the replay parted from the claim.
/// </summary>
public sealed record VerifyResult(VerifyOutcome Outcome, int Score, int Stars, int Frames, DeathCause Cause,
    string Message, RunRecording? Recording)
{
    public bool Match => Outcome == VerifyOutcome.Match;
}

/// <summary>
/// Replays a run's recording headless, with the game's own playfield and state machine, and says
/// whether it comes to the result it claims. For a process that is not itself running the game
/// (the command line's <c>--verify</c>, a score server, tests): each check builds a fresh world and
/// sets the game's class-wide state back to a new process's. Checks run one at a time.
/// </summary>
public static class RunVerifier
{
    private static readonly object s_Gate = new();

    /// <summary>
    /// Where the game's tables and pictures are found: the assets folder next to the program unless set.
    /// </summary>
    public static string AssetRoot { get; set; } = HeadlessHost.DefaultAssetRoot;

    internal static void ResetClassState() => AssetRoot = HeadlessHost.DefaultAssetRoot;

    public static VerifyResult Verify(byte[] _recording) => Verify(_recording, VerifyLimits.Default);

    public static VerifyResult Verify(byte[] _recording, VerifyLimits _limits)
    {
        ArgumentNullException.ThrowIfNull(_recording);
        ArgumentNullException.ThrowIfNull(_limits);
        if (_recording.Length > _limits.MaxBytes)
            return Bad(
                $"the file is larger than a recording may be ({_recording.Length} bytes, at most {_limits.MaxBytes})");
        RunRecording rec;
        try { rec = RunRecording.FromBytes(_recording); }
        catch (RecordingFormatException e) { return Bad(e.Message); }
        return Verify(rec, _limits);
    }

    public static VerifyResult Verify(RunRecording _rec, VerifyLimits _limits)
    {
        ArgumentNullException.ThrowIfNull(_rec);
        if (_rec.Frames > _limits.MaxFrames)
            return Bad($"the run is longer than this check allows ({_rec.Frames} frames, at most {_limits.MaxFrames})",
                _rec);
        lock (s_Gate) return Replay(_rec);
    }

    /// <summary>
    /// Why a well-formed recording still cannot be replayed by this
    /// game, or null. Reads the item tables of the current world.
    /// </summary>
    public static string? Refusal(RunRecording _rec)
    {
        if (_rec.RulesVersion != RunRecording.RULES_VERSION)
            return $"recorded under other rules (Ringwing {_rec.GameVersion}, rules " +
                $"{_rec.RulesVersion}; this game plays rules {RunRecording.RULES_VERSION})";
        if (!Bonuses(_rec.Pilot, _rec.Ship, _rec.Engine, out var b))
            return "recorded with items this game does not have (pilot " +
                $"{_rec.Pilot}, ship {_rec.Ship}, engine {_rec.Engine})";
        if (b != (_rec.MoveSpeed, _rec.UnitSize, _rec.ScoreBonus, _rec.StarBonus))
            return $"recorded under other rules (Ringwing {_rec.GameVersion}: " +
                "the items' bonuses differ from this game's)";
        return null;
    }

    /// <summary>The summed bonuses of three items from this game's catalogues; false if one is unknown.</summary>
    private static bool Bonuses(int pilot, int ship, int engine, out (int, int, int, int) sum)
    {
        sum = default;
        if (!Catalogues.Find(pilot, out var p) || !Catalogues.Find(ship, out var s)
            || !Catalogues.Find(engine, out var e))
            return false;
        sum = (p.MOVE_SPEED + s.MOVE_SPEED + e.MOVE_SPEED, p.UNIT_SIZE + s.UNIT_SIZE + e.UNIT_SIZE,
               p.SCORE_BONUS + s.SCORE_BONUS + e.SCORE_BONUS, p.STAR_BONUS + s.STAR_BONUS + e.STAR_BONUS);
        return true;
    }

    private static VerifyResult Bad(string why, RunRecording? rec = null) =>
        new(VerifyOutcome.BadFile, 0, 0, 0, DeathCause.None, why, rec);

    private static VerifyResult Replay(RunRecording rec)
    {
        var dir = Path.Combine(Path.GetTempPath(),
            "ringwing-verify-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(AssetRoot);
        try
        {
            host.World.Audio.Recorder = null;
            GameApp.BootReplay(host.World, dir);
            if (Refusal(rec) is { } why) return Bad(why, rec);
            RunTape.StartPlayback(rec);
            int limit = rec.Frames + 1;
            while (RunTape.EndFrame < 0 && RunTape.Frame < limit) host.Step();
            bool crashed = RunTape.EndFrame >= 0;
            int score = InfoManager.GetScore() + InfoManager.GetBonusScore();
            int stars = InfoManager.GetStar() + InfoManager.GetBonusStar();
            int frames = crashed ? RunTape.EndFrame : RunTape.Frame;
            var cause = crashed ? PlayerManager.Instance?.eDeathCause ?? DeathCause.None : DeathCause.None;
            string msg;
            bool match =
                crashed && score == rec.Score && stars == rec.Stars && frames == rec.Frames && cause == rec.Cause;
            if (match) msg = "the replay comes to the recorded result";
            else if (!crashed) msg = $"the replay is still flying at frame {frames}, where the recording ends";
            else
                msg = $"the replay ends at frame {frames} ({cause}) with score {score} and {stars} stars; the " +
                    $"recording says frame {rec.Frames} ({rec.Cause}), score {rec.Score}, {rec.Stars} stars";
            return new VerifyResult(match ? VerifyOutcome.Match : VerifyOutcome.Mismatch, score, stars, frames, cause,
                msg, rec);
        }
        finally
        {
            RunTape.StopPlayback();
            host.Dispose();
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Item rows by code, read from the shipped tables without touching the player's profile.</summary>
internal static class Catalogues
{
    public static bool Find(int _nCode, out Book _book)
    {
        var books = _nCode switch
        {
            >= 20000 and <= 29999 => PilotManager.GetBooks(),
            >= 30000 and <= 39999 => ShipManager.GetBooks(),
            >= 40000 and <= 49999 => EngineManager.GetBooks(),
            _ => null,
        };
        _book = new Book();
        if (books == null) return false;
        foreach (var b in books)
            if (b.CODE == _nCode) { _book = b; return true; }
        return false;
    }
}
