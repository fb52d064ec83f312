using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The desktop's game services, with no network: the account is the desktop user; saved games
/// are files under saves/ in the data folder; leaderboards and achievements are kept in
/// gameservices.json next to them; the two screens are the game's own. Every file is written
/// whole and atomically, so a crash leaves the last complete version.
/// </summary>
public sealed class LocalGameServices : IGameServicesProvider
{
    public const string STATE_FILE = "gameservices.json";
    public const string SAVES_FOLDER = "saves";
    public const int HISTORY_LENGTH = 10;

    readonly string dataDir;
    bool signedIn;
    State? state;

    /// <summary>When set, sign-in is refused (as a player who cancels the sign-in).</summary>
    public bool RefuseSignIn { get; set; }
    public bool SavedGamesEnabled { get; private set; }
    public bool DebugLog { get; private set; }
    /// <summary>How many times a screen was asked for (leaderboards, achievements).</summary>
    public int LeaderboardUICount { get; private set; }
    public int AchievementsUICount { get; private set; }

    public LocalGameServices(string dataDir) { this.dataDir = dataDir; }

    public string SavesDir => Path.Combine(dataDir, SAVES_FOLDER);
    public string StatePath => Path.Combine(dataDir, STATE_FILE);

    public void Activate(bool savedGames, bool debugLog)
    {
        SavedGamesEnabled = savedGames;
        DebugLog = debugLog;
        Debug($"game services ready (saved games {(savedGames ? "on" : "off")})");
    }

    void Debug(string msg) { if (DebugLog) Log.Info("[game services] " + msg); }

    // ---- account -----------------------------------------------------------------------

    public bool IsAuthenticated => signedIn;

    public string PlayerName
    {
        get
        {
            if (DisplayName.ForSession(GameApp.Options.PlayerName) is { } chosen) return chosen;
            var name = Environment.UserName;
            return string.IsNullOrWhiteSpace(name) ? TextManager.GetText(TextId.LocalAccount) : name;
        }
    }

    public void Authenticate(Action<bool> callback)
    {
        ServiceHost.Post(() =>
        {
            if (RefuseSignIn) { Debug("sign-in refused"); callback(false); return; }
            signedIn = true;
            Debug($"signed in as {PlayerName}");
            callback(true);
        });
    }

    public void SignOut()
    {
        signedIn = false;
        Debug("signed out");
    }

    // ---- saved games -------------------------------------------------------------------

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class MetaFile
    {
        [JsonRequired] public string Description { get; set; } = "";
        [JsonRequired] public long PlayedTimeTicks { get; set; }
        [JsonRequired] public DateTime LastModified { get; set; }

        public string? Problem() =>
            Description == null ? "no description" : PlayedTimeTicks < 0 ? "a play time below zero" : null;
    }

    string DataPathOf(string name) => Path.Combine(SavesDir, name + ".dat");
    string MetaPathOf(string stem) => Path.Combine(SavesDir, stem + ".meta.json");

    static bool IsValidName(string name) =>
        name.Length > 0 && name.Length <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            && !name.StartsWith('.');

