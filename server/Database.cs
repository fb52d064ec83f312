using System.Reflection;
using Npgsql;

namespace Ringwing.Server;

/// <summary>
/// The league's database: one pooled data source per instance, and the schema brought up to date
/// by the numbered scripts under Migrations/ (each applied once, in order, in its own transaction,
/// under a lock that keeps two starting instances from applying one twice).
/// </summary>
public sealed class Database : IAsyncDisposable
{
    const long MIGRATION_LOCK = 0x52696E6777696E67; // "Ringwing"

    public NpgsqlDataSource Source { get; }
    readonly ILogger log;
    volatile bool migrated;

    public Database(LeagueOptions options, ILogger<Database> log)
    {
        this.log = log;
        var b = new NpgsqlConnectionStringBuilder(options.ConnectionString);
        // a dead connection is noticed at once rather than at the next statement's timeout
        if (b.Timeout > 5) b.Timeout = 5;
        if (b.CommandTimeout > 15) b.CommandTimeout = 15;
        b.ApplicationName ??= "ringwing-server";
        if (b.MaxPoolSize == 100) b.MaxPoolSize = 64;
        Source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public bool Migrated => migrated;

    public ValueTask<NpgsqlConnection> OpenAsync(CancellationToken ct) => Source.OpenConnectionAsync(ct);

    /// <summary>The scripts shipped with this build, by number.</summary>
    public static IReadOnlyList<(int version, string name, string sql)> Scripts()
    {
        var asm = Assembly.GetExecutingAssembly();
        var list = new List<(int, string, string)>();
        foreach (var res in asm.GetManifestResourceNames())
        {
            if (!res.StartsWith("migrations/", StringComparison.Ordinal)
                || !res.EndsWith(".sql", StringComparison.Ordinal))
                continue;
            var name = res["migrations/".Length..^4];
            int cut = name.IndexOf('_');
            if (cut <= 0 || !int.TryParse(name[..cut], out var version))
                throw new InvalidOperationException($"migration {res} has no number");
            using var s = asm.GetManifestResourceStream(res)!;
            using var r = new StreamReader(s);
            list.Add((version, name, r.ReadToEnd()));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        for (int i = 1; i < list.Count; i++)
            if (list[i].Item1 == list[i - 1].Item1)
                throw new InvalidOperationException($"two migrations numbered {list[i].Item1}");
        return list;
    }

    /// <summary>Applies the scripts the database has not seen yet. Returns how many were applied.</summary>
    public async Task<int> MigrateAsync(CancellationToken ct)
    {
        int applied = 0;
        await using var conn = await OpenAsync(ct);
        await using (var cmd = new NpgsqlCommand(
            "create table if not exists schema_migrations " +
            "(version integer primary key, name text not null, applied_at timestamptz not null default now())", conn))
            await cmd.ExecuteNonQueryAsync(ct);
        foreach (var (version, name, sql) in Scripts())
        {
            await using var tx = await conn.BeginTransactionAsync(ct);
            await using (var lk = new NpgsqlCommand("select pg_advisory_xact_lock($1)", conn, tx))
            {
                lk.Parameters.AddWithValue(MIGRATION_LOCK);
                await lk.ExecuteNonQueryAsync(ct);
            }
            await using (var seen = new NpgsqlCommand("select 1 from schema_migrations where version = $1", conn, tx))
            {
                seen.Parameters.AddWithValue(version);
                if (await seen.ExecuteScalarAsync(ct) != null) { await tx.RollbackAsync(ct); continue; }
            }
            await using (var run = new NpgsqlCommand(sql, conn, tx)) await run.ExecuteNonQueryAsync(ct);
            await using (var mark = new NpgsqlCommand(
                "insert into schema_migrations (version, name) values ($1, $2)", conn, tx))
            {
                mark.Parameters.AddWithValue(version);
                mark.Parameters.AddWithValue(name);
                await mark.ExecuteNonQueryAsync(ct);
            }
            await tx.CommitAsync(ct);
            log.LogInformation("database: applied migration {Name}", name);
            applied++;
        }
        migrated = true;
        return applied;
    }

    /// <summary>
    /// Brings the schema up to date, trying again every few seconds while the database cannot be
    /// reached, so an instance started before its database comes up on its own.
    /// </summary>
    public async Task MigrateWhenReachableAsync(CancellationToken ct)
    {
        var delay = TimeSpan.FromMilliseconds(250);
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await MigrateAsync(ct);
                return;
            }
            catch (Exception e) when (IsUnavailable(e) && !ct.IsCancellationRequested)
            {
                log.LogWarning("database not reachable yet ({Message}); trying again", e.Message);
                await Task.Delay(delay, ct);
                delay = TimeSpan.FromMilliseconds(Math.Min(delay.TotalMilliseconds * 2, 5000));
            }
        }
    }

    /// <summary>
    /// Whether a database failure means "not reachable now" (try again later) rather than a fault of ours.
    /// </summary>
    public static bool IsUnavailable(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is PostgresException pg)
                // connection and shutdown classes, "cannot connect now", too many connections
                return pg.SqlState.StartsWith("08", StringComparison.Ordinal)
                    || pg.SqlState.StartsWith("57P", StringComparison.Ordinal) || pg.SqlState == "53300";
            if (x is NpgsqlException or System.Net.Sockets.SocketException or TimeoutException or IOException)
                return true;
        }
        return false;
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var conn = await OpenAsync(ct);
            await using var cmd = new NpgsqlCommand("select 1", conn);
            await cmd.ExecuteScalarAsync(ct);
            return true;
        }
        catch (Exception e) when (IsUnavailable(e)) { return false; }
    }

    public ValueTask DisposeAsync() => Source.DisposeAsync();
}
