/*
 * Opens the leaderboard and achievement popups and keeps their texts current. An Open method finds
 * a parent, makes the screen from a template resource or, when there is none, with the matching
 * Build method, and then calls Set, which hands over the data and writes it into the widgets.
 * Build only lays out widgets and stores them in the screen component's fields, so a screen shows
 * no results until Set has run. Rows and data are matched by index alone, so captions, icons,
 * widget lists and the lists passed in must keep one order.
 */
using System.Globalization;
using System.Numerics;
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>
/// The game services' own two screens, drawn in the game's style: the leaderboards (best score,
/// total score, runs and the dated history of best scores) and the achievements (all seventeen,
/// each with its name, its condition and whether it is unlocked).
/// </summary>
public static class ServicesScreens
{
    /// <summary>
    /// Resource paths looked up by Create; a Template found there is used in place of the layout
    /// built in code.
    /// </summary>
    public const string LEADERBOARDS_PATH = "Prefabs/Services/Leaderboards";
    public const string ACHIEVEMENTS_PATH = "Prefabs/Services/Achievements";
    /// <summary>
    /// Used only for the canvas that Parent makes itself, not when a UI root exists.
    /// </summary>
    const int SCREEN_SORTING_ORDER = 800;

    /// <summary>Where the screens open: the UI root, or a canvas of their own when there is none.</summary>
    static Transform Parent()
    {
        var ui = UIManager.Instance;
        if (ui != null) return ui.Transform;
        var canvas = new GameObject("ServicesCanvas");
        canvas.AddComponent<Canvas>().SortingOrder = SCREEN_SORTING_ORDER;
        return canvas.Transform;
    }

