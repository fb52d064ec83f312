using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// What the pilot, ship and engine screens share: a snapping scroller over the whole catalogue,
/// the centred item's bonuses and one action for it (in use, select, buy with stars, or the quest
/// that unlocks it), and the owned count. Everything below the scroller is worked out again every
/// frame from the profile and the owned list, so a purchase or a selection shows at once. Each
/// kind supplies its catalogue, its profile field and its picture path.
/// </summary>
public abstract partial class PopupCollection : Popup
{
    public ScrollRectSnap? objScroll;
    public GameObject? objButtonSelect;
    public GameObject? objButtonSelected;
    public ButtonStar? objButtonStar;
    public ButtonQuest? objButtonQuest;
    public GameObject? objButtonClose;
    private int focusedFor = int.MinValue;
    public UpdaterInfo? objInfo;
    public Text? textCollectCount;
    /// <summary>Name of the centred item.</summary>
    public Text? textItemName;
    /// <summary>The price on the buy button: dark while the player can pay it, red while not.</summary>
    public Text? textPrice;

    /// <summary>"Not enough stars.", shown for a moment over the buy button when a purchase falls short.</summary>
    public Text? textNotEnough;
    public float fNotEnoughTime = 1.6f;
    private float notEnoughLeft;
    private int notEnoughItem = -1;

    private static readonly Color PRICE_AFFORDABLE = Color.Hex("#3A2A00");
    private static readonly Color PRICE_TOO_HIGH = Color.Hex("#B0122E");

    private string shownCount = "";

    // ---- the kind ----------------------------------------------------------------------

    protected abstract int GetCount();
    protected abstract Book GetFindIndex(int _nIdx);
    protected abstract Book GetFindCode(int _nCode);
    protected abstract bool IsHaveItem(int _nCode);
    protected abstract bool IsNewItem(int _nCode);
    protected abstract void AddHaveItem(int _nCode, bool _bNewIcon);
    protected abstract void SaveItems();
    protected abstract int GetCollectCount();
    /// <summary>Picture path of an item: this followed by its code.</summary>
    protected abstract string PicturePath { get; }
    /// <summary>The profile field holding the selected item of this kind.</summary>
    protected abstract int UseCode { get; set; }
    /// <summary>Text number of an item's name.</summary>
    protected abstract int NameText(int _nCode);
    /// <summary>Opens a fresh screen of this kind from the title screen.</summary>
    protected abstract void Reopen();

