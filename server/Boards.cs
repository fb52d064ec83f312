using System.Globalization;

namespace Ringwing.Server;

public enum BoardKind { HighScore, TotalScore, GamePlay, Daily }

/// <summary>
/// The four boards, named by the game's own identifiers in assets/settings.json: best run, total
/// of all runs, runs played (all fed only by verified runs) and the daily board, one per UTC day,
/// fed by verified runs of that day's course.
/// </summary>
public sealed class Boards
{
    public const int TOP = 100;
    public const int AROUND = 5;

    readonly Dictionary<string, BoardKind> byId = new(StringComparer.Ordinal);
    readonly Dictionary<BoardKind, string> idOf = new();
    public IReadOnlyList<string> AchievementIds { get; }

    public Boards(string highScore, string totalScore, string gamePlay, string daily,
        IReadOnlyList<string> achievements)
    {
        Add(BoardKind.HighScore, highScore);
        Add(BoardKind.TotalScore, totalScore);
        Add(BoardKind.GamePlay, gamePlay);
        Add(BoardKind.Daily, daily);
        AchievementIds = achievements;
    }

    void Add(BoardKind kind, string id) { byId[id] = kind; idOf[kind] = id; }

    /// <summary>The identifiers of the game's settings file next to this program.</summary>
    public static Boards FromGameSettings(string assetsDir)
    {
        var path = Path.Combine(assetsDir, "settings.json");
        var s = File.Exists(path) ? ServiceSettings.Parse(File.ReadAllText(path)) : new ServiceSettings();
        return new Boards(s.leaderboardHighScore, s.leaderboardTotalScore, s.leaderboardGamePlay, s.leaderboardDaily,
            s.achievements);
    }

    public BoardKind? Find(string id) => byId.TryGetValue(id, out var k) ? k : null;
    public string Id(BoardKind kind) => idOf[kind];
    public IEnumerable<string> Ids => idOf.Values;

    /// <summary>The period key of a board: '' for all time, the UTC date for the daily board.</summary>
    public static string Period(BoardKind kind, DateOnly day) =>
        kind == BoardKind.Daily ? day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";

    public static bool TryParseDay(string? text, out DateOnly day)
    {
        if (string.IsNullOrEmpty(text)) { day = Today; return true; }
        return DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    public static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);
}