    /// <summary>
    /// Both ways must yield an object on which GetComponent finds a T, since the result is taken as
    /// present; a template without one would give null and fail at the caller's Set.
    /// </summary>
    static T Create<T>(string path, Func<Transform?, GameObject> build) where T : Component
    {
        var parent = Parent();
        var template = Resources.Load<Template>(path);
        var go = template != null ? GameObject.Instantiate(template, parent) : build(parent);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// SetLeague is not called here, so the status line stays as built until the caller uses it on
    /// the returned screen.
    /// </summary>
    public static ServicesLeaderboardScreen OpenLeaderboards(string player, List<LeaderboardView> boards)
    {
        var s = Create<ServicesLeaderboardScreen>(LEADERBOARDS_PATH, BuildLeaderboards);
        s.Set(player, boards);
        return s;
    }

    public static ServicesAchievementScreen OpenAchievements(string player, List<AchievementView> list)
    {
        var s = Create<ServicesAchievementScreen>(ACHIEVEMENTS_PATH, BuildAchievements);
        s.Set(player, list);
        return s;
    }

    /// <summary>
    /// A default DateTime counts as no date and gives an empty text. The invariant culture keeps
    /// calendar and separators the same whatever the system's region.
    /// </summary>
    internal static string FormatDate(DateTime d) =>
        d == default ? "" : d.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Groups thousands with commas in any region, so 1234567 becomes 1,234,567.
    /// </summary>
    internal static string FormatNumber(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the root, which carries the screen component, and hands out the centred panel inside
    /// it, which takes the content.
    /// </summary>
    static GameObject Frame(string name, Transform? parent, Vector2 size, out GameObject panel)
    {
        var root = PopupRoot(name, parent);
        // the services' screens cover the title screen fully: nothing of it reads through
        UiKit.Blocker(root.Transform, UiPalette.BackgroundBottom.WithAlpha(0.94f));
        panel = UiKit.Panel("Panel", root.Transform, Center, Vector2.Zero, size, raycast: true);
        return root;
    }

    /// <summary>
    /// Labels created here with text id 0 have no fixed caption; the screen writes their Value
    /// later, in Set or SetLeague.
    /// </summary>
    internal static GameObject BuildLeaderboards(Transform? parent)
    {
        var root = Frame("ServicesLeaderboards", parent, new Vector2(660, 1160), out var panel);
        var screen = root.AddComponent<ServicesLeaderboardScreen>();
        screen.objShowingPanel = panel;
        var p = panel.Transform;
        UiKit.Label("Title", p, TextId.Leaderboards, Top, new Vector2(0, -60), new Vector2(600, 70),
            UiPalette.TitleSize);
        screen.textPlayer = UiKit.Label("Player", p, 0, Top, new Vector2(0, -118), new Vector2(600, 40),
            UiPalette.SmallSize, UiPalette.TextSecondary);

        // The index in this array is the board number everywhere: it picks the icon, the slot in
        // textValues and textRanks, the argument of SelectBoard and the entry of listBoards.
        // BOARD_CAPTIONS repeats the order and must change with it, and a fifth entry would
        // overrun the four-slot arrays.
        int[] captions = { TextId.BoardBestScore, TextId.BoardTotalScore, TextId.BoardRuns, TextId.BoardDaily };
        // the same pictures as the records screen: the trophy for the best score, the flag for the total
        string[] icons = { "records", "score", "play", "daily" };
        for (int i = 0; i < captions.Length; i++)
        {
            // Rows are 92 high and step down by 100, which leaves 8 between them: offsets run from
            // -200 for board 0 to -500 for board 3, before the list heads at -596.
            var row = UiKit.Panel("Board" + i, p, Top, new Vector2(0, -200 - i * 100), new Vector2(600, 92));
            var ic =
                UiKit.Image("Icon", row.Transform, null, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(56, 56));
            ic.Sprite = UiKit.Icon(icons[i]);
            UiKit.Label("Caption", row.Transform, captions[i], new Vector2(0, 0.5f), new Vector2(230, 0),
                new Vector2(260, 60),
                UiPalette.BodySize, UiPalette.TextPrimary, TextAlign.MiddleLeft);
            screen.textValues[i] =
                UiKit.Label("Value", row.Transform, 0, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(240, 60),
                36, i == 0 ? UiPalette.Star : UiPalette.TextPrimary, TextAlign.MiddleRight);
            // the player's place on the global board, under the value, when the services are a league
            screen.textRanks[i] = UiKit.Label("Rank", row.Transform, 0, new Vector2(1, 0.5f), new Vector2(-150, -32),
                new Vector2(240, 28),
                20, UiPalette.TextSecondary, TextAlign.MiddleRight);
            // a tap on a board shows its global list
            int board = i;
            var tap = row.AddComponent<Button>();
            tap.TargetGraphic = row.GetComponent<Image>();
            if (tap.TargetGraphic is Image face) face.RaycastTarget = true;
            // The lambda captures a variable, not its value, hence the copy made in each pass:
            // with i itself, every row would call SelectBoard(4) once the loop has ended.
            tap.AddListener(() => screen.SelectBoard(board));
            screen.listBoardRows.Add(row.GetComponent<Image>());
        }

        // the history of best scores: rank, score, date
        float y = -596;
        UiKit.Label("HeadRank", p, TextId.Rank, Top, new Vector2(-240, y), new Vector2(100, 40), UiPalette.SmallSize,
            UiPalette.TextSecondary);
        // The columns serve two lists: rank, score and date for the history, rank, name and score
        // for a global board. The second and third heads are therefore kept in fields to be
        // rewritten, while the rank head stays fixed.
        screen.textHeadScore = UiKit.Label("HeadScore", p, TextId.BoardBestScore, Top, new Vector2(-60, y),
            new Vector2(220, 40), UiPalette.SmallSize, UiPalette.TextSecondary);
        screen.textHeadDate = UiKit.Label("HeadDate", p, 0, Top, new Vector2(170, y), new Vector2(240, 40),
            UiPalette.SmallSize, UiPalette.TextSecondary);
        // This row count also caps the global list, because ShowGlobal fills the same rows and
        // leaves out entries beyond them.
        for (int i = 0; i < LocalGameServices.HISTORY_LENGTH; i++)
        {
            // The first row sits 48 below the heads and each next one 42 further: -644, -686, -728
            // and so on.
            float ry = y - 48 - i * 42;
            var row = UiKit.Rect("History" + i, p, Top, new Vector2(0, ry), new Vector2(600, 40));
            var rank = UiKit.Label("Rank", row.Transform, 0, new Vector2(0.5f, 0.5f), new Vector2(-240, 0),
                new Vector2(100, 40), 26);
            var score = UiKit.Label("Score", row.Transform, 0, new Vector2(0.5f, 0.5f), new Vector2(-60, 0),
                new Vector2(220, 40), 26, UiPalette.Star);
            var date = UiKit.Label("Date", row.Transform, 0, new Vector2(0.5f, 0.5f), new Vector2(170, 0),
                new Vector2(240, 40), 22, UiPalette.TextSecondary);
            screen.listHistory.Add((row, rank, score, date));
        }
        screen.textStatus = UiKit.Label("Status", p, 0, Bottom, new Vector2(0, 140), new Vector2(600, 36),
            UiPalette.SmallSize, UiPalette.TextSecondary);
        UiKit.FocusDefaults(root, UiKit.Button("Close", p, Bottom, new Vector2(0, 66), new Vector2(300, 88), "close",
            TextId.Close, screen.ButtonClose, UiPalette.ButtonQuiet));
        return root;
    }

    internal static GameObject BuildAchievements(Transform? parent)
    {
        var root = Frame("ServicesAchievements", parent, new Vector2(680, 1220), out var panel);
        var screen = root.AddComponent<ServicesAchievementScreen>();
        screen.objShowingPanel = panel;
        var p = panel.Transform;
        UiKit.Label("Title", p, TextId.Achievements, Top, new Vector2(0, -52), new Vector2(600, 64),
            UiPalette.TitleSize);
        screen.textCount = UiKit.Label("Count", p, 0, Top, new Vector2(0, -104), new Vector2(600, 36),
            UiPalette.SmallSize, UiPalette.TextSecondary);
        for (int i = 0; i < ServiceSettings.ACHIEVEMENT_COUNT; i++)
        {
            // Seventeen rows at a step of 56 run from -150 down to -150 - 16 * 56 = -1046; each is
            // 52 high, so 4 stays free between them.
            var row = UiKit.Rect("Achievement" + (i + 1), p, Top, new Vector2(0, -150 - i * 56), new Vector2(620, 52));
            // the picture, then the name over its goal with a little room between them
            var icon =
                UiKit.Image("Icon", row.Transform, null, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(42, 42));
            // Relies on the name ids following Achievement1 without a gap, and the goal ids
            // likewise following Achievement1Goal: row 5 (i = 4) takes Achievement1 + 4. In the x
            // position, 190 is half the label's width of 380, so a label centred there begins at
            // 62.
            UiKit.Label("Name", row.Transform, TextId.Achievement1 + i, new Vector2(0, 0.5f), new Vector2(62 + 190, 12),
                new Vector2(380, 28),
                UiPalette.SmallSize, UiPalette.TextPrimary, TextAlign.MiddleLeft);
            UiKit.Label("Goal", row.Transform, TextId.Achievement1Goal + i, new Vector2(0, 0.5f),
                new Vector2(62 + 190, -14), new Vector2(380, 24),
                20, UiPalette.TextSecondary, TextAlign.MiddleLeft);
            var status =
                UiKit.Label("Status", row.Transform, 0, new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(190, 52),
                20, UiPalette.TextSecondary, TextAlign.MiddleRight);
            // Row i must stand for achievement i + 1, since Refresh and Update pair this list with
            // listAchievements by index.
            screen.listRows.Add((icon, status));
        }
        UiKit.FocusDefaults(root, UiKit.Button("Close", p, Bottom, new Vector2(0, 58), new Vector2(300, 88), "close",
            TextId.Close, screen.ButtonClose, UiPalette.ButtonQuiet));
        return root;
    }
}

/// <summary>The leaderboards screen: the four values and the dated best scores. The back key closes it.</summary>
public class ServicesLeaderboardScreen : Popup
{
    public Text? textPlayer;
    public readonly Text?[] textValues = new Text?[4];
    public readonly Text?[] textRanks = new Text?[4];
    public readonly List<Image?> listBoardRows = new();
    public Text? textHeadScore, textHeadDate, textStatus;
    public readonly List<(GameObject row, Text rank, Text score, Text date)> listHistory = new();
    public List<LeaderboardView> listBoards = new();
    string szPlayer = "";
    /// <summary>The board whose list is shown (0 best score, 1 total score, 2 runs, 3 today's course).</summary>
    public int nSelected;
    static readonly int[] BOARD_CAPTIONS =
        { TextId.BoardBestScore, TextId.BoardTotalScore, TextId.BoardRuns, TextId.BoardDaily };

    /// <summary>
    /// The back key handler is registered for the life of the screen; OnDestroy must take it out,
    /// or the manager would be left with a handler of a destroyed screen.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        AndroidKeyMgr.Instance.AddBackKeyEvent(PopupBackkey);
    }

    /// <summary>
    /// Delegates over the same method and instance are equal, so this one matches the one added in
    /// Awake.
    /// </summary>
    protected override void OnDestroy() => AndroidKeyMgr.Instance.RemoveBackKeyEvent(PopupBackkey);

    public void PopupBackkey() => ButtonClose();

    /// <summary>
    /// Can be called again with fresh boards while the screen is open. The selection is kept; if
    /// the selected entry now has no Global list, Refresh falls back to the history.
    /// </summary>
    public void Set(string player, List<LeaderboardView> boards)
    {
        szPlayer = player;
        listBoards = boards;
        Refresh();
    }

    protected override void Update()
    {
        // the player line carries a number in the text; keep it in the profile's language
        if (textPlayer != null)
            textPlayer.Value =
                string.Format(CultureInfo.InvariantCulture, TextManager.GetText(TextId.SignedInAs), szPlayer);
    }

    /// <summary>Shows the global list of board <paramref name="_nBoard"/> (when the league sent one).</summary>
    public void SelectBoard(int _nBoard)
    {
        // A tap on a board without a Global list changes nothing. An empty list is not null, so it
        // is accepted and leads to the "no runs" line.
        if (_nBoard < 0 || _nBoard >= listBoards.Count || listBoards[_nBoard].Global == null) return;
        nSelected = _nBoard;
        Refresh();
    }

    /// <summary>
    /// The league's state under the list: loading, offline with what waits, or what waits to be sent.
    /// </summary>
    public void SetLeague(int _nPending, bool _bOnline, bool loading)
    {
        // Touches only the status line, so its order relative to Set does not matter. Loading wins
        // over everything else. With 2 waiting, offline shows both texts joined by a dot and
        // online shows the pending text alone; online with 0 waiting leaves the line empty.
        if (textStatus == null) return;
        string pending = _nPending > 0
            ? string.Format(CultureInfo.InvariantCulture, TextManager.GetText(TextId.LeaguePending), _nPending)
            : "";
        if (loading) textStatus.Value = TextManager.GetText(TextId.Loading);
        else if (!_bOnline)
            textStatus.Value = TextManager.GetText(TextId.LeagueOffline) + (_nPending > 0 ? "  ·  " + pending : "");
        else textStatus.Value = pending;
    }

    void Refresh()
    {
        // Called directly so that the player line is right at once and not only from the next
        // frame.
        Update();
        for (int i = 0; i < textValues.Length; i++)
        {
            // A board missing from a short list shows 0 and no rank; a GlobalRank of 0 or less
            // also leaves the rank blank.
            if (textValues[i] != null)
                textValues[i]!.Value = i < listBoards.Count ? ServicesScreens.FormatNumber(listBoards[i].Best) : "0";
            if (textRanks[i] != null) textRanks[i]!.Value = i < listBoards.Count && listBoards[i].GlobalRank > 0
                ? string.Format(CultureInfo.InvariantCulture, TextManager.GetText(TextId.LeagueRank),
                    ServicesScreens.FormatNumber(listBoards[i].GlobalRank)) : "";
            // The selected row is lit only when its board has a global list; without one the rows
            // stay white, since the history below belongs to board 0 whatever is selected.
            if (i < listBoardRows.Count && listBoardRows[i] != null)
                listBoardRows[i]!.Color = i == nSelected && listBoards.Count > i && listBoards[i].Global != null
                    ? UiPalette.PanelBorder : Color.White;
        }
        var global = nSelected < listBoards.Count ? listBoards[nSelected].Global : null;
        if (global != null) { ShowGlobal(global); return; }
        if (textHeadScore != null) textHeadScore.Value = TextManager.GetText(TextId.BoardBestScore);
        if (textHeadDate != null) textHeadDate.Value = "";
        var history = listBoards.Count > 0 ? listBoards[0].History : new List<(long, DateTime)>();
        for (int i = 0; i < listHistory.Count; i++)
        {
            var (row, rank, score, date) = listHistory[i];
            bool on = i < history.Count;
            // no best run yet: one quiet line says so
            row.SetActive(on || i == 0);
            if (!on)
            {
                rank.Value = "-";
                score.Value = "-";
                date.Value = "";
                continue;
            }
            rank.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
            score.Value = ServicesScreens.FormatNumber(history[i].Item1);
            date.Value = ServicesScreens.FormatDate(history[i].Item2);
            // ShowGlobal recolours these shared texts and sets the third to size 26, so the
            // history's look has to be restored here.
            score.Color = UiPalette.Star;
            date.Color = UiPalette.TextSecondary;
            date.FontSize = 22;
        }
    }

    /// <summary>The global board: rank, name and score of the best players, the player's own line lit.</summary>
    void ShowGlobal(List<GlobalEntry> global)
    {
        if (textHeadScore != null) textHeadScore.Value = TextManager.GetText(TextId.LeagueName);
        // SelectBoard accepts any index within listBoards, which may be longer than the captions;
        // the clamp then uses the last one, so index 5 takes caption 3.
        if (textHeadDate != null)
            textHeadDate.Value = TextManager.GetText(BOARD_CAPTIONS[Math.Min(nSelected, BOARD_CAPTIONS.Length - 1)]);
        for (int i = 0; i < listHistory.Count; i++)
        {
            // These are the texts Refresh uses for rank, score and date: here the score column
            // holds the name and the date column the score.
            var (row, rank, name, score) = listHistory[i];
            bool on = i < global.Count;
            row.SetActive(on || i == 0);
            if (!on)
            {
                rank.Value = "";
                name.Value = TextManager.GetText(TextId.LeagueNoRuns);
                name.Color = UiPalette.TextSecondary;
                score.Value = "";
                continue;
            }
            var e = global[i];
            // The rank comes from the entry and not from the row number, so ties or gaps appear as
            // they were delivered.
            rank.Value = e.Rank.ToString(CultureInfo.InvariantCulture);
            name.Value = e.Name;
            name.Color = e.Mine ? UiPalette.Star : UiPalette.TextPrimary;
            score.Value = ServicesScreens.FormatNumber(e.Score);
            score.Color = e.Mine ? UiPalette.Star : UiPalette.TextPrimary;
            score.FontSize = 26;
        }
    }
}

/// <summary>The achievements screen: all seventeen, unlocked ones lit. The back key closes it.</summary>
public class ServicesAchievementScreen : Popup
{
    public Text? textCount;
    public readonly List<(Image icon, Text status)> listRows = new();
    public List<AchievementView> listAchievements = new();

