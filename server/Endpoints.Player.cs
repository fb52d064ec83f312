/*
 * Keeps a player's achievements and saved game on the server. Saves are numbered versions in
 * save_versions, and save_version in the account's row says which is current; CurrentSave follows
 * that number. A write must name the version it replaces, and it compares, inserts, moves the
 * number and prunes in one transaction while holding the account's row lock. The version travels
 * as an ETag: a read or write hands it out, and the next write sends it back in If-Match.
 */
using System.Globalization;
using System.Text;
using Npgsql;

namespace Ringwing.Server;

public static partial class LeagueServer
{
    /// <summary>
    /// Counts the current version too: after version 12 is written, 3 to 12 remain.
    /// </summary>
    public const int KEPT_SAVE_VERSIONS = 10;

    /// <summary>
    /// Both fields are nullable so that a missing one can be told from an empty text or a play time
    /// of 0, which are accepted.
    /// </summary>
    public sealed record SaveBody(string? Data, long? PlayTime);
    public sealed record SaveCopy(int Version, string Data, long PlayTime, DateTime SavedAt);

    static void MapAchievements(WebApplication app)
    {
        // the caller's achievements, and how many players hold each
        app.MapGet(API + "/achievements", async (HttpContext ctx, Boards boards, Database db, CancellationToken ct) =>
        {
            var (me, err) = await Authenticate(ctx, db, ct);
            if (err != null) return err;
            await using var conn = await db.OpenAsync(ct);
            var mine = new Dictionary<string, DateTime>();
            // The block disposes the reader before the next command runs; a connection can serve
            // only one open reader at a time.
            await using (var cmd =
                new NpgsqlCommand("select achievement, unlocked_at from achievements where account_id = $1", conn))
            {
                cmd.Parameters.AddWithValue(me!.Id);
                await using var r = await cmd.ExecuteReaderAsync(ct);
                while (await r.ReadAsync(ct)) mine[r.GetString(0)] = r.GetDateTime(1);
            }
            var counts = new Dictionary<string, long>();
            await using (var cmd = new NpgsqlCommand(
                "select achievement, count(*) from achievements " +
                "where achievement = any($1) group by achievement", conn))
            {
                cmd.Parameters.AddWithValue(boards.AchievementIds.ToArray());
                await using var r = await cmd.ExecuteReaderAsync(ct);
                while (await r.ReadAsync(ct)) counts[r.GetString(0)] = r.GetInt64(1);
            }
            long players;
            await using (var cmd = new NpgsqlCommand("select count(*) from accounts", conn))
                players = (long)(await cmd.ExecuteScalarAsync(ct))!;
            // The configured ids drive the list, so a stored achievement that is not among them is
            // left out. An id nobody holds has no group in the count query and gets 0. The inner
            // players counts holders of that achievement, the outer one counts accounts.
            var list = boards.AchievementIds.Select(id => new
            {
                id,
                unlocked = mine.ContainsKey(id),
                unlockedAt = mine.TryGetValue(id, out var at) ? at : (DateTime?)null,
                players = counts.GetValueOrDefault(id),
            });
            return Results.Json(new { players, achievements = list });
        });

        app.MapPut(API + "/achievements/{id}",
            async (string id, HttpContext ctx, Boards boards, Database db, CancellationToken ct) =>
        {
            var (me, err) = await Authenticate(ctx, db, ct);
            if (err != null) return err;
            // Checked before the insert, so this route stores only configured ids.
            if (!boards.AchievementIds.Contains(id))
                return Error(404, "no_achievement", "no achievement has that name");
            await using var conn = await db.OpenAsync(ct);
            await using var cmd = new NpgsqlCommand(
                "insert into achievements (account_id, achievement) values ($1, $2) on conflict do nothing", conn);
            cmd.Parameters.AddWithValue(me!.Id);
            cmd.Parameters.AddWithValue(id);
            // The insert touches one row the first time and none on a repeat, which keeps the
            // earlier row and its unlocked_at. A repeat therefore succeeds as well, with first set
            // to false.
            bool first = await cmd.ExecuteNonQueryAsync(ct) == 1;
            return Results.Json(new { id, unlocked = true, first });
        });
    }