    // ---- life --------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        int n = GetCount();
        int s = n > 0 ? Math.Clamp(GetFindCode(UseCode).IDX, 0, n - 1) : 0;
        if (objScroll != null)
        {
            objScroll.CreateItems(n, s);
            var list = objScroll.GetListItem();
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i].GetComponent<Item>();
                if (item == null) continue;
                var r = GetFindIndex(i);
                item.SetImage(Resources.Load<Sprite>(PicturePath + r.CODE));
                item.SetHave(IsHaveItem(r.CODE));
                item.SetIconNew(IsNewItem(r.CODE));
            }
        }
        Refresh();
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
    }

    protected override void OnDestroy() => AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);

    // after the scroller has moved, so the buttons drawn belong to the item drawn in the centre
    protected override void LateUpdate()
    {
        Refresh();
        if (textNotEnough == null) return;
        // the note belongs to the item it was about: moving on clears it
        if (notEnoughLeft > 0 && objScroll != null && objScroll.nItemNearest != notEnoughItem) notEnoughLeft = 0;
        if (notEnoughLeft > 0) notEnoughLeft -= Time.UnscaledDeltaTime;
        bool on = notEnoughLeft > 0;
        if (textNotEnough.GameObject.ActiveSelf != on) textNotEnough.GameObject.SetActive(on);
    }

    private Book CentredRow() => GetFindIndex(objScroll != null ? objScroll.nItemNearest : 0);

    private void Refresh()
    {
        var r = CentredRow();
        objInfo?.SetInfo(r.MOVE_SPEED, r.UNIT_SIZE, r.SCORE_BONUS, r.STAR_BONUS);
        RefreshButtons(r);
        string count = GetCollectCount() + "/" + GetCount();
        if (textCollectCount != null && count != shownCount)
        {
            shownCount = count;
            textCollectCount.Value = count;
        }
        if (textItemName != null)
        {
            var name = TextManager.GetText(NameText(r.CODE));
            if (textItemName.Value != name) textItemName.Value = name;
        }
    }

    private void RefreshButtons(Book r)
    {
        int c = r.CODE;
        bool inUse = c == UseCode;
        bool have = !inUse && IsHaveItem(c);
        bool coin = !inUse && !have && r.UNLOCK_TYPE == "COIN";
        bool quest = !inUse && !have && !coin;
        UiKit.Show(objButtonSelected, inUse);
        UiKit.Show(objButtonSelect, have);
        UiKit.Show(objButtonStar?.GameObject, coin);
        UiKit.Show(objButtonQuest?.GameObject, quest);
        if (coin) objButtonStar?.SetButton(r.UNLOCK_VALUE.ToString());
        if (quest && objButtonQuest != null && QuestText(r) is { } q)
        {
            objButtonQuest.SetButton(q.type, q.count);
            objButtonQuest.SetProgress(r.UNLOCK_VALUE > 0 ? (float)((double)q.value / r.UNLOCK_VALUE) : 1f);
        }
        if (coin && textPrice != null)
            textPrice.Color = UserManager.SAVE_DATA.CurrentStar >= r.UNLOCK_VALUE ? PRICE_AFFORDABLE : PRICE_TOO_HIGH;
        if (c != focusedFor)
        {
            focusedFor = c;
            FocusAction(have ? objButtonSelect : coin ? objButtonStar?.GameObject : null);
        }
    }

    /// <summary>
    /// A new item in the centre: the keyboard's and the pad's focus goes to what can be done with
    /// it (select, buy), unless the player is stepping with the arrow buttons.
    /// </summary>
    private void FocusAction(GameObject? action)
    {
        var focus = GameObject.World.EventSystem.Focus;
        var scope = focus.CurrentScope;
        if (scope == null || scope.GameObject != GameObject) return;
        var target = action != null ? action.GetComponent<Button>() : null;
        var cur = focus.Focused;
        bool onAction = cur == null || cur.GameObject == objButtonClose || cur.GameObject == objButtonSelect
            || cur.GameObject == objButtonStar?.GameObject;
        if (target != null && onAction) focus.Focus(target);
    }

    /// <summary>The quest panel's two texts for an item not yet unlocked; null for an unknown unlock kind.</summary>
    public static (string type, string count, long value)? QuestText(Book r)
    {
        var p = UserManager.SAVE_DATA;
        (int text, long value)? q = r.UNLOCK_TYPE switch
        {
            "PLAY" => (TextId.UnlockGamePlay, p.GamePlay),
            "HIGH_SCORE" => (TextId.UnlockHighScore, p.HighScore),
            "TOTAL_SCORE" => (TextId.UnlockTotalScore, p.TotalScore),
            _ => null,
        };
        if (q == null) return null;
        return (TextManager.GetText(q.Value.text), q.Value.value + "/" + r.UNLOCK_VALUE, q.Value.value);
    }

    // ---- buttons -----------------------------------------------------------------------

    /// <summary>Buys the centred item with stars, selects it and shows it in the reward popup.</summary>
    public void ButtonStar()
    {
        var r = CentredRow();
        var p = UserManager.SAVE_DATA;
        if (p.CurrentStar < r.UNLOCK_VALUE)
        {
            // nothing is bought; the player is told why
            if (r.UNLOCK_TYPE == "COIN" && !IsHaveItem(r.CODE)) ShowNotEnough();
            return;
        }
        // only an item on sale can be bought, and only once
        if (r.UNLOCK_TYPE != "COIN" || IsHaveItem(r.CODE)) return;
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        AddHaveItem(r.CODE, false);
        SaveItems();
        p.CurrentStar -= r.UNLOCK_VALUE;
        UseCode = r.CODE;
        UserManager.Save();
        GameObject.SetActive(false);

        var root = UIManager.Instance;
        var t = Resources.Load<Template>(RewardScene.PATH_GET_REWARD);
        if (root == null || t == null)
        {
            // no reward popup to show: come back to a fresh screen straight away
            Reopen();
            Destroy(GameObject);
            return;
        }
        var popup = Instantiate(t, root.Transform).GetComponent<PopupGetReward>();
        popup?.SetItem(r.CODE, 0, false);
        popup?.SetUnlock("", "");
        // bought, not unlocked: the heading says so
        PopupGetReward.SetHeading(popup?.textTitle, TextId.Purchased);
        var self = GameObject;
        popup?.SetActionClose(() =>
        {
            Reopen();
            Destroy(self);
        });
    }

    private void ShowNotEnough()
    {
        if (textNotEnough == null) return;
        notEnoughLeft = fNotEnoughTime;
        notEnoughItem = objScroll != null ? objScroll.nItemNearest : 0;
        textNotEnough.GameObject.SetActive(true);
    }

    /// <summary>Puts the centred item in use.</summary>
    public void ButtonSelect()
    {
        var r = CentredRow();
        if (!IsHaveItem(r.CODE)) return;
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        UseCode = r.CODE;
        UserManager.Save();
    }
}
