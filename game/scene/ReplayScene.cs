using System.Numerics;
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The replay bar, the list of the last runs and the ghost ship.</summary>
public static class ReplayScene
{
    public const string PATH_REPLAYS = "Prefabs/Popup/PopupReplays";
    public const string PATH_GHOST = "Prefabs/Game/Ghost";
    public const string PATH_DAILY_BADGE = "Prefabs/Game/DailyBadge";

    public static void RegisterTemplates(ResourceStore res)
    {
        res.Register(ReplayWatch.BAR_TEMPLATE, BuildBar);
        res.Register(PATH_REPLAYS, BuildReplays);
        res.Register(PATH_GHOST, BuildGhost);
        res.Register(PATH_DAILY_BADGE, BuildDailyBadge);
    }

    /// <summary>"REPLAY" over the playfield and a bar of four buttons along the bottom.</summary>
    private static GameObject BuildBar(Transform? parent)
    {
        var go = UiKit.Fill("ReplayBar", parent!);
        var bar = go.AddComponent<ReplayBar>();

        var badge = UiKit.Panel("Badge", go.Transform, Top, V(0, -300), V(300, 64));
        UiKit.Image("Icon", badge.Transform, "Images/UI/icon_replay", V(0, 0.5f), V(40, 0), V(44, 44), UiPalette.Star);
        UiKit.Label("Text", badge.Transform, TextId.Replay, Center, V(20, 0), V(220, 56), 30, UiPalette.Star);

        var panel = UiKit.Panel("Bar", go.Transform, Bottom, V(0, 96), V(690, 150), raycast: true);
        const float w = 156, gap = 10;
        float x0 = -(w * 1.5f + gap * 1.5f);
        Vector2 size = V(w, 116);
        bar.buttonHold = UiKit.TileButton("ButtonHold", panel.Transform, Center, V(x0, -4), size, "pause", TextId.ReplayPause, bar.ButtonHold);
        bar.buttonSpeed = UiKit.TileButton("ButtonSpeed", panel.Transform, Center, V(x0 + (w + gap), -4), size, "fast", 0, bar.ButtonSpeed);
        bar.buttonSkip = UiKit.TileButton("ButtonSkip", panel.Transform, Center, V(x0 + 2 * (w + gap), -4), size, "skip", TextId.ReplaySkip, bar.ButtonSkip);
        var leave = UiKit.TileButton("ButtonLeave", panel.Transform, Center, V(x0 + 3 * (w + gap), -4), size, "close", TextId.ReplayLeave, bar.ButtonLeave);
        var leaveBg = leave.GameObject.GetComponent<Image>();
        if (leaveBg != null) leaveBg.Color = UiPalette.ButtonQuiet;
        bar.imgHoldIcon = bar.buttonHold.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        bar.textHold = bar.buttonHold.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        bar.textHoldUpdater = bar.buttonHold.Transform.Find("Label")?.GameObject.GetComponent<TextUpdater>();
        // the speed button's label is the speed itself
        bar.textSpeed = bar.buttonSpeed.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        if (bar.textSpeed != null) bar.textSpeed.FontSize = 30;

        // how far the replay has come
        var track = UiKit.Rect("Progress", panel.Transform, Top, V(0, -6), V(640, 6));
        UiKit.AddImage(track, UiKit.Sprite("Images/UI/white"), new Color(1, 1, 1, 0.15f));
        var fill = UiKit.Rect("Fill", track.Transform, V(0, 0.5f), V(0, 0), V(0, 6), V(0, 0.5f));
        UiKit.AddImage(fill, UiKit.Sprite("Images/UI/white"), UiPalette.Star);
        bar.rtProgress = fill.GetComponent<RectTransform>();
        return go;
    }

    /// <summary>"DAILY COURSE" under the score while the daily course is flown.</summary>
    private static GameObject BuildDailyBadge(Transform? parent)
    {
        var go = UiKit.Fill("DailyBadge", parent!);
        var badge = UiKit.Panel("Badge", go.Transform, Top, V(0, -300), V(340, 64));
        UiKit.Image("Icon", badge.Transform, "Images/UI/icon_daily", V(0, 0.5f), V(40, 0), V(44, 44), UiPalette.Star);
        UiKit.Label("Text", badge.Transform, TextId.DailyCourse, Center, V(22, 0), V(260, 56), 28, UiPalette.Star);
        go.AddComponent<DailyBadge>().objBadge = badge;
        badge.SetActive(false);
        return go;
    }

