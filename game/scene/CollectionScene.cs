using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>
/// Templates of the collection screens (pilots, ships, engines), the lucky-chance offer, the
/// records and the settings, laid out for the 720 × 1280 canvas.
/// </summary>
public static class CollectionScene
{
    public const string PATH_PILOT = "Prefabs/Popup/PopupPilot";
    public const string PATH_SHIP = "Prefabs/Popup/PopupShip";
    public const string PATH_ENGINE = "Prefabs/Popup/PopupEngine";
    public const string PATH_LUCKY = "Prefabs/Popup/PopupLuckyChance";
    public const string PATH_RECORD = "Prefabs/Popup/PopupRecord";
    public const string PATH_SETTING = "Prefabs/Popup/PopupSetting";
    /// <summary>The lucky chance's waiting sign while the clip loads.</summary>
    public const string PATH_CONNECT = "Prefabs/Popup/Connect";

    /// <summary>Distance between neighbouring items in the collection scroller.</summary>
    public const float ITEM_INTERVAL = 236f;
    /// <summary>Frame of one item in the scroller.</summary>
    public const float ITEM_SIZE = 220f;

    /// <summary>Item frames: owned items in the panel's light blue, locked ones in a quieter grey-blue.</summary>
    private static readonly Color FrameColor = Color.Hex("#5B6BC8");

    public static void RegisterTemplates(ResourceStore res)
    {
        res.Register(PATH_PILOT, p => BuildCollection<PopupPilot, ItemPilot>(p, "PopupPilot", TextId.Pilots, "pilot", showZero: false));
        res.Register(PATH_SHIP, p => BuildCollection<PopupShip, ItemShip>(p, "PopupShip", TextId.Ships, "ship", showZero: true));
        res.Register(PATH_ENGINE, p => BuildCollection<PopupEngine, ItemEngine>(p, "PopupEngine", TextId.Engines, "engine", showZero: false));
        res.Register(PATH_LUCKY, BuildLuckyChance);
        res.Register(PATH_RECORD, BuildRecord);
        res.Register(PATH_SETTING, BuildSetting);
        res.Register(PATH_CONNECT, BuildConnect);
    }

    // ---- collections ------------------------------------------------------------------------

