/*
 * Creates and runs a private PostgreSQL server by driving initdb and pg_ctl as child processes.
 * The constructor prepares the folder, initialises the cluster, appends settings, starts it and
 * creates the database, so ConnectionString works once it returns. Stop and Start can then imitate
 * an outage; port and data folder stay the same, so the connection string remains valid. The
 * PostgreSQL tools go through PgTool, which picks the user to run as, and Run, which turns a
 * timeout or nonzero exit code into an exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ringwing.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster: initdb in a temporary folder, run as the postgres user when
/// we are root, listening only on loopback on a free port; stopped and removed on dispose.
/// </summary>
public sealed class PgCluster : IDisposable
{
    public const string DATABASE = "ringwing";
    public const string USER = "ringwing";

    public string Dir { get; }
    public int Port { get; }
    readonly string bin;
    readonly bool asPostgres;

    /// <summary>
    /// The folder of initdb and pg_ctl, or null with <paramref name="why"/> when PostgreSQL is not installed.
    /// </summary>
    public static string? FindBin(out string why)
    {
        why = "";
        // Version folders are sorted as numbers, newest first, so 16 comes before 9, which text
        // order would reverse. Names that are not whole numbers count as 0 and come last.
        var roots = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0)
            : Enumerable.Empty<string>();
        foreach (var r in roots)
        {
            var b = Path.Combine(r, "bin");
            if (File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl"))) return b;
        }
        why = "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb; " +
            "apt-get install postgresql): the server tests are skipped";
        return null;
    }

    /// <summary>
    /// The user name alone may not tell, so on Linux the Uid line is read too: split at tabs,
    /// element 0 is the label and element 1 the real user id, which is 0 for root.
    /// </summary>
    public static bool IsRoot =>
        Environment.UserName == "root" || (OperatingSystem.IsLinux() && File.Exists("/proc/self/status") &&
            File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))
                ?.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0");

    /// <param name="durable">Whether commits wait for the disk, as in production (the tests need not).</param>
    public PgCluster(bool durable = false)
    {
        bin = FindBin(out var why) ?? throw new InvalidOperationException(why);
        asPostgres = IsRoot;
        Dir = Path.Combine(Path.GetTempPath(), "ringwing-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Dir);
        // Must precede initdb, which runs as postgres and has to create the data folder inside
        // Dir.
        if (asPostgres) Run("/bin/chown", "postgres:postgres", Dir);
        Port = FreePort();
        var data = Path.Combine(Dir, "data");
        PgTool("initdb", "-D", data, "-U", USER, "--auth=trust", "-E", "UTF8", "--locale=C", "--no-sync");
        // loopback only, the socket in our own folder, small and quick
        File.AppendAllText(Path.Combine(data, "postgresql.conf"),
            $"\nlisten_addresses = '127.0.0.1'\nport = {Port}\nunix_socket_directories = '{Dir}'\n" +
            "max_connections = 300\nshared_buffers = 128MB\n" +
            (durable ? "" : "fsync = off\nsynchronous_commit = off\nfull_page_writes = off\n"));
        Start();
        // Connects to the built-in postgres database because ours does not exist yet. Without
        // pooling, the connection really closes on dispose instead of staying open in a pool.
        using var conn =
            new Npgsql.NpgsqlConnection($"Host=127.0.0.1;Port={Port};Username={USER};Database=postgres;Pooling=false");
        conn.Open();
        using var cmd = new Npgsql.NpgsqlCommand($"create database {DATABASE}", conn);
        cmd.ExecuteNonQuery();
    }

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username={USER};Database={DATABASE}";

    /// <summary>
    /// With -w, pg_ctl returns only when the server is up, or fails after 30 s.
    /// </summary>
    public void Start() => PgTool("pg_ctl", "-D", Path.Combine(Dir, "data"), "-l", Path.Combine(Dir, "server.log"),
        "-w", "-t", "30", "start");

    /// <summary>Stops the database at once, as a crash or a restart would, dropping every connection.</summary>
    public void Stop(bool immediate = true) =>
        PgTool("pg_ctl", "-D", Path.Combine(Dir, "data"), "-w", "-t", "30", "-m", immediate ? "immediate" : "fast",
            "stop");

    void PgTool(string tool, params string[] args)
    {
        var exe = Path.Combine(bin, tool);
        // PostgreSQL refuses to run as root, so root hands the command over to the postgres user.
        if (asPostgres) Run("/usr/sbin/runuser", new[] { "-u", "postgres", "--", exe }.Concat(args).ToArray());
        else Run(exe, args);
    }

    static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs; if either filled up, the child would block and
        // the wait would time out.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException($"{exe} took over a minute"); }
        if (p.ExitCode != 0)
            throw new InvalidOperationException(
                $"{Path.GetFileName(exe)} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}{output.Result}");
    }

    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener has to stop before the number
        // is returned, or the server could not bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // A test may have left the database stopped, in which case pg_ctl fails. Failures are
        // swallowed so that the folder is still removed and the test's own result is not masked.
        try { Stop(immediate: false); } catch (Exception) { try { Stop(immediate: true); } catch (Exception) { } }
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
