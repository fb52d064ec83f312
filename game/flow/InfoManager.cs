using System.Diagnostics;

namespace Ringwing;

/// <summary>Statistics of the current run and the play bonuses of the selected pilot, ship and engine.</summary>
public static class InfoManager
{
    public static float fPos;
    public static int nStar;
    public static long StartTime;
    public static long EndTime;
    public static int MOVE_SPEED;
    public static int UNIT_SIZE;
    public static int SCORE_BONUS;
    public static int STAR_BONUS;

    /// <summary>
    /// Clock of the play time in ticks (100 ns): a monotonic one, so a change of the wall clock or a
    /// daylight-saving fall-back during a run never shortens it. Tests replace it.
    /// </summary>
    internal static Func<long> Now = MonotonicTicks;

    internal static long MonotonicTicks() => Stopwatch.GetElapsedTime(0).Ticks;

    public static void Init()
    {
        nStar = 0;
        fPos = 0;
        StartTime = 0;
        EndTime = 0;
    }

    /// <summary>Recomputes the four bonuses from the selected items.</summary>
    public static void Update()
    {
        var p = UserManager.SAVE_DATA;
        var engine = EngineManager.GetFindCode(p.UseEngine);
        var ship = ShipManager.GetFindCode(p.UseShip);
        var pilot = PilotManager.GetFindCode(p.UsePilot);
        MOVE_SPEED = engine.MOVE_SPEED + ship.MOVE_SPEED + pilot.MOVE_SPEED;
        UNIT_SIZE = engine.UNIT_SIZE + ship.UNIT_SIZE + pilot.UNIT_SIZE;
        SCORE_BONUS = engine.SCORE_BONUS + ship.SCORE_BONUS + pilot.SCORE_BONUS;
        STAR_BONUS = engine.STAR_BONUS + ship.STAR_BONUS + pilot.STAR_BONUS;
    }

    public static void SetScore(float _fPos)
    {
        if (_fPos > fPos) fPos = _fPos;
    }

    public static int GetScore() => (int)(fPos / GlobalStatic.fScorePerPos);

    public static int GetBonusScore() => (int)((fPos / GlobalStatic.fScorePerPos) * (SCORE_BONUS / 100f));

    public static void AddStar() => nStar += 1;

    public static int GetStar() => nStar;

    public static int GetBonusStar()
    {
        int p = STAR_BONUS * 2 + 100;
        return (int)(((float)p / 100f) * (float)nStar);
    }

    public static void StartPlayTime() => StartTime = Now();

    public static void EndPlayTime() => EndTime = Now();

    /// <summary>How long the run lasted (pauses included); never less than nothing.</summary>
    public static long GetPlayTime() => Math.Max(0L, EndTime - StartTime);

    /// <summary>A run has been recorded in this session; the title shows its figures.</summary>
    public static bool bLastResult;
    public static int nLastScore, nLastScoreBonus, nLastStar, nLastStarBonus;

    /// <summary>
    /// Keeps the figures of the run just recorded. A run left from the pause card is not recorded,
    /// so the title goes on showing the one before it.
    /// </summary>
    public static void RecordResult()
    {
        nLastScoreBonus = GetBonusScore();
        nLastScore = GetScore() + nLastScoreBonus;
        nLastStarBonus = GetBonusStar();
        nLastStar = GetStar() + nLastStarBonus;
        bLastResult = true;
    }

    internal static void ResetClassState()
    {
        Init();
        bLastResult = false;
        nLastScore = nLastScoreBonus = nLastStar = nLastStarBonus = 0;
        MOVE_SPEED = UNIT_SIZE = SCORE_BONUS = STAR_BONUS = 0;
        Now = MonotonicTicks;
    }
}
