using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The spine of the game: owns the global state and drives start-up, the menu, the run and the
/// end of the run. Every frame it carries out at most one pending state change and then runs the
/// current state's update.
/// </summary>
public partial class GameManager : Component
{
    public static GameManager? s_Instance;
    public static GameState eGameState = GameState.None;
    public static GameState ePrevState = GameState.None;
    public static GameState eNextState = GameState.Execute;
    public static bool bGamePlay;
    /// <summary>The state the game begins in: start-up, or straight into a run for a headless replay.</summary>
    public static GameState eFirstState = GameState.Execute;

    public GameObject? parentGame;
    public int InputPointerID;
    public bool bMenuObjectTouch;
    public bool bMenuTouch;
    public float fDelay;
    public bool bFrist;
    public float fGameReadyDelay;
    public float fGameStartDelay;
    /// <summary>
    /// The candidate ring. Ring objects are reused once taken off the field, so the ring is kept
    /// with its generation: a ring that has gone stays gone for this reference, even after its
    /// object has come back as a new ring.
    /// </summary>
    public ObjectRing? objNearRing
    {
        get => nearRing != null && nearRing.GameObject.Generation == nearRingGeneration ? nearRing : null;
        set { nearRing = value; nearRingGeneration = value != null ? value.GameObject.Generation : 0; }
    }
    private ObjectRing? nearRing;
    private int nearRingGeneration;
    public float fDistance;
    public bool bGetRewadEnd;
    public bool bGetUnlock;

    public static GameManager? Instance => s_Instance;
    public static bool IsInstance() => s_Instance.Alive();

