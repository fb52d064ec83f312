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
        UiKit.Label("Info", panel.Transform, TextId.LuckyChanceInfo, Top, V(0, -150), V(560, 80), 28, UiPalette.TextSecondary);

        var glow = UiKit.Image("Glow", panel.Transform, "Images/UI/glow", Top, V(0, -330), V(340, 340), new Color(1f, 0.84f, 0.29f, 0.45f));
        glow.PreserveAspect = false;
        var frame = UiKit.Rect("Prize", panel.Transform, Top, V(0, -330), V(250, 250));
        UiKit.AddImage(frame, UiKit.Sprite("Images/UI/frame_item"), UiPalette.Star, sliced: true);
        p.imgPilot = UiKit.Image("Pilot", frame.Transform, null, Center, default, V(200, 200));
        p.imgShip = UiKit.Image("Ship", frame.Transform, null, Center, default, V(170, 170));
        p.imgEngine = UiKit.Image("Engine", frame.Transform, null, Center, default, V(200, 200));
        p.imgStar = UiKit.Image("Star", frame.Transform, "Images/UI/icon_star", Center, V(0, 14), V(150, 150));
        p.textStarCount = UiKit.Label("StarCount", frame.Transform, 0, Bottom, V(0, 34), V(230, 60), 48, UiPalette.Star);
        p.textStarCount.OutlineColor = new Color(0.2f, 0.12f, 0f, 0.9f);
        p.textItemName = UiKit.Label("ItemName", panel.Transform, 0, Top, V(0, -490), V(560, 56), 38);
        p.objInfo = UpdaterInfo.Build(panel.Transform, Top, V(0, -600), V(560, 180));

        var yes = UiKit.Button("ButtonYes", panel.Transform, Bottom, V(0, 200), V(460, 104), "video", TextId.WatchVideo, p.ButtonYes, fontSize: 34);
        UiKit.Button("ButtonNo", panel.Transform, Bottom, V(0, 76), V(360, UiPalette.ButtonHeight), "close", TextId.NoThanks, p.ButtonNo, UiPalette.ButtonQuiet);
        UiKit.FocusDefaults(go, yes);
        return go;
    }
}
