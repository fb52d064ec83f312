/*
 * Exercises the account side of the league server over HTTP: making and renaming accounts, secrets
 * used as bearer tokens, the separation between accounts, and the error answers to bad input. The
 * tests share the server and database of the LeagueFixture and skip when it reports something
 * missing. A Player is a client holding one secret; until an account has been made for that secret
 * the server treats it as unknown, which several tests use on purpose. Where the API cannot show
 * what was stored, a test opens the database itself.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Ringwing.Server.Tests;

[Collection("league")]
public sealed class AccountTests(LeagueFixture league)
{
    /// <summary>
    /// The lengths tested around the limits are 1 and 17, both refused. Hangul, digits, underscore,
    /// hyphen, dot and a single inner space pass.
    /// </summary>
    [SkippableTheory]
    [InlineData("하늘비행사", true)]
    [InlineData("Ace_Pilot-7.", true)]
    [InlineData("Mia Kim", true)]
    [InlineData("x", false)]                       // too short
    [InlineData("abcdefghijklmnopq", false)]       // 17: too long
    [InlineData(" lead", false)]                   // space at an end
    [InlineData("two  spaces", false)]
    [InlineData("<script>", false)]
    [InlineData("name\u0000", false)]
    [InlineData("robert'); drop table accounts;--", false)]
    public async Task Names_are_checked_when_an_account_is_made_and_renamed(string name, bool ok)
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        // Create is not called here, because the test posts the account itself to see the status
        // of a refusal as well as of a success.
        using var p = new Player(league.Url, name);
        var made = await p.Http.PostAsJsonAsync("/v1/accounts", new { displayName = name });
        Assert.Equal(ok ? HttpStatusCode.Created : HttpStatusCode.BadRequest, made.StatusCode);
        if (!ok)
        {
            Assert.Equal("bad_name",
                (await made.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
            return;
        }
        // Reading the name back shows it was stored exactly as sent, neither trimmed nor altered.
        Assert.Equal(name,
            (await p.Http.GetFromJsonAsync<JsonElement>("/v1/me")).GetProperty("displayName").GetString());
        // A one-letter name breaks the same length rule on the rename path. The read after it
        // makes sure that a refused rename leaves the old name in place.
        var renamed = await p.Http.PutAsJsonAsync("/v1/me", new { displayName = "a" });
        Assert.Equal(HttpStatusCode.BadRequest, renamed.StatusCode);
        Assert.Equal(name,
            (await p.Http.GetFromJsonAsync<JsonElement>("/v1/me")).GetProperty("displayName").GetString());
    }

    [SkippableFact]
    public async Task A_rename_changes_only_the_callers_own_account_and_needs_its_secret()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var a = await new Player(league.Url, "Pilot A").Create();
        using var b = await new Player(league.Url, "Pilot B").Create();

        // a body naming the other account's id changes nothing but the caller
        var renamed = await a.Http.PutAsJsonAsync("/v1/me", new { displayName = "새 이름", id = b.Id });
        Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
        Assert.Equal("새 이름",
            (await a.Http.GetFromJsonAsync<JsonElement>("/v1/me")).GetProperty("displayName").GetString());
        Assert.Equal("Pilot B",
            (await b.Http.GetFromJsonAsync<JsonElement>("/v1/me")).GetProperty("displayName").GetString());

        // Two different ways to have no account: this client sends no Authorization header at all,
        // while the Player below sends a secret that was never registered. Both must get 401.
        using var stranger = new HttpClient { BaseAddress = new Uri(league.Url) };
        var anonymous = await stranger.PutAsJsonAsync("/v1/me", new { displayName = "Hijack" });
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        using var unknown = new Player(league.Url, "Nobody");
        Assert.Equal(HttpStatusCode.Unauthorized,
            (await unknown.Http.PutAsJsonAsync("/v1/me", new { displayName = "Hijack" })).StatusCode);

        // A 401 alone does not prove that nothing was written, so the table is searched for the
        // name. The database is shared, so no other test may store the name Hijack. Postgres
        // returns count(*) as a 64-bit number, hence 0L and the cast to long.
        await using var conn = new Npgsql.NpgsqlConnection(league.Db!.ConnectionString);
        await conn.OpenAsync();
        await using var cmd =
            new Npgsql.NpgsqlCommand("select count(*) from accounts where display_name = 'Hijack'", conn);
        Assert.Equal(0L, (long)(await cmd.ExecuteScalarAsync())!);
    }

    [SkippableFact]
    public async Task The_same_secret_is_the_same_account_and_only_its_hash_is_stored()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var p = await new Player(league.Url).Create();
        // Posting again with the same secret finds the existing account: the answer is 200 instead
        // of 201 and carries the same id, even though the body asks for another name.
        var again = await p.Http.PostAsJsonAsync("/v1/accounts", new { displayName = "Another" });
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(p.Id, (await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetInt64());

        await using var conn = new Npgsql.NpgsqlConnection(league.Db!.ConnectionString);
        await conn.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand("select secret_hash from accounts where id = $1", conn);
        cmd.Parameters.AddWithValue(p.Id);
        var stored = (byte[])(await cmd.ExecuteScalarAsync())!;
        // The secret is base64url text without padding, while Convert.FromBase64String wants the
        // standard alphabet and full padding. One = is enough for a length of 4n + 3, such as 43
        // characters for 32 bytes. The stored hash is taken over these decoded bytes, not over the
        // text.
        var secret = Convert.FromBase64String(p.Secret.Replace('-', '+').Replace('_', '/') + "=");
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(secret), stored);
        // The secret must not turn up in what the server printed either, for instance in a request
        // log.
        Assert.DoesNotContain(p.Secret, league.Server!.Output);
    }

    /// <summary>
    /// The error code tells the stages apart: no header, a header that is not a usable bearer
    /// token, and a well-formed token with no account behind it. The 43 exclamation marks have the
    /// length of a real secret, so only their alphabet is wrong.
    /// </summary>
    public static TheoryData<string, string?, HttpStatusCode, string> Tokens => new()
    {
        { "no token", null, HttpStatusCode.Unauthorized, "no_token" },
        { "not bearer", "Basic dXNlcjpwYXNz", HttpStatusCode.Unauthorized, "bad_token" },
        { "too short", "Bearer abc", HttpStatusCode.Unauthorized, "bad_token" },
        { "not base64url", "Bearer " + new string('!', 43), HttpStatusCode.Unauthorized, "bad_token" },
        { "unknown account", "Bearer " + Player.NewSecret(), HttpStatusCode.Unauthorized, "unknown_token" },
    };

    [SkippableTheory]
    [MemberData(nameof(Tokens))]
    public async Task Every_account_endpoint_refuses_a_missing_or_wrong_token(string what, string? header,
        HttpStatusCode status, string code)
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var http = new HttpClient { BaseAddress = new Uri(league.Url) };
        // An HttpRequestMessage can be sent only once, so the list holds factories and each theory
        // case builds new requests. The three bytes posted to /v1/runs are no real recording;
        // expecting 401 there pins down that the token is checked before the body.
        var calls = new Func<HttpRequestMessage>[]
        {
            () => new(HttpMethod.Get, "/v1/me"),
            () => new(HttpMethod.Get, "/v1/save"),
            () => new(HttpMethod.Put, "/v1/save")
            {
                Content = JsonContent.Create(new { data = "{}", playTime = 1 }),
                Headers = { { "If-Match", "\"0\"" } },
            },
            () => new(HttpMethod.Get, "/v1/achievements"),
            () => new(HttpMethod.Put, "/v1/achievements/ringwing.achievement.pilots_5"),
            () => new(HttpMethod.Post, "/v1/runs")
            {
                Content = new ByteArrayContent(new byte[] { 1, 2, 3 })
                {
                    Headers = { ContentType = new("application/octet-stream") },
                },
            },
            () => new(HttpMethod.Get, "/v1/boards/ringwing.leaderboard.high_score/me"),
        };
        foreach (var make in calls)
        {
            var req = make();
            // The unchecked add sends malformed values exactly as written, where the typed header
            // property could reject them on the client side. A null header leaves Authorization
            // out altogether.
            if (header != null) req.Headers.TryAddWithoutValidation("Authorization", header);
            var r = await http.SendAsync(req);
            // Assert.True with a message is used because one case walks through several endpoints,
            // and a bare status mismatch would not say which of them failed.
            Assert.True(r.StatusCode == status, $"{what}: {req.Method} {req.RequestUri} gave {(int)r.StatusCode}");
            Assert.Equal(code, (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        }
    }

    [SkippableFact]
    public async Task Another_accounts_token_reaches_only_its_own_save_and_achievements()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var a = await new Player(league.Url).Create();
        using var b = await new Player(league.Url).Create();
        var put = new HttpRequestMessage(HttpMethod.Put, "/v1/save")
        {
            Content = JsonContent.Create(new { data = "{\"a\":1}", playTime = 50 }),
        };
        // If-Match "0" claims that no save exists yet, and the quotes belong to the header value.
        // The accepted write becomes version 1, as checked at the end.
        put.Headers.TryAddWithoutValidation("If-Match", "\"0\"");
        Assert.Equal(HttpStatusCode.OK, (await a.Http.SendAsync(put)).StatusCode);
        Assert.Equal(HttpStatusCode.OK,
            (await a.Http.PutAsync("/v1/achievements/ringwing.achievement.pilots_5", null)).StatusCode);

        // b sees no save, and its writes go to its own
        Assert.Equal(HttpStatusCode.NotFound, (await b.Http.GetAsync("/v1/save")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await b.Http.GetAsync("/v1/save/versions/1")).StatusCode);
        var bput = new HttpRequestMessage(HttpMethod.Put, "/v1/save")
        {
            Content = JsonContent.Create(new { data = "{\"b\":2}", playTime = 1 }),
        };
        // Version 1 is right for A's save but not for B, who has none. If the two shared a save,
        // this write would succeed and replace A's data; 412 shows that the version is compared
        // with B's own.
        bput.Headers.TryAddWithoutValidation("If-Match", "\"1\"");
        Assert.Equal(HttpStatusCode.PreconditionFailed, (await b.Http.SendAsync(bput)).StatusCode);
        var bAch = await b.Http.GetFromJsonAsync<JsonElement>("/v1/achievements");
        Assert.DoesNotContain(bAch.GetProperty("achievements").EnumerateArray(),
            x => x.GetProperty("unlocked").GetBoolean());

        // Read again after B's attempt: A still has its own data at version 1.
        var aSave = await a.Http.GetFromJsonAsync<JsonElement>("/v1/save");
        Assert.Equal("{\"a\":1}", aSave.GetProperty("data").GetString());
        Assert.Equal(1, aSave.GetProperty("version").GetInt32());
        var aAch = await a.Http.GetFromJsonAsync<JsonElement>("/v1/achievements");
        var pilots = aAch.GetProperty("achievements").EnumerateArray()
            .Single(x => x.GetProperty("id").GetString() == "ringwing.achievement.pilots_5");
        Assert.True(pilots.GetProperty("unlocked").GetBoolean());
        // The count covers players other than A, and the database is shared with other tests, so
        // only a lower bound can be asserted.
        Assert.True(pilots.GetProperty("players").GetInt64() >= 1);
    }

    /// <summary>
    /// What is wrong decides the code. An empty object is valid JSON, so it fails later as
    /// bad_name, while a number in place of the name fails as bad_json. The 10,000-letter name must
    /// be refused for its size, not as a bad name. The oversize run is 70 × 1024 = 71,680 bytes.
    /// </summary>
    public static TheoryData<string, string, string, string?, HttpStatusCode, string> BadBodies => new()
    {
        { "not json", "/v1/accounts", "application/json", "{displayName:", HttpStatusCode.BadRequest, "bad_json" },
        { "json array", "/v1/accounts", "application/json", "[1,2]", HttpStatusCode.BadRequest, "bad_json" },
        { "wrong type", "/v1/accounts", "application/json", "{\"displayName\":12}", HttpStatusCode.BadRequest,
            "bad_json" },
        { "no name", "/v1/accounts", "application/json", "{}", HttpStatusCode.BadRequest, "bad_name" },
        { "form body", "/v1/accounts", "application/x-www-form-urlencoded", "displayName=abc",
            HttpStatusCode.UnsupportedMediaType, "unsupported_media_type" },
        { "huge json", "/v1/accounts", "application/json", "{\"displayName\":\"" + new string('a', 10_000) + "\"}",
            HttpStatusCode.RequestEntityTooLarge, "too_large" },
        { "deep json", "/v1/accounts", "application/json", new string('[', 200) + new string(']', 200),
            HttpStatusCode.BadRequest, "bad_json" },
        { "empty run", "/v1/runs", "application/octet-stream", "", HttpStatusCode.BadRequest, "bad_recording" },
        { "run as json", "/v1/runs", "application/json", "{\"score\":99999}", HttpStatusCode.UnsupportedMediaType,
            "unsupported_media_type" },
        { "oversize run", "/v1/runs", "application/octet-stream", new string('x', 70 * 1024),
            HttpStatusCode.RequestEntityTooLarge, "too_large" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadBodies))]
    public async Task Bad_bodies_are_refused_with_a_clear_error(string what, string path, string type, string? body,
        HttpStatusCode status, string code)
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var p = new Player(league.Url);
        // Posting a run needs an account, and without one the answer would be 401 before the body
        // mattered. The account cases skip this, since making the account is the request under
        // test.
        if (path != "/v1/accounts") await p.Create();
        // StringContent adds charset=utf-8 to the media type, so the server has to accept
        // application/octet-stream with that parameter for the empty run to reach bad_recording.
        var r = await p.Http.PostAsync(path, new StringContent(body ?? "", Encoding.UTF8, type));
        Assert.True(r.StatusCode == status, $"{what}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
        Assert.Equal(code, (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task Unknown_paths_boards_and_achievements_are_not_found()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var p = await new Player(league.Url).Create();
        // The player has a valid account, so a 404 here is about the path and not the token. The
        // last board name carries a quote and SQL text and must be treated as just another unknown
        // name.
        foreach (var (method, path) in new[] { ("GET", "/v1/nothing"), ("GET", "/v1/boards/no.such.board"),
            ("PUT", "/v1/achievements/no.such"), ("GET", "/v1/boards/x'%20or%201=1--") })
        {
            var r = await p.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
            Assert.True(r.StatusCode == HttpStatusCode.NotFound, $"{method} {path}: {(int)r.StatusCode}");
            // Even a path that leads nowhere answers with a JSON body holding an error field, so a
            // client can parse failures in one way. The code itself is left open.
            Assert.True((await r.Content.ReadFromJsonAsync<JsonElement>()).TryGetProperty("error", out _));
        }
    }
}