    /// <summary>The last runs, newest first, eight to a page, each with its watch button.</summary>
    private static GameObject BuildReplays(Transform? parent)
    {
        var go = UiKit.Rect("PopupReplays", parent!, Center, default, V(720, 1280));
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
            var row = UiKit.Rect("Row" + i, panel.Transform, Top, V(0, -160 - i * 100), V(580, 88));
            UiKit.AddImage(row, UiKit.Sprite("Images/UI/bar"), new Color(0.18f, 0.23f, 0.50f, 0.55f), sliced: true);
            var when = UiKit.Label("When", row.Transform, 0, V(0, 0.5f), V(20 + 125, 0), V(250, 40), 24, UiPalette.TextSecondary, TextAlign.MiddleLeft);
            var kind = UiKit.Label("Kind", row.Transform, 0, V(0, 0.5f), V(20 + 125, -24), V(250, 30), 22, UiPalette.Star, TextAlign.MiddleLeft);
            var score = UiKit.Label("Score", row.Transform, 0, V(1, 0.5f), V(-190 - 70, 0), V(140, 60), 36, UiPalette.TextPrimary, TextAlign.MiddleRight);
            when.Wrap = kind.Wrap = score.Wrap = false;
            int k = i;
            var watch = UiKit.Button("ButtonWatch", row.Transform, V(1, 0.5f), V(-12 - 80, 0), V(160, 76), "play", TextId.Watch, () => p.ButtonWatch(k), fontSize: 24);
            p.rows[i] = new PopupReplays.Row(row, when, kind, score, watch);
        }
        p.textEmpty = UiKit.Label("Empty", panel.Transform, TextId.NoRunsYet, Top, V(0, -400), V(560, 60), 30, UiPalette.TextSecondary);
        p.objPrev = UiKit.RoundButton("ButtonPrev", panel.Transform, Bottom, V(-230, 180), 88, "arrow_left", p.ButtonPrev).GameObject;
        p.objNext = UiKit.RoundButton("ButtonNext", panel.Transform, Bottom, V(230, 180), 88, "arrow_right", p.ButtonNext).GameObject;
        p.textPage = UiKit.Label("Page", panel.Transform, 0, Bottom, V(0, 180), V(200, 50), 28, UiPalette.TextSecondary);
        CloseButton(panel.Transform, p, 74);
        return go;
    }

    /// <summary>The ghost: the selected ship's picture, see-through, with no trigger, and its score where it crashed.</summary>
    private static GameObject BuildGhost(Transform? parent)
    {
        var go = new GameObject("Ghost", parent);
        var ghost = go.AddComponent<GhostShip>();
        var ship = new GameObject("Ship", go.Transform);
        var rt = ship.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(PlayfieldScene.SHIP_SIZE, PlayfieldScene.SHIP_SIZE);
        ghost.imgShip = ship.AddComponent<Image>();
        ghost.imgShip.Color = GhostShip.GHOST_COLOR;
        ghost.imgShip.SortingOrder = PlayfieldScene.ORDER_SHIP - 1;
        ghost.imgShip.RaycastTarget = false;
        var label = new GameObject("Score", go.Transform);
        var lrt = label.AddComponent<RectTransform>();
        lrt.SizeDelta = new Vector2(220, 44);
        label.Transform.LocalPosition = new Vector3(0, 46, 0);
        ghost.textScore = label.AddComponent<Text>();
        ghost.textScore.Font = UiKit.CurrentFont();
        ghost.textScore.FontSize = 30;
        ghost.textScore.Color = GhostShip.GHOST_COLOR.WithAlpha(0.85f);
        ghost.textScore.Alignment = TextAlign.MiddleCenter;
        ghost.textScore.Wrap = false;
        ghost.textScore.SortingOrder = PlayfieldScene.ORDER_SHIP - 1;
        label.SetActive(false);
        return go;
    }
}
