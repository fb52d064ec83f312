/*
 * Measures the league server from outside, over HTTP, and then from the verification times it
 * stored in its database. Run records the runs to submit, starts the cluster and the server, and
 * hands both to Load, which makes the accounts, warms the server up, lets the players loose, sends
 * the longest run alone and prints the figures. That order matters: submissions need the accounts'
 * secrets, and the queries tell warm-up, load and long runs apart by the order of their row ids.
 * Each request goes through Call, whose latency and error tables feed the report and the exit
 * code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Ringwing.Engine;
using Ringwing.Server.Tests;

namespace Ringwing.Bench;

/// <summary>
/// The league under load, all on loopback and bounded in players and time: a throwaway PostgreSQL
/// cluster (commits to the disk, as in production), the real server as its own program, and
/// simulated players, each flying real recorded runs in real time (a run takes as long as it was
/// flown, then the game over and results), submitting each for verification and reading the
/// boards after it. Players call from 200 loopback addresses, five to an address, so the server's
/// per-address and per-account limits stay as deployed.
/// </summary>
public static class LeagueLoad
{
    const string HIGH = "ringwing.leaderboard.high_score";

    /// <summary>
    /// Gives 0 when no request failed or when PostgreSQL isn't found, and 1 when Load counted an
    /// error. Option values are clamped, so --seconds 1 runs for 5.
    /// </summary>
    public static int Run(string[] args)
    {
        int players = 1000, seconds = 60, recordings = 40;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--players" && i + 1 < args.Length)
                players = Math.Clamp(int.Parse(args[++i], CultureInfo.InvariantCulture), 1, 5000);
            else if (args[i] == "--seconds" && i + 1 < args.Length)
                seconds = Math.Clamp(int.Parse(args[++i], CultureInfo.InvariantCulture), 5, 600);
        }
        var inv = CultureInfo.InvariantCulture;
        if (PgCluster.FindBin(out var why) == null) { Console.WriteLine("league: skipped: " + why); return 0; }

        Console.WriteLine($"league_players: {players}");
        Console.WriteLine($"league_seconds: {seconds}");
        var runs = Recordings(recordings);
        // Average throws on an empty list, so at least one run must have been recorded. Frames are
        // 60 to the second.
        Console.WriteLine(string.Format(inv, "league_recorded_runs: {0} (mean {1:0.0} s of play)",
            runs.Count, runs.Average(r => r.Frames) / 60.0));

        // Declared before the server starts, so it is disposed last: the finally below stops the
        // server while its database is still up.
        using var db = new PgCluster(durable: true);
        int port = PgCluster.FreePort();
        var server = StartServer(db.ConnectionString, port);
        try { return Load(players, seconds, runs, db, $"http://127.0.0.1:{port}"); }
        finally
        {
            try { server.Kill(true); server.WaitForExit(10_000); } catch (InvalidOperationException) { }
            server.Dispose();
        }
    }

    static int Load(int players, int seconds, List<RunRecording> runs, PgCluster db, string url)
    {
        var inv = CultureInfo.InvariantCulture;

        // The last octet runs from 2 to 201. Player i uses client i % 200, so 1000 players make
        // five to an address and 5000 make twenty-five.
        var clients = Enumerable.Range(0, 200).Select(i => Client(url, IPAddress.Parse($"127.0.0.{i + 2}"))).ToArray();
        var lat = new ConcurrentDictionary<string, ConcurrentBag<double>>();
        var errors = new ConcurrentDictionary<string, int>();
        long requests = 0, submitted = 0, submittedFrames = 0;

        // Sends one request and files its outcome under kind. A response of any status is timed
        // and counted, and one that isn't a success also adds an error such as "submit 500". When
        // no response arrives, including on a timeout, only the error is counted and the result is
        // null, so callers must check for it.
        async Task<HttpResponseMessage?> Call(string kind, HttpClient c, Func<HttpRequestMessage> make)
        {
            var sw = Stopwatch.StartNew();
            try
            {
                using var req = make();
                var res = await c.SendAsync(req);
                await res.Content.LoadIntoBufferAsync();
                lat.GetOrAdd(kind, _ => new()).Add(sw.Elapsed.TotalMilliseconds);
                Interlocked.Increment(ref requests);
                if (!res.IsSuccessStatusCode) errors.AddOrUpdate($"{kind} {(int)res.StatusCode}", 1, (_, n) => n + 1);
                return res;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                errors.AddOrUpdate($"{kind} {e.GetType().Name}", 1, (_, n) => n + 1);
                return null;
            }
        }

        // accounts first, as each game makes its own on first connection
        var secrets = new string[players];
        // The secrets are made here and sent as bearer tokens. The lambda blocks on each call, so
        // at most 32 accounts are in the making at once, and all calls are over before anything
        // uses a secret.
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, i =>
        {
            secrets[i] = LeagueAccount.NewSecret();
            Call("account", clients[i % clients.Length], () => Req(HttpMethod.Post, "/v1/accounts", secrets[i],
                new StringContent($"{{\"displayName\":\"Pilot {i}\"}}", Encoding.UTF8, "application/json"))).Wait();
        });

        // every verify worker replays once before the clock starts (its first replay also compiles the game)
        Parallel.For(0, 16, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            // Going through bytes makes a private copy: the recordings in runs are shared between
            // threads, and the stamp is about to change. Stamps 1 to 16 keep submissions of the
            // same recording from being byte for byte equal.
            var warm = RunRecording.FromBytes(runs[i % runs.Count].ToBytes());
            warm.RecordedAtUtc = i + 1;
            var body = new ByteArrayContent(warm.ToBytes());
            body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            var client = clients[i % clients.Length];
            Call("warmup", client, () => Req(HttpMethod.Post, "/v1/runs", secrets[i % players], body)).Wait();
        });
        // Must equal the loop count above: both queries skip this many rows, and the request rate
        // leaves this many requests out.
        var warmRuns = 16;
        var stopAt = DateTime.UtcNow.AddSeconds(seconds);
        var wall = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
        {
            // Seeding with the player's number gives each player its own sequence of delays and
            // picks, the same from one launch to the next.
            var rnd = new Random(i);
            var c = clients[i % clients.Length];
            // players do not all start at the same moment
            await Task.Delay(rnd.Next(0, 5000));
            while (DateTime.UtcNow < stopAt)
            {
                var run = RunRecording.FromBytes(runs[rnd.Next(runs.Count)].ToBytes());
                // Each player has a band of 1000 ticks: player 3 adds 3000 to 3999 and player 4
                // adds 4000 to 4999, so two players reading the same clock tick still get
                // different stamps.
                run.RecordedAtUtc = DateTime.UtcNow.Ticks + i * 1000L + rnd.Next(1000);
                // the run itself, then the game over and the results (about five seconds); a run
                // that would end after the load test does not count
                var playing = TimeSpan.FromSeconds(run.Frames / 60.0 + 4 + rnd.NextDouble() * 2);
                // A run of 1800 frames takes 30 s plus 4 to 6 s of results. If that would reach
                // stopAt the player leaves for good; it doesn't try a shorter run.
                if (DateTime.UtcNow + playing >= stopAt) break;
                await Task.Delay(playing);
                var bytes = run.ToBytes();
                // The bytes are made before the call, so the latency leaves out serialising the
                // recording. The body is built inside the factory, as the request that owns it is
                // disposed after sending.
                var res = await Call("submit", c, () =>
                {
                    var body = new ByteArrayContent(bytes);
                    body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                    return Req(HttpMethod.Post, "/v1/runs", secrets[i], body);
                });
                // Only accepted runs are counted here, as Call has already noted the failures. The
                // boards are read either way.
                if (res is { IsSuccessStatusCode: true })
                {
                    Interlocked.Increment(ref submitted);
                    Interlocked.Add(ref submittedFrames, run.Frames);
                }
                // back at the title: the board and the player's place on it
                await Call("board_top", c, () => Req(HttpMethod.Get, "/v1/boards/" + HIGH, null));
                await Call("board_me", c, () => Req(HttpMethod.Get, $"/v1/boards/{HIGH}/me", secrets[i]));
            }
        })).ToArray();
        Task.WaitAll(tasks);
        // Measured rather than taken from seconds: players may leave early, and a last run's
        // requests may finish after stopAt.
        double elapsed = wall.Elapsed.TotalSeconds;

        double verifyMs = 0, frames = 0, p50 = 0, longMs = 0, longFrames = 0;
        // Read before the long runs are sent, so these sums cover the load alone. With no rows
        // left after the offset, coalesce gives 0 for both.
        using (var conn = new Npgsql.NpgsqlConnection(db.ConnectionString))
        {
            conn.Open();
            using var cmd = new Npgsql.NpgsqlCommand(
                "select coalesce(sum(verify_ms), 0), coalesce(sum(frames), 0) from " +
                "(select verify_ms, frames from runs order by id offset $1) r", conn);
            cmd.Parameters.AddWithValue(warmRuns);
            using var r = cmd.ExecuteReader();
            r.Read();
            verifyMs = r.GetDouble(0);
            frames = r.GetDouble(1);
            r.Close();
        }

        // the longest recorded run (a load test a minute long carries none of the long ones), three times, alone
        var longest = runs.OrderByDescending(r => r.Frames).First();
        for (int k = 0; k < 3; k++)
        {
            var copy = RunRecording.FromBytes(longest.ToBytes());
            // A new stamp for each pass keeps the three submissions different. Each is waited for
            // before the next is sent, so they don't compete with one another.
            copy.RecordedAtUtc = DateTime.UtcNow.Ticks + k;
            var bytes = copy.ToBytes();
            Call("long", clients[0], () =>
            {
                var body = new ByteArrayContent(bytes);
                body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                return Req(HttpMethod.Post, "/v1/runs", secrets[0], body);
            }).Wait();
        }

        using (var conn = new Npgsql.NpgsqlConnection(db.ConnectionString))
        {
            conn.Open();
            // a replay's fixed part (a fresh world) weighs on short runs; runs of a minute or more
            // show the flying itself
            using var more = new Npgsql.NpgsqlCommand(
                "select coalesce(percentile_cont(0.5) within group (order by verify_ms), 0), " +
                "(select min(verify_ms) from (select verify_ms from runs order by id desc limit 3) l), $2::float8 " +
                "from (select verify_ms, frames from runs order by id offset $1) r", conn);
            // Skips the warm-up rows for the median, which does take in the long runs just sent.
            // Their own figure is the smallest verify_ms of the last three rows by id, so nothing
            // else may submit between those calls and this query.
            more.Parameters.AddWithValue(warmRuns);
            more.Parameters.AddWithValue((double)longest.Frames);
            using var m = more.ExecuteReader();
            m.Read();
            p50 = m.GetDouble(0);
            // Unlike the median, the min subquery isn't wrapped in coalesce and gives null when
            // the table has no rows. The next column is just the $2 parameter handed back.
            longMs = m.IsDBNull(1) ? 0 : m.GetDouble(1);
            longFrames = m.GetDouble(2);
        }

        // Accounts and warm-up ran before the wall clock started, so they come off: 1016 requests
        // for 1000 players.
        Console.WriteLine(string.Format(inv, "league_requests_per_second: {0:0.0}",
            (requests - players - warmRuns) / elapsed));
        Console.WriteLine(string.Format(inv, "league_elapsed_s: {0:0.0}", elapsed));
        foreach (var kind in new[] { "board_top", "board_me", "submit" })
        {
            // A kind that never got a response has no bag and prints as 0 requests with zero
            // percentiles.
            var list = lat.TryGetValue(kind, out var bag) ? bag.OrderBy(x => x).ToList() : new List<double>();
            Console.WriteLine(string.Format(inv, "league_{0}: {1} requests, p50 {2:0.0} ms, p99 {3:0.0} ms",
                kind, list.Count, Pct(list, 0.50), Pct(list, 0.99)));
        }
        Console.WriteLine(string.Format(inv, "league_verified_runs: {0} ({1:0.0} minutes of play)",
            submitted, submittedFrames / 3600.0));
        // 3600 frames are a minute of play, so 100 ms spent on 7200 frames prints 50.0.
        Console.WriteLine(string.Format(inv, "league_verify_ms_per_minute_of_play: {0:0.0}",
            frames > 0 ? verifyMs / (frames / 3600.0) : 0));
        Console.WriteLine(string.Format(inv, "league_verify_ms_per_run_p50: {0:0.0}", p50));
        Console.WriteLine(string.Format(inv,
            "league_verify_ms_per_minute_long_run: {0:0.0} ({1:0.0} minutes of play, best of three)",
            longFrames > 0 ? longMs / (longFrames / 3600.0) : 0, longFrames / 3600.0));
        string errorKinds = errors.IsEmpty
            ? ""
            : " (" + string.Join(", ", errors.Select(e => $"{e.Key}: {e.Value}")) + ")";
        Console.WriteLine($"league_errors: {errors.Values.Sum()}" + errorKinds);
        foreach (var c in clients) c.Dispose();
        return errors.IsEmpty ? 0 : 1;
    }

    /// <summary>
    /// Nearest rank on a list already in ascending order: of 10 values, 0.50 picks index 4 and 0.99
    /// picks index 9. An empty list gives 0, and p must be above 0, or the index becomes -1.
    /// </summary>
    static double Pct(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * p) - 1)];

    /// <summary>
    /// The path is relative and resolves against the client's BaseAddress. With a null secret no
    /// Authorization header is sent, as for the top board.
    /// </summary>
    static HttpRequestMessage Req(HttpMethod m, string path, string? secret, HttpContent? body = null)
    {
        var req = new HttpRequestMessage(m, path) { Content = body };
        if (secret != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        return req;
    }

    /// <summary>A client whose connections come from one loopback address of its own.</summary>
    static HttpClient Client(string url, IPAddress from)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 8,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectCallback = async (ctx, ct) =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting fixes the source address the server sees; port 0
                    // lets the system choose a free one.
                    s.Bind(new IPEndPoint(from, 0));
                    var to = ctx.DnsEndPoint.Host == "127.0.0.1"
                        ? new IPEndPoint(IPAddress.Loopback, ctx.DnsEndPoint.Port)
                        : throw new InvalidOperationException("loopback only");
                    await s.ConnectAsync(to, ct);
                    // From here the stream owns the socket and closes it with the connection.
                    // Until then nothing else does, hence the dispose in the catch.
                    return new NetworkStream(s, ownsSocket: true);
                }
                catch { s.Dispose(); throw; }
            },
        };
        // A request over 30 s surfaces as TaskCanceledException, which Call counts as an error.
        return new HttpClient(handler) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>Real runs flown headless by the built-in player.</summary>
    static List<RunRecording> Recordings(int n)
    {
        Log.ToConsole = false;
        // The process id in the name keeps benchmarks running at the same time out of each other's
        // data.
        var dir = Path.Combine(Path.GetTempPath(), "ringwing-league-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var list = new List<RunRecording>();
        using (var host = new HeadlessHost(HeadlessHost.DefaultAssetRoot, dir))
        {
            host.World.Audio.Recorder = null;
            GameApp.Boot(host.World, new GameOptions { DataDir = dir, Seed = 5, Autoplay = true, SkipSplash = true });
            PlayerPrefs.SetInt(GlobalStatic.PREF_TUTORIAL, 1);
            // Each finished run lands in the list, and the count of that list is what ends
            // RunUntil below.
            RunTape.RunFinished += (rec, _) => list.Add(rec);
            var auto = GameApp.Autoplay!;
            host.InputProvider = () => auto.Next(host.World);
            host.RunUntil(() => list.Count >= n, 2_000_000);
        }
        // Comes after the host's using block, so the host is disposed before its folder goes. A
        // folder that can't be removed is left behind without failing the benchmark.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return list;
    }

    static Process StartServer(string db, int port)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // The output folder ends in configuration then framework, such as Release and the
        // framework's name. The server is looked up under the same two, so it must have been built
        // to match this program.
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Ringwing.slnx"))) root = root.Parent;
        // Without a Ringwing.slnx in any parent folder, the path falls back to the current
        // directory.
        var dll = Path.Combine(root?.FullName ?? ".", "server", "bin", config, tfm, "Ringwing.Server.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        string[] serverArgs =
        {
            dll, "--db", db, "--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default", "Warning",
        };
        // ArgumentList quotes each entry itself, so spaces in the connection string or the path
        // are no trouble.
        foreach (var a in serverArgs) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Both streams are redirected and must be drained; otherwise the server would block once a
        // pipe filled up.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Result wraps a refused connection or a 2 s timeout in AggregateException; that only
            // means the server isn't up yet, so it is asked again after 100 ms, for up to 30 s.
            try { if (http.GetAsync($"http://127.0.0.1:{port}/health").Result.IsSuccessStatusCode) return p; }
            catch (AggregateException) { }
            Thread.Sleep(100);
        }
        // The caller's finally only covers a server that was returned, so one that never became
        // healthy has to be killed here.
        p.Kill(true);
        throw new TimeoutException("the league server did not become healthy");
    }
}
