/*
 * Builds the connecting popup's objects in code: root, dimming blocker and panel, then the
 * component, which is handed the panel it pops and the transform it turns.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The connecting indicator's layout: a spinner over its caption.</summary>
public partial class PopupConnect
{
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("PopupConnect", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, default, V(320, 300), raycast: true);
        var spin = UiKit.Image("Spinner", panel.Transform, "Images/UI/spinner", Top, V(0, -110), V(128, 128),
            Color.Hex("#2E7BFF"));
        UiKit.Label("Label", panel.Transform, TextId.Connecting, Bottom, V(0, 56), V(290, 50), UiPalette.BodySize);
        var p = go.AddComponent<PopupConnect>();
        p.objShowingPanel = panel;
        // Update rotates this transform every frame; left null, the picture just stands still.
        p.spinner = spin.Transform;
        return go;
    }
}
