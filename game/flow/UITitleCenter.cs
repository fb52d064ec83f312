using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The centre of the title screen: the selected pilot, ship and engine with their combined
/// bonuses; until a run has been recorded the title view, afterwards the last recorded run's score
/// and stars (a run left from the pause card is not one of them).
/// </summary>
public partial class UITitleCenter : Component
{
    public GameObject? objResult;
    public GameObject? objTitle;
    public Text? textScore;
    public Text? textStar;
    public Image? imgPilot;
    public Image? imgShip;
    public Image? imgEngine;
    public GameObject? imgIconNewPilot;
    public GameObject? imgIconNewShip;
    public GameObject? imgIconNewEngine;
    public UpdaterInfo? objUpdaterInfo;
    /// <summary>"New best!" with the old and new figures, shown after a run that beat the best score.</summary>
    public Text? textNewBest;
    private int shownBest = int.MinValue;
    public bool bGame;
    /// <summary>The call to play: where the keyboard's and the pad's focus starts on the title.</summary>
    public Button? buttonStart;

    private int shownScore = int.MinValue, shownScoreBonus, shownStar = int.MinValue, shownStarBonus;

    protected override void Awake()
    {
        RefreshImage();
        UpdaterInfo();
        bGame = false;
        UiKit.Show(objResult, false);
        UiKit.Show(objTitle, true);
        if (buttonStart != null) GameObject.World.EventSystem.Focus.BaseDefault = buttonStart;
    }

    public void RefreshImage()
    {
        var p = UserManager.SAVE_DATA;
        SetPicture(imgPilot, "Images/Pilot/pilot" + p.UsePilot.ToString(CultureInfo.InvariantCulture));
        SetPicture(imgShip, "Images/Ship/ship" + p.UseShip.ToString(CultureInfo.InvariantCulture));
        SetPicture(imgEngine, "Images/Engine/engine" + p.UseEngine.ToString(CultureInfo.InvariantCulture));
        UiKit.Show(imgIconNewPilot, PilotManager.IsNewItemAll());
        UiKit.Show(imgIconNewShip, ShipManager.IsNewItemAll());
        UiKit.Show(imgIconNewEngine, EngineManager.IsNewItemAll());
    }

    private static void SetPicture(Image? img, string path)
    {
        if (img == null) return;
        img.Sprite = Resources.Load<Sprite>(path);
        // no picture yet: show nothing rather than a white square
        img.Enabled = img.Sprite != null;
    }

    public void UpdaterInfo()
    {
        objUpdaterInfo?.SetInfo(InfoManager.MOVE_SPEED, InfoManager.UNIT_SIZE, InfoManager.SCORE_BONUS,
            InfoManager.STAR_BONUS);
    }

    public void ShowUI()
    {
        GameObject.SetActive(true);
        RefreshImage();
        UpdaterInfo();
        UiKit.Show(objResult, bGame);
        UiKit.Show(objTitle, !bGame);
    }

    public void HideUI() => GameObject.SetActive(false);

    public void StartGame() => HideUI();

    public void EndGame()
    {
        bGame = InfoManager.bLastResult;
        ShowUI();
    }

    protected override void Update()
    {
        if (!bGame) return;
        int bonus = InfoManager.nLastScoreBonus;
        int score = InfoManager.nLastScore;
        if (textScore != null && (score != shownScore || bonus != shownScoreBonus))
        {
            shownScore = score; shownScoreBonus = bonus;
            textScore.Value = Format(score, bonus);
        }
        var gm = GameManager.Instance;
        int best = gm != null && gm.bRunNewBest ? UserManager.SAVE_DATA.HighScore : -1;
        if (textNewBest != null && best != shownBest)
        {
            shownBest = best;
            textNewBest.Enabled = best >= 0;
            if (best >= 0)
                textNewBest.Value =
                    TextManager.GetText(TextId.NewBest) + "  " + gm!.nRunPrevBest.ToString(CultureInfo.InvariantCulture)
                    + " \u2192 " + best.ToString(CultureInfo.InvariantCulture);
        }
        int starBonus = InfoManager.nLastStarBonus;
        int star = InfoManager.nLastStar;
        if (textStar != null && (star != shownStar || starBonus != shownStarBonus))
        {
            shownStar = star; shownStarBonus = starBonus;
            textStar.Value = Format(star, starBonus);
        }
    }

    /// <summary>
    /// 141 with a bonus of 18 reads 141(+18); without a bonus, just 141 (a bare "(+0)" reads as noise).
    /// </summary>
    public static string Format(int total, int bonus) => bonus == 0
        ? total.ToString(CultureInfo.InvariantCulture)
        : total.ToString(CultureInfo.InvariantCulture) + "(" +
            (bonus > 0 ? "+" : "") + bonus.ToString(CultureInfo.InvariantCulture) + ")";
}