    /// <param name="showZero">show every bonus, also those at 0 (ships: speed and size always matter)</param>
    private static GameObject BuildCollection<TPopup, TItem>(Transform? parent, string name, int titleText, string icon, bool showZero)
        where TPopup : PopupCollection, new() where TItem : Item, new()
    {
        var go = PopupRoot(name, parent);
        // the best score and star counters of the title screen stay visible above the screen
        UiKit.Blocker(go.Transform, new Color(0, 0, 0, 0));
        var dim = UiKit.Fill("Dim", go.Transform, 0, 0, 0, 136);
        UiKit.AddImage(dim, UiKit.Sprite("Images/UI/white"), new Color(0.02f, 0.03f, 0.10f, 0.55f));
        var panel = UiKit.Fill("Panel", go.Transform, 20, 20, 20, 148);
        var bg = UiKit.AddImage(panel, UiKit.Sprite("Images/UI/panel"), Color.White, raycast: true, sliced: true);
        if (bg.Sprite == null) bg.Color = UiPalette.Panel;
        var p = go.AddComponent<TPopup>();

        PanelTitle(panel.Transform, icon, titleText, -58);
        // owned over all, at the top right
        var count = UiKit.Rect("CollectCount", panel.Transform, V(1, 1), V(-86, -58), V(140, 64));
        UiKit.AddImage(count, UiKit.Sprite("Images/UI/bar"), UiPalette.PanelBorder, sliced: true);
        p.textCollectCount = UiKit.FillLabel("Text", count.Transform, 0, 30, UiPalette.TextPrimary);

        // the scroller: a clipped viewport between the arrows, so the neighbours peek in beside the
        // centred item and the arrows never cover them
        var view = UiKit.Rect("Scroll", panel.Transform, Top, V(0, -128 - 150), V(500, 300));
        view.AddComponent<RectMask>();
        UiKit.AddImage(view, UiKit.Sprite("Images/UI/white"), new Color(0, 0, 0, 0), raycast: true);
        var scrollRect = view.AddComponent<ScrollRect>();
        var content = UiKit.Rect("Content", view.Transform, Center, default, V(ITEM_SIZE, 300));
        var contentRt = content.GetComponent<RectTransform>()!;
        scrollRect.Content = contentRt;
        var centerMark = UiKit.Rect("Center", view.Transform, Center, default, V(4, 4));
        var snap = view.AddComponent<ScrollRectSnap>();
        snap.parentScroll = contentRt;
        snap.center = centerMark.GetComponent<RectTransform>();
        snap.myScrollRect = scrollRect;
        snap.fItemInterval = ITEM_INTERVAL;
        snap.bEndless = true;
        snap.fLerpSpeed = 8f;
        snap.makeItem = t => BuildItem<TItem>(t, icon == "ship");
        snap.objItem = snap.makeItem(content.Transform);
        snap.objItem.SetActive(false);
        p.objScroll = snap;

        // arrows at both sides step one item, as the wheel and the arrow keys do
        UiKit.RoundButton("ButtonLeft", panel.Transform, Top, V(-296, -278), 88, "arrow_left", () => snap.StepItem(-1), UiPalette.ButtonQuiet);
        UiKit.RoundButton("ButtonRight", panel.Transform, Top, V(296, -278), 88, "arrow_right", () => snap.StepItem(1), UiPalette.ButtonQuiet);

        p.textItemName = UiKit.Label("ItemName", panel.Transform, 0, Top, V(0, -470), V(600, 60), 40);
        p.textItemName.Wrap = false;

        p.objInfo = UpdaterInfo.Build(panel.Transform, Top, V(0, -510 - 100), V(600, 200), showZero: showZero);

        // one action for the centred item
        var action = UiKit.Rect("Action", panel.Transform, Top, V(0, -740 - 75), V(600, 150));
        var selected = UiKit.Panel("Selected", action.Transform, Center, default, V(420, UiPalette.ButtonHeight));
        UiKit.Image("Icon", selected.Transform, "Images/UI/icon_check_on", V(0, 0.5f), V(54, 0), V(56, 56), GlobalStatic.COLOR_BUFF);
        UiKit.Label("Text", selected.Transform, TextId.Selected, Center, V(28, 0), V(300, 80), 34, GlobalStatic.COLOR_BUFF);
        p.objButtonSelected = selected;
        var select = UiKit.Button("ButtonSelect", action.Transform, Center, default, V(420, UiPalette.ButtonHeight), "check_off", TextId.Select, p.ButtonSelect,
            fontSize: 34);
        p.objButtonSelect = select.GameObject;

        var buy = UiKit.Button("ButtonStar", action.Transform, Center, default, V(420, UiPalette.ButtonHeight), null, 0, p.ButtonStar, Color.Hex("#F2B43A"));
        UiKit.Image("Star", buy.GameObject.Transform, "Images/UI/icon_star", V(0, 0.5f), V(58, 3), V(60, 60));
        UiKit.Label("Caption", buy.GameObject.Transform, TextId.Buy, V(0, 0.5f), V(100 + 80, 3), V(160, 70), 34, Color.Hex("#3A2A00"), TextAlign.MiddleLeft);
        var price = UiKit.Label("Count", buy.GameObject.Transform, 0, V(1, 0.5f), V(-100, 3), V(170, 70), 40, Color.Hex("#3A2A00"), TextAlign.MiddleRight);
        price.ShadowColor = null;
        var star = buy.GameObject.AddComponent<ButtonStar>();
        star.textCount = price;
        p.textPrice = price;
        p.objButtonStar = star;

        p.textNotEnough = UiKit.Label("NotEnough", action.Transform, TextId.NotEnoughStars, Center, V(0, 76), V(560, 40), 28, Color.Hex("#FF6B81"));
        p.textNotEnough.GameObject.SetActive(false);

        var quest = UiKit.Panel("ButtonQuest", action.Transform, Center, default, V(560, 150));
        UiKit.Image("Lock", quest.Transform, "Images/UI/icon_lock", V(0, 1), V(44, -38), V(44, 44), UiPalette.TextSecondary);
        UiKit.Label("Caption", quest.Transform, TextId.UnlockCondition, V(0, 1), V(70 + 150, -38), V(300, 44), 24, UiPalette.TextSecondary, TextAlign.MiddleLeft);
        var q = quest.AddComponent<ButtonQuest>();
        q.textType = UiKit.Label("Type", quest.Transform, 0, V(0, 0.5f), V(30 + 160, -2), V(320, 50), 30, UiPalette.TextPrimary, TextAlign.MiddleLeft);
        q.textCount = UiKit.Label("Count", quest.Transform, 0, V(1, 0.5f), V(-30 - 100, -2), V(200, 50), 32, UiPalette.Star, TextAlign.MiddleRight);
        var track = UiKit.Rect("Track", quest.Transform, Bottom, V(0, 30), V(500, 22));
        UiKit.AddImage(track, UiKit.Sprite("Images/UI/bar"), Color.Hex("#0A0F2C"), sliced: true);
        var fill = UiKit.Rect("Fill", track.Transform, V(0, 0.5f), default, V(500, 22), V(0, 0.5f));
        q.imgProgress = UiKit.AddImage(fill, UiKit.Sprite("Images/UI/bar"), UiPalette.Button, sliced: true);
        q.fBarWidth = 500;
        p.objButtonQuest = q;

        selected.SetActive(false);
        select.GameObject.SetActive(false);
        buy.GameObject.SetActive(false);
        quest.SetActive(false);

        var close = CloseButton(panel.Transform, p, 80);
        p.objButtonClose = close.GameObject;
        UiKit.FocusDefaults(go, select, buy, close).ScreenOwnsLeftRight = true;
        return go;
    }

