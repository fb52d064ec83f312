/*
 * Builds the message box's object tree and wires its buttons to the PopupText component on the
 * root. Both answer rows are made here in the same place; a later call to Set fills in the empty
 * texts and shows just one row.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The message box's layout: a title, the text and one or two answers.</summary>
public partial class PopupText
{
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("PopupText", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 0), V(600, 480), raycast: true);
        var p = go.AddComponent<PopupText>();
        p.textTitle = UiKit.Label("Title", panel.Transform, 0, Top, V(0, -64), V(540, 64), UiPalette.TitleSize);
        p.textInfo = UiKit.Label("Info", panel.Transform, 0, Center, V(0, 24), V(540, 200), UiPalette.BodySize,
            UiPalette.TextPrimary);

        var one = UiKit.Rect("ButtonOne", panel.Transform, Bottom, V(0, 84), V(540, 96));
        var ok =
            UiKit.Button("ButtonOK", one.Transform, Center, default, V(280, 96), "check_on", TextId.Ok, p.ButtonOK);
        var two = UiKit.Rect("ButtonTwo", panel.Transform, Bottom, V(0, 84), V(540, 96));
        // No shares action1 with OK; only Yes runs action2. In the 540-wide row No spans 5 to 255
        // and Yes 285 to 535, leaving a gap of 30.
        var no = UiKit.Button("ButtonNo", two.Transform, V(0, 0.5f), V(130, 0), V(250, 96), "close", TextId.No,
            p.ButtonNo, UiPalette.ButtonQuiet);
        // the safe answer first: a stray Enter never says yes
        UiKit.FocusDefaults(go, ok, no);
        UiKit.Button("ButtonYes", two.Transform, V(1, 0.5f), V(-130, 0), V(250, 96), "check_on", TextId.Yes,
            p.ButtonYes);
        // The rows overlap, so one must be hidden.
        two.SetActive(false);
        p.objButtonOne = one;
        p.objButtonTwo = two;
        return go;
    }
}
