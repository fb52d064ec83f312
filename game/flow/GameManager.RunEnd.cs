/*
 * Settles a finished run and leads back to the menu. Enter_GameOver writes the totals to the
 * profile while two coroutines play the crash; after three seconds the state passes through
 * InterstitialADS to ResultReward, or straight to the menu for a replay. There routineGetUnlock
 * queues the items earned and shows them one by one, and only a run that earned none can get the
 * lucky-chance offer. The reward popups report back through bPopupClosed, and bGetRewadEnd tells
 * Update_ResultReward that the menu may follow.
 */
using System.Collections;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

// The end of a run: recording it, the crash, the game-over display and the results.
public partial class GameManager
{
    // unlock queue of the results: four lists of one length, entry i is one item to hand out
    public readonly List<int> listCode = new();
    /// <summary>
    /// Holds the translated label shown to the player, not the book's UNLOCK_TYPE.
    /// </summary>
    public readonly List<string> listType = new();
    public readonly List<int> listUnlockValue = new();
    /// <summary>
    /// The player's figure as it stood when the queue was built.
    /// </summary>
    public readonly List<int> listCurrentValue = new();

    // lucky-chance candidates, rebuilt for every draw
    public readonly List<int> listChanceWeight = new();
    /// <summary>
    /// Runs parallel to listChanceWeight; an entry is an item code, or 0 or 1 as DrawLuckyChance
    /// returns them.
    /// </summary>
    public readonly List<int> listChanceCode = new();

    /// <summary>
    /// Shared by both reward routines, which works because they run one after the other and show
    /// one popup at a time.
    /// </summary>
    private bool bPopupClosed;
    /// <summary>
    /// Kept so that Exit_GameOver can stop both sequences.
    /// </summary>
    private Coroutine? gameOverRoutine, explosionRoutine;
    private GameObject? gameOverDisplay;

    /// <summary>The best score before the last run, and whether that run beat it (for the result panel).</summary>
    public int nRunPrevBest;
    /// <summary>
    /// A tie does not count, and a replay leaves both values untouched because Enter_GameOver
    /// returns before setting them.
    /// </summary>
    public bool bRunNewBest;

    private void Enter_GameOver()
    {
        // a pause card that opened as the ship crashed goes: the game over runs in real game time
        var pause = GameObject.World.FindObjectOfType<PopupPause>();
        if (pause.Alive()) Destroy(pause!.GameObject);
        Time.TimeScale = 1f;
        gameOverRoutine = StartCoroutine(routineGameOver());
        explosionRoutine = StartCoroutine(routineExplosion());
        AndroidKeyMgr.Instance.Clear();

        int T = Counter.Add(InfoManager.GetScore(), InfoManager.GetBonusScore());
        int N = Counter.Add(InfoManager.GetStar(), InfoManager.GetBonusStar());
        if (RunTape.IsPlayingBack)
        {
            // watching changes nothing: no record, no figure of the profile
            RunTape.EndRun(T, N, PlayerManager.Instance?.eDeathCause ?? DeathCause.None);
            AndroidKeyMgr.Instance.AddBackKeyEvent(ReplayWatch.Leave);
            return;
        }
        var p = UserManager.SAVE_DATA;
        // The old best has to be read before it is overwritten. With a best of 120, a run of 150
        // gives 120, true and a new best of 150; a run of 120 gives 120 and false.
        nRunPrevBest = p.HighScore;
        bRunNewBest = p.HighScore < T;
        if (p.HighScore < T) p.HighScore = T;
        p.TotalScore = Counter.Add(p.TotalScore, T);
        // Counted before the unlock check, so this run helps to earn its own reward: the tenth run
        // raises 9 to 10 and meets an UNLOCK_VALUE of 10.
        p.GamePlay = Counter.Add(p.GamePlay, 1);
        p.PlayTime = Counter.Add(p.PlayTime, InfoManager.GetPlayTime());
        p.CurrentStar = Counter.Add(p.CurrentStar, N);
        p.TotalStar = Counter.Add(p.TotalStar, N);
        UserManager.Save();
        InfoManager.RecordResult();
        RunTape.EndRun(T, N, PlayerManager.Instance?.eDeathCause ?? DeathCause.None);
        if (Trace.Enabled)
            Trace.Write("run", ("score", T), ("stars", N), ("highScore", p.HighScore), ("runs", p.GamePlay),
                ("totalScore", p.TotalScore), ("currentStar", p.CurrentStar));
    }

