/*
 * Runs the league server as a child process against throwaway PostgreSQL clusters and checks its
 * HTTP answers and exit code when the database stops, starts late or is not configured, and when
 * an account sends too many requests. The tests that need a database build their own PgCluster,
 * since they stop it or set their own limits, and skip when LeagueFixture.Missing holds a reason.
 * LeagueProcess returns only once the server is healthy, so the test that starts the server ahead
 * of its database uses LeagueProcessNoWait and polls /health itself.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Ringwing.Server.Tests;

/// <summary>Start-up, the schema's migrations, the health check and a database that goes away and comes back.</summary>
public sealed class HealthTests
{
    [SkippableFact]
    public async Task The_database_restarting_under_load_fails_requests_clearly_then_they_recover()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var db = new PgCluster();
        // Eight readers pausing 5 ms between requests can reach 8 x 200 = 1600 requests a second
        // from one address and one account. The limits are raised above that, or 429 answers would
        // land in statuses and fail the last check.
        using var server = new LeagueProcess(db.ConnectionString, null, "--limits:addressPerSecond", "5000",
            "--limits:addressBurst", "5000", "--limits:accountPerSecond", "5000", "--limits:accountBurst", "5000");
        using var http = new HttpClient { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromSeconds(20) };
        using var p = await new Player(server.Url).Create();

        // readers keep going while the database stops and starts again
        var statuses = new System.Collections.Concurrent.ConcurrentBag<int>();
        using var stop = new CancellationTokenSource();
        var load = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A request that outlasts the client's timeout is kept as -1, so a hang shows up
                // in the final check instead of ending the reader. Other exceptions, a failed
                // assertion on the error code included, fault the task and surface at
                // Task.WhenAll.
                try
                {
                    var r = await p.Http.GetAsync("/v1/boards/ringwing.leaderboard.high_score");
                    statuses.Add((int)r.StatusCode);
                    if (!r.IsSuccessStatusCode)
                        Assert.Equal("database_unavailable",
                            (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
                }
                catch (TaskCanceledException) { statuses.Add(-1); }
                await Task.Delay(5);
            }
        })).ToArray();
        // Gives the readers time to collect 200s before the outage; the half second after the stop
        // does the same for 503s. Both Assert.Contains checks below rely on these pauses.
        await Task.Delay(500);
        db.Stop(immediate: true);
        var down = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        var me = await p.Http.GetAsync("/v1/me");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, me.StatusCode);
        await Task.Delay(500);
        db.Start();

        var sw = Stopwatch.StartNew();
        // The loop ends on success or after 20 s, so the assertion after it decides which of the
        // two happened.
        while (sw.Elapsed < TimeSpan.FromSeconds(20) && !(await http.GetAsync("/health")).IsSuccessStatusCode)
            await Task.Delay(100);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        await Task.Delay(300);
        stop.Cancel();
        // Awaiting the readers rethrows what failed inside them and makes sure nothing is still
        // adding to statuses while it is checked.
        await Task.WhenAll(load);

        Assert.Equal(HttpStatusCode.OK, (await p.Http.GetAsync("/v1/me")).StatusCode);
        Assert.Contains(200, statuses);
        Assert.Contains(503, statuses);
        // while it was down every answer said so: no hangs, no 500s
        Assert.All(statuses, s => Assert.True(s is 200 or 503, $"status {s}"));
    }

    [SkippableFact]
    public async Task A_server_started_before_its_database_answers_503_then_migrates_once()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var db = new PgCluster();
        // The cluster's constructor has already created the database, so from here the connection
        // string names one that exists but cannot be reached.
        db.Stop();
        using var server = new LeagueProcessNoWait(db.ConnectionString);
        using var http = new HttpClient { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromSeconds(10) };
        HttpResponseMessage? health = null;
        var sw = Stopwatch.StartNew();
        while (health == null && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            // HttpRequestException here means the port is not answering yet. Any response ends the
            // loop, a 503 included, and the assertions below require exactly that status.
            try { health = await http.GetAsync("/health"); } catch (HttpRequestException) { await Task.Delay(100); }
        }
        Assert.NotNull(health);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health!.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/v1/boards")).StatusCode);

        db.Start();
        sw.Restart();
        while (sw.Elapsed < TimeSpan.FromSeconds(20) && !(await http.GetAsync("/health")).IsSuccessStatusCode)
            await Task.Delay(100);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);

        // a second instance on the same database finds the schema in place and applies nothing
        using var second = new LeagueProcess(db.ConnectionString);
        await using var conn = new Npgsql.NpgsqlConnection(db.ConnectionString);
        await conn.OpenAsync();
        await using var cmd =
            new Npgsql.NpgsqlCommand("select count(*), count(distinct version) from schema_migrations", conn);
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        // The counts are equal only if no version is recorded twice, so a migration logged again
        // by the second instance fails here. The next line rules out an empty table, where both
        // counts would be 0.
        Assert.Equal(r.GetInt64(1), r.GetInt64(0));
        Assert.True(r.GetInt64(0) >= 1);
    }

    /// <summary>
    /// A plain Fact, because it needs no PostgreSQL and so has nothing to skip for.
    /// </summary>
    [Fact]
    public async Task The_server_refuses_to_start_without_a_database()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false
        };
        psi.ArgumentList.Add(LeagueProcess.ServerDll());
        psi.ArgumentList.Add("--urls");
        psi.ArgumentList.Add("http://127.0.0.1:" + PgCluster.FreePort());
        // The child inherits the test's environment, so a value set on the machine would otherwise
        // reach the server and spoil the test.
        psi.Environment.Remove("RINGWING_DB");
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a long error text cannot fill the pipe and keep the
        // child from exiting.
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("--db", await err);
    }

    [SkippableFact]
    public async Task Requests_over_an_accounts_rate_are_refused_with_retry_after()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        using var db = new PgCluster();
        using var server = new LeagueProcess(db.ConnectionString, null,
            "--limits:accountPerSecond", "2", "--limits:accountBurst", "5", "--limits:accountsPerAddressPerHour", "3");
        using var p = await new Player(server.Url).Create();
        var codes = new List<HttpStatusCode>();
        // Twelve requests sent one after another outrun a burst of 5 and a rate of 2 a second, so
        // at least one should be refused.
        for (int i = 0; i < 12; i++) codes.Add((await p.Http.GetAsync("/v1/me")).StatusCode);
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        var limited = await p.Http.GetAsync("/v1/me");
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.NotNull(limited.Headers.RetryAfter);
        Assert.Equal("rate_limited",
            (await limited.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // another account is not held back by the first one's rate
        using var q = await new Player(server.Url).Create();
        Assert.Equal(HttpStatusCode.OK, (await q.Http.GetAsync("/v1/me")).StatusCode);
        // and an address may make only so many accounts an hour
        using var r1 = await new Player(server.Url).Create();
        // Players p, q and r1 have used up the three accounts allowed per address. This one posts
        // by hand because Create asserts success.
        using var r2 = new Player(server.Url);
        Assert.Equal(HttpStatusCode.TooManyRequests,
            (await r2.Http.PostAsJsonAsync("/v1/accounts", new { displayName = "late" })).StatusCode);
    }
}

/// <summary>The server started without waiting for it to become healthy.</summary>
sealed class LeagueProcessNoWait : IDisposable
{
    readonly Process process;
    public string Url { get; }

    /// <summary>
    /// Returns as soon as the process is launched, so Url may refuse connections at first and
    /// callers must retry.
    /// </summary>
    public LeagueProcessNoWait(string connectionString)
    {
        Url = "http://127.0.0.1:" + PgCluster.FreePort();
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true
        };
        foreach (var a in new[] { LeagueProcess.ServerDll(), "--db", connectionString, "--urls", Url })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        // Both redirected pipes are drained, or a full one would block the server; the lines
        // themselves are dropped.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public void Dispose()
    {
        // Kills the whole process tree. InvalidOperationException is ignored so that the handle is
        // still released when there is no process left to act on.
        try { process.Kill(true); process.WaitForExit(10_000); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
