/*
 * Builds the waiting sign in code, a blocker and a panel holding spinner and label under one root,
 * and hands the spinner's transform to the component whose Update turns it.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The waiting sign's layout while the lucky chance's clip loads.</summary>
public partial class ConnectIndicator
{
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("Connect", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, default, V(320, 300), raycast: true);
        var spin = UiKit.Image("Spinner", panel.Transform, "Images/UI/spinner", Top, V(0, -110), V(128, 128),
            UiPalette.Button);
        UiKit.Label("Label", panel.Transform, TextId.Connecting, Bottom, V(0, 56), V(290, 50), UiPalette.BodySize);
        // Update skips a null spinner without complaint, so if this assignment were lost the sign
        // would still appear but stand still.
        go.AddComponent<ConnectIndicator>().spinner = spin.Transform;
        return go;
    }
}