    private IEnumerator routineGameOver()
    {
        var display = Resources.Load<Template>("Prefabs/Game/Gameover");
        if (display != null)
        {
            gameOverDisplay = Instantiate(display, UIManager.Instance?.Transform);
            // The three seconds match the two waits below, 1 + 2, so the display lasts as long as
            // the sequence.
            Destroy(gameOverDisplay, 3f);
        }
        yield return new WaitForSeconds(1f);
        SoundManager.Instance.PlaySE(SoundManager.SE.FAIL, 1f);
        PlayerManager.Instance?.SetGameoverCamera(true);
        WallManager.Instance?.HideUI();
        yield return new WaitForSeconds(2f);
        // a replay goes back to the menu: no results, no rewards
        ChangeState(RunTape.IsPlayingBack ? GameState.Menu : GameState.InterstitialADS);
    }

    /// <summary>
    /// Leaving the game over before its own sequence has handed on (the menu, say) ends that
    /// sequence, so it cannot reach into the next run; the game-over view goes with it.
    /// </summary>
    private void Exit_GameOver()
    {
        if (gameOverRoutine != null) StopCoroutine(gameOverRoutine);
        if (explosionRoutine != null) StopCoroutine(explosionRoutine);
        gameOverRoutine = explosionRoutine = null;
        // RunExit is called before eGameState takes the new value, so eNextState is the state
        // being entered. On the normal way to the results the camera stays as it is and the
        // display goes by its own timer; any other target, such as a replay's return to the menu,
        // needs both undone here.
        if (eNextState != GameState.InterstitialADS)
        {
            if (gameOverDisplay.Alive()) Destroy(gameOverDisplay);
            PlayerManager.Instance?.SetGameoverCamera(false);
        }
        gameOverDisplay = null;
    }

    /// <summary>
    /// Plays one hit effect and then five bursts 0.3 seconds apart, at 0, 0.3, 0.6, 0.9 and 1.2
    /// seconds. The first burst goes with EXPLOSION0, the other four with EXPLOSION1.
    /// </summary>
    private IEnumerator routineExplosion()
    {
        var player = PlayerManager.Instance;
        var hit = Resources.Load<Template>("Particle/eff_basic/ef_damage01");
        if (player != null && hit != null)
        {
            var h = Instantiate(hit, player.Transform);
            h.Transform.Position = player.GetCharacterWorldPosition() + new Vector3(0, 0, 0.1f);
            Destroy(h, 2f);
        }
        SoundManager.Instance.PlaySE(SoundManager.SE.EXPLOSION0, 1f);
        var explosion = Resources.Load<Template>("Prefabs/SpriteAnimation/Explosion");
        for (int i = 0; i < 5; i++)
        {
            if (i > 0) SoundManager.Instance.PlaySE(SoundManager.SE.EXPLOSION1, 1f);
            // Fetched again for each burst, since the player may have gone during the wait; the
            // sounds go on without it.
            player = PlayerManager.Instance;
            if (player != null && explosion != null)
            {
                var e = Instantiate(explosion, player.Transform);
                float dx = Rand.Range(-20f, 20f), dy = Rand.Range(-20f, 20f);
                e.Transform.Position = player.GetCharacterWorldPosition() + new Vector3(dx, dy, 0);
            }
            yield return new WaitForSeconds(0.3f);
        }
    }

    private void Enter_ResultReward()
    {
        WallManager.Instance?.SetStateWall(WallManager.StateWall.Gray);
        // Both flags must be cleared before this method ends: Update_ResultReward runs in the same
        // frame, and a true bGetRewadEnd left from the last run would send the game to the menu at
        // once.
        bGetRewadEnd = false;
        bGetUnlock = false;
        int T = InfoManager.GetScore() + InfoManager.GetBonusScore();
        Analytics.PostScore(T);
        Analytics.LogLevelAchieved(T, T);
        // Asked for ahead of the routine, which makes the lucky-chance offer only if a reward
        // video is loaded.
        AdsManager.Instance.EnsureRewardVideo();
        StartCoroutine(routineResultReward());
    }

