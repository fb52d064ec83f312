/*
 * Answers reads of the leaderboards: their names, the top of one, and the caller's place with its
 * neighbours. BoardAndPeriod first turns the board name and optional day into the key that selects
 * rows in board_entries, or into an error that ends the request. Ranks are worked out at read time
 * from one order: higher score, then earlier reached_at, then lower account_id. The top query, the
 * count in MyEntry and the two neighbour queries spell out that order separately, so a change to
 * one must be made in all of them or the ranks will disagree.
 */
using Npgsql;

namespace Ringwing.Server;

public static partial class LeagueServer
{
    /// <summary>
    /// Rank counts from 1 and is filled in by the handlers from a row's position, not read from a
    /// column.
    /// </summary>
    public sealed record BoardRow(long Rank, long AccountId, string Name, long Score, DateTime ReachedAt);

    static void MapBoards(WebApplication app)
    {
        app.MapGet(API + "/boards", (Boards boards) =>
            Results.Json(new
            {
                boards = boards.Ids,
                today = Boards.Today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)
            }));

        // public: the top of a board (at most 100)
        app.MapGet(API + "/boards/{board}",
            async (string board, string? day, int? limit, Boards boards, Database db, CancellationToken ct) =>
        {
            var (kind, period, err) = BoardAndPeriod(boards, board, day);
            if (err != null) return err;
            // A missing limit means the full TOP; one out of range is refused rather than clamped,
            // so 0 and 101 both get a 400.
            int n = limit ?? Boards.TOP;
            if (n < 1 || n > Boards.TOP) return Error(400, "bad_limit", $"limit must be 1 to {Boards.TOP}");
            await using var conn = await db.OpenAsync(ct);
            await using var cmd = new NpgsqlCommand(
                "select b.account_id, a.display_name, b.score, b.reached_at " +
                "from board_entries b join accounts a on a.id = b.account_id " +
                "where b.board = $1 and b.period = $2 " +
                "order by b.score desc, b.reached_at, b.account_id limit $3", conn);
            cmd.Parameters.AddWithValue(board);
            cmd.Parameters.AddWithValue(period);
            cmd.Parameters.AddWithValue(n);
            var rows = new List<BoardRow>();
            // rows.Count is read before the row is added, so the first gets rank 1. Equal scores
            // do not share a rank: two players tied behind the third get 4 and 5.
            await using (var r = await cmd.ExecuteReaderAsync(ct))
                while (await r.ReadAsync(ct))
                    rows.Add(new BoardRow(rows.Count + 1, r.GetInt64(0), r.GetString(1), r.GetInt64(2),
                        r.GetDateTime(3)));
            return Results.Json(new { board, period, entries = rows });
        });

