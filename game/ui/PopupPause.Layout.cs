/*
 * Builds the pause popup under the given parent and wires its two buttons to the PopupPause
 * component, which is added before them because their handlers are its methods.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The pause screen's layout: resume first, back to the menu under it.</summary>
public partial class PopupPause
{
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("PopupPause", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 20), V(580, 600), raycast: true);
        // objShowingPanel must stay unset here: Close then destroys the popup at once, and
        // OnDestroy is what puts the time scale back to 1.
        var p = go.AddComponent<PopupPause>();
        UiKit.Image("Icon", panel.Transform, "Images/UI/icon_pause", Top, V(0, -84), V(96, 96),
            UiPalette.TextSecondary);
        UiKit.Label("Title", panel.Transform, TextId.Paused, Top, V(0, -176), V(520, 64), 56);
        UiKit.Label("Note", panel.Transform, TextId.PauseNote, Top, V(0, -262), V(500, 90), 28,
            UiPalette.TextSecondary);
        UiKit.FocusDefaults(go, UiKit.Button("ButtonResume", panel.Transform, Bottom, V(0, 196), V(420, 100), "play",
            TextId.Resume, p.ButtonClose));
        UiKit.Button("ButtonMenu", panel.Transform, Bottom, V(0, 78), V(420, 96), "home", TextId.BackToMenu,
            p.ButtonMenu, UiPalette.ButtonQuiet);
        return go;
    }
}