    public void OpenWithAutomaticConflictResolution(string filename, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ServiceHost.Post(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, null); return; }
            if (!SavedGamesEnabled || !IsValidName(filename))
            {
                callback(SavedGameRequestStatus.BadInputError, null);
                return;
            }
            try
            {
                var game = Resolve(filename, strategy);
                Debug($"opened saved game {filename}");
                callback(SavedGameRequestStatus.Success, game);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot open the saved game {filename}: {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
            }
        });
    }

    /// <summary>
    /// The copies of a saved game: the file itself and any conflict copies beside it (a synced data
    /// folder leaves "name (conflicted copy).dat", "name.sync-conflict-….dat" and the like). The copy
    /// with the longer play time wins (the later one on a tie) and becomes the saved game; the others
    /// are renamed aside, never deleted.
    /// </summary>
    SavedGameMetadata Resolve(string name, ConflictResolutionStrategy strategy)
    {
        Directory.CreateDirectory(SavesDir);
        var copies = new List<(string path, MetaFile meta)>();
        foreach (var f in Directory.EnumerateFiles(SavesDir, name + "*.dat"))
        {
            var stem = Path.GetFileNameWithoutExtension(f);
            if (stem != name && (stem.Length <= name.Length || char.IsAsciiLetterOrDigit(stem[name.Length])
                || stem[name.Length] == '_'))
                continue;
            var meta = ReadMeta(stem) ?? new MetaFile();
            if (meta.LastModified == default) meta.LastModified = File.GetLastWriteTime(f);
            copies.Add((f, meta));
        }
        var main = DataPathOf(name);
        if (copies.Count == 0)
            return new SavedGameMetadata { Filename = name, IsOpen = true, LastModified = DateTime.Now };

        var winner = copies[0];
        foreach (var c in copies)
        {
            int cmp = strategy == ConflictResolutionStrategy.UseLongestPlaytime
                ? c.meta.PlayedTimeTicks.CompareTo(winner.meta.PlayedTimeTicks) : 0;
            if (cmp == 0) cmp = c.meta.LastModified.CompareTo(winner.meta.LastModified);
            if (cmp > 0) winner = c;
        }
        if (copies.Count > 1)
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            if (winner.path != main)
            {
                // the main copy loses: its content is kept aside before the winner takes its place
                if (File.Exists(main)) File.Copy(main, AsideName(main, stamp));
                var mainMeta = MetaPathOf(name);
                if (File.Exists(mainMeta)) File.Copy(mainMeta, AsideName(mainMeta, stamp));
                AtomicFile.WriteAllBytes(main, File.ReadAllBytes(winner.path));
                WriteMeta(name, winner.meta);
            }
            foreach (var c in copies)
            {
                if (c.path == main) continue;
                File.Move(c.path, AsideName(c.path, stamp));
                var m = MetaPathOf(Path.GetFileNameWithoutExtension(c.path));
                if (File.Exists(m)) File.Move(m, AsideName(m, stamp));
            }
            Log.Info($"saved game {name}: {copies.Count} copies found, kept the " +
                "one with the longer play time; the others are set aside");
        }
        return new SavedGameMetadata
        {
            Filename = name, IsOpen = true, Description = winner.meta.Description,
            TotalTimePlayed = TimeSpan.FromTicks(winner.meta.PlayedTimeTicks), LastModified = winner.meta.LastModified,
        };
    }

    /// <summary>
    /// A dated name beside <paramref name="path"/> that no file has yet, so nothing set aside is ever overwritten.
    /// </summary>
    static string AsideName(string path, string stamp)
    {
        var aside = path + ".resolved-" + stamp;
        for (int i = 2; File.Exists(aside); i++)
            aside = path + ".resolved-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    MetaFile? ReadMeta(string stem)
    {
        var p = MetaPathOf(stem);
        if (!File.Exists(p)) return null;
        var meta = StrictJsonFile.Read<MetaFile>(p, m => m.Problem(), out var why);
        if (meta != null) return meta;
        // kept aside; the next save writes new details
        var aside = DamagedFile.KeepAside(p);
        Log.Warn($"the saved-game details {p} cannot be read ({why}); kept " +
            $"as {aside ?? "they are"}, and the file's own date is used");
        return null;
    }

    void WriteMeta(string stem, MetaFile meta) =>
        AtomicFile.WriteAllText(MetaPathOf(stem), JsonSerializer.Serialize(meta));

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ServiceHost.Post(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, null); return; }
            if (!game.IsOpen || !IsValidName(game.Filename))
            {
                callback(SavedGameRequestStatus.BadInputError, null);
                return;
            }
            try
            {
                var meta = new MetaFile
                {
                    Description = update.Description ?? game.Description,
                    PlayedTimeTicks = (update.PlayedTime ?? game.TotalTimePlayed).Ticks,
                    LastModified = DateTime.Now,
                };
                // data first: a crash between the two leaves good data with the old details
                AtomicFile.WriteAllBytes(DataPathOf(game.Filename), data);
                WriteMeta(game.Filename, meta);
                game.Description = meta.Description;
                game.TotalTimePlayed = TimeSpan.FromTicks(meta.PlayedTimeTicks);
                game.LastModified = meta.LastModified;
                Debug($"saved game {game.Filename} written ({data.Length} bytes)");
                callback(SavedGameRequestStatus.Success, game);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot write the saved game {game.Filename}: {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
            }
        });
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        ServiceHost.Post(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, null); return; }
            if (!game.IsOpen || !IsValidName(game.Filename))
            {
                callback(SavedGameRequestStatus.BadInputError, null);
                return;
            }
            try
            {
                var p = DataPathOf(game.Filename);
                var bytes = File.Exists(p) ? File.ReadAllBytes(p) : Array.Empty<byte>();
                callback(SavedGameRequestStatus.Success, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot read the saved game {game.Filename}: {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
            }
        });
    }

    // ---- leaderboards and achievements ----------------------------------------------------

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class Entry
    {
        [JsonRequired] public long Score { get; set; }
        [JsonRequired] public DateTime Date { get; set; }
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class Board
    {
        [JsonRequired] public long Best { get; set; }
        [JsonRequired] public DateTime BestDate { get; set; }
        [JsonRequired] public List<Entry> History { get; set; } = new();
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class Unlock
    {
        [JsonRequired] public DateTime Date { get; set; }
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class State
    {
        [JsonRequired] public Dictionary<string, Board> Leaderboards { get; set; } = new();
        [JsonRequired] public Dictionary<string, Unlock> Achievements { get; set; } = new();

        /// <summary>
        /// What in a file that parsed is still not what the game keeps there; null when it is all sound.
        /// </summary>
        public string? Problem()
        {
            if (Leaderboards == null) return "no leaderboards";
            if (Achievements == null) return "no achievements";
            foreach (var (id, b) in Leaderboards)
            {
                if (b == null) return $"leaderboard {id} is empty";
                if (b.History == null) return $"leaderboard {id} has no history";
                if (b.History.Contains(null!)) return $"leaderboard {id} has an empty history entry";
            }
            foreach (var (id, u) in Achievements)
                if (u == null) return $"achievement {id} is empty";
            return null;
        }
    }

    State Load()
    {
        if (state != null) return state;
        state = new State();
        var p = StatePath;
        if (!File.Exists(p)) return state;
        var read = StrictJsonFile.Read<State>(p, st => st.Problem(), out var why);
        if (read != null) return state = read;
        // a file that parses but holds the wrong things goes the way of one that does not parse
        var aside = DamagedFile.KeepAside(p);
        StoredRecord.CountFileKeptAside();
        Log.Error($"the leaderboards and achievements in {p} cannot be read " +
            $"({why}); kept as {aside ?? "they are"}, starting afresh");
        return state;
    }

    void Store()
    {
        try { AtomicFile.WriteAllText(StatePath, JsonSerializer.Serialize(state)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("gameservices-write", $"cannot write {StatePath}: {e.Message}");
        }
    }

    static IEnumerable<string> KnownBoards()
    {
        var s = ServiceSettings.Current;
        return new[] { s.leaderboardHighScore, s.leaderboardTotalScore, s.leaderboardGamePlay, s.leaderboardDaily };
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        bool ok = signedIn && KnownBoards().Contains(leaderboardId);
        if (ok)
        {
            var st = Load();
            if (!st.Leaderboards.TryGetValue(leaderboardId, out var board))
                st.Leaderboards[leaderboardId] = board = new Board();
            if (score > board.Best)
            {
                var now = DateTime.Now;
                board.Best = Math.Max(board.Best, score);
                board.BestDate = now;
                board.History.Add(new Entry { Score = score, Date = now });
                board.History.Sort((a, b) => b.Score.CompareTo(a.Score));
                if (board.History.Count > HISTORY_LENGTH)
                    board.History.RemoveRange(HISTORY_LENGTH, board.History.Count - HISTORY_LENGTH);
                Store();
            }
        }
        else Debug($"score {score} for {leaderboardId} not taken");
        if (callback != null) ServiceHost.Post(() => callback(ok));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool>? callback)
    {
        bool ok = signedIn && ServiceSettings.Current.achievements.Contains(achievementId);
        if (ok && progress >= 100.0)
        {
            var st = Load();
            if (!st.Achievements.ContainsKey(achievementId))
            {
                st.Achievements[achievementId] = new Unlock { Date = DateTime.Now };
                Store();
                Debug($"achievement {achievementId} unlocked");
            }
        }
        if (callback != null) ServiceHost.Post(() => callback(ok));
    }

    /// <summary>The four leaderboards in settings order (best score, total score, runs, daily course).</summary>
    public List<LeaderboardView> GetLeaderboards()
    {
        var st = Load();
        var list = new List<LeaderboardView>();
        foreach (var id in KnownBoards())
        {
            var v = new LeaderboardView { Id = id };
            if (st.Leaderboards.TryGetValue(id, out var b))
            {
                v.Best = b.Best;
                v.BestDate = b.BestDate;
                foreach (var e in b.History) v.History.Add((e.Score, e.Date));
            }
            list.Add(v);
        }
        return list;
    }

    /// <summary>The seventeen achievements in settings order.</summary>
    public List<AchievementView> GetAchievements()
    {
        var st = Load();
        var list = new List<AchievementView>();
        foreach (var id in ServiceSettings.Current.achievements)
        {
            var v = new AchievementView { Id = id };
            if (st.Achievements.TryGetValue(id, out var u)) { v.Unlocked = true; v.UnlockedDate = u.Date; }
            list.Add(v);
        }
        return list;
    }

    public void ShowLeaderboardUI()
    {
        LeaderboardUICount++;
        ServicesScreens.OpenLeaderboards(PlayerName, GetLeaderboards());
    }

    public void ShowAchievementsUI()
    {
        AchievementsUICount++;
        ServicesScreens.OpenAchievements(PlayerName, GetAchievements());
    }
}
