using System.Globalization;

namespace Ringwing.Server;

public sealed class LeagueConfigException(string message) : Exception(message);

/// <summary>
/// How one server instance is set up: where the database is, and the limits it holds every
/// caller to. Read from the command line (--db, --limits:...) or the environment (RINGWING_DB).
/// </summary>
public sealed class LeagueOptions
{
    public string ConnectionString = "";

    // body sizes, in bytes
    public int MaxRecordingBytes = 64 * 1024;
    public int MaxSaveBytes = 256 * 1024;
    public int MaxJsonBytes = 4 * 1024;

    // requests a second (sustained) and burst, per caller address and per account
    public int AddressPerSecond = 50;
    public int AddressBurst = 200;
    public int AccountPerSecond = 5;
    public int AccountBurst = 30;
    /// <summary>New accounts an address may create in an hour.</summary>
    public int AccountsPerAddressPerHour = 30;
    /// <summary>Verified runs an account may submit in a minute (each costs a replay).</summary>
    public int RunsPerAccountPerMinute = 12;

    // replay budget of one submitted run
    public int MaxRunFrames = 60 * 60 * 30;          // half an hour of play at 60 steps a second
    public int MaxVerifyMilliseconds = 5000;
    /// <summary>Replays running at once in this instance; more wait in line (0: one per worker).</summary>
    public int VerifyConcurrency;
    /// <summary>Worker processes that replay runs (0: replay in this process, one at a time).</summary>
    public int VerifyWorkers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    public static LeagueOptions From(IConfiguration config)
    {
        var o = new LeagueOptions();
        o.ConnectionString = config["db"] ?? Environment.GetEnvironmentVariable("RINGWING_DB") ?? "";
        if (string.IsNullOrWhiteSpace(o.ConnectionString))
            throw new LeagueConfigException(
                "no database given: pass --db \"Host=...;Database=...;Username=...\" or set RINGWING_DB");
        try { _ = new Npgsql.NpgsqlConnectionStringBuilder(o.ConnectionString); }
        catch (ArgumentException e)
        {
            throw new LeagueConfigException("the database connection text cannot be read: " + e.Message);
        }

        var limits = config.GetSection("limits");
        Int(limits, "maxRecordingBytes", ref o.MaxRecordingBytes, 1024, 16 * 1024 * 1024);
        Int(limits, "maxSaveBytes", ref o.MaxSaveBytes, 1024, 16 * 1024 * 1024);
        Int(limits, "addressPerSecond", ref o.AddressPerSecond, 1, 1_000_000);
        Int(limits, "addressBurst", ref o.AddressBurst, 1, 1_000_000);
        Int(limits, "accountPerSecond", ref o.AccountPerSecond, 1, 1_000_000);
        Int(limits, "accountBurst", ref o.AccountBurst, 1, 1_000_000);
        Int(limits, "accountsPerAddressPerHour", ref o.AccountsPerAddressPerHour, 1, 1_000_000);
        Int(limits, "runsPerAccountPerMinute", ref o.RunsPerAccountPerMinute, 1, 100_000);
        Int(limits, "maxRunFrames", ref o.MaxRunFrames, 60, int.MaxValue);
        Int(limits, "maxVerifyMilliseconds", ref o.MaxVerifyMilliseconds, 10, 600_000);
        Int(limits, "verifyConcurrency", ref o.VerifyConcurrency, 0, 1024);
        Int(config.GetSection("verify"), "workers", ref o.VerifyWorkers, 0, 256);
        if (o.VerifyConcurrency == 0) o.VerifyConcurrency = Math.Max(1, o.VerifyWorkers);
        return o;
    }

    static void Int(IConfiguration section, string key, ref int value, int min, int max)
    {
        var text = section[key];
        if (text == null) return;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new LeagueConfigException($"--limits:{key} needs a whole number from {min} to {max}, not '{text}'");
        value = v;
    }
}
