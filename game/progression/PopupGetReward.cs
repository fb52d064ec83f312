using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Shows one reward — a handful of stars or an item with its bonuses — and, when asked to,
/// grants the item. Raised for every item a run unlocks, after a purchase and after a paid
/// lucky chance.
/// </summary>
public partial class PopupGetReward : Popup
{
    public UpdaterInfo? objInfo;
    public Image? imgPilot;
    public Image? imgShip;
    public Image? imgEngine;
    public Image? imgStar;
    public Text? textStarCount;
    public Text? textUnlockType;
    public Text? textUnlockCount;
    public int nCode;
    /// <summary>The item's name under its picture.</summary>
    public Text? textItemName;
    /// <summary>The heading: "New item!", or "Reward" for a handful of stars.</summary>
    public Text? textTitle;

    // the popup is kept and opened again for the next reward (its template is pooled): every
    // opening starts from the look it was built with, whatever the last reward changed
    private Color itemNameColor;

    protected override void Awake()
    {
        base.Awake();
        if (!Reopened) itemNameColor = textItemName?.Color ?? UiPalette.TextPrimary;
        else
        {
            SetHeading(textTitle, TextId.NewItem);
            if (textItemName != null) textItemName.Color = itemNameColor;
            SetUnlock("", "");
        }
        PopupLuckyChance.HideParts(imgPilot, imgShip, imgEngine, imgStar, textStarCount, objInfo, textItemName);
        SoundManager.Instance.PlaySE(SoundManager.SE.REWARD, 1f);
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
    }

    protected override void OnDestroy()
    {
        AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);
    }

    public void SetItem(int _nCode, int _nStarCount, bool _bGetReward)
    {
        nCode = _nCode;
        if (_nCode == 1)
        {
            UiKit.Show(imgStar?.GameObject, true);
            UiKit.Show(textStarCount?.GameObject, true);
            if (textStarCount != null)
                textStarCount.Value = "x" + _nStarCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ShowStarPrize(_nStarCount, textItemName);
            SetHeading(textTitle, TextId.Reward);
            return;
        }
        PopupLuckyChance.ShowItem(_nCode, imgPilot, imgShip, imgEngine, objInfo, textItemName);
        if (!_bGetReward) return;
        if (_nCode >= 20000 && _nCode <= 29999) { PilotManager.AddHaveItem(_nCode, true); PilotManager.Save(); }
        else if (_nCode >= 30000 && _nCode <= 39999) { ShipManager.AddHaveItem(_nCode, true); ShipManager.Save(); }
        else if (_nCode >= 40000 && _nCode <= 49999) { EngineManager.AddHaveItem(_nCode, true); EngineManager.Save(); }
    }

    /// <summary>Names a star prize under its picture ("20 stars"), where an item shows its name.</summary>
    internal static void ShowStarPrize(int stars, Text? name)
    {
        if (name == null) return;
        name.GameObject.SetActive(true);
        name.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            TextManager.GetText(TextId.StarCount), stars);
        name.Color = UiPalette.Star;
    }

    /// <summary>Sets a heading to another text of the table; it keeps following the language.</summary>
    internal static void SetHeading(Text? heading, int textId)
    {
        if (heading == null) return;
        heading.Value = TextManager.GetText(textId);
        if (heading.GameObject.GetComponent<TextUpdater>() is { } u) u.nTextNumber = textId;
    }

    public void SetUnlock(string _szUnlockType, string _szUnlockCount)
    {
        if (textUnlockType != null) textUnlockType.Value = _szUnlockType;
        if (textUnlockCount != null) textUnlockCount.Value = _szUnlockCount;
    }
}