    /// <summary>One cell of a scroller: a frame, the picture, the lock and the new mark.</summary>
    private static GameObject BuildItem<TItem>(Transform parent, bool ship) where TItem : Item, new()
    {
        var go = UiKit.Rect("Item", parent, Center, default, V(ITEM_SIZE, ITEM_SIZE));
        UiKit.AddImage(go, UiKit.Sprite("Images/UI/frame_item"), FrameColor, sliced: true);
        var item = go.AddComponent<TItem>();
        // ship pictures are smaller files; all are shown at the same size
        item.imgItem = UiKit.Image("Picture", go.Transform, null, Center, default, V(ship ? 150 : 172, ship ? 150 : 172));
        item.imgLock = UiKit.Image("Lock", go.Transform, "Images/UI/icon_lock", V(1, 0), V(-40, 40), V(60, 60), UiPalette.TextPrimary);
        item.imgIconNew = UiKit.Image("New", go.Transform, "Images/UI/icon_new", V(1, 1), V(-26, -26), V(60, 60));
        return go;
    }

    // ---- lucky chance -----------------------------------------------------------------------

    private static GameObject BuildLuckyChance(Transform? parent)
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

    private static GameObject BuildConnect(Transform? parent)
    {
        var go = PopupRoot("Connect", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, default, V(320, 300), raycast: true);
        var spin = UiKit.Image("Spinner", panel.Transform, "Images/UI/spinner", Top, V(0, -110), V(128, 128), UiPalette.Button);
        UiKit.Label("Label", panel.Transform, TextId.Connecting, Bottom, V(0, 56), V(290, 50), UiPalette.BodySize);
        go.AddComponent<ConnectIndicator>().spinner = spin.Transform;
        return go;
    }

    // ---- records ----------------------------------------------------------------------------

