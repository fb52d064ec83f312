using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The offer after a run: one prize (an item or a handful of stars) for watching a sponsor clip.
/// Declining closes the offer and the run's results go on. Once the clip has paid out, the offer
/// closes without its close action and hands that action to the reward popup that shows the
/// prize, so the results go on when the player closes that one.
/// </summary>
public partial class PopupLuckyChance : Popup
{
    public UpdaterInfo? objInfo;
    public Image? imgPilot;
    public Image? imgShip;
    public Image? imgEngine;
    public Image? imgStar;
    public Text? textStarCount;
    public int nCode;
    public Action? rewardAction;
    public bool bYes;
    public int nStarCount = 20;
    public GameObject? objPopupConnect;
    /// <summary>Name of an item prize.</summary>
    public Text? textItemName;

    /// <summary>A clip flow is under way (from its start to its close report).</summary>
    private bool bFlow;

    // the offer is kept and made again after a later run (its template is pooled): every offer
    // starts from the look it was built with and knows nothing of the last one's clip
    private Color itemNameColor;

    protected override void Awake()
    {
        base.Awake();
        if (!Reopened) itemNameColor = textItemName?.Color ?? UiPalette.TextPrimary;
        else if (textItemName != null) textItemName.Color = itemNameColor;
        bYes = bFlow = false;
        rewardAction = null;
        objPopupConnect = null;
        nStarCount = 20;
        HideAll();
        SoundManager.Instance.PlaySE(SoundManager.SE.REWARD, 1f);
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
    }

    private void HideAll() => HideParts(imgPilot, imgShip, imgEngine, imgStar, textStarCount, objInfo, textItemName);

    /// <summary>The prize's parts start hidden; the prize shows the ones it needs.</summary>
    internal static void HideParts(Image? pilot, Image? ship, Image? engine, Image? star, Text? starCount,
        UpdaterInfo? info, Text? name)
    {
        UiKit.Show(pilot?.GameObject, false);
        UiKit.Show(ship?.GameObject, false);
        UiKit.Show(engine?.GameObject, false);
        UiKit.Show(star?.GameObject, false);
        UiKit.Show(starCount?.GameObject, false);
        UiKit.Show(info?.GameObject, false);
        UiKit.Show(name?.GameObject, false);
    }

    /// <summary>Stars of a star prize for a draw of 0 to 99: 20 (60 %), 50 (30 %) or 100 (10 %).</summary>
    public static int StarPrize(int _r) => _r < 60 ? 20 : _r < 90 ? 50 : 100;

    public void SetItem(int _nCode)
    {
        nCode = _nCode;
        if (_nCode == 1)
        {
            UiKit.Show(imgStar?.GameObject, true);
            UiKit.Show(textStarCount?.GameObject, true);
            nStarCount = StarPrize(Rand.Range(0, 99));
            if (textStarCount != null) textStarCount.Value = "x" + nStarCount;
            PopupGetReward.ShowStarPrize(nStarCount, textItemName);
            return;
        }
        ShowItem(_nCode, imgPilot, imgShip, imgEngine, objInfo, textItemName);
    }

    /// <summary>
    /// Shows an item prize: its picture in the image of its kind
    /// and its bonuses. Codes outside the three kinds show nothing.
    /// </summary>
    internal static void ShowItem(int _nCode, Image? pilot, Image? ship, Image? engine, UpdaterInfo? info, Text? name)
    {
        Image? img;
        string path;
        Book row;
        int nameId;
        if (_nCode >= 20000 && _nCode <= 29999)
        {
            img = pilot;
            path = "Images/Pilot/pilot";
            row = PilotManager.GetFindCode(_nCode);
            nameId = TextId.PilotName(_nCode);
        }
        else if (_nCode >= 30000 && _nCode <= 39999)
        {
            img = ship;
            path = "Images/Ship/ship";
            row = ShipManager.GetFindCode(_nCode);
            nameId = TextId.ShipName(_nCode);
        }
        else if (_nCode >= 40000 && _nCode <= 49999)
        {
            img = engine;
            path = "Images/Engine/engine";
            row = EngineManager.GetFindCode(_nCode);
            nameId = TextId.EngineName(_nCode);
        }
        else return;
        if (img != null)
        {
            img.GameObject.SetActive(true);
            img.Sprite = Resources.Load<Sprite>(path + _nCode);
        }
        if (info != null)
        {
            info.GameObject.SetActive(true);
            // as on the item's own collection: a ship shows all four, a pilot or engine only what it changes
            info.bShowZero = img == ship;
            info.SetInfo(row.MOVE_SPEED, row.UNIT_SIZE, row.SCORE_BONUS, row.STAR_BONUS);
        }
        if (name != null && nameId != 0)
        {
            name.GameObject.SetActive(true);
            name.Value = TextManager.GetText(nameId);
            var u = name.GameObject.GetComponent<TextUpdater>();
            if (u != null) u.nTextNumber = nameId;
        }
    }

