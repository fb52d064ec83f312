/*
 * Builds the reward popup and stores its parts in the component's fields. Pilot, ship, engine and
 * star pictures come together from PrizeFrame; Awake hides them, and SetItem then shows what fits
 * the reward's code. The unlock lines are filled separately by SetUnlock.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The reward popup's layout: the prize large in a gold frame, its bonuses, and what unlocked it.</summary>
public partial class PopupGetReward
{
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("PopupGetReward", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 0), V(640, 920), raycast: true);
        var p = go.AddComponent<PopupGetReward>();
        p.objShowingPanel = panel;

        var title = UiKit.Rect("Title", panel.Transform, Top, V(0, -66), V(560, 72));
        UiKit.Image("Icon", title.Transform, "Images/UI/icon_gift", V(0, 0.5f), V(40, 0), V(64, 64));
        // Starts as the new item heading; SetHeading swaps it for stars or a purchase, and Awake
        // restores it when the popup is reopened.
        p.textTitle = UiKit.Label("Text", title.Transform, TextId.NewItem, Center, V(30, 0), V(460, 72),
            UiPalette.TitleSize, UiPalette.Star);

        var prize = PrizeFrame.Build(panel.Transform, -300, 380, spin: true);
        (p.imgPilot, p.imgShip, p.imgEngine, p.imgStar, p.textStarCount) =
            (prize.Pilot, prize.Ship, prize.Engine, prize.Star, prize.StarCount);
        p.textItemName = UiKit.Label("ItemName", panel.Transform, 0, Top, V(0, -462), V(560, 56), 38);

        // what unlocked it: "HIGH SCORE" and "152/100"
        p.textUnlockType =
            UiKit.Label("UnlockType", panel.Transform, 0, Top, V(0, -516), V(560, 40), 24, UiPalette.TextSecondary);
        // Left without a table text because SetUnlock writes it; empty strings, as after a
        // purchase, leave both unlock lines blank.
        p.textUnlockCount =
            UiKit.Label("UnlockCount", panel.Transform, 0, Top, V(0, -552), V(560, 40), 30, UiPalette.TextPrimary);
        p.objInfo = UpdaterInfo.Build(panel.Transform, Top, V(0, -672), V(560, 170), showZero: true);

        // The only button, and so the default focus. It runs the same ButtonClose that Awake
        // registers for the back key.
        UiKit.FocusDefaults(go, UiKit.Button("ButtonOK", panel.Transform, Bottom, V(0, 78),
            V(380, UiPalette.ButtonHeight), "play", TextId.Ok, p.ButtonClose));
        return go;
    }
}
