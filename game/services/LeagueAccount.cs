using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// This machine's account in an online league: a random 256-bit secret made on first use and kept
/// in league-account.json in the data folder (written atomically, readable by the user only), and
/// the display name. The server keeps only a hash of the secret; the secret is never logged.
/// </summary>
public sealed class LeagueAccount
{
    public const string FILE = "league-account.json";
    public const int MIN_NAME = Ringwing.DisplayName.MIN, MAX_NAME = Ringwing.DisplayName.MAX;

    public string Server { get; private set; } = "";
    public string Secret { get; private set; } = "";
    public string DisplayName { get; private set; } = "";

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class Stored
    {
        public string Server { get; set; } = "";
        public string Secret { get; set; } = "";
        public string DisplayName { get; set; } = "";
    }

    /// <summary>
    /// The account kept in <paramref name="dataDir"/> for
    /// <paramref name="server"/>, made (and stored) when there is none.
    /// </summary>
    public static LeagueAccount LoadOrCreate(string dataDir, string server, string? wantedName)
    {
        var path = Path.Combine(dataDir, FILE);
        Stored? s = null;
        if (File.Exists(path))
        {
            s = StrictJsonFile.Read<Stored>(path, st => st.Server == null || st.Secret == null || st.DisplayName == null
                ? "a text is missing" : null, out _);
            if (s == null)
            {
                // no reason in the log: the file holds the account's secret
                var aside = DamagedFile.KeepAside(path);
                Log.Error("the league account file cannot be read; kept as " +
                    $"{(aside != null ? Path.GetFileName(aside) : "it is")}, a new account is made");
            }
        }
        bool changed = false;
        if (s == null || !IsSecret(s.Secret))
        {
            s = new Stored { Secret = NewSecret(), DisplayName = s?.DisplayName ?? "" };
            changed = true;
        }
        if (s.Server != server) { s.Server = server; changed = true; }
        var name = CheckName(wantedName) ?? CheckName(s.DisplayName) ?? DefaultName();
        if (name != s.DisplayName) { s.DisplayName = name; changed = true; }
        if (changed) Write(path, s);
        return new LeagueAccount { Server = s.Server, Secret = s.Secret, DisplayName = s.DisplayName };
    }

    static void Write(string path, Stored s)
    {
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(s));
        if (!OperatingSystem.IsWindows())
        {
            try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public static string NewSecret() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static bool IsSecret(string? s) =>
        s is { Length: 43 } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// A name the league shows (the rule of <see cref="Ringwing.DisplayName"/>),
    /// or null when <paramref name="raw"/> is not one.
    /// </summary>
    public static string? CheckName(string? raw) => Ringwing.DisplayName.Valid(raw);

    /// <summary>The desktop user's name when it makes a good display name, otherwise "Pilot" and four digits.</summary>
    public static string DefaultName()
    {
        var user = Environment.UserName;
        if (CheckName(user) is { } ok && !string.Equals(ok, "root", StringComparison.Ordinal)) return ok;
        return "Pilot" + RandomNumberGenerator.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps a new display name (already accepted by the league, or to be sent).</summary>
    public void Rename(string dataDir, string name)
    {
        DisplayName = name;
        Write(Path.Combine(dataDir, FILE), new Stored { Server = Server, Secret = Secret, DisplayName = name });
    }
}
