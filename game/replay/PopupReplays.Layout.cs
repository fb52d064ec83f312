/*
 * Builds the replay list once, as a fixed set of empty rows with paging buttons, and stores the
 * parts in the PopupReplays fields. No run data is read here: PopupReplays.Show fills the same
 * rows again for each page and hides those left over.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

public partial class PopupReplays
{
    /// <summary>The last runs, newest first, eight to a page, each with its watch button.</summary>
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = UiKit.Rect("PopupReplays", parent!, Center, default, V(720, 1280));
        // Anchors at opposite corners with no extra size make the root cover its whole parent,
        // whatever the size given above.
        go.GetComponent<RectTransform>()!.AnchorMin = V(0, 0);
        go.GetComponent<RectTransform>()!.AnchorMax = V(1, 1);
        go.GetComponent<RectTransform>()!.SizeDelta = default;
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, default, V(640, 1160), raycast: true);
        var p = go.AddComponent<PopupReplays>();
        p.objShowingPanel = panel;
        PanelTitle(panel.Transform, "replay", TextId.LastRuns, -66);

        p.rows = new PopupReplays.Row[PopupReplays.PER_PAGE];
        for (int i = 0; i < PopupReplays.PER_PAGE; i++)
        {
            // Rows are 100 apart and 88 high, which leaves a gap of 12; the offsets run from -160
            // for row 0 to -860 for row 7.
            var row = UiKit.Rect("Row" + i, panel.Transform, Top, V(0, -160 - i * 100), V(580, 88));
            UiKit.AddImage(row, UiKit.Sprite("Images/UI/bar"), new Color(0.18f, 0.23f, 0.50f, 0.55f), sliced: true);
            // Positions are centres, so 20 + 125 puts the left edge of a 250 wide label 20 in from
            // the row's edge.
            var when = UiKit.Label("When", row.Transform, 0, V(0, 0.5f), V(20 + 125, 0), V(250, 40), 24,
                UiPalette.TextSecondary, TextAlign.MiddleLeft);
            var kind = UiKit.Label("Kind", row.Transform, 0, V(0, 0.5f), V(20 + 125, -24), V(250, 30), 22,
                UiPalette.Star, TextAlign.MiddleLeft);
            // The right edge lies 190 in from the row's; the button covers 12 to 172, so 18 stay
            // free between them.
            var score = UiKit.Label("Score", row.Transform, 0, V(1, 0.5f), V(-190 - 70, 0), V(140, 60), 36,
                UiPalette.TextPrimary, TextAlign.MiddleRight);
            when.Wrap = kind.Wrap = score.Wrap = false;
            // Each button needs its own copy: a lambda capturing i would see its final value, 8,
            // at every click.
            int k = i;
            var watch = UiKit.Button("ButtonWatch", row.Transform, V(1, 0.5f), V(-12 - 80, 0), V(160, 76), "play",
                TextId.Watch, () => p.ButtonWatch(k), fontSize: 24);
            p.rows[i] = new PopupReplays.Row(row, when, kind, score, watch);
        }
        p.textEmpty = UiKit.Label("Empty", panel.Transform, TextId.NoRunsYet, Top, V(0, -400), V(560, 60), 30,
            UiPalette.TextSecondary);
        p.objPrev = UiKit.RoundButton("ButtonPrev", panel.Transform, Bottom, V(-230, 180), 88, "arrow_left",
            p.ButtonPrev).GameObject;
        p.objNext = UiKit.RoundButton("ButtonNext", panel.Transform, Bottom, V(230, 180), 88, "arrow_right",
            p.ButtonNext).GameObject;
        p.textPage =
            UiKit.Label("Page", panel.Transform, 0, Bottom, V(0, 180), V(200, 50), 28, UiPalette.TextSecondary);
        CloseButton(panel.Transform, p, 74);
        return go;
    }
}
