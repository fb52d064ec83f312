/*
 * Builds the object tree of the replay bar in code and binds it to a ReplayBar component. The
 * component is added before the buttons, because their callbacks are its own methods. The widgets
 * that change during a replay are then stored in its fields, and its Update writes to them each
 * frame.
 */
using System.Numerics;
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

public partial class ReplayBar
{
    /// <summary>"REPLAY" over the playfield and a bar of four buttons along the bottom.</summary>
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = UiKit.Fill("ReplayBar", parent!);
        var bar = go.AddComponent<ReplayBar>();

        var badge = UiKit.Panel("Badge", go.Transform, Top, V(0, -300), V(300, 64));
        UiKit.Image("Icon", badge.Transform, "Images/UI/icon_replay", V(0, 0.5f), V(40, 0), V(44, 44), UiPalette.Star);
        UiKit.Label("Text", badge.Transform, TextId.Replay, Center, V(20, 0), V(220, 56), 30, UiPalette.Star);

        var panel = UiKit.Panel("Bar", go.Transform, Bottom, V(0, 96), V(690, 150), raycast: true);
        const float w = 156, gap = 10;
        // Centre of the leftmost of four tiles in a row centred on the panel: -(234 + 15) = -249.
        // Steps of 166 put the others at -83, 83 and 249.
        float x0 = -(w * 1.5f + gap * 1.5f);
        Vector2 size = V(w, 116);
        bar.buttonHold = UiKit.TileButton("ButtonHold", panel.Transform, Center, V(x0, -4), size, "pause",
            TextId.ReplayPause, bar.ButtonHold);
        // Text id 0, since Update writes the speed text itself on its first frame.
        bar.buttonSpeed = UiKit.TileButton("ButtonSpeed", panel.Transform, Center, V(x0 + (w + gap), -4), size, "fast",
            0, bar.ButtonSpeed);
        bar.buttonSkip = UiKit.TileButton("ButtonSkip", panel.Transform, Center, V(x0 + 2 * (w + gap), -4), size,
            "skip", TextId.ReplaySkip, bar.ButtonSkip);
        var leave = UiKit.TileButton("ButtonLeave", panel.Transform, Center, V(x0 + 3 * (w + gap), -4), size, "close",
            TextId.ReplayLeave, bar.ButtonLeave);
        var leaveBg = leave.GameObject.GetComponent<Image>();
        if (leaveBg != null) leaveBg.Color = UiPalette.ButtonQuiet;
        // Found by the child names "Icon" and "Label"; a missing child leaves the field null, and
        // Update then passes over that widget.
        bar.imgHoldIcon = bar.buttonHold.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        bar.textHold = bar.buttonHold.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        bar.textHoldUpdater = bar.buttonHold.Transform.Find("Label")?.GameObject.GetComponent<TextUpdater>();
        // the speed button's label is the speed itself
        bar.textSpeed = bar.buttonSpeed.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        if (bar.textSpeed != null) bar.textSpeed.FontSize = 30;

        // how far the replay has come
        var track = UiKit.Rect("Progress", panel.Transform, Top, V(0, -6), V(640, 6));
        UiKit.AddImage(track, UiKit.Sprite("Images/UI/white"), new Color(1, 1, 1, 0.15f));
        // Starts with no width; Update widens it up to 640, which must stay equal to the width of
        // the track above.
        var fill = UiKit.Rect("Fill", track.Transform, V(0, 0.5f), V(0, 0), V(0, 6), V(0, 0.5f));
        UiKit.AddImage(fill, UiKit.Sprite("Images/UI/white"), UiPalette.Star);
        bar.rtProgress = fill.GetComponent<RectTransform>();
        return go;
    }
}
