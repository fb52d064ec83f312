using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The player's lifetime records and how much of each collection they own.</summary>
public partial class PopupRecord : Popup
{
    public Text? textHighScore;
    public Text? textTotalScore;
    public Text? textGamePlay;
    public Text? textPlayTime;
    public Text? textTotalStars;
    public Text? textPilot;
    public Text? textShip;
    public Text? textEngine;
    /// <summary>Today's best on the daily course ("-" before the first daily run of the day).</summary>
    public Text? textDaily;
    public Button? buttonWatchBest;
    public Button? buttonLastRuns;
    public GameObject? objButtonGhostOn;
    public GameObject? objButtonGhostOff;

    private RunRecording? best;

    protected override void Awake()
    {
        base.Awake();
        var p = UserManager.SAVE_DATA;
        var inv = CultureInfo.InvariantCulture;
        Set(textHighScore, p.HighScore.ToString(inv));
        Set(textTotalScore, p.TotalScore.ToString(inv));
        Set(textGamePlay, p.GamePlay.ToString(inv));
        Set(textTotalStars, p.TotalStar.ToString(inv));
        Set(textPlayTime,
            FormatPlayTime(p.PlayTime, TextManager.GetText(TextId.UnitDay), TextManager.GetText(TextId.UnitHour),
            TextManager.GetText(TextId.UnitMinute), TextManager.GetText(TextId.UnitSecond)));
        Set(textPilot, PilotManager.GetCollectCount() + "/" + PilotManager.GetCount());
        Set(textShip, ShipManager.GetCollectCount() + "/" + ShipManager.GetCount());
        Set(textEngine, EngineManager.GetCollectCount() + "/" + EngineManager.GetCount());
        var daily = ReplayStore.ReadDaily(DailyCourse.DateCode(DailyCourse.Today));
        Set(textDaily, daily != null ? daily.Score.ToString(inv) : "-");
        best = ReplayStore.ReadBest();
        if (buttonWatchBest != null) buttonWatchBest.Interactable = best != null;
        if (buttonLastRuns != null) buttonLastRuns.Interactable = Directory.Exists(ReplayStore.LastDir);
        ShowGhostSetting();
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
    }

    protected override void OnDestroy() => AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);

    private static void Set(Text? t, string v) { if (t != null) t.Value = v; }

    private void ShowGhostSetting()
    {
        bool on = PlayerPrefs.GetInt(GlobalStatic.PREF_GHOST, 1) != 0;
        UiKit.Show(objButtonGhostOn, on);
        UiKit.Show(objButtonGhostOff, !on);
    }

    /// <summary>The ghost of the best run in every run, or not (the setting is stored at once).</summary>
    public void ButtonGhost(bool _bOn)
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        PlayerPrefs.SetInt(GlobalStatic.PREF_GHOST, _bOn ? 1 : 0);
        ShowGhostSetting();
    }

    public void ButtonWatchBest()
    {
        if (best == null) return;
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        WatchFromMenu(best);
    }

    public void ButtonLastRuns()
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        var template = Resources.Load<Template>(ReplayScene.PATH_REPLAYS);
        var list = template != null ? Instantiate(template, UIManager.Instance?.Transform).GetComponent<Popup>() : null;
        if (list == null) return;
        // the list takes the records' place on the screen until it closes
        GameObject.SetActive(false);
        var records = GameObject;
        list.SetActionClose(() => { if (records.Alive()) records.SetActive(true); });
    }

    /// <summary>Closes the title screen's popups (their close actions run) and plays the recording.</summary>
    public static void WatchFromMenu(RunRecording _rec)
    {
        var ui = UIManager.Instance;
        if (ui != null)
        {
            var popups = new List<Popup>();
            ui.GameObject.GetComponentsInChildren(popups);
            foreach (var p in popups)
            {
                if (p.IsDestroyed) continue;
                p.StartActionClose();
                GameObject.Destroy(p.GameObject);
            }
        }
        ReplayWatch.Watch(_rec);
    }

    /// <summary>
    /// Time played, from 100-nanosecond ticks: "1d 02h 03m 04s", the days only from one whole day
    /// on ("00h 00m 00s" for none). A negative count (a damaged profile) reads as none.
    /// </summary>
    public static string FormatPlayTime(long _ticks) => FormatPlayTime(_ticks, "d", "h", "m", "s");

    /// <summary>The same with the units of the player's language ("1일 02시간 03분 04초").</summary>
    public static string FormatPlayTime(long _ticks, string _day, string _hour, string _minute, string _second)
    {
        if (_ticks < 0) _ticks = 0;
        var ts = new TimeSpan(_ticks);
        var inv = CultureInfo.InvariantCulture;
        string s = ts.Days >= 1 ? ts.Days.ToString(inv) + _day + " " : "";
        return s + ts.Hours.ToString("00", inv) + _hour + " " + ts.Minutes.ToString("00", inv) + _minute + " " +
            ts.Seconds.ToString("00", inv) + _second;
    }
}
