/*
 * Builds the records screen's object tree in code and stores the parts that change at run time in
 * PopupRecord's fields. PopupRecord.Awake writes the numbers through those fields, and its button
 * methods handle the clicks wired here. The value labels are tied to their fields by array
 * position, so the tables and the assignments below them must keep the same order.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The records screen's layout: the counters, the collection and the recorded runs.</summary>
public partial class PopupRecord
{
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("PopupRecord", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 0), V(640, 1250), raycast: true);
        // Added before the rows and buttons because the assignments and click handlers below need
        // p.
        var p = go.AddComponent<PopupRecord>();
        p.objShowingPanel = panel;
        PanelTitle(panel.Transform, "records", TextId.Records, -66);

        // The order fixes both the place on screen and the index read back from values below.
        var rows = new (string name, string icon, int caption, Color color)[]
        {
            ("HighScore", "records", TextId.RecordBestScore, UiPalette.TextPrimary),
            ("TotalScore", "score", TextId.RecordTotalScore, UiPalette.TextPrimary),
            ("GamePlay", "play", TextId.RecordGamesPlayed, UiPalette.TextPrimary),
            ("PlayTime", "clock", TextId.RecordPlayTime, UiPalette.TextPrimary),
            ("TotalStars", "star", TextId.RecordTotalStars, UiPalette.Star),
            ("Daily", "daily", TextId.TodaysDaily, UiPalette.TextPrimary),
        };
        var values = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, icon, caption, color) = rows[i];
            // Rows are 88 high and 96 apart, leaving gaps of 8; the six run from y -150 down to
            // -630.
            var row = UiKit.Rect(name, panel.Transform, Top, V(0, -150 - i * 96), V(580, 88));
            UiKit.AddImage(row, UiKit.Sprite("Images/UI/bar"), new Color(0.18f, 0.23f, 0.50f, 0.55f), sliced: true);
            var ic = UiKit.Image("Icon", row.Transform, "Images/UI/icon_" + icon, V(0, 0.5f), V(46, 0), V(54, 54));
            // The star keeps its own colour; the other icons are tinted like the captions.
            if (icon != "star") ic.Color = UiPalette.TextSecondary;
            // Positions are centres, so half the width of 240 is added to put the left edge 86 in
            // from the row's.
            UiKit.Label("Caption", row.Transform, caption, V(0, 0.5f), V(86 + 120, 0), V(240, 60), 28,
                UiPalette.TextSecondary, TextAlign.MiddleLeft);
            values[i] = UiKit.Label("Value", row.Transform, 0, V(1, 0.5f), V(-24 - 130, 0), V(260, 64), 36, color,
                TextAlign.MiddleRight);
            // Keeps a long value such as "1d 02h 03m 04s" on one line.
            values[i].Wrap = false;
        }
        // Inserting a row above shifts each later index here.
        p.textHighScore = values[0];
        p.textTotalScore = values[1];
        p.textGamePlay = values[2];
        p.textPlayTime = values[3];
        p.textTotalStars = values[4];
        p.textDaily = values[5];

        UiKit.Label("Collection", panel.Transform, TextId.RecordCollection, Top, V(0, -712), V(560, 50), 32,
            UiPalette.TextSecondary);
        var kinds = new (string name, string icon, int caption)[] { ("Pilot", "pilot", TextId.Pilot),
            ("Ship", "ship", TextId.Ship), ("Engine", "engine", TextId.Engine) };
        var counts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at x -190, 0 and 190; cells 176 wide leave gaps of 14.
            var cell = UiKit.Rect(kinds[i].name, panel.Transform, Top, V(-190 + i * 190, -830), V(176, 176));
            UiKit.AddImage(cell, UiKit.Sprite("Images/UI/frame_item"), UiPalette.ItemFrame, sliced: true);
            UiKit.Image("Icon", cell.Transform, "Images/UI/icon_" + kinds[i].icon, Top, V(0, -44), V(56, 56));
            counts[i] = UiKit.Label("Count", cell.Transform, 0, Center, V(0, -10), V(160, 50), 34);
            UiKit.Label("Caption", cell.Transform, kinds[i].caption, Bottom, V(0, 30), V(160, 32), 22,
                UiPalette.TextSecondary);
        }
        p.textPilot = counts[0];
        p.textShip = counts[1];
        p.textEngine = counts[2];

        // the recorded runs, and the ghost of the best one
        p.buttonWatchBest = UiKit.Button("ButtonWatchBest", panel.Transform, Top, V(-145, -982),
            V(280, UiPalette.ButtonHeight), "replay", TextId.WatchBest, p.ButtonWatchBest, fontSize: 26);
        // Both buttons are kept in fields because Awake disables them when there is no best run or
        // no folder of last runs.
        p.buttonLastRuns = UiKit.Button("ButtonLastRuns", panel.Transform, Top, V(145, -982),
            V(280, UiPalette.ButtonHeight), "clock", TextId.LastRuns, p.ButtonLastRuns, fontSize: 26);
        var ghost = UiKit.Rect("Ghost", panel.Transform, Top, V(0, -1080), V(580, 88));
        UiKit.AddImage(ghost, UiKit.Sprite("Images/UI/bar"), new Color(0.18f, 0.23f, 0.50f, 0.45f), sliced: true);
        UiKit.Label("Caption", ghost.Transform, TextId.Ghost, V(0, 0.5f), V(24 + 120, 0), V(240, 60), 28,
            UiPalette.TextSecondary, TextAlign.MiddleLeft);
        // The label shows the present state and a click asks for the opposite, so the On button
        // passes false.
        p.objButtonGhostOn = UiKit.Button("ButtonGhostOn", ghost.Transform, V(1, 0.5f), V(-12 - 120, 0), V(240, 76),
            "check_on", TextId.On, () => p.ButtonGhost(false), fontSize: 26).GameObject;
        // Shares the On button's exact place; ShowGhostSetting shows one and hides the other.
        p.objButtonGhostOff = UiKit.Button("ButtonGhostOff", ghost.Transform, V(1, 0.5f), V(-12 - 120, 0), V(240, 76),
            "check_off", TextId.Off, () => p.ButtonGhost(true), UiPalette.ButtonQuiet, fontSize: 26).GameObject;

        // The close button is built first, as the argument, so the whole tree exists when
        // FocusDefaults runs.
        UiKit.FocusDefaults(go, CloseButton(panel.Transform, p, 74));
        return go;
    }
}
