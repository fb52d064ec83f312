using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The best-score marker: a line across the playfield at the height where this run reaches the
/// player's best score (with the current score bonus). Gone once the run's results begin.
/// </summary>
public class HighScoreLine : Component
{
    protected override void Awake()
    {
        int H = UserManager.SAVE_DATA.HighScore;
        int divisor = InfoManager.SCORE_BONUS + 100;
        if (H <= 0 || divisor <= 0)
        {
            Destroy(GameObject);
            return;
        }
        long n = MarkerScore(H, divisor);
        Transform.LocalPosition = new Vector3(0, GlobalStatic.fScorePerPos * n, 0);
    }

    /// <summary>
    /// The run score at which the best score is reached with this bonus: ceil(best × 100 / (bonus + 100)),
    /// in whole numbers (in floating point 15 × 100 / 100 comes out a hair above 15 and rounds up to 16).
    /// </summary>
    public static long MarkerScore(int _best, int _divisor) => ((long)_best * 100 + _divisor - 1) / _divisor;

    protected override void Update()
    {
        var s = GameManager.GetGameState();
        if (s == GameState.Execute || s == GameState.Menu || s == GameState.ResultReward
            || s == GameState.InterstitialADS)
            Destroy(GameObject);
    }
}
