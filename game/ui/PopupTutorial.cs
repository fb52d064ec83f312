using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// How to play: illustrated pages browsed with the arrows. Opened at the start of a run (with the
/// don't-show-again box, the game visible behind) or from the settings (no box, opaque). Stops
/// game time while open. Opened with the box, it stores the box's state every time it closes;
/// browsing from the settings leaves the player's choice as it is.
/// </summary>
public partial class PopupTutorial : Popup
{
    public static bool bPause;

    internal static void ResetClassState() => bPause = false;

    public bool bCheck;
    public int nTutorialPage;
    public List<GameObject> imgTutorial = new();
    public Text? textCount;
    public GameObject? objCheckOff;
    public GameObject? objCheckOn;
    public GameObject? objCheckParent;
    public Image? imgBackground;
    /// <summary>The close button: it moves up into the box's place when there is no box.</summary>
    public RectTransform? rtClose;
    public float fCloseYWithoutCheck = 262f;

    /// <summary>The don't-show-again box is on this card (a run's tutorial); only then is the choice stored.</summary>
    private bool bBox = true;
    private int shownPage = -1;
    private int shownCount = -1;
    /// <summary>
    /// The back key's callback, made once: the card opens at the start of every run until it is
    /// ticked off.
    /// </summary>
    private Action? closeAction;

    // the card is kept and opened again (its template is pooled), from a run or from the settings:
    // where its close button was built, for a run's card after one from the settings
    private System.Numerics.Vector2 closeBuiltAt;

    protected override void Awake()
    {
        base.Awake();
        if (!Reopened && rtClose != null) closeBuiltAt = rtClose.AnchoredPosition;
        bCheck = false;
        bPause = true;
        nTutorialPage = 0;
        Time.TimeScale = 0f;
        UpdateImage();
        UpdateCheck();
        AndroidKeyMgr.Instance.AddBackKeyEvent(closeAction ??= ButtonClose);
        UiKit.Show(objCheckOff, true);
        UiKit.Show(objCheckOn, false);
    }

    protected override void OnDestroy()
    {
        Time.TimeScale = 1f;
        bPause = false;
        if (bBox) PlayerPrefs.SetInt(GlobalStatic.PREF_TUTORIAL, bCheck ? 1 : 0);
        if (closeAction != null) AndroidKeyMgr.Instance.RemoveBackKeyEvent(closeAction);
    }

    protected override void Update()
    {
        // the arrow keys, Page Up / Page Down and a pad's shoulders turn the pages too
        if (Input.GetKeyDown(Keys.Left | Keys.PageLeft)) ButtonLeft();
        else if (Input.GetKeyDown(Keys.Right | Keys.PageRight)) ButtonRight();
        UpdateCheck();
        UpdateImage();
    }

    public void Set(bool _bGame)
    {
        bBox = _bGame;
        UiKit.Show(objCheckParent, _bGame);
        if (rtClose != null)
            rtClose.AnchoredPosition =
                _bGame ? closeBuiltAt : new System.Numerics.Vector2(closeBuiltAt.X, fCloseYWithoutCheck);
        if (imgBackground != null) imgBackground.Color = _bGame ? new Color(0, 0, 0, 0) : Color.Black;
    }

    public void ButtonLeft()
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        int n = imgTutorial.Count;
        if (n > 0) nTutorialPage = nTutorialPage <= 0 ? n - 1 : nTutorialPage - 1;
        UpdateImage();
    }

    public void ButtonRight()
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        int n = imgTutorial.Count;
        if (n > 0) nTutorialPage = nTutorialPage >= n - 1 ? 0 : nTutorialPage + 1;
        UpdateImage();
    }

    public void ButtonCheck()
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        bCheck = !bCheck;
        UpdateCheck();
    }

    public void UpdateImage()
    {
        for (int i = 0; i < imgTutorial.Count; i++)
            UiKit.Show(imgTutorial[i], i == nTutorialPage);
        if (textCount != null && (shownPage != nTutorialPage || shownCount != imgTutorial.Count))
        {
            shownPage = nTutorialPage;
            shownCount = imgTutorial.Count;
            textCount.Value = (nTutorialPage + 1) + "/" + imgTutorial.Count;
        }
    }

    public void UpdateCheck()
    {
        UiKit.Show(objCheckOff, !bCheck);
        UiKit.Show(objCheckOn, bCheck);
    }
}
