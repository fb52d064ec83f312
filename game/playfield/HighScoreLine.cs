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
        float n = MathF.Ceiling((float)H / divisor * 100f);
        Transform.LocalPosition = new Vector3(0, GlobalStatic.fScorePerPos * n, 0);
    }

    protected override void Update()
    {
        var s = GameManager.GetGameState();
        if (s == GameState.Execute || s == GameState.Menu || s == GameState.ResultReward || s == GameState.InterstitialADS)
            Destroy(GameObject);
    }
}
