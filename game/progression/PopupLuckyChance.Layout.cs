/*
 * Builds the lucky-chance offer: a prize with its name and bonuses, and two answers bound to
 * ButtonYes and ButtonNo. It stores the same kinds of prize parts as the reward popup, which lets
 * that popup reuse this class's HideParts and ShowItem on its own.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The lucky-chance offer's layout: the prize in a gold frame, its bonuses and the two answers.</summary>
public partial class PopupLuckyChance
{
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("PopupLuckyChance", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 0), V(640, 1040), raycast: true);
        var p = go.AddComponent<PopupLuckyChance>();
        p.objShowingPanel = panel;
        PanelTitle(panel.Transform, "gift", TextId.LuckyChance, -66);
        UiKit.Label("Info", panel.Transform, TextId.LuckyChanceInfo, Top, V(0, -150), V(560, 80), 28,
            UiPalette.TextSecondary);

        // The frame is built without the spin that the reward popup asks for.
        var prize = PrizeFrame.Build(panel.Transform, -330, 340, spin: false);
        (p.imgPilot, p.imgShip, p.imgEngine, p.imgStar, p.textStarCount) =
            (prize.Pilot, prize.Ship, prize.Engine, prize.Star, prize.StarCount);
        p.textItemName = UiKit.Label("ItemName", panel.Transform, 0, Top, V(0, -490), V(560, 56), 38);
        // No showZero is passed, so the default of UpdaterInfo.Build applies, whereas the reward
        // popup asks for zero bonuses too.
        p.objInfo = UpdaterInfo.Build(panel.Transform, Top, V(0, -600), V(560, 180));

        var yes = UiKit.Button("ButtonYes", panel.Transform, Bottom, V(0, 200), V(460, 104), "video", TextId.WatchVideo,
            p.ButtonYes, fontSize: 34);
        UiKit.Button("ButtonNo", panel.Transform, Bottom, V(0, 76), V(360, UiPalette.ButtonHeight), "close",
            TextId.NoThanks, p.ButtonNo, UiPalette.ButtonQuiet);
        // Only the yes button is offered as the default focus.
        UiKit.FocusDefaults(go, yes);
        return go;
    }
}
