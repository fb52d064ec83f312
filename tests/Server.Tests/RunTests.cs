/*
 * Uploads recordings of runs flown headless to the league server and checks which it accepts,
 * refuses and ranks. RunTests shares one server and database through the league collection, so
 * other accounts may already be on the boards; its assertions look at the test's own accounts or
 * at relative order. SampleRuns.Copy makes the bytes of each copy differ, which matters because
 * identical bytes are expected to count as a duplicate. Submit posts a recording and Entry reads
 * an account's standing back. VerifyBudgetTests needs different limits and so starts its own
 * cluster and server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Ringwing.Server.Tests;

/// <summary>
/// xunit builds the fixture once for the collection and passes it to each RunTests instance. Tests
/// of one collection run one at a time, which the rank comparisons below depend on.
/// </summary>
[Collection("league")]
public sealed class RunTests(LeagueFixture league)
{
    /// <summary>
    /// Board ids as they appear in the URL. The tests expect HIGH to hold the best score, TOTAL the
    /// sum, PLAYS the number of runs and DAILY the score on a given day's course.
    /// </summary>
    const string HIGH = "ringwing.leaderboard.high_score", TOTAL = "ringwing.leaderboard.total_score",
        PLAYS = "ringwing.leaderboard.game_play", DAILY = "ringwing.leaderboard.daily";

    /// <summary>
    /// Returns the response unchecked, since many callers expect a refusal.
    /// </summary>
    static async Task<HttpResponseMessage> Submit(Player p, byte[] recording)
    {
        var c = new ByteArrayContent(recording);
        c.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return await p.Http.PostAsync("/v1/runs", c);
    }

    /// <summary>
    /// Gives null when the account has no entry on the board, which the server reports as a JSON
    /// null in best. An error status throws instead, so a failed request cannot pass for an empty
    /// board. Without a day, the query is left out.
    /// </summary>
    async Task<long?> Entry(Player p, string board, string? day = null)
    {
        var me =
            await p.Http.GetFromJsonAsync<JsonElement>($"/v1/boards/{board}/me" + (day != null ? "?day=" + day : ""));
        var best = me.GetProperty("best");
        return best.ValueKind == JsonValueKind.Null ? null : best.GetProperty("score").GetInt64();
    }

    [SkippableFact]
    public async Task Verified_runs_of_two_players_reach_the_boards_with_their_replayed_scores()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var a = await new Player(league.Url, "하늘이").Create();
        using var b = await new Player(league.Url, "Mira").Create();
        var aRuns = new[] { SampleRuns.Copy(0), SampleRuns.Copy(1), SampleRuns.Copy(2) };
        var bRuns = new[] { SampleRuns.Copy(3), SampleRuns.Copy(4) };
        foreach (var r in aRuns)
        {
            var res = await Submit(a, r.ToBytes());
            Assert.True(res.StatusCode == HttpStatusCode.Created, await res.Content.ReadAsStringAsync());
            var body = await res.Content.ReadFromJsonAsync<JsonElement>();
            // The answer must carry the same score and frame count as the recording made by the
            // game.
            Assert.Equal(r.Score, body.GetProperty("score").GetInt32());
            Assert.Equal(r.Frames, body.GetProperty("frames").GetInt32());
            Assert.True(body.GetProperty("highScoreRank").GetInt64() >= 1);
        }
        foreach (var r in bRuns) Assert.Equal(HttpStatusCode.Created, (await Submit(b, r.ToBytes())).StatusCode);

        // These exact values hold only because both accounts are new: the best of three runs,
        // their sum, and a count of 3.
        Assert.Equal(aRuns.Max(r => r.Score), await Entry(a, HIGH));
        Assert.Equal(aRuns.Sum(r => r.Score), await Entry(a, TOTAL));
        Assert.Equal(3, await Entry(a, PLAYS));
        Assert.Equal(bRuns.Max(r => r.Score), await Entry(b, HIGH));
        Assert.Null(await Entry(a, DAILY));

        // the public board: each of them once, with names, best first; anyone may read it
        using var anonymous = new HttpClient { BaseAddress = new Uri(league.Url) };
        var top = (await anonymous.GetFromJsonAsync<JsonElement>($"/v1/boards/{HIGH}")).GetProperty("entries")
            .EnumerateArray().ToList();
        var names = top.Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Contains("하늘이", names);
        Assert.Contains("Mira", names);
        // Comparing the scores with their own sorted copy proves the order without knowing who
        // else is on the board.
        Assert.Equal(top.Select(e => e.GetProperty("score").GetInt64()).OrderByDescending(s => s),
            top.Select(e => e.GetProperty("score").GetInt64()));
        // Ranks must run 1, 2, 3 without gaps or repeats, even where scores are tied.
        Assert.Equal(Enumerable.Range(1, top.Count).Select(i => (long)i),
            top.Select(e => e.GetProperty("rank").GetInt64()));

        // the same recording again counts once; from another account it is refused
        var again = await Submit(a, aRuns[0].ToBytes());
        // A repeat gets 200 rather than 201 and is flagged as a duplicate, and the play count
        // stays at 3.
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.True((await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("duplicate").GetBoolean());
        Assert.Equal(3, await Entry(a, PLAYS));
        // This recording already belongs to the first player, so the second gets a conflict and
        // keeps a count of 2.
        var stolen = await Submit(b, aRuns[1].ToBytes());
        Assert.Equal(HttpStatusCode.Conflict, stolen.StatusCode);
        Assert.Equal(2, await Entry(b, PLAYS));
    }

    /// <summary>
    /// The first text of each row is both the test's label and the case that Forge switches on. A
    /// row without a matching case would send an unaltered recording, and the test would fail on
    /// its status.
    /// </summary>
    public static TheoryData<string, string, int> Forgeries => new()
    {
        // what is changed, the error, the status
        { "score one higher than flown", "mismatch", 422 },
        { "stars one more than collected", "mismatch", 422 },
        { "the crash a frame later", "mismatch", 422 },
        { "the input cut short", "mismatch", 422 },
        { "rules of another game version", "unknown_version", 422 },
        { "a newer file format", "unknown_version", 422 },
        { "an ordinary course claimed as today's daily", "bad_recording", 400 },
        { "one byte damaged", "bad_recording", 400 },
        { "not a recording at all", "bad_recording", 400 },
    };

    static byte[] Forge(string what)
    {
        // Takes the run with the most input so that cutting it short removes as much as possible.
        var r = SampleRuns.Copy(SampleRuns.Longest);
        switch (what)
        {
            case "score one higher than flown": r.Score += 1; break;
            case "stars one more than collected": r.Stars += 1; break;
            case "the crash a frame later": r.Frames += 1; break;
            // Keeps only the first event: with 40 events, 39 are removed from index 1 on. The
            // recording needs at least one event, or RemoveRange throws.
            case "the input cut short": r.Events.RemoveRange(1, r.Events.Count - 1); break;
            case "rules of another game version": r.RulesVersion = RunRecording.RULES_VERSION + 1; break;
            case "a newer file format": r.FormatVersion = RunRecording.FORMAT_VERSION + 1; break;
            case "an ordinary course claimed as today's daily":
                // Only the course kind and date are altered; everything else still comes from the
                // ordinary run.
                r.Course = CourseKind.Daily;
                r.DailyDate = DailyCourse.DateCode(DateOnly.FromDateTime(DateTime.UtcNow));
                break;
            // XOR with a nonzero value is certain to change the byte, here the middle one of the
            // encoded recording.
            case "one byte damaged": { var b = r.ToBytes(); b[b.Length / 2] ^= 0x5A; return b; }
            case "not a recording at all":
                return System.Text.Encoding.UTF8.GetBytes("{\"score\":999999,\"frames\":60}");
        }
        return r.ToBytes();
    }

    [SkippableTheory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_or_foreign_recording_is_refused_and_nothing_is_stored(string what, string error,
        int status)
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        // A fresh account per case, so empty boards and a row count of 0 can only speak about this
        // one upload.
        using var p = await new Player(league.Url).Create();
        var res = await Submit(p, Forge(what));
        var body = await res.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True((int)res.StatusCode == status, $"{what}: {(int)res.StatusCode} {body}");
        Assert.Equal(error, body.GetProperty("error").GetString());
        Assert.False(string.IsNullOrWhiteSpace(body.GetProperty("message").GetString()));
        foreach (var board in new[] { HIGH, TOTAL, PLAYS, DAILY }) Assert.Null(await Entry(p, board));
        await using var conn = new Npgsql.NpgsqlConnection(league.Db!.ConnectionString);
        await conn.OpenAsync();
        // The table is queried as well, because a stored run that never reached a board would go
        // unnoticed through the API. The $1 placeholder takes the first parameter added.
        await using var cmd = new Npgsql.NpgsqlCommand("select count(*) from runs where account_id = $1", conn);
        cmd.Parameters.AddWithValue(p.Id);
        Assert.Equal(0L, (long)(await cmd.ExecuteScalarAsync())!);
    }

    [SkippableFact]
    public async Task Equal_scores_rank_the_earlier_run_first_and_the_ranks_around_me_follow_the_board()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        // Declared outside the try so that the finally block disposes the players already made if
        // a later step fails.
        var players = new List<Player>();
        try
        {
            // the same flight, recorded apart, for three players one after the other: one score, three times
            for (int i = 0; i < 3; i++)
            {
                var p = await new Player(league.Url, "tie" + i + Guid.NewGuid().ToString("N")[..4]).Create();
                players.Add(p);
                // Copies of run 6 share a score but differ in bytes, so each is accepted as a new
                // run instead of being refused as another account's.
                Assert.Equal(HttpStatusCode.Created, (await Submit(p, SampleRuns.Copy(6).ToBytes())).StatusCode);
            }
            var ranks = new List<long>();
            foreach (var p in players)
            {
                var me = await p.Http.GetFromJsonAsync<JsonElement>($"/v1/boards/{HIGH}/me");
                ranks.Add(me.GetProperty("best").GetProperty("rank").GetInt64());
                var around = me.GetProperty("around").EnumerateArray().ToList();
                // the lines around me are in board order, with me among them
                Assert.Equal(around.Select(x => x.GetProperty("rank").GetInt64()).OrderBy(x => x),
                    around.Select(x => x.GetProperty("rank").GetInt64()));
                Assert.Contains(around, x => x.GetProperty("accountId").GetInt64() == p.Id);
                Assert.True(around.Count <= 11);
            }
            // The players are listed in the order they submitted, so ranks already in ascending
            // order mean the earlier run wins. The next two lines also require neighbouring ranks,
            // such as 4, 5 and 6.
            Assert.Equal(ranks.OrderBy(r => r), ranks);
            Assert.Equal(ranks[0] + 1, ranks[1]);
            Assert.Equal(ranks[1] + 1, ranks[2]);

            // the public list agrees with the ranks each player was told
            var top = (await players[0].Http.GetFromJsonAsync<JsonElement>($"/v1/boards/{HIGH}")).GetProperty("entries")
                .EnumerateArray().ToList();
            for (int i = 0; i < players.Count; i++)
            {
                // The public list may not reach down to these players. FirstOrDefault then yields
                // a default JsonElement, whose ValueKind is Undefined, and the comparison is
                // skipped.
                var line = top.FirstOrDefault(e => e.GetProperty("accountId").GetInt64() == players[i].Id);
                if (line.ValueKind == JsonValueKind.Object) Assert.Equal(ranks[i], line.GetProperty("rank").GetInt64());
            }
        }
        finally { foreach (var p in players) p.Dispose(); }
    }

    [SkippableFact]
    public async Task A_run_of_todays_course_reaches_todays_daily_board_only()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        RunRecording daily;
        using (var game = new HeadlessGame(seed: 11))
        {
            // Has to be set before FlyRuns so that the single run flown is on the daily course.
            // The recording is taken out before the block disposes the game.
            RunTape.eNextCourse = CourseKind.Daily;
            game.FlyRuns(1);
            daily = game.Runs[0];
        }
        Assert.True(daily.IsDaily);
        using var p = await new Player(league.Url).Create();
        var res = await Submit(p, daily.ToBytes());
        var body = await res.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(res.StatusCode == HttpStatusCode.Created, body.ToString());
        // UTC and the invariant culture keep the machine's time zone and calendar out of the date
        // text.
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(today, body.GetProperty("daily").GetString());
        // Others may be on today's board too, so any rank from 1 up passes: rank 4 compares 1 with
        // 1, while rank 0 compares 1 with 0 and fails.
        Assert.Equal(1, body.GetProperty("dailyRank").GetInt64() >= 1 ? 1 : 0);
        // Leaving out the day must give the same entry as naming today, and a day three days back
        // must have none.
        Assert.Equal(daily.Score, await Entry(p, DAILY));
        Assert.Equal(daily.Score, await Entry(p, DAILY, today));
        Assert.Null(await Entry(p, DAILY,
            DateTime.UtcNow.AddDays(-3).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)));
        // and it is a run like any other for the all-time boards
        Assert.Equal(daily.Score, await Entry(p, HIGH));

        // A day that is not a date is refused, and so is a valid day on a board that is not daily.
        Assert.Equal(HttpStatusCode.BadRequest,
            (await p.Http.GetAsync($"/v1/boards/{DAILY}?day=yesterday")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await p.Http.GetAsync($"/v1/boards/{HIGH}?day={today}")).StatusCode);
    }
}

/// <summary>The replay budget: a run longer than a server replays, and a replay that runs over its time.</summary>
public sealed class VerifyBudgetTests
{
    /// <summary>
    /// Each row sets one limit low enough for the sample run to exceed it, by frame count or by
    /// replay time; both must end in the same over_budget error.
    /// </summary>
    [SkippableTheory]
    [InlineData("--limits:maxRunFrames", "60")]
    [InlineData("--limits:maxVerifyMilliseconds", "10")]
    public async Task A_run_over_the_replay_budget_is_refused_and_the_server_goes_on(string limit, string value)
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var db = new PgCluster();
        // Limits are start-up arguments, so a server of its own keeps them away from the shared
        // league. A single verify worker means the refused run occupies the only one.
        using var server = new LeagueProcess(db.ConnectionString, null, limit, value, "--verify:workers", "1");
        using var p = await new Player(server.Url).Create();
        var c = new ByteArrayContent(SampleRuns.Copy(SampleRuns.Longest).ToBytes());
        c.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var res = await p.Http.PostAsync("/v1/runs", c);
        Assert.Equal((HttpStatusCode)422, res.StatusCode);
        Assert.Equal("over_budget",
            (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // After the refusal the server must still answer both an account's request and the health
        // check.
        Assert.Equal(HttpStatusCode.OK, (await p.Http.GetAsync("/v1/me")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await p.Http.GetAsync("/health")).StatusCode);
    }
}
