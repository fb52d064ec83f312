/*
 * Takes a run from preparation to its crash. GameManager's Update calls an Enter method once when
 * a state begins and the matching Update method from that same frame on; ChangeState only books
 * the next state, which the next Update picks up. GameReady and GameStart each wait out half a
 * second, then GamePlay follows the ship every frame until it dies. The candidate ring in
 * objNearRing carries over between frames and links the guide lines, the hold input and the ship's
 * orbit.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

// A run's states: getting ready, the start, the run itself, and the pause popup over them.
public partial class GameManager
{
    // ---- run preparation --------------------------------------------------------------

    private void Enter_GameReady()
    {
        var marker = Resources.Load<Template>("Prefabs/Game/HighScoreLine");
        if (marker != null) Instantiate(marker, parentGame?.Transform);
        fGameReadyDelay = 0;
        UIManager.Instance?.StartGame();
        InfoManager.Init();
        // Must come before the first RunTape.Tick, which Update calls later in this same frame.
        RunTape.BeginRun();
        SoundManager.Instance.PlayBGM(SoundManager.BGM.GAME, 0.4f, true);
        AndroidKeyMgr.Instance.Clear();
        // watching a replay, the back key leaves it; in a run it pauses
        AndroidKeyMgr.Instance.AddBackKeyEvent(RunTape.IsPlayingBack ? ReplayWatch.Leave : PauseHandler);
    }

    /// <summary>The back key during a run: the pause popup.</summary>
    private void PauseHandler() => OpenPausePopup();

    private void OpenPausePopup()
    {
        // the ship is dead: the game over is already under way, there is no run left to pause
        if (PlayerManager.Instance?.GetDie() == true) return;
        var template = Resources.Load<Template>("Prefabs/Popup/PopupPause");
        if (template == null) return;
        var popup = Instantiate(template, UIManager.Instance?.Transform).GetComponent<PopupPause>();
        popup?.SetActionMenu(ReturnToMenu);
    }

    /// <summary>Leaving a run for the menu from the pause popup.</summary>
    private void ReturnToMenu()
    {
        // Enter_Menu makes no call on WallManager, so its UI is hidden here.
        WallManager.Instance?.HideUI();
        fGameReadyDelay = 0;
        ChangeState(GameState.Menu);
    }

    private void Update_GameReady()
    {
        fGameReadyDelay += Time.DeltaTime;
        if (fGameReadyDelay > 0.5f) ChangeState(GameState.GameStart);
    }

    private void Enter_GameStart()
    {
        fGameStartDelay = 0;
        WallManager.Instance?.ShowUI();
        PlayerManager.Instance?.SetGameoverCamera(false);
        PlayerManager.Instance?.CreateShip();
        PlayerManager.Instance?.SetStatePlayer(PlayerManager.StatePlayer.MOVE);
        WallManager.Instance?.SetStateWall(WallManager.StateWall.Red);
        LineManager.Instance?.SetTailCode(RunTape.ShipCode);
    }

    private void Update_GameStart()
    {
        fGameStartDelay += Time.DeltaTime;
        if (fGameStartDelay > 0.5f) ChangeState(GameState.GamePlay);
    }

    // ---- the run ----------------------------------------------------------------------

    private void Enter_GamePlay()
    {
        // An absent key reads as 0, so the tutorial opens until the preference holds another
        // value; a replay skips it.
        if (!RunTape.IsPlayingBack && PlayerPrefs.GetInt(GlobalStatic.PREF_TUTORIAL, 0) == 0)
        {
            var template = Resources.Load<Template>(UiScene.PATH_TUTORIAL);
            if (template != null)
                Instantiate(template, UIManager.Instance?.Transform).GetComponent<PopupTutorial>()?.Set(true);
        }
        bGamePlay = true;
        RingManager.Instance?.CreateFirstRing();
        InfoManager.StartPlayTime();
    }

    private void Update_GamePlay()
    {
        var player = PlayerManager.Instance;
        if (player == null) return;
        // Checked before the rest, so the frame that finds the ship dead sets no score and adds no
        // rings; the game over begins with the next Update.
        if (player.GetDie())
        {
            RunTape.Crashed();
            ChangeState(GameState.GameOver);
            return;
        }
        if (Input.GetPointerDown())
        {
            if (UI.IsPointerOverUI(InputPointerID)) bMenuObjectTouch = true;
            else
            {
                bMenuObjectTouch = false;
                bMenuTouch = true;
            }
        }
        float y = player.Transform.LocalPosition.Y;
        InfoManager.SetScore(y);
        RingManager.Instance?.AddRing(y);
        StarManager.Instance?.AddStar(y);

        var S = player.GetCharacterWorldPosition();
        var lines = LineManager.Instance;
        // The guide uses the candidate chosen on an earlier frame, since the new search comes
        // further down.
        if (objNearRing.Alive())
        {
            var R = objNearRing!.GetWorldPosition();
            if (PlaneDistance(S, R) < GlobalStatic.fNearRingMinMagnitude)
            {
                lines?.SetPositionCircle(R);
                player.SetNearRingObject(objNearRing);
                lines?.SetPositionLineNear(S);
                lines?.CreateLineNear(S, R);
            }
            else
            {
                lines?.ClearCircle();
                lines?.ClearLineNear();
            }
        }

        // No search is made during a hold, so the ship keeps the ring it had when the hold began,
        // even if another comes closer. Releasing picks the nearest ring afresh and returns the
        // ship to MOVE. A hold with no ring in range leaves the ship's state as it was.
        if (!RunTape.Held)
        {
            objNearRing = null;
            fDistance = 0;
            var rings = RingManager.Instance;
            if (rings != null) objNearRing = rings.FindNearest(S, out fDistance);
            player.SetStatePlayer(PlayerManager.StatePlayer.MOVE);
        }
        else if (objNearRing.Alive()
            && PlaneDistance(S, objNearRing!.GetWorldPosition()) < GlobalStatic.fNearRingMinMagnitude)
        {
            player.SetStatePlayer(PlayerManager.StatePlayer.VELTO);
        }

        lines?.CreateLineTail(S);
        RingManager.Instance?.RemoveRing(y);
        StarManager.Instance?.RemoveStar(y);
    }

    /// <summary>
    /// Depth is left out: (0, 0, 0) and (300, 400, 50) are 500 apart, which already fails the test
    /// for closer than 500.
    /// </summary>
    private static float PlaneDistance(Vector3 a, Vector3 b) =>
        Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>
    /// Runs before Enter_GameOver, which reads the play time that EndPlayTime closes here.
    /// </summary>
    private void Exit_GamePlay()
    {
        bGamePlay = false;
        InfoManager.EndPlayTime();
    }
}