    private IEnumerator routineResultReward()
    {
        yield return StartCoroutine(routineGetUnlock());
        // The roll comes last, so it is made only when nothing was unlocked and a video is ready;
        // against a chance of 50, a roll of 49 passes and 50 does not.
        if (!bGetUnlock && AdsManager.Instance.IsLoadedRewardVideo() && Rand.Range(0, 99) < GlobalStatic.nLuckyChance)
            yield return StartCoroutine(routineGetReward());
        // Reached even when routineGetReward breaks off early, so a missing offer or popup cannot
        // hold the game in the results.
        bGetRewadEnd = true;
    }

    // the three collections in turn (0 pilots, 1 ships, 2 engines), as the end of a run walks them
    private static int ItemCount(int kind) => kind switch
    {
        0 => PilotManager.GetCount(),
        1 => ShipManager.GetCount(),
        _ => EngineManager.GetCount()
    };

    /// <summary>
    /// Takes a position from 0 to ItemCount - 1, whereas ItemOwned takes the item's CODE.
    /// </summary>
    private static Book ItemBook(int kind, int i) => kind switch
    {
        0 => PilotManager.GetBook(i),
        1 => ShipManager.GetBook(i),
        _ => EngineManager.GetBook(i)
    };

    private static bool ItemOwned(int kind, int code) => kind switch
    {
        0 => PilotManager.IsHaveItem(code),
        1 => ShipManager.IsHaveItem(code),
        _ => EngineManager.IsHaveItem(code)
    };

