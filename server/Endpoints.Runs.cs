/*
 * Takes in finished runs over HTTP and turns them into stored rows and board entries. A post is
 * authenticated, read up to a byte limit and hashed, and the SHA-256 of the recording identifies
 * the run, so a recording already stored is answered from its row. A new one passes through the
 * verification gate, and the figures the replay gave are written in one transaction with the
 * boards they feed. Both ways end in Answer, which reads the caller's ranks as they stand after
 * the write.
 */
using System.Security.Cryptography;
using Npgsql;

namespace Ringwing.Server;

public static partial class LeagueServer
{
    /// <summary>Minutes after midnight (UTC) in which a run of the day before still counts for its day.</summary>
    public const int DAILY_GRACE_MINUTES = 30;

    /// <summary>
    /// Daily is the day as yyyy-MM-dd, or null when the run counts for no daily board. The two
    /// ranks start as 0 and null, and Answer fills them in on a copy.
    /// </summary>
    public sealed record RunResult(long RunId, int Score, int Stars, int Frames, string? Daily, bool Duplicate,
        long HighScoreRank, long? DailyRank);

    static void MapRuns(WebApplication app)
    {
        // a finished run, as its recording; it reaches the boards only if replaying it gives what it claims
        app.MapPost(API + "/runs", async (HttpContext ctx, Database db, VerificationGate gate, Boards boards,
            LeagueOptions o, ILoggerFactory lf, CancellationToken ct) =>
        {
            // Exactly one of the pair is null, which is why me is used with "!" once err has been
            // ruled out.
            var (me, err) = await Authenticate(ctx, db, ct);
            if (err != null) return err;
            if (ctx.Request.ContentType is not { } type
                || !type.StartsWith("application/octet-stream", StringComparison.OrdinalIgnoreCase))
                return Error(415, "unsupported_media_type", "send the recording as application/octet-stream");
            var recording = await ReadBody(ctx.Request, o.MaxRecordingBytes, ct);
            if (recording == null)
                return Error(413, "too_large", $"a recording may be at most {o.MaxRecordingBytes} bytes");
            if (recording.Length == 0) return Error(400, "bad_recording", "the body holds no recording");
            // The hash covers the exact bytes, so one differing byte makes another run as far as
            // duplicates go.
            var hash = SHA256.HashData(recording);

            // Looking the hash up first spares a resubmitted recording its replay. The block gives
            // the connection back before the gate, so none is held while a run waits in line.
            await using (var conn = await db.OpenAsync(ct))
            {
                var known = await StoredRun(conn, hash, ct);
                if (known != null)
                {
                    if (known.Value.account != me!.Id)
                        return Error(409, "already_submitted", "this recording was submitted by another account");
                    var again = known.Value.result with { Duplicate = true };
                    return Results.Json(await Answer(conn, boards, me.Id, again, ct));
                }
            }

            // ms is the replay alone: the gate starts its clock after a slot is free, so time
            // spent in line is not in it.
            var (v, ms) = await gate.VerifyAsync(recording, ct);
            // Only Match has no case and goes on to be stored. A new verdict kind needs its own
            // case here, or its runs would be stored too.
            switch (v.Kind)
            {
                case RunVerdictKind.Mismatch:
                    return Error(422, "mismatch",
                        "the recording does not replay to the result it claims: " + v.Message);
                case RunVerdictKind.UnknownVersion:
                    return Error(422, "unknown_version",
                        "the recording comes from a game version this server does not know: " + v.Message);
                case RunVerdictKind.OverBudget:
                    return Error(422, "over_budget",
                        "the recording is longer than a run this server replays: " + v.Message);
                case RunVerdictKind.BadRecording:
                    return Error(400, "bad_recording", "the body is not a run's recording: " + v.Message);
            }

            // the daily board takes only runs of the day's own course (a run of yesterday's course is
            // still a run for the other boards)
            DateOnly? daily = v.Daily is { } claimed && IsDailyOpen(claimed, DateTime.UtcNow) ? claimed : null;
            await using var c = await db.OpenAsync(ct);
            // The run row and its board entries commit together. Were they apart, a failure in
            // between could leave a stored run that the totals never counted, and sending it again
            // would only find the duplicate.
            await using var tx = await c.BeginTransactionAsync(ct);
            long runId;
            // On a hash that is already stored the insert does nothing and returns no row, so the
            // scalar is null. If the other insert is still in flight, PostgreSQL makes this one
            // wait for its outcome first, so two requests past the lookup above cannot both add to
            // the totals.
            await using (var ins = new NpgsqlCommand(
                "insert into runs (account_id, recording_hash, recording, score, stars, frames, seed, daily_day, " +
                "game_version, verify_ms) " +
                "values ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10) " +
                "on conflict (recording_hash) do nothing returning id", c, tx))
            {
                ins.Parameters.AddWithValue(me!.Id);
                ins.Parameters.AddWithValue(hash);
                ins.Parameters.AddWithValue(recording);
                ins.Parameters.AddWithValue(v.Score);
                ins.Parameters.AddWithValue(v.Stars);
                ins.Parameters.AddWithValue(v.Frames);
                ins.Parameters.AddWithValue(v.Seed);
                // The type is spelled out because DBNull carries none for Npgsql to infer.
                ins.Parameters.Add(new NpgsqlParameter
                {
                    Value = daily.HasValue ? daily.Value : DBNull.Value,
                    NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Date
                });
                ins.Parameters.AddWithValue(v.GameVersion);
                ins.Parameters.AddWithValue((float)ms);
                var id = await ins.ExecuteScalarAsync(ct);
                if (id == null)
                {
                    // the same recording arrived twice at once; the first one counted
                    await tx.RollbackAsync(ct);
                    var known = await StoredRun(c, hash, ct);
                    if (known == null || known.Value.account != me.Id)
                        return Error(409, "already_submitted", "this recording was submitted by another account");
                    var again = known.Value.result with { Duplicate = true };
                    return Results.Json(await Answer(c, boards, me.Id, again, ct));
                }
                // This unboxes, so it holds only while the id column comes back as a bigint.
                runId = (long)id;
            }
            // An empty period marks the boards that run on without days. Only the daily board gets
            // a period, and only if the day was still open when the replay ended.
            await Upsert(c, tx, "greatest", boards.Id(BoardKind.HighScore), "", me.Id, v.Score, ct);
            await Upsert(c, tx, "add", boards.Id(BoardKind.TotalScore), "", me.Id, v.Score, ct);
            await Upsert(c, tx, "add", boards.Id(BoardKind.GamePlay), "", me.Id, 1, ct);
            if (daily.HasValue)
                await Upsert(c, tx, "greatest", boards.Id(BoardKind.Daily), Boards.Period(BoardKind.Daily, daily.Value),
                    me.Id, v.Score, ct);
            // The commit comes before the log line and before Answer, so neither reports a run
            // that was rolled back.
            await tx.CommitAsync(ct);
            lf.CreateLogger("Ringwing.Server.Runs").LogInformation(
                "run {Run} of account {Account}: {Score} points, {Frames} frames, verified in {Ms:0.0} ms",
                runId, me.Id, v.Score, v.Frames, ms);
            var result = new RunResult(runId, v.Score, v.Stars, v.Frames,
                daily?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), false, 0, null);
            return Results.Json(await Answer(c, boards, me.Id, result, ct), statusCode: 201);
        }).RequireRateLimiting(RUN_POLICY);
    }

    /// <summary>
    /// Whether the daily board of <paramref name="day"/> still takes runs: all
    /// that day (UTC), and a little after midnight for runs that were under way.
    /// </summary>
    internal static bool IsDailyOpen(DateOnly day, DateTime utcNow)
    {
        // For a run of Monday's course, Tuesday 00:29:59 is still in time and Tuesday 00:30:00 is
        // not, as the comparison is strict. A day ahead of the server's UTC date is refused.
        var today = DateOnly.FromDateTime(utcNow);
        return day == today
            || (day == today.AddDays(-1) && utcNow.TimeOfDay < TimeSpan.FromMinutes(DAILY_GRACE_MINUTES));
    }

    /// <summary>
    /// One board entry: "greatest" keeps the better score (a tie keeps the earlier one), "add"
    /// adds to the total; the time of reaching moves only when the score does.
    /// </summary>
    static async Task Upsert(NpgsqlConnection c, NpgsqlTransaction tx, string how, string board, string period,
        long account, long value, CancellationToken ct)
    {
        // Any word but "add" acts as "greatest". With 500 on the board, "add" of 0 leaves both
        // score and time alone, while "greatest" of 500 fails its where clause and updates
        // nothing.
        string update = how == "add"
            ? "set score = board_entries.score + excluded.score, " +
                "reached_at = case when excluded.score > 0 then excluded.reached_at else board_entries.reached_at end"
            : "set score = excluded.score, reached_at = excluded.reached_at where excluded.score > board_entries.score";
        // The sum is made inside the database on the locked row, so two runs of one account at
        // once both count. clock_timestamp() gives the moment of the statement, where now() would
        // give the start of the transaction.
        await using var cmd = new NpgsqlCommand(
            "insert into board_entries (board, period, account_id, score, reached_at) " +
            "values ($1, $2, $3, $4, clock_timestamp()) " +
            "on conflict (board, period, account_id) do update " + update, c, tx);
        Params(cmd, board, period, account, value);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Gives null when no run has this hash. Duplicate comes back false, so callers answering a
    /// resubmission set it themselves.
    /// </summary>
    static async Task<(long account, RunResult result)?> StoredRun(NpgsqlConnection c, byte[] hash,
        CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(
            "select id, account_id, score, stars, frames, daily_day from runs where recording_hash = $1", c);
        cmd.Parameters.AddWithValue(hash);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        string? day = r.IsDBNull(5) ? null
            : r.GetFieldValue<DateOnly>(5).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        return (r.GetInt64(1),
            new RunResult(r.GetInt64(0), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), day, false, 0, null));
    }

    static async Task<RunResult> Answer(NpgsqlConnection c, Boards boards, long account, RunResult result,
        CancellationToken ct)
    {
        // The rank belongs to the account's entry, not to this run: after a 300 by a player whose
        // best is 500, it is the rank of the 500. No entry gives 0.
        var hs = await MyEntry(c, boards.Id(BoardKind.HighScore), "", account, ct);
        long? dr = null;
        // The day's text serves as the period here, so it must stay the same text that
        // Boards.Period gives when the entry is written.
        if (result.Daily != null) dr = (await MyEntry(c, boards.Id(BoardKind.Daily), result.Daily, account, ct))?.rank;
        return result with { HighScoreRank = hs?.rank ?? 0, DailyRank = dr };
    }
}
