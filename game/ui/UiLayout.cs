using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The anchors and frames every screen's layout is written with. Layout files bring these in
/// with <c>using static Ringwing.UiLayout;</c> so a line reads as the position it describes.
/// </summary>
public static class UiLayout
{
    public static Vector2 V(float x, float y) => new(x, y);
    public static readonly Vector2 Center = V(0.5f, 0.5f);
    public static readonly Vector2 Top = V(0.5f, 1f);
    public static readonly Vector2 Bottom = V(0.5f, 0f);

    /// <summary>The root of a popup: an empty object stretched over its parent.</summary>
    public static GameObject PopupRoot(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A title line with its icon, centred at the top of a panel.</summary>
    public static void PanelTitle(Transform panel, string icon, int textId, float y = -62)
    {
        var row = UiKit.Rect("Title", panel, Top, V(0, y), V(520, 72));
        UiKit.Image("Icon", row.Transform, "Images/UI/icon_" + icon, V(0, 0.5f), V(36, 0), V(64, 64));
        UiKit.Label("Text", row.Transform, textId, Center, V(30, 0), V(440, 72), UiPalette.TitleSize);
    }

    /// <summary>The quiet close button at the foot of a panel.</summary>
    public static Button CloseButton(Transform panel, Popup p, float y = 74) =>
        UiKit.Button("ButtonClose", panel, Bottom, V(0, y), V(360, UiPalette.ButtonHeight), "close", TextId.Close,
            p.ButtonClose, UiPalette.ButtonQuiet);
}