    /// <summary>
    /// Builds the whole queue first, then empties it from the front, one popup at a time.
    /// </summary>
    private IEnumerator routineGetUnlock()
    {
        listCode.Clear();
        listType.Clear();
        listUnlockValue.Clear();
        listCurrentValue.Clear();
        var p = UserManager.SAVE_DATA;
        for (int kind = 0; kind < 3; kind++)
        {
            int count = ItemCount(kind);
            for (int i = 0; i < count; i++)
            {
                var book = ItemBook(kind, i);
                bool owned = ItemOwned(kind, book.CODE);
                if (owned) continue;
                int value;
                string label;
                // the same words for every kind, in the player's language
                switch (book.UNLOCK_TYPE)
                {
                    case nameof(UNLOCK_TYPE.PLAY):
                        value = p.GamePlay; label = TextManager.GetText(TextId.UnlockGamePlay); break;
                    case nameof(UNLOCK_TYPE.HIGH_SCORE):
                        value = p.HighScore; label = TextManager.GetText(TextId.UnlockHighScore); break;
                    case nameof(UNLOCK_TYPE.TOTAL_SCORE):
                        value = p.TotalScore; label = TextManager.GetText(TextId.UnlockTotalScore); break;
                    // Other unlock types, COIN among them, are not earned by playing; this moves
                    // on to the next item.
                    default:
                        continue;
                }
                // Reaching the value is enough: 10 against 10 qualifies, 9 does not.
                if (value < book.UNLOCK_VALUE) continue;
                listCode.Add(book.CODE);
                listType.Add(label);
                listUnlockValue.Add(book.UNLOCK_VALUE);
                listCurrentValue.Add(value);
            }
        }
        // Noted now, because the loop below leaves the list empty.
        bGetUnlock = listCode.Count > 0;
        // Each pass has to remove the front entry, directly or through the popup's close action,
        // or the loop would not end.
        while (listCode.Count > 0)
        {
            var template = Resources.Load<Template>(RewardScene.PATH_GET_REWARD);
            var popup = template != null
                ? Instantiate(template, UIManager.Instance?.Transform).GetComponent<PopupGetReward>() : null;
            if (popup == null)
            {
                // without the reward screen the items are still handed out, so nothing is lost
                GrantWithoutPopup(listCode[0]);
                RemoveFirstUnlock();
                continue;
            }
            popup.SetItem(listCode[0], 0, true);
            // Shows progress as current/needed, such as 12/10.
            popup.SetUnlock(listType[0],
                listCurrentValue[0].ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                listUnlockValue[0].ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Still true from the popup before, so it is reset before the wait.
            bPopupClosed = false;
            popup.SetActionClose(() =>
            {
                RemoveFirstUnlock();
                bPopupClosed = true;
            });
            while (!bPopupClosed) yield return null;
        }
    }

    /// <summary>
    /// Drops the front entry from all four lists together, so that index 0 keeps describing a
    /// single item.
    /// </summary>
    private void RemoveFirstUnlock()
    {
        if (listCode.Count == 0) return;
        listCode.RemoveAt(0);
        listType.RemoveAt(0);
        listUnlockValue.RemoveAt(0);
        listCurrentValue.RemoveAt(0);
    }

    /// <summary>
    /// The code's range names the collection: 30012 goes to ShipManager, and only that collection
    /// is saved. A code outside the three ranges is ignored.
    /// </summary>
    private static void GrantWithoutPopup(int code)
    {
        if (code >= 20000 && code <= 29999) { PilotManager.AddHaveItem(code, true); PilotManager.Save(); }
        else if (code >= 30000 && code <= 39999) { ShipManager.AddHaveItem(code, true); ShipManager.Save(); }
        else if (code >= 40000 && code <= 49999) { EngineManager.AddHaveItem(code, true); EngineManager.Save(); }
    }

    /// <summary>
    /// Ends without a popup when the draw gives 0 or the popup cannot be made.
    /// </summary>
    private IEnumerator routineGetReward()
    {
        int code = DrawLuckyChance();
        if (code == 0) yield break;
        var template = Resources.Load<Template>("Prefabs/Popup/PopupLuckyChance");
        var popup = template != null
            ? Instantiate(template, UIManager.Instance?.Transform).GetComponent<PopupLuckyChance>() : null;
        if (popup == null) yield break;
        popup.SetItem(code);
        bPopupClosed = false;
        popup.SetActionClose(() => bPopupClosed = true);
        while (!bPopupClosed) yield return null;
    }

    /// <summary>The weighted draw among the items sold for stars: 0 = no offer, 1 = stars, else an item code.</summary>
    internal int DrawLuckyChance()
    {
        listChanceWeight.Clear();
        listChanceCode.Clear();
        for (int kind = 0; kind < 3; kind++)
        {
            int count = ItemCount(kind);
            for (int i = 0; i < count; i++)
            {
                var book = ItemBook(kind, i);
                if (book.UNLOCK_TYPE != nameof(UNLOCK_TYPE.COIN)) continue;
                bool owned = ItemOwned(kind, book.CODE);
                // An item not yet owned enters once, under its own code. An owned one enters twice
                // with its full CHANCE, as no offer and as stars, so it adds double its weight to
                // the total.
                if (!owned)
                {
                    listChanceWeight.Add(book.CHANCE); listChanceCode.Add(book.CODE);
                }
                else
                {
                    listChanceWeight.Add(book.CHANCE); listChanceCode.Add(0);
                    listChanceWeight.Add(book.CHANCE); listChanceCode.Add(1);
                }
            }
        }
        int W = 0;
        foreach (var w in listChanceWeight) W += w;
        // With no weight at all r is 0, and an empty list then makes WalkCandidates return 0.
        int r = W > 0 ? Rand.Range(0, W - 1) : 0;
        return WalkCandidates(listChanceWeight, listChanceCode, r);
    }

    /// <summary>
    /// Subtracts weights from <paramref name="r"/> in order; the first candidate that brings it to 0 or below wins.
    /// </summary>
    internal static int WalkCandidates(List<int> weights, List<int> codes, int r)
    {
        // With weights 30, 10, 10 and codes 20001, 0, 1, an r of 30 falls to 0 at once and gives
        // 20001; 35 goes to 5, then -5, and gives 0; 45 goes to 15, 5, -5 and gives 1.
        for (int i = 0; i < weights.Count; i++)
        {
            r -= weights[i];
            if (r <= 0) return codes[i];
        }
        // Reached only if the list is empty or r exceeds the sum of the weights.
        return 0;
    }
}
