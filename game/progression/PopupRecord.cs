using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The player's lifetime records and how much of each collection they own.</summary>
public class PopupRecord : Popup
{
    public Text? textHighScore;
    public Text? textTotalScore;
    public Text? textGamePlay;
    public Text? textPlayTime;
    public Text? textTotalStars;
    public Text? textPilot;
    public Text? textShip;
    public Text? textEngine;

    protected override void Awake()
    {
        base.Awake();
        var p = UserManager.SAVE_DATA;
        var inv = CultureInfo.InvariantCulture;
        Set(textHighScore, p.HighScore.ToString(inv));
        Set(textTotalScore, p.TotalScore.ToString(inv));
        Set(textGamePlay, p.GamePlay.ToString(inv));
        Set(textTotalStars, p.TotalStar.ToString(inv));
        Set(textPlayTime, FormatPlayTime(p.PlayTime, TextManager.GetText(TextId.UnitDay), TextManager.GetText(TextId.UnitHour),
            TextManager.GetText(TextId.UnitMinute), TextManager.GetText(TextId.UnitSecond)));
        Set(textPilot, PilotManager.GetCollectCount() + "/" + PilotManager.GetCount());
        Set(textShip, ShipManager.GetCollectCount() + "/" + ShipManager.GetCount());
        Set(textEngine, EngineManager.GetCollectCount() + "/" + EngineManager.GetCount());
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
    }

    protected override void OnDestroy() => AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);

    private static void Set(Text? t, string v) { if (t != null) t.Value = v; }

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
        return s + ts.Hours.ToString("00", inv) + _hour + " " + ts.Minutes.ToString("00", inv) + _minute + " " + ts.Seconds.ToString("00", inv) + _second;
    }
}