        // the caller's best on a board, its rank, and the ranks just above and below it
        app.MapGet(API + "/boards/{board}/me",
            async (string board, string? day, HttpContext ctx, Boards boards, Database db, CancellationToken ct) =>
        {
            var (kind, period, err) = BoardAndPeriod(boards, board, day);
            if (err != null) return err;
            var (me, aerr) = await Authenticate(ctx, db, ct);
            if (aerr != null) return aerr;
            await using var conn = await db.OpenAsync(ct);
            var mine = await MyEntry(conn, board, period, me!.Id, ct);
            // Having no entry is a normal answer, not an error: best is null and around is empty.
            if (mine == null)
                return Results.Json(new { board, period, best = (BoardRow?)null, around = Array.Empty<BoardRow>() });
            var (score, at, rank) = mine.Value;
            var above = new List<BoardRow>();
            // Selects entries ahead of the caller, with the board's order turned round so that the
            // limit keeps the nearest ones and not the leaders. The pair comparison in SQL looks
            // at reached_at first and at account_id only when the times are equal.
            await using (var cmd = new NpgsqlCommand(
                "select b.account_id, a.display_name, b.score, b.reached_at " +
                "from board_entries b join accounts a on a.id = b.account_id " +
                "where b.board = $1 and b.period = $2 " +
                "and (b.score > $3 or (b.score = $3 and (b.reached_at, b.account_id) < ($4, $5))) " +
                "order by b.score, b.reached_at desc, b.account_id desc limit $6", conn))
            {
                Params(cmd, board, period, score, at, me.Id, Boards.AROUND);
                await using var r = await cmd.ExecuteReaderAsync(ct);
                // Ranks count down from the caller's: at rank 8 the first row read gets 8 - 0 - 1
                // = 7, the next 6, down to 3 after five rows. At rank 1 nothing is read.
                while (await r.ReadAsync(ct))
                    above.Add(new BoardRow(rank - above.Count - 1, r.GetInt64(0), r.GetString(1), r.GetInt64(2),
                        r.GetDateTime(3)));
            }
            // Rows were read nearest first; reversing them puts the best rank at the front, as on
            // the board.
            above.Reverse();
            // The list is a copy, so above keeps its own count, which later gives the index of the
            // caller's row.
            var around = new List<BoardRow>(above) { new(rank, me.Id, me.DisplayName, score, at) };
            await using (var cmd = new NpgsqlCommand(
                "select b.account_id, a.display_name, b.score, b.reached_at " +
                "from board_entries b join accounts a on a.id = b.account_id " +
                "where b.board = $1 and b.period = $2 " +
                "and (b.score < $3 or (b.score = $3 and (b.reached_at, b.account_id) > ($4, $5))) " +
                "order by b.score desc, b.reached_at, b.account_id limit $6", conn))
            {
                Params(cmd, board, period, score, at, me.Id, Boards.AROUND);
                await using var r = await cmd.ExecuteReaderAsync(ct);
                // Starts at 1 because the caller's own row already holds rank itself; at rank 8
                // the rows below become 9, 10 and so on.
                int k = 1;
                while (await r.ReadAsync(ct))
                    around.Add(new BoardRow(rank + k++, r.GetInt64(0), r.GetString(1), r.GetInt64(2),
                        r.GetDateTime(3)));
            }
            // The caller's row sits right after those above it: index 5 with five above, index 0
            // for the leader.
            return Results.Json(new { board, period, best = around[above.Count], around });
        });
    }

    /// <summary>
    /// Values are bound by position, the first as $1, so their order must follow the numbering in
    /// the SQL text.
    /// </summary>
    static void Params(NpgsqlCommand cmd, params object[] values)
    {
        foreach (var v in values) cmd.Parameters.AddWithValue(v);
    }

    /// <summary>
    /// Turns the route's board name and the day query into the key for board_entries. Callers must
    /// test error first; when it is set, period is only an empty placeholder.
    /// </summary>
    static (BoardKind kind, string period, IResult? error) BoardAndPeriod(Boards boards, string board, string? day)
    {
        if (board.Length > 200 || boards.Find(board) is not { } kind)
            return (default, "", Error(404, "no_board", "no board has that name"));
        // Only an absent day passes here: an empty "day=" is not null, so it is refused for these
        // boards, while the daily board takes it as today.
        if (kind != BoardKind.Daily && day != null)
            return (kind, "", Error(400, "bad_day", "only the daily board is kept by day"));
        if (!Boards.TryParseDay(day, out var d))
            return (kind, "", Error(400, "bad_day", "day must be a date like 2026-01-31"));
        // For boards other than the daily one, d is today's date and Period ignores it.
        return (kind, Boards.Period(kind, d), null);
    }

    /// <summary>An account's entry on a board with its rank (ties go to whoever reached the score first).</summary>
    static async Task<(long score, DateTime at, long rank)?> MyEntry(NpgsqlConnection conn, string board, string period,
        long account, CancellationToken ct)
    {
        // The rank is the number of entries ahead of the caller's plus one: three ahead gives 4,
        // none gives 1. The conditions mirror the neighbour queries, so the entries counted are
        // the ones listed above the caller.
        await using var cmd = new NpgsqlCommand(
            "select m.score, m.reached_at, " +
            "(select count(*) from board_entries o where o.board = m.board and o.period = m.period " +
            "and (o.score > m.score or (o.score = m.score and " +
            "(o.reached_at, o.account_id) < (m.reached_at, m.account_id)))) + 1 " +
            "from board_entries m where m.board = $1 and m.period = $2 and m.account_id = $3", conn);
        Params(cmd, board, period, account);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return (r.GetInt64(0), r.GetDateTime(1), r.GetInt64(2));
    }
}
