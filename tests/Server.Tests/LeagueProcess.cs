/*
 * Supplies what the server tests share: the league server as a child process, a fixture pairing
 * one server with one database for an xunit collection, and an HTTP client acting as one account.
 * LeagueProcess starts in its constructor and returns only after /health succeeds, so callers can
 * send requests at once. Stop and Start may then alternate on one instance, which keeps its port
 * and arguments. LeagueFixture leaves Db and Server null when PostgreSQL is absent, so tests must
 * check Missing before using them. A Player's Id is set only by a successful Create.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;

namespace Ringwing.Server.Tests;

/// <summary>The league server as its own program (dotnet run's build of server/), on a loopback port.</summary>
public sealed class LeagueProcess : IDisposable
{
    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}";
    readonly string connectionString;
    readonly string[] extra;
    Process? process;
    readonly StringBuilder output = new();

    public LeagueProcess(string connectionString, int? port = null, params string[] extraArgs)
    {
        this.connectionString = connectionString;
        extra = extraArgs;
        Port = port ?? PgCluster.FreePort();
        Start();
    }

    /// <summary>The server's build next to this test's own build (same configuration).</summary>
    public static string ServerDll()
    {
        // The last two folders of the test's output path give configuration and framework: a path
        // ending in Debug/netX.Y leads to server/bin/Debug/netX.Y under the folder that holds
        // Ringwing.slnx.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Ringwing.slnx"))) root = root.Parent;
        if (root != null)
        {
            var built = Path.Combine(root.FullName, "server", "bin", config, tfm, "Ringwing.Server.dll");
            if (File.Exists(built)) return built;
        }
        // Falls back to a copy beside the test assembly, without checking that it exists.
        return Path.Combine(AppContext.BaseDirectory, "Ringwing.Server.dll");
    }

    /// <summary>
    /// Output arrives on other threads for two streams at once and StringBuilder is not
    /// thread-safe, so reads and appends take the same lock.
    /// </summary>
    public string Output { get { lock (output) return output.ToString(); } }

    public void Start()
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
            ? host
            : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(ServerDll());
        foreach (var a in new[] { "--db", connectionString, "--urls", Url }.Concat(extra)) psi.ArgumentList.Add(a);
        // Leaves --db as the source of the connection string, whatever the test's own environment
        // holds.
        psi.Environment.Remove("RINGWING_DB");
        psi.Environment["DOTNET_gcServer"] = "0";
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            // An early exit is reported at once with the server's output instead of waiting out
            // the 30 s.
            if (process.HasExited) throw new InvalidOperationException("the server stopped at start:\n" + Output);
            try
            {
                // Blocking on Result wraps both a refused connection and the 2 s timeout in
                // AggregateException, so both are retried; a 503 does not throw and simply leads
                // to another pass.
                if (http.GetAsync(Url + "/health").Result.IsSuccessStatusCode) return;
            }
            catch (AggregateException) { }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the server did not become healthy in 30 s:\n" + Output);
    }

    public void Stop()
    {
        // A second Stop, or Dispose after Stop, does nothing because process is null by then.
        if (process == null) return;
        try
        {
            if (!process.HasExited) process.Kill(true);
            // Waits for the exit so that a following Start can bind the same port.
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        process = null;
    }

    public void Dispose() => Stop();
}

/// <summary>One throwaway database and one server on it, shared by the tests of a collection.</summary>
public sealed class LeagueFixture : IDisposable
{
    public static readonly string? Missing;
    /// <summary>
    /// FindBin sets why to an empty string on success, so its null result decides: Missing is null
    /// exactly when the tools were found.
    /// </summary>
    static LeagueFixture() { PgCluster.FindBin(out var why); Missing = PgCluster.FindBin(out _) == null ? why : null; }

    public PgCluster? Db { get; }
    public LeagueProcess? Server { get; }

    public LeagueFixture()
    {
        // Throwing here would fail the collection's tests before their Skip.If could run.
        if (Missing != null) return;
        Db = new PgCluster();
        // higher limits than a real deployment: every test calls from the one loopback address
        Server = new LeagueProcess(Db.ConnectionString, null,
            "--limits:addressPerSecond", "2000", "--limits:addressBurst", "5000",
            "--limits:accountsPerAddressPerHour", "100000", "--limits:runsPerAccountPerMinute", "600");
    }

    public string Url => Server!.Url;

    public void Dispose()
    {
        // The server goes first, while its database is still up.
        Server?.Dispose();
        Db?.Dispose();
    }
}

[CollectionDefinition("league")]
public sealed class LeagueCollection : ICollectionFixture<LeagueFixture>;

/// <summary>A player's side of the API for tests: one account's secret and a client with it.</summary>
public sealed class Player : IDisposable
{
    public string Secret { get; }
    public HttpClient Http { get; }
    public long Id { get; private set; }
    public string Name { get; }

    public Player(string url, string? name = null, string? secret = null)
    {
        Secret = secret ?? NewSecret();
        Name = name ?? "p" + Guid.NewGuid().ToString("N")[..10];
        Http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
        Http.DefaultRequestHeaders.Authorization = new("Bearer", Secret);
    }

    /// <summary>
    /// Encodes 32 random bytes as URL-safe Base64 without padding: 44 characters ending in one '='
    /// become 43.
    /// </summary>
    public static string NewSecret() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Returns this so that creation can be chained onto the constructor in a using declaration. A
    /// refusal fails the test with the server's answer in the message.
    /// </summary>
    public async Task<Player> Create()
    {
        var r = await Http.PostAsJsonAsync("/v1/accounts", new { displayName = Name });
        Assert.True(r.IsSuccessStatusCode,
            $"account creation: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
        Id = (await r.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("id").GetInt64();
        return this;
    }

    public void Dispose() => Http.Dispose();
}