    protected override void Awake()
    {
        if (s_Instance.Alive() && s_Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        s_Instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    protected override void Start()
    {
        eGameState = GameState.None;
        ePrevState = GameState.None;
        eNextState = eFirstState;
        Application.TargetFrameRate = 60;
    }

    public static void ChangeState(GameState _State) => eNextState = _State;

    public static GameState GetGameState() => eGameState;

    public static GameState GetPrevState() => ePrevState;

    protected override void Update()
    {
        // a replay held by its viewer stands still: not even a paused frame of the run goes by
        if (ReplayWatch.bHold) return;
        if (eGameState != eNextState)
        {
            RunExit(eGameState);
            ePrevState = eGameState;
            eGameState = eNextState;
            if (Trace.Enabled) Trace.Write("state", ("from", ePrevState.ToString()), ("to", eGameState.ToString()));
            RunEnter(eGameState);
            // the screen below the dialogs takes the keyboard's and the pad's focus only in the
            // menu: in a run, A and Space hold the orbit
            GameObject.World.EventSystem.Focus.BaseNavigable = eGameState == GameState.Menu;
        }
        if (IsRunState(eGameState)) RunTape.Tick(PlayerManager.Instance?.Transform.LocalPosition ?? Vector3.Zero);
        if (IsRunState(eGameState) && Input.GetKeyDown(Keys.Pause) && !PopupPause.bPause && !PopupTutorial.bPause)
            OpenPausePopup();
        RunUpdate(eGameState);
    }

    private static bool IsRunState(GameState s) =>
        s == GameState.GameReady || s == GameState.GameStart || s == GameState.GamePlay;

    /// <summary>
    /// The title's call to play, pressed with Enter or a pad's A: starts a run, as a tap on the
    /// playfield does, once the menu takes taps.
    /// </summary>
    public void StartRunFromMenu()
    {
        if (eGameState != GameState.Menu || eNextState != GameState.Menu || !bFrist || fDelay <= 0.5f
            || !GameObject.World.Splash.IsFinished)
            return;
        ChangeState(GameState.GameReady);
    }

    private void RunEnter(GameState s)
    {
        switch (s)
        {
            case GameState.Execute: Enter_Execute(); break;
            case GameState.Menu: Enter_Menu(); break;
            case GameState.GameReady: Enter_GameReady(); break;
            case GameState.GameStart: Enter_GameStart(); break;
            case GameState.GamePlay: Enter_GamePlay(); break;
            case GameState.GameOver: Enter_GameOver(); break;
            case GameState.InterstitialADS: Enter_InterstitialADS(); break;
            case GameState.ResultReward: Enter_ResultReward(); break;
        }
    }

    private void RunUpdate(GameState s)
    {
        switch (s)
        {
            case GameState.Execute: Update_Execute(); break;
            case GameState.Menu: Update_Menu(); break;
            case GameState.GameReady: Update_GameReady(); break;
            case GameState.GameStart: Update_GameStart(); break;
            case GameState.GamePlay: Update_GamePlay(); break;
            case GameState.ResultReward: Update_ResultReward(); break;
        }
    }

    private void RunExit(GameState s)
    {
        if (s == GameState.GamePlay) Exit_GamePlay();
        else if (s == GameState.GameOver) Exit_GameOver();
    }

    // ---- start-up -------------------------------------------------------------------

    private void Enter_Execute()
    {
        GameObject.World.Splash.Begin();
        Input.MultiTouchEnabled = false;
        InfoManager.Update();
        AdsManager.Instance.ExecuteInit();
        GPGSManager.Instance.InitiatePlayGames();
        AdMediation.Initialize();
        if (Analytics.IsInitialized) Analytics.ActivateApp();
        else Analytics.Initialize(
            onInitialized: () => { if (Analytics.IsInitialized) Analytics.ActivateApp(); },
            onHideUnity: shown => Time.TimeScale = shown ? 1f : 0f);
    }

    private void Update_Execute()
    {
        if (GameObject.World.Splash.IsFinished) ChangeState(GameState.Menu);
    }

    // ---- menu -------------------------------------------------------------------------

    private void Enter_Menu()
    {
        fDelay = 0;
        RunTape.AbortRun();
        ReplayWatch.Finish();
        UIManager.Instance?.EndGame();
        PlayerManager.Instance?.Init();
        RingManager.Instance?.Init();
        StarManager.Instance?.Init();
        LineManager.Instance?.Init();
        SoundManager.Instance.PlayBGM(SoundManager.BGM.TITLE, 0.3f, true);
        if (GPGSManager.Instance.isAuthenticated)
        {
            GPGSManager.Instance.UploadReaderboard();
            GPGSManager.Instance.UploadAchievement();
        }
        AndroidKeyMgr.Instance.Clear();
        AndroidKeyMgr.Instance.AddBackKeyEvent(QuitConfirmHandler);
        ReplayWatch.MenuReached();
    }

    /// <summary>The back key in the menu: asks before quitting.</summary>
    private void QuitConfirmHandler()
    {
        var root = UIManager.Instance?.Transform;
        var template = Resources.Load<Template>("Prefabs/Popup/PopupText");
        if (template == null) return;
        var popup = Instantiate(template, root).GetComponent<PopupText>();
        if (popup == null) return;
        popup.Set(TextManager.GetText(18), TextManager.GetText(19),
            () =>
            {
                SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
                Destroy(popup.GameObject);
            },
            () =>
            {
                SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
                Application.Quit();
            });
    }

    private void Update_Menu()
    {
        InfoManager.Update();
        fDelay += Time.DeltaTime;
        if (!bFrist)
        {
            bFrist = true;
            fDelay = 0;
            return;
        }
        if (fDelay > 0.5f && GameObject.World.Splash.IsFinished)
        {
            if (Input.GetPointerDown())
            {
                if (UI.IsPointerOverUI(InputPointerID)) bMenuObjectTouch = true;
                else
                {
                    bMenuObjectTouch = false;
                    bMenuTouch = true;
                }
            }
            if (Input.GetPointerUp())
            {
                if (UI.IsPointerOverUI(InputPointerID)) bMenuObjectTouch = true;
                else if (!bMenuObjectTouch && bMenuTouch) ChangeState(GameState.GameReady);
                bMenuObjectTouch = false;
                bMenuTouch = false;
            }
        }
    }

    // ---- results ------------------------------------------------------------------------

    private void Enter_InterstitialADS() => ChangeState(GameState.ResultReward);

    private void Update_ResultReward()
    {
        if (bGetRewadEnd) ChangeState(GameState.Menu);
    }

    // ---- application pause --------------------------------------------------------------

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) return;
        if (RunTape.IsPlayingBack) { ReplayWatch.Hold(true); return; }
        if (!IsRunState(eGameState)) return;
        if (PopupPause.bPause || PopupTutorial.bPause) return;
        OpenPausePopup();
    }

    /// <summary>Class-wide state back to program start (each test is a fresh "process").</summary>
    internal static void ResetClassState()
    {
        s_Instance = null;
        eGameState = GameState.None;
        ePrevState = GameState.None;
        eNextState = GameState.Execute;
        bGamePlay = false;
        eFirstState = GameState.Execute;
    }
}