    private static GameObject BuildRecord(Transform? parent)
    {
        var go = PopupRoot("PopupRecord", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 0), V(640, 1250), raycast: true);
        var p = go.AddComponent<PopupRecord>();
        p.objShowingPanel = panel;
        PanelTitle(panel.Transform, "records", TextId.Records, -66);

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
            var row = UiKit.Rect(name, panel.Transform, Top, V(0, -150 - i * 96), V(580, 88));
            UiKit.AddImage(row, UiKit.Sprite("Images/UI/bar"), new Color(0.18f, 0.23f, 0.50f, 0.55f), sliced: true);
            var ic = UiKit.Image("Icon", row.Transform, "Images/UI/icon_" + icon, V(0, 0.5f), V(46, 0), V(54, 54));
            if (icon != "star") ic.Color = UiPalette.TextSecondary;
            UiKit.Label("Caption", row.Transform, caption, V(0, 0.5f), V(86 + 120, 0), V(240, 60), 28, UiPalette.TextSecondary, TextAlign.MiddleLeft);
            values[i] = UiKit.Label("Value", row.Transform, 0, V(1, 0.5f), V(-24 - 130, 0), V(260, 64), 36, color, TextAlign.MiddleRight);
            values[i].Wrap = false;
        }
        p.textHighScore = values[0];
        p.textTotalScore = values[1];
        p.textGamePlay = values[2];
        p.textPlayTime = values[3];
        p.textTotalStars = values[4];
        p.textDaily = values[5];

        UiKit.Label("Collection", panel.Transform, TextId.RecordCollection, Top, V(0, -712), V(560, 50), 32, UiPalette.TextSecondary);
        var kinds = new (string name, string icon, int caption)[] { ("Pilot", "pilot", TextId.Pilot), ("Ship", "ship", TextId.Ship), ("Engine", "engine", TextId.Engine) };
        var counts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            var cell = UiKit.Rect(kinds[i].name, panel.Transform, Top, V(-190 + i * 190, -830), V(176, 176));
            UiKit.AddImage(cell, UiKit.Sprite("Images/UI/frame_item"), FrameColor, sliced: true);
            UiKit.Image("Icon", cell.Transform, "Images/UI/icon_" + kinds[i].icon, Top, V(0, -44), V(56, 56));
            counts[i] = UiKit.Label("Count", cell.Transform, 0, Center, V(0, -10), V(160, 50), 34);
            UiKit.Label("Caption", cell.Transform, kinds[i].caption, Bottom, V(0, 30), V(160, 32), 22, UiPalette.TextSecondary);
        }
        p.textPilot = counts[0];
        p.textShip = counts[1];
        p.textEngine = counts[2];

        // the recorded runs, and the ghost of the best one
        p.buttonWatchBest = UiKit.Button("ButtonWatchBest", panel.Transform, Top, V(-145, -982), V(280, UiPalette.ButtonHeight), "replay", TextId.WatchBest, p.ButtonWatchBest, fontSize: 26);
        p.buttonLastRuns = UiKit.Button("ButtonLastRuns", panel.Transform, Top, V(145, -982), V(280, UiPalette.ButtonHeight), "clock", TextId.LastRuns, p.ButtonLastRuns, fontSize: 26);
        var ghost = UiKit.Rect("Ghost", panel.Transform, Top, V(0, -1080), V(580, 88));
        UiKit.AddImage(ghost, UiKit.Sprite("Images/UI/bar"), new Color(0.18f, 0.23f, 0.50f, 0.45f), sliced: true);
        UiKit.Label("Caption", ghost.Transform, TextId.Ghost, V(0, 0.5f), V(24 + 120, 0), V(240, 60), 28, UiPalette.TextSecondary, TextAlign.MiddleLeft);
        p.objButtonGhostOn = UiKit.Button("ButtonGhostOn", ghost.Transform, V(1, 0.5f), V(-12 - 120, 0), V(240, 76), "check_on", TextId.On, () => p.ButtonGhost(false), fontSize: 26).GameObject;
        p.objButtonGhostOff = UiKit.Button("ButtonGhostOff", ghost.Transform, V(1, 0.5f), V(-12 - 120, 0), V(240, 76), "check_off", TextId.Off, () => p.ButtonGhost(true), UiPalette.ButtonQuiet, fontSize: 26).GameObject;

        UiKit.FocusDefaults(go, CloseButton(panel.Transform, p, 74));
        return go;
    }

    // ---- settings ---------------------------------------------------------------------------

    private static GameObject BuildSetting(Transform? parent)
    {
        var go = PopupRoot("PopupSetting", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 0), V(660, 1200), raycast: true);
        var p = go.AddComponent<PopupSetting>();
        p.objShowingPanel = panel;
        PanelTitle(panel.Transform, "settings", TextId.Settings, -58);

        // a caption at the left of each row, its controls at the right; rows follow each other down the panel
        const float rowHeight = 76, rowGap = 8;
        float y = -110;
        GameObject Row(string name, int caption, float height = rowHeight)
        {
            var row = UiKit.Rect(name, panel.Transform, Top, V(0, y - height * 0.5f), V(600, height));
            y -= height + rowGap;
            UiKit.AddImage(row, UiKit.Sprite("Images/UI/bar"), new Color(0.18f, 0.23f, 0.50f, 0.45f), sliced: true);
            var label = UiKit.Label("Caption", row.Transform, caption, V(0, 1), V(24 + 130, -rowHeight * 0.5f), V(260, 60), 30, UiPalette.TextSecondary, TextAlign.MiddleLeft);
            label.Wrap = false;
            return row;
        }
        var right = V(1, 1);
        var control = V(-20 - 140, -rowHeight * 0.5f);
        var toggle = V(280, 64);

        var sound = Row("Sound", TextId.Sound);
        var soundOn = UiKit.Button("ButtonSoundOn", sound.Transform, right, control, toggle, "sound_on", TextId.On, p.ButtonSoundOn);
        p.objButtonSoundOn = soundOn.GameObject;
        p.objButtonSoundOff = UiKit.Button("ButtonSoundOff", sound.Transform, right, control, toggle, "sound_off", TextId.Off, p.ButtonSoundOff,
            UiPalette.ButtonQuiet).GameObject;

        p.sliderMusic = Slider("Music", Row("Music", TextId.Music));
        p.sliderEffects = Slider("Effects", Row("Effects", TextId.Effects));

        var vsync = Row("VSync", TextId.VSync);
        p.objButtonVSyncOn = UiKit.Button("ButtonVSyncOn", vsync.Transform, right, control, toggle, "check_on", TextId.On, p.ButtonVSyncOn).GameObject;
        p.objButtonVSyncOff = UiKit.Button("ButtonVSyncOff", vsync.Transform, right, control, toggle, "check_off", TextId.Off, p.ButtonVSyncOff,
            UiPalette.ButtonQuiet).GameObject;

        // comfort: no shaking view, no pulsing sizes
        var motion = Row("Motion", TextId.ReducedMotion);
        p.objButtonMotionOn = UiKit.Button("ButtonMotionOn", motion.Transform, right, control, toggle, "check_on", TextId.On, p.ButtonReducedMotionOn).GameObject;
        p.objButtonMotionOff = UiKit.Button("ButtonMotionOff", motion.Transform, right, control, toggle, "check_off", TextId.Off, p.ButtonReducedMotionOff,
            UiPalette.ButtonQuiet).GameObject;

        var lang = Row("Language", TextId.Language);
        UiKit.RoundButton("ButtonLanguageLeft", lang.Transform, right, V(-20 - 320 + 34, -rowHeight * 0.5f), 68, "arrow_left", p.ButtonLanguageLeft);
        UiKit.RoundButton("ButtonLanguageRight", lang.Transform, right, V(-20 - 34, -rowHeight * 0.5f), 68, "arrow_right", p.ButtonLanguageRight);
        p.textLanguage = UiKit.Label("Value", lang.Transform, 0, right, V(-20 - 160, -rowHeight * 0.5f), V(150, 60), 32);
        p.textLanguage.Wrap = false;

        var account = Row("Account", TextId.Account);
        p.objButtonLogin = UiKit.Button("ButtonLogin", account.Transform, right, control, toggle, "login", TextId.SignIn, p.ButtonLogin).GameObject;
        p.objButtonLogout = UiKit.Button("ButtonLogout", account.Transform, right, control, toggle, "logout", TextId.SignOut, p.ButtonLogout,
            UiPalette.ButtonQuiet).GameObject;

        var cloud = Row("Cloud", TextId.SavedGame, 150);
        UiKit.Button("ButtonSave", cloud.Transform, V(0, 1), V(20 + 140, -110), V(270, 68), "cloud_save", TextId.CloudSave, p.ButtonSave, fontSize: 26);
        UiKit.Button("ButtonLoad", cloud.Transform, right, V(-20 - 140, -110), V(270, 68), "cloud_load", TextId.CloudLoad, p.ButtonLoad, fontSize: 26);
        p.textSaveTime = UiKit.Label("SaveTime", cloud.Transform, 0, right, V(-20 - 170, -rowHeight * 0.5f), V(340, 50), 24, UiPalette.TextSecondary, TextAlign.MiddleRight);
        p.textSaveTime.Wrap = false;

        float buttonsY = y - 8 - 40;
        UiKit.Button("ButtonSupport", panel.Transform, Top, V(-150, buttonsY), V(290, 80), "mail", TextId.Support, p.ButtonSupport, fontSize: 28);
        UiKit.Button("ButtonHowToPlay", panel.Transform, Top, V(150, buttonsY), V(290, 80), "help", TextId.HowToPlay, p.ButtonHowToPlay, fontSize: 28);

        p.textVersion = UiKit.Label("Version", panel.Transform, 0, Bottom, V(0, 140), V(560, 36), 24, UiPalette.TextSecondary);
        UiKit.FocusDefaults(go, CloseButton(panel.Transform, p, 62));
        return go;
    }

    /// <summary>A volume slider at the right of a settings row: track, fill, knob and the percentage.</summary>
    private static UiSlider Slider(string name, GameObject row)
    {
        const float width = 300;
        var holder = UiKit.Rect(name + "Slider", row.Transform, V(1, 0.5f), V(-20 - 80 - width * 0.5f, 0), V(width + 40, 64));
        // the whole holder takes presses, so the thin track is easy to hit
        var hit = UiKit.AddImage(holder, UiKit.Sprite("Images/UI/white"), new Color(1, 1, 1, 0), raycast: true);
        var slider = holder.AddComponent<UiSlider>();
        var track = UiKit.Rect("Track", holder.Transform, Center, default, V(width, 16));
        UiKit.AddImage(track, UiKit.Sprite("Images/UI/bar"), Color.Hex("#0A0F2C"), sliced: true);
        var fill = UiKit.Rect("Fill", track.Transform, V(0, 0.5f), default, V(width, 16), V(0, 0.5f));
        UiKit.AddImage(fill, UiKit.Sprite("Images/UI/bar"), UiPalette.Button, sliced: true);
        var knob = UiKit.Rect("Knob", track.Transform, V(0, 0.5f), default, V(40, 40));
        UiKit.AddImage(knob, UiKit.Sprite("Images/UI/button_round"), Color.White);
        slider.rtTrack = track.GetComponent<RectTransform>();
        slider.rtFill = fill.GetComponent<RectTransform>();
        slider.rtKnob = knob.GetComponent<RectTransform>();
        slider.textValue = UiKit.Label("Value", row.Transform, 0, V(1, 0.5f), V(-20 - 36, 0), V(76, 50), 26, UiPalette.TextPrimary, TextAlign.MiddleRight);
        slider.textValue.Wrap = false;
        // the focus reaches the slider as a button; Left and Right then move it
        var b = holder.AddComponent<Button>();
        b.TargetGraphic = hit;
        b.PressedScale = 1f;
        return slider;
    }
}