    public void ButtonNo() => ButtonClose();

    public void ButtonYes()
    {
        // one clip at a time, and a prize is paid once
        if (bFlow || bYes) return;
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        var self = this;
        // the clip's reports may come after this offer has closed, when the same popup may already
        // show the next run's offer: they are for this offer only
        int offer = GameObject.Generation;
        AdsManager.Instance.StartReward(
            () => { if (self.IsOffer(offer)) self.ShowMessage(TextId.NoInternet); },
            () => { if (self.IsOffer(offer)) self.OnFlowStart(); },
            OnClipLoaded,
            () => { if (self.IsOffer(offer)) self.ShowMessage(TextId.VideoFailed); },
            () => { if (self.IsOffer(offer)) self.PayPrize(); },
            () => OnFlowClose(self, offer));
    }

    private bool IsOffer(int offer) => this.Alive() && GameObject.Generation == offer;

    private void OnFlowStart()
    {
        bFlow = true;
        if (objPopupConnect.Alive()) Destroy(objPopupConnect);
        var t = Resources.Load<Template>("Prefabs/Popup/Connect");
        objPopupConnect = t != null ? Instantiate(t, Transform) : null;
    }

    private static void OnClipLoaded()
    {
        AndroidKeyMgr.Instance.bIgnore = true;
        SoundManager.Instance.AdsMuteSound(true);
    }

    /// <summary>
    /// The flow has ended. The offer may be gone by now (the clip closes after the prize has
    /// closed it): then only the back key and the sound come back.
    /// </summary>
    private static void OnFlowClose(PopupLuckyChance self, int offer)
    {
        if (self.IsOffer(offer))
        {
            self.bFlow = false;
            if (self.objPopupConnect.Alive()) Destroy(self.objPopupConnect);
            self.objPopupConnect = null;
        }
        AndroidKeyMgr.Instance.bIgnore = false;
        SoundManager.Instance.AdsMuteSound(false);
    }

    private void ShowMessage(int _nInfo)
    {
        var t = Resources.Load<Template>("Prefabs/Popup/PopupText");
        if (t == null) return;
        var msg = Instantiate(t, Transform).GetComponent<PopupText>();
        if (msg == null) return;
        var go = msg.GameObject;
        msg.Set(TextManager.GetText(TextId.NoticeTitle), TextManager.GetText(_nInfo), () => Destroy(go));
    }

    private void PayPrize()
    {
        if (bYes) return;
        bYes = true;
        // the waiting sign (under the clip's card by now) goes with the offer, so the offer is
        // kept whole for the next run rather than rebuilt
        if (objPopupConnect.Alive()) Destroy(objPopupConnect);
        objPopupConnect = null;
        if (nCode == 1)
        {
            var p = UserManager.SAVE_DATA;
            p.CurrentStar = Counter.Add(p.CurrentStar, nStarCount);
            p.TotalStar = Counter.Add(p.TotalStar, nStarCount);
            UserManager.Save();
        }
        else if (nCode >= 20000 && nCode <= 29999) { PilotManager.AddHaveItem(nCode, true); PilotManager.Save(); }
        else if (nCode >= 30000 && nCode <= 39999) { ShipManager.AddHaveItem(nCode, true); ShipManager.Save(); }
        else if (nCode >= 40000 && nCode <= 49999) { EngineManager.AddHaveItem(nCode, true); EngineManager.Save(); }
        rewardAction = GetActionClose();
        SetActionClose(null);
        ButtonClose();
    }

    protected override void OnDestroy()
    {
        AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);
        if (!bYes) return;
        var root = UIManager.Instance;
        var t = Resources.Load<Template>(RewardScene.PATH_GET_REWARD);
        // the scene itself is going away: there is nothing left to show the prize in
        if (root == null || root.IsDestroyed || t == null) return;
        var popup = Instantiate(t, root.Transform).GetComponent<PopupGetReward>();
        if (popup == null) { rewardAction?.Invoke(); rewardAction = null; return; }
        popup.SetItem(nCode, nStarCount, false);
        popup.SetUnlock("", "");
        popup.SetActionClose(rewardAction);
        rewardAction = null;
    }
}
