using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The UI root: every popup is created under it. Owns the three title panels and the HUD group,
/// swaps them when a run starts and ends, and answers the menu buttons.
/// </summary>
public partial class UIManager : Component
{
    public static UIManager? s_Instance;
    public static UIManager? Instance => s_Instance.Alive() ? s_Instance : null;

    /// <summary>
    /// Opens the store page of the maker's other games. The external-links service installs it;
    /// while it is empty the more-games button does nothing.
    /// </summary>
    public static Action? OpenMoreGame;

    internal static void ResetClassState()
    {
        s_Instance = null;
        OpenMoreGame = null;
    }

    public UITitleCenter? objUITitleCenter;
    public UITitleLeft? objUITitleLeft;
    public UITitleTop? objUITitleTop;
    public GameObject? objUIScore;

    protected override void Awake() { s_Instance = this; }

    protected override void OnDestroy() { if (s_Instance == this) s_Instance = null; }

    public void StartGame()
    {
        objUITitleCenter?.StartGame();
        objUITitleLeft?.StartGame();
        objUITitleTop?.StartGame();
        UiKit.Show(objUIScore, true);
    }

    public void EndGame()
    {
        objUITitleCenter?.EndGame();
        objUITitleLeft?.EndGame();
        objUITitleTop?.ShowUI();
        UiKit.Show(objUIScore, false);
    }

    // ---- menu buttons ---------------------------------------------------------------------

    public void ButtonSetting() => OpenPopup("Prefabs/Popup/PopupSetting", hideTop: true);

    public void ButtonRecord() => OpenPopup("Prefabs/Popup/PopupRecord", hideTop: true);

    /// <summary>Today's course, the same for everyone: the run starts at once.</summary>
    public void ButtonDaily()
    {
        if (GameManager.GetGameState() != GameState.Menu) return;
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        RunTape.eNextCourse = CourseKind.Daily;
        GameManager.ChangeState(GameState.GameReady);
    }

    public void ButtonPilot() => OpenPopup("Prefabs/Popup/PopupPilot", hideTop: false);

    public void ButtonShip() => OpenPopup("Prefabs/Popup/PopupShip", hideTop: false);

    public void ButtonEngine() => OpenPopup("Prefabs/Popup/PopupEngine", hideTop: false);

    /// <summary>
    /// Opens a title-screen popup and hides the panels it covers; its close action brings them
    /// back. A popup that the game does not have yet leaves the screen as it is.
    /// </summary>
    private Popup? OpenPopup(string path, bool hideTop)
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        var template = Resources.Load<Template>(path);
        if (template == null) return null;
        var go = Instantiate(template, Transform);
        var popup = go.GetComponent<Popup>();
        // without a popup behaviour nothing would ever bring the panels back: leave them shown
        if (popup == null) return null;
        popup.SetActionClose(() =>
        {
            objUITitleCenter?.ShowUI();
            objUITitleLeft?.ShowUI();
            if (hideTop) objUITitleTop?.ShowUI();
        });
        objUITitleCenter?.HideUI();
        objUITitleLeft?.HideUI();
        if (hideTop) objUITitleTop?.HideUI();
        return popup;
    }

    public void ButtonMoreGame() => OpenMoreGame?.Invoke();

    public void ButtonGPGS()
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        if (GPGSManager.Instance.isAuthenticated) objUITitleLeft?.ShowGPGS();
        // the player pressed for it: say how the sign-in went
        else GPGSManager.Instance.GPGSLogin(ok => PopupText.ShowMessage("", ok
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(TextId.SignedInAs),
                GPGSManager.Instance.PlayerName)
            : TextManager.GetText(TextId.SignInFailed)));
    }

    public void ButtonRanking()
    {
        if (GPGSManager.Instance.isAuthenticated) GPGSManager.Instance.ShowReaderBoard();
    }

    public void ButtonArchivement()
    {
        if (GPGSManager.Instance.isAuthenticated) GPGSManager.Instance.ShowAchievementUI();
    }
}
