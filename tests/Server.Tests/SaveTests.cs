/*
 * Exercises optimistic concurrency on the `/v1/save` endpoint over real HTTP. A write sends the
 * version it replaces in `If-Match`, and the `ETag` that comes back must be sent with the next
 * write, so the tests pass one etag along from request to request. Players are created fresh in
 * each test, so a test starts with no save at version 0. One test follows a single writer, one
 * races two clients on the same save, and one sends refused writes and checks that nothing was
 * stored.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Ringwing.Server.Tests;

/// <summary>
/// Tests in one xUnit collection run one after another, and the fixture handed to the constructor
/// supplies the server address.
/// </summary>
[Collection("league")]
public sealed class SaveTests(LeagueFixture league)
{
    static HttpRequestMessage Put(string data, long playTime, string? ifMatch)
    {
        var req =
            new HttpRequestMessage(HttpMethod.Put, "/v1/save") { Content = JsonContent.Create(new { data, playTime }) };
        // TryAddWithoutValidation sends the text as given, where the checked `Add` would throw on
        // a value that isn't a well-formed ETag. A null leaves the header out altogether.
        if (ifMatch != null) req.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        return req;
    }

    [SkippableFact]
    public async Task Each_write_names_the_version_it_replaces_and_the_last_ten_are_kept()
    {
        // Skip.If reports a skip by throwing, which only a SkippableFact or SkippableTheory
        // understands; a plain Fact would count it as a failure. It stands first so that no
        // request goes out when the league can't run.
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var p = await new Player(league.Url).Create();
        var none = await p.Http.GetAsync("/v1/save");
        Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);
        // Even the 404 carries an ETag, and its "0" is what the first write has to name. `Tag`
        // includes the quotes, hence the escaped ones.
        Assert.Equal("\"0\"", none.Headers.ETag!.Tag);

        string etag = "\"0\"";
        for (int i = 1; i <= 13; i++)
        {
            var r = await p.Http.SendAsync(Put("{\"n\":" + i + "}", i * 100, etag));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            // The next write must name the version just stored; keeping the old tag would make the
            // second write stale.
            etag = r.Headers.ETag!.Tag;
            Assert.Equal($"\"{i}\"", etag);
        }
        var got = await p.Http.GetAsync("/v1/save");
        Assert.Equal("\"13\"", got.Headers.ETag!.Tag);
        Assert.Equal("{\"n\":13}",
            (await got.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data").GetString());

        var versions =
            (await p.Http.GetFromJsonAsync<JsonElement>("/v1/save/versions")).GetProperty("versions").EnumerateArray()
            .Select(v => v.GetProperty("version").GetInt32()).ToList();
        // Thirteen writes with ten kept leaves 4 to 13, listed newest first. Version 3 is the
        // newest one dropped, so it must answer 404 below.
        Assert.Equal(Enumerable.Range(4, 10).Reverse(), versions);
        var oldest = await p.Http.GetFromJsonAsync<JsonElement>("/v1/save/versions/4");
        Assert.Equal("{\"n\":4}", oldest.GetProperty("data").GetString());
        Assert.Equal(HttpStatusCode.NotFound, (await p.Http.GetAsync("/v1/save/versions/3")).StatusCode);
    }

    [SkippableFact]
    public async Task Two_machines_writing_at_once_one_wins_and_the_other_gets_the_newer_copy()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var a = await new Player(league.Url).Create();
        // The second client reuses the first one's secret instead of calling Create, so both write
        // to the same save.
        using var b = new Player(league.Url, secret: a.Secret);
        Assert.Equal(HttpStatusCode.OK, (await a.Http.SendAsync(Put("{\"base\":1}", 10, "\"0\""))).StatusCode);

        // many rounds of both machines writing over version 1.. at the same moment
        string etag = "\"1\"";
        for (int round = 0; round < 10; round++)
        {
            // Neither send is awaited until both have started, so the two requests overlap while
            // naming the same version.
            var ra = a.Http.SendAsync(Put("{\"machine\":\"a\",\"round\":" + round + "}", 100 + round, etag));
            var rb = b.Http.SendAsync(Put("{\"machine\":\"b\",\"round\":" + round + "}", 200 + round, etag));
            var answers = await Task.WhenAll(ra, rb);
            var won = answers.Where(r => r.StatusCode == HttpStatusCode.OK).ToList();
            var lost = answers.Where(r => r.StatusCode == HttpStatusCode.PreconditionFailed).ToList();
            Assert.Single(won);
            Assert.Single(lost);
            var winner = await won[0].Content.ReadFromJsonAsync<JsonElement>();
            var stale = await lost[0].Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal("stale", stale.GetProperty("error").GetString());
            // the loser is handed exactly what won, with its version, to resolve against
            Assert.Equal(winner.GetProperty("data").GetString(),
                stale.GetProperty("current").GetProperty("data").GetString());
            Assert.Equal(winner.GetProperty("version").GetInt32(),
                stale.GetProperty("current").GetProperty("version").GetInt32());
            Assert.Equal(won[0].Headers.ETag!.Tag, lost[0].Headers.ETag!.Tag);
            // Both clients go on from the winner's version. With the old tag both would be stale
            // in the next round, and there would be no winner.
            etag = won[0].Headers.ETag!.Tag;
        }
        // every accepted write is a version; none was overwritten in place
        var versions = (await a.Http.GetFromJsonAsync<JsonElement>("/v1/save/versions")).GetProperty("versions")
            .EnumerateArray().ToList();
        // The first write made version 1 and ten rounds added one each, up to 11. Keeping ten
        // leaves 2 to 11, so a losing write that had been stored would shift this range.
        Assert.Equal(Enumerable.Range(2, 10).Reverse(), versions.Select(v => v.GetProperty("version").GetInt32()));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the body, the If-Match value, and the
    /// expected status and error code. A missing header (428) is told apart from an unreadable one
    /// (400), and naming version 7 when no save exists counts as stale (412), just like naming an
    /// old version.
    /// </summary>
    public static TheoryData<string, object?, string?, HttpStatusCode, string> BadWrites => new()
    {
        { "no If-Match", new { data = "{}", playTime = 1 }, null, (HttpStatusCode)428, "no_if_match" },
        { "If-Match not an ETag", new { data = "{}", playTime = 1 }, "three", HttpStatusCode.BadRequest,
            "bad_if_match" },
        { "If-Match star", new { data = "{}", playTime = 1 }, "*", HttpStatusCode.BadRequest, "bad_if_match" },
        { "no data", new { playTime = 1 }, "\"0\"", HttpStatusCode.BadRequest, "bad_save" },
        { "no play time", new { data = "{}" }, "\"0\"", HttpStatusCode.BadRequest, "bad_save" },
        { "negative play time", new { data = "{}", playTime = -5 }, "\"0\"", HttpStatusCode.BadRequest, "bad_save" },
        { "oversize", new { data = new string('a', 300 * 1024), playTime = 1 }, "\"0\"",
            HttpStatusCode.RequestEntityTooLarge, "too_large" },
        { "future version", new { data = "{}", playTime = 1 }, "\"7\"", HttpStatusCode.PreconditionFailed, "stale" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadWrites))]
    public async Task A_bad_write_is_refused_and_stores_nothing(string what, object? body, string? ifMatch,
        HttpStatusCode status, string code)
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var p = await new Player(league.Url).Create();
        // `Put` can't build these requests because it fills in both fields every time. The body is
        // typed as object, and the serializer writes the properties of its runtime type, so a
        // field left out of a row is really absent from the JSON.
        var req = new HttpRequestMessage(HttpMethod.Put, "/v1/save") { Content = JsonContent.Create(body) };
        if (ifMatch != null) req.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        var r = await p.Http.SendAsync(req);
        // The message shows the response body, which a plain status comparison would hide.
        // SendAsync buffers the content by default, so it can be read again as JSON on the next
        // line.
        Assert.True(r.StatusCode == status, $"{what}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
        Assert.Equal(code, (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        Assert.Equal(HttpStatusCode.NotFound, (await p.Http.GetAsync("/v1/save")).StatusCode);
    }
}