    protected override void Awake()
    {
        base.Awake();
        AndroidKeyMgr.Instance.AddBackKeyEvent(PopupBackkey);
    }

    protected override void OnDestroy() => AndroidKeyMgr.Instance.RemoveBackKeyEvent(PopupBackkey);

    public void PopupBackkey() => ButtonClose();

    /// <summary>
    /// Counted anew at each read, so the count line that Update writes follows the list without a
    /// Refresh.
    /// </summary>
    public int UnlockedCount => listAchievements.Count(a => a.Unlocked);

    /// <summary>
    /// The language the status lines were last written in; -1 means not written yet and makes the
    /// next Update write them.
    /// </summary>
    int nShownLanguage = -1;

    public void Set(string player, List<AchievementView> list)
    {
        listAchievements = list;
        // Without this reset, Update would find the language unchanged and leave the previous
        // list's status texts standing.
        nShownLanguage = -1;
        Refresh();
    }

    protected override void Update()
    {
        if (textCount != null)
            textCount.Value = string.Format(CultureInfo.InvariantCulture, TextManager.GetText(TextId.AchievementCount),
                UnlockedCount, listAchievements.Count);
        // the status lines are made again only when the language or the list changes
        int language = UserManager.SAVE_DATA.LanguageType;
        if (language == nShownLanguage) return;
        nShownLanguage = language;
        // Stops at the shorter list: rows without an achievement keep their text, and surplus
        // achievements get no row although the count line includes them.
        for (int i = 0; i < listRows.Count && i < listAchievements.Count; i++)
        {
            // PlayersShare is a fraction, and a negative value means there is no figure to show.
            // Math.Round takes halves to the even number, so 0.125 becomes 12.5 and is shown as
            // 12.
            var a = listAchievements[i];
            var status = TextManager.GetText(a.Unlocked ? TextId.AchievementUnlocked : TextId.AchievementLocked);
            // with a league: how many of its players hold it
            if (a.PlayersShare >= 0)
                status +=
                    "\n" + string.Format(CultureInfo.InvariantCulture, TextManager.GetText(TextId.LeaguePlayersShare),
                    Math.Round(a.PlayersShare * 100).ToString(CultureInfo.InvariantCulture));
            listRows[i].status.Value = status;
        }
    }

    /// <summary>
    /// Sets the pictures and colours, which do not depend on the language, and leaves the texts to
    /// Update. A row without an achievement is drawn as locked.
    /// </summary>
    void Refresh()
    {
        for (int i = 0; i < listRows.Count; i++)
        {
            var (icon, status) = listRows[i];
            bool unlocked = i < listAchievements.Count && listAchievements[i].Unlocked;
            icon.Sprite = UiKit.Icon(unlocked ? "achievement" : "lock");
            icon.Color = unlocked ? UiPalette.Star : UiPalette.TextSecondary;
            status.Color = unlocked ? UiPalette.Star : UiPalette.TextSecondary;
        }
        Update();
    }
}