    static string ETag(int version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    /// <summary>
    /// Accepts one quoted whole number, with or without the weak prefix: both "3" and W/"3" give 3.
    /// NumberStyles.None rejects signs and inner spaces, and a list of tags fails because its inner
    /// quotes are not digits, as does a bare *. The length test asks for at least one character
    /// between the quotes.
    /// </summary>
    static bool TryParseETag(string text, out int version)
    {
        version = 0;
        var t = text.Trim();
        if (t.StartsWith("W/", StringComparison.Ordinal)) t = t[2..];
        return t.Length >= 3 && t[0] == '"' && t[^1] == '"'
            && int.TryParse(t.AsSpan(1, t.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out version);
    }

    static void MapSaves(WebApplication app)
    {
        app.MapGet(API + "/save", async (HttpContext ctx, Database db, CancellationToken ct) =>
        {
            var (me, err) = await Authenticate(ctx, db, ct);
            if (err != null) return err;
            await using var conn = await db.OpenAsync(ct);
            var copy = await CurrentSave(conn, null, me!.Id, ct);
            // Set before the result is chosen, so the 404 carries an ETag as well: "0", the value
            // a first write has to send.
            ctx.Response.Headers.ETag = ETag(copy?.Version ?? 0);
            return copy == null ? Error(404, "no_save", "this account has no saved game yet") : Results.Json(copy);
        });

        // a write names the version it replaces; a write from an older one gets the newer copy back
        app.MapPut(API + "/save", async (HttpContext ctx, Database db, LeagueOptions o, CancellationToken ct) =>
        {
            var (me, err) = await Authenticate(ctx, db, ct);
            if (err != null) return err;
            var ifMatch = ctx.Request.Headers.IfMatch.ToString();
            if (ifMatch.Length == 0)
                return Error(428, "no_if_match",
                    "send If-Match with the ETag of the version this replaces (\"0\" for the first)");
            if (!TryParseETag(ifMatch, out var expected))
                return Error(400, "bad_if_match", "If-Match must be one ETag such as \"3\"");
            // This limit is on the raw JSON, where escapes make the text longer, so it is wider
            // than the limit on the save itself: with MaxSaveBytes at 1000 it is 3024. The decoded
            // text is measured afterwards.
            var (body, berr) = await ReadJsonBody<SaveBody>(ctx.Request, o.MaxSaveBytes * 2 + 1024, ct);
            if (berr != null) return berr;
            if (body!.Data == null) return Error(400, "bad_save", "data is missing");
            // Measured in UTF-8 bytes because Length counts UTF-16 units, and a text outside ASCII
            // takes more bytes than that.
            if (Encoding.UTF8.GetByteCount(body.Data) > o.MaxSaveBytes)
                return Error(413, "too_large", $"a saved game may be at most {o.MaxSaveBytes} bytes");
            // JSON can carry a zero character as an escape, but PostgreSQL text cannot hold one,
            // so the insert would fail.
            if (body.Data.Contains('\0')) return Error(400, "bad_save", "data must be text");
            if (body.PlayTime is not { } playTime || playTime < 0)
                return Error(400, "bad_save", "playTime must be a count of ticks, 0 or more");

            await using var conn = await db.OpenAsync(ct);
            await using var tx = await conn.BeginTransactionAsync(ct);
            int current;
            // The lock makes writes for one account take turns. Of two that both expect version 3,
            // the second waits here until the first commits, then reads 4 and is turned away as
            // stale. Without it both could read 3 and try to store version 4.
            await using (var lk = new NpgsqlCommand(
                "select save_version from accounts where id = $1 for update", conn, tx))
            {
                lk.Parameters.AddWithValue(me!.Id);
                current = (int)(await lk.ExecuteScalarAsync(ct))!;
            }
            // Any difference counts as stale, including an expected version higher than the
            // current one.
            if (current != expected)
            {
                // Read before the rollback, while the row lock still holds off other writes, so
                // the copy belongs to the version reported in the ETag. It is null when the
                // account has no save.
                var newer = await CurrentSave(conn, tx, me.Id, ct);
                await tx.RollbackAsync(ct);
                ctx.Response.Headers.ETag = ETag(current);
                string message = $"the saved game is at version {current}, not {expected}; here is the newer copy";
                return Results.Json(new { error = "stale", message, current = newer }, statusCode: 412);
            }
            int next = current + 1;
            DateTime savedAt;
            // The time comes back from the inserted row, so the reply shows what the database
            // stored.
            await using (var ins = new NpgsqlCommand(
                "insert into save_versions (account_id, version, data, play_time) values ($1, $2, $3, $4) " +
                "returning saved_at", conn, tx))
            {
                Params(ins, me.Id, next, body.Data, playTime);
                savedAt = (DateTime)(await ins.ExecuteScalarAsync(ct))!;
            }
            // Makes the new row the current one. Being in the same transaction as the insert, the
            // number and the row it points to appear together or not at all.
            await using (var up = new NpgsqlCommand("update accounts set save_version = $2 where id = $1", conn, tx))
            {
                Params(up, me.Id, next);
                await up.ExecuteNonQueryAsync(ct);
            }
            // At version 12 this deletes 2 and below. Up to version 10 the bound is 0 or less, so
            // nothing is old enough to go.
            await using (var prune =
                new NpgsqlCommand("delete from save_versions where account_id = $1 and version <= $2", conn, tx))
            {
                Params(prune, me.Id, next - KEPT_SAVE_VERSIONS);
                await prune.ExecuteNonQueryAsync(ct);
            }
            await tx.CommitAsync(ct);
            // Set only after the commit, so a client never receives the tag of a version that was
            // not stored; it can use this tag for its next write without reading again.
            ctx.Response.Headers.ETag = ETag(next);
            return Results.Json(new SaveCopy(next, body.Data, playTime, savedAt));
        });

        app.MapGet(API + "/save/versions", async (HttpContext ctx, Database db, CancellationToken ct) =>
        {
            var (me, err) = await Authenticate(ctx, db, ct);
            if (err != null) return err;
            await using var conn = await db.OpenAsync(ct);
            // octet_length lets the database report each size without sending the saves
            // themselves. An account with no saves gets an empty list, not a 404.
            await using var cmd = new NpgsqlCommand(
                "select version, play_time, saved_at, octet_length(data) from save_versions " +
                "where account_id = $1 order by version desc", conn);
            cmd.Parameters.AddWithValue(me!.Id);
            var list = new List<object>();
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                list.Add(new
                {
                    version = r.GetInt32(0),
                    playTime = r.GetInt64(1),
                    savedAt = r.GetDateTime(2),
                    bytes = r.GetInt32(3),
                });
            return Results.Json(new { versions = list });
        });

        // A version that was pruned and one that never existed get the same 404. No ETag is set
        // here, unlike in the read of the current save.
        app.MapGet(API + "/save/versions/{version:int}",
            async (int version, HttpContext ctx, Database db, CancellationToken ct) =>
        {
            var (me, err) = await Authenticate(ctx, db, ct);
            if (err != null) return err;
            await using var conn = await db.OpenAsync(ct);
            var copy = await CurrentSave(conn, null, me!.Id, ct, version);
            return copy == null ? Error(404, "no_save", "this account keeps no such version") : Results.Json(copy);
        });
    }

    /// <summary>
    /// Without a version, the join on save_version picks the current row; with one, exactly that
    /// row is read. The account is part of both conditions, so a version number cannot reach
    /// another player's save. Returns null when no row matches. Pass tx when calling inside a
    /// transaction, null for a plain read.
    /// </summary>
    static async Task<SaveCopy?> CurrentSave(NpgsqlConnection conn, NpgsqlTransaction? tx, long account,
        CancellationToken ct, int? version = null)
    {
        await using var cmd = new NpgsqlCommand(version == null
            ? "select s.version, s.data, s.play_time, s.saved_at from save_versions s " +
                "join accounts a on a.id = s.account_id and a.save_version = s.version where s.account_id = $1"
            : "select version, data, play_time, saved_at from save_versions where account_id = $1 and version = $2",
            conn, tx);
        cmd.Parameters.AddWithValue(account);
        // Bound only for the second query: the first has no $2, and PostgreSQL rejects a surplus
        // parameter.
        if (version != null) cmd.Parameters.AddWithValue(version.Value);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // Columns are read by position, so both queries must list version, data, play time and
        // saved time in this order.
        return new SaveCopy(r.GetInt32(0), r.GetString(1), r.GetInt64(2), r.GetDateTime(3));
    }
}
