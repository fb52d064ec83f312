/*
 * Builds a collection screen in code and hands its working parts to the popup component.
 * BuildLayout puts TPopup on the root and stores each part in its fields as it goes;
 * PopupCollection's Awake then fills the scroller through objScroll, and its LateUpdate refreshes
 * the rest through the other fields. BuildItem makes one scroller cell and is given to the
 * snapping scroller as its factory. The in-use, select, buy and quest panels lie on the same spot,
 * so just one of them may be visible at a time, which RefreshButtons sees to.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>
/// The layout shared by the pilot, ship and engine screens: the
/// scroller of items, the selected item's bonuses and its buttons.
/// </summary>
public partial class PopupCollection
{
    /// <summary>Distance between neighbouring items in the collection scroller.</summary>
    public const float ITEM_INTERVAL = 236f;
    /// <summary>Frame of one item in the scroller.</summary>
    public const float ITEM_SIZE = 220f;

    /// <param name="showZero">show every bonus, also those at 0 (ships: speed and size always matter)</param>
    internal static GameObject BuildLayout<TPopup, TItem>(Transform? parent, string name, int titleText, string icon,
        bool showZero)
        where TPopup : PopupCollection, new() where TItem : Item, new()
    {
        var go = PopupRoot(name, parent);
        // the best score and star counters of the title screen stay visible above the screen
        UiKit.Blocker(go.Transform, new Color(0, 0, 0, 0));
        // The blocker above is fully transparent, so the darkening comes from this layer alone.
        // Its last inset, 136, is 12 less than the panel's 148, so a strip of it shows beyond the
        // panel there.
        var dim = UiKit.Fill("Dim", go.Transform, 0, 0, 0, 136);
        UiKit.AddImage(dim, UiKit.Sprite("Images/UI/white"), new Color(0.02f, 0.03f, 0.10f, 0.55f));
        var panel = UiKit.Fill("Panel", go.Transform, 20, 20, 20, 148);
        var bg = UiKit.AddImage(panel, UiKit.Sprite("Images/UI/panel"), Color.White, raycast: true, sliced: true);
        // Without the panel picture the white tint would leave a plain white sheet, so a flat
        // palette colour takes its place.
        if (bg.Sprite == null) bg.Color = UiPalette.Panel;
        // Added before the parts below, because they are stored in its fields and bind its
        // ButtonSelect and ButtonStar methods as click handlers.
        var p = go.AddComponent<TPopup>();

        PanelTitle(panel.Transform, icon, titleText, -58);
        // owned over all, at the top right
        var count = UiKit.Rect("CollectCount", panel.Transform, V(1, 1), V(-86, -58), V(140, 64));
        UiKit.AddImage(count, UiKit.Sprite("Images/UI/bar"), UiPalette.PanelBorder, sliced: true);
        // Text number 0 goes to labels whose words come from code. Refresh writes this one as
        // owned over total, such as 3/12.
        p.textCollectCount = UiKit.FillLabel("Text", count.Transform, 0, 30, UiPalette.TextPrimary);

        // the scroller: a clipped viewport between the arrows, so the neighbours peek in beside the
        // centred item and the arrows never cover them
        var view = UiKit.Rect("Scroll", panel.Transform, Top, V(0, -128 - 150), V(500, 300));
        // The mask cuts at 250 either side of the centre. A neighbour 236 away with a 220 frame
        // spans 126 to 346, so at full size its inner 124 units are visible.
        view.AddComponent<RectMask>();
        // Invisible, but a raycast target, so the pointer also hits the viewport in the gaps
        // between cells.
        UiKit.AddImage(view, UiKit.Sprite("Images/UI/white"), new Color(0, 0, 0, 0), raycast: true);
        var scrollRect = view.AddComponent<ScrollRect>();
        var content = UiKit.Rect("Content", view.Transform, Center, default, V(ITEM_SIZE, 300));
        var contentRt = content.GetComponent<RectTransform>()!;
        scrollRect.Content = contentRt;
        var centerMark = UiKit.Rect("Center", view.Transform, Center, default, V(4, 4));
        var snap = view.AddComponent<ScrollRectSnap>();
        snap.parentScroll = contentRt;
        snap.center = centerMark.GetComponent<RectTransform>();
        snap.myScrollRect = scrollRect;
        // Centres 236 apart with frames of 220 leave a gap of 16. The scroller needs the same
        // interval the cells are meant for, so change the constant rather than this line.
        snap.fItemInterval = ITEM_INTERVAL;
        snap.bEndless = true;
        snap.fLerpSpeed = 8f;
        // The lambda keeps the ship flag for every cell made later; it is true just when the
        // caller passed "ship" as the icon, and it selects the smaller picture size.
        snap.makeItem = t => BuildItem<TItem>(t, icon == "ship");
        // Made by the same factory, so makeItem has to be set first. It is switched off on the
        // next line so that it does not show as an extra cell in the centre.
        snap.objItem = snap.makeItem(content.Transform);
        snap.objItem.SetActive(false);
        p.objScroll = snap;

        // arrows at both sides step one item, as the wheel and the arrow keys do
        UiKit.RoundButton("ButtonLeft", panel.Transform, Top, V(-296, -278), 88, "arrow_left", () => snap.StepItem(-1),
            UiPalette.ButtonQuiet);
        // At 296 with a size of 88 the arrow reaches in to 252, just clear of the viewport's edge
        // at 250. Widening the viewport means moving both arrows.
        UiKit.RoundButton("ButtonRight", panel.Transform, Top, V(296, -278), 88, "arrow_right", () => snap.StepItem(1),
            UiPalette.ButtonQuiet);

        p.textItemName = UiKit.Label("ItemName", panel.Transform, 0, Top, V(0, -470), V(600, 60), 40);
        p.textItemName.Wrap = false;

        // Heights are written as top edge plus half the height: this block runs from 510 to 710
        // below the panel's top, and the action area from 740 to 890.
        p.objInfo = UpdaterInfo.Build(panel.Transform, Top, V(0, -510 - 100), V(600, 200), showZero: showZero);

        // one action for the centred item
        var action = UiKit.Rect("Action", panel.Transform, Top, V(0, -740 - 75), V(600, 150));
        var selected = UiKit.Panel("Selected", action.Transform, Center, default, V(420, UiPalette.ButtonHeight));
        UiKit.Image("Icon", selected.Transform, "Images/UI/icon_check_on", V(0, 0.5f), V(54, 0), V(56, 56),
            GlobalStatic.COLOR_BUFF);
        UiKit.Label("Text", selected.Transform, TextId.Selected, Center, V(28, 0), V(300, 80), 34,
            GlobalStatic.COLOR_BUFF);
        p.objButtonSelected = selected;
        var select = UiKit.Button("ButtonSelect", action.Transform, Center, default, V(420, UiPalette.ButtonHeight),
            "check_off", TextId.Select, p.ButtonSelect,
            fontSize: 34);
        // Kept as a GameObject because RefreshButtons toggles it and FocusAction looks up its
        // Button when a newly centred item is owned.
        p.objButtonSelect = select.GameObject;

        var buy = UiKit.Button("ButtonStar", action.Transform, Center, default, V(420, UiPalette.ButtonHeight), null, 0,
            p.ButtonStar, Color.Hex("#F2B43A"));
        UiKit.Image("Star", buy.GameObject.Transform, "Images/UI/icon_star", V(0, 0.5f), V(58, 3), V(60, 60));
        UiKit.Label("Caption", buy.GameObject.Transform, TextId.Buy, V(0, 0.5f), V(100 + 80, 3), V(160, 70), 34,
            Color.Hex("#3A2A00"), TextAlign.MiddleLeft);
        var price = UiKit.Label("Count", buy.GameObject.Transform, 0, V(1, 0.5f), V(-100, 3), V(170, 70), 40,
            Color.Hex("#3A2A00"), TextAlign.MiddleRight);
        price.ShadowColor = null;
        // This ButtonStar is the component, not the popup method of the same name bound as the
        // click handler. The price label goes to both: RefreshButtons passes the price to the
        // component and colours the label through textPrice.
        var star = buy.GameObject.AddComponent<ButtonStar>();
        star.textCount = price;
        p.textPrice = price;
        p.objButtonStar = star;

        p.textNotEnough = UiKit.Label("NotEnough", action.Transform, TextId.NotEnoughStars, Center, V(0, 76),
            V(560, 40), 28, Color.Hex("#FF6B81"));
        // Stays hidden until ShowNotEnough turns it on; LateUpdate hides it again after
        // fNotEnoughTime, or as soon as another item is centred.
        p.textNotEnough.GameObject.SetActive(false);

        var quest = UiKit.Panel("ButtonQuest", action.Transform, Center, default, V(560, 150));
        UiKit.Image("Lock", quest.Transform, "Images/UI/icon_lock", V(0, 1), V(44, -38), V(44, 44),
            UiPalette.TextSecondary);
        UiKit.Label("Caption", quest.Transform, TextId.UnlockCondition, V(0, 1), V(70 + 150, -38), V(300, 44), 24,
            UiPalette.TextSecondary, TextAlign.MiddleLeft);
        var q = quest.AddComponent<ButtonQuest>();
        q.textType = UiKit.Label("Type", quest.Transform, 0, V(0, 0.5f), V(30 + 160, -2), V(320, 50), 30,
            UiPalette.TextPrimary, TextAlign.MiddleLeft);
        q.textCount = UiKit.Label("Count", quest.Transform, 0, V(1, 0.5f), V(-30 - 100, -2), V(200, 50), 32,
            UiPalette.Star, TextAlign.MiddleRight);
        var track = UiKit.Rect("Track", quest.Transform, Bottom, V(0, 30), V(500, 22));
        UiKit.AddImage(track, UiKit.Sprite("Images/UI/bar"), Color.Hex("#0A0F2C"), sliced: true);
        // The last argument puts the pivot on the left edge, so a change of width moves only the
        // right end and the bar fills from left to right.
        var fill = UiKit.Rect("Fill", track.Transform, V(0, 0.5f), default, V(500, 22), V(0, 0.5f));
        q.imgProgress = UiKit.AddImage(fill, UiKit.Sprite("Images/UI/bar"), UiPalette.Button, sliced: true);
        // Repeats the width given to the track and the fill; change all three together.
        q.fBarWidth = 500;
        p.objButtonQuest = q;

        // All four overlap in the action area, so they start hidden and wait for the first Refresh
        // to pick one.
        selected.SetActive(false);
        select.GameObject.SetActive(false);
        buy.GameObject.SetActive(false);
        quest.SetActive(false);

        var close = CloseButton(panel.Transform, p, 80);
        p.objButtonClose = close.GameObject;
        // Left and right are kept for the screen because they step the scroller instead of moving
        // the focus. The quest panel is not listed, as it has nothing to press.
        UiKit.FocusDefaults(go, select, buy, close).ScreenOwnsLeftRight = true;
        return go;
    }

    /// <summary>One cell of a scroller: a frame, the picture, the lock and the new mark.</summary>
    private static GameObject BuildItem<TItem>(Transform parent, bool ship) where TItem : Item, new()
    {
        var go = UiKit.Rect("Item", parent, Center, default, V(ITEM_SIZE, ITEM_SIZE));
        UiKit.AddImage(go, UiKit.Sprite("Images/UI/frame_item"), UiPalette.ItemFrame, sliced: true);
        // The cell knows no item yet: its picture is built without a path, and
        // PopupCollection.Awake loads the picture and sets the lock and the new mark through this
        // component.
        var item = go.AddComponent<TItem>();
        // ship pictures are smaller files; all are shown at the same size
        item.imgItem =
            UiKit.Image("Picture", go.Transform, null, Center, default, V(ship ? 150 : 172, ship ? 150 : 172));
        // Centred 40 in from the corner, the 60 wide lock stays 10 inside the frame, while the new
        // mark below, at 26, overhangs its corner by 4.
        item.imgLock = UiKit.Image("Lock", go.Transform, "Images/UI/icon_lock", V(1, 0), V(-40, 40), V(60, 60),
            UiPalette.TextPrimary);
        item.imgIconNew = UiKit.Image("New", go.Transform, "Images/UI/icon_new", V(1, 1), V(-26, -26), V(60, 60));
        return go;
    }
}
