using System.Collections;
using Ringwing.Engine;

namespace Ringwing;

// The end of a run: recording it, the crash, the game-over display and the results.
public partial class GameManager
{
    private void Enter_GameOver()
    {
        StartCoroutine(routineGameOver());
        AndroidKeyMgr.Instance.Clear();
    }

    private IEnumerator routineGameOver()
    {
        yield return new WaitForSeconds(3f);
        ChangeState(GameState.InterstitialADS);
    }

    private void Enter_ResultReward()
    {
        bGetRewadEnd = false;
        bGetUnlock = false;
        bGetRewadEnd = true;
    }
}
