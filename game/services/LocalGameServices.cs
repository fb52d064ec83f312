/*
 * Keeps leaderboards and achievements in one in-memory State, which Load fills from the state file
 * at first need and Store writes back whole after a change. ReportScore and ReportProgress take a
 * report only while signed in and for an id listed in ServiceSettings, and answer through
 * ServiceHost.Post. The Get methods copy that state into view objects in settings order, and the
 * Show methods hand those views to the game's screens. OnlineGameServices holds an instance of
 * this class and passes its own reports and board requests on to it.
 */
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
public sealed partial class LocalGameServices : IGameServicesProvider
{
    public const string STATE_FILE = "gameservices.json";
    public const string SAVES_FOLDER = "saves";
    public const int HISTORY_LENGTH = 10;

    readonly string dataDir;
    /// <summary>
    /// Set by Authenticate and cleared by SignOut. It gates the two report methods, while reading
    /// boards and achievements works signed out too.
    /// </summary>
    bool signedIn;
    /// <summary>
    /// Null until the first Load, then the one copy that reports change and views are built from.
    /// Edits made to the file while the game runs are not picked up.
    /// </summary>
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

    /// <summary>
    /// A name chosen for the session comes first, then the operating system's user name, and a
    /// translated text when that name is blank.
    /// </summary>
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
        // The outcome is decided inside the posted action, so RefuseSignIn counts as it stands
        // when that action runs, and signedIn is already true when the callback hears of success.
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
        /// <summary>
        /// JsonRequired only demands that the property is present; an explicit null still gets
        /// through the parser, which is why Problem looks for nulls at each level.
        /// </summary>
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
        // Set before the file is looked at, so a missing file and an unreadable one both end with
        // this empty state, and later calls return it without going to disk again.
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

    /// <summary>
    /// Serializes the whole state, not just the change. When the disk refuses, the change stays in
    /// memory and is written by the next Store that succeeds, so callers need no error handling for
    /// that.
    /// </summary>
    void Store()
    {
        try { AtomicFile.WriteAllText(StatePath, JsonSerializer.Serialize(state)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("gameservices-write", $"cannot write {StatePath}: {e.Message}");
        }
    }

    /// <summary>
    /// The order matters: GetLeaderboards follows it, and OnlineGameServices.ShowLeaderboardUI
    /// fills in global results by position from a list of ids in this same order.
    /// </summary>
    static IEnumerable<string> KnownBoards()
    {
        var s = ServiceSettings.Current;
        return new[] { s.leaderboardHighScore, s.leaderboardTotalScore, s.leaderboardGamePlay, s.leaderboardDaily };
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        // An id that is not in the settings is turned down here, so a mistyped one cannot create a
        // board in the file.
        bool ok = signedIn && KnownBoards().Contains(leaderboardId);
        if (ok)
        {
            var st = Load();
            if (!st.Leaderboards.TryGetValue(leaderboardId, out var board))
                st.Leaderboards[leaderboardId] = board = new Board();
            // Only a new best is recorded. With Best at 500, a score of 500 or 300 changes
            // nothing, while 620 becomes Best and gets a history entry. A new board starts at 0,
            // so its first entry needs a score above 0.
            if (score > board.Best)
            {
                var now = DateTime.Now;
                board.Best = Math.Max(board.Best, score);
                board.BestDate = now;
                board.History.Add(new Entry { Score = score, Date = now });
                // Highest first, so that the trim below cuts from the low end: with 11 entries,
                // RemoveRange(10, 1) drops the lowest score.
                board.History.Sort((a, b) => b.Score.CompareTo(a.Score));
                if (board.History.Count > HISTORY_LENGTH)
                    board.History.RemoveRange(HISTORY_LENGTH, board.History.Count - HISTORY_LENGTH);
                Store();
            }
        }
        else Debug($"score {score} for {leaderboardId} not taken");
        // The callback learns whether the report was accepted, not whether it set a record: a
        // known board answers true even when the score was below its best.
        if (callback != null) ServiceHost.Post(() => callback(ok));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool>? callback)
    {
        bool ok = signedIn && ServiceSettings.Current.achievements.Contains(achievementId);
        // Partial progress is accepted but not kept: 60.0 on a known achievement answers true and
        // stores nothing, and 100.0 unlocks it.
        if (ok && progress >= 100.0)
        {
            var st = Load();
            // A repeated report of an unlocked achievement keeps the first unlock date and skips
            // the write.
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
            // A board without a stored score still gets a view, with its defaults, so the list
            // keeps one item per settings entry and positions stay aligned.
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
        // Driven by the settings rather than by the file, so locked achievements are listed too,
        // and a stored id that the settings no longer name stays in the file without being shown.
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
        // Counts requests, and is raised before the screen is opened.
        LeaderboardUICount++;
        ServicesScreens.OpenLeaderboards(PlayerName, GetLeaderboards());
    }

    public void ShowAchievementsUI()
    {
        AchievementsUICount++;
        ServicesScreens.OpenAchievements(PlayerName, GetAchievements());
    }
}
