using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>
/// The title screen, the HUD and the popups of the popup framework (message box, connecting
/// indicator, pause, how to play), laid out for the 720 × 1280 canvas.
/// </summary>
public static class UiScene
{
    public const string PATH_TEXT = "Prefabs/Popup/PopupText";
    public const string PATH_CONNECT = "Prefabs/Popup/PopupConnect";
    public const string PATH_PAUSE = "Prefabs/Popup/PopupPause";
    public const string PATH_TUTORIAL = "Prefabs/Popup/PopupTutorial";

    /// <summary>Pages of the how-to-play viewer: picture and caption.</summary>
    public static readonly (string picture, int caption)[] TutorialPages =
    {
        ("Images/Tutorial/tutorial_0", TextId.Tutorial1),
        ("Images/Tutorial/tutorial_1", TextId.Tutorial2),
        ("Images/Tutorial/tutorial_2", TextId.Tutorial3),
        ("Images/Tutorial/tutorial_3", TextId.Tutorial4),
        ("Images/Tutorial/tutorial_4", TextId.Tutorial5),
    };

    public static void RegisterTemplates(ResourceStore res)
    {
        res.Register(PATH_TEXT, BuildPopupText);
        res.Register(PATH_CONNECT, BuildPopupConnect);
        res.Register(PATH_PAUSE, BuildPopupPause);
        res.Register(PATH_TUTORIAL, BuildPopupTutorial);
    }

    // ---- the scene --------------------------------------------------------------------------

    public static void Build(Transform canvas)
    {
        var root = new GameObject("UIRoot", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<UIManager>();

        ui.objUIScore = BuildHud(root.Transform);
        ui.objUITitleCenter = BuildTitleCenter(root.Transform);
        ui.objUITitleLeft = BuildTitleLeft(root.Transform, ui);
        ui.objUITitleTop = BuildTitleTop(root.Transform);
        ui.objUIScore.SetActive(false);
    }

    private static GameObject BuildHud(Transform parent)
    {
        var hud = UiKit.Fill("UIScore", parent);
        UiKit.Label("ScoreCaption", hud.Transform, TextId.HudScore, Top, V(0, -62), V(400, 40), 28, UiPalette.TextSecondary);
        var score = UiKit.Label("Score", hud.Transform, 0, Top, V(0, -150), V(640, 120), UiPalette.ScoreSize);
        score.OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.9f);
        score.Wrap = false;
        score.GameObject.AddComponent<UpdaterScore>();

        var best = UiKit.Rect("Best", hud.Transform, Top, V(0, -232), V(400, 40));
        UiKit.Label("Caption", best.Transform, TextId.HudBest, V(0.5f, 0.5f), V(-8 - 75, 0), V(150, 40), 26, UiPalette.TextSecondary, TextAlign.MiddleRight);
        var bestValue = UiKit.Label("Value", best.Transform, 0, V(0.5f, 0.5f), V(8 + 100, 0), V(200, 40), 30, UiPalette.TextPrimary, TextAlign.MiddleLeft);
        bestValue.GameObject.AddComponent<UpdaterHighScore>();

        // the stars taken in this run, top right, in the currency's gold
        var stars = UiKit.Rect("RunStars", hud.Transform, V(1, 1), V(-24 - 110, -62), V(160, 56));
        UiKit.Image("Icon", stars.Transform, "Images/UI/icon_star", V(0, 0.5f), V(26, 0), V(48, 48));
        var starValue = UiKit.Label("Value", stars.Transform, 0, V(0, 0.5f), V(56 + 50, 0), V(100, 56), 40, UiPalette.Star, TextAlign.MiddleLeft);
        starValue.Wrap = false;
        starValue.OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.9f);
        starValue.GameObject.AddComponent<UpdaterRunStar>();

        // the first-runs coach, low in the view, clear of the ship in the middle
        var prompt = UiKit.Label("Prompt", hud.Transform, 0, V(0.5f, 0.3f), V(0, 0), V(640, 80), 52, Color.White);
        prompt.Wrap = false;
        prompt.OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.95f);
        prompt.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        prompt.GameObject.AddComponent<UpdaterPrompt>();
        return hud;
    }

    private static UITitleTop BuildTitleTop(Transform parent)
    {
        var top = UiKit.Fill("UITitleTop", parent);
        var c = top.AddComponent<UITitleTop>();
        var best = UiKit.Counter("Best", top.Transform, V(0, 1), V(24 + 150, -24 - 44), V(300, 88), "records", UiPalette.TextPrimary, TextId.Best);
        best.GameObject.AddComponent<UpdaterHighScore>();
        var stars = UiKit.Counter("Stars", top.Transform, V(1, 1), V(-24 - 130, -24 - 44), V(260, 88), "star", UiPalette.Star, TextId.Stars);
        stars.GameObject.AddComponent<UpdaterStar>();
        return c;
    }

    /// <summary>The menu column: an icon and a label on every button; the game-services group beside its button.</summary>
    private static UITitleLeft BuildTitleLeft(Transform parent, UIManager ui)
    {
        var left = UiKit.Fill("UITitleLeft", parent);
        var group = UiKit.Rect("GroupButton", left.Transform, V(0, 1), V(24, -136), V(128, 1012), V(0, 1));
        // the gaps between the buttons belong to the column: a click that just misses a button starts no run
        UiKit.AddImage(group, UiKit.Sprite("Images/UI/white"), new Color(1, 1, 1, 0), raycast: true);
        var items = new (string name, string icon, int text, Action click)[]
        {
            ("ButtonSetting", "settings", TextId.Settings, ui.ButtonSetting),
            ("ButtonRecord", "records", TextId.Records, ui.ButtonRecord),
            ("ButtonPilot", "pilot", TextId.Pilot, ui.ButtonPilot),
            ("ButtonShip", "ship", TextId.Ship, ui.ButtonShip),
            ("ButtonEngine", "engine", TextId.Engine, ui.ButtonEngine),
            ("ButtonMoreGame", "moregames", TextId.MoreGames, ui.ButtonMoreGame),
            ("ButtonGPGS", "gpgs", TextId.GameServices, ui.ButtonGPGS),
            ("ButtonDaily", "daily", TextId.Daily, ui.ButtonDaily),
        };
        const float h = 116, gap = 12;
        for (int i = 0; i < items.Length; i++)
        {
            var (name, icon, text, click) = items[i];
            UiKit.TileButton(name, group.Transform, V(0.5f, 1), V(0, -h * 0.5f - i * (h + gap)), V(128, h), icon, text, click);
        }

        int gpgsIndex = Array.FindIndex(items, b => b.name == "ButtonGPGS");
        float gpgsY = -136 - h * 0.5f - gpgsIndex * (h + gap);
        // beside the game-services tile, a little lower so it stays clear of the loadout panel above
        var gpgs = UiKit.Panel("GPGS", left.Transform, V(0, 1), V(168 + 118, gpgsY - 6), V(236, 104), raycast: true);
        UiKit.RoundButton("ButtonRanking", gpgs.Transform, V(0, 0.5f), V(16 + 44 + 4, 0), 88, "leaderboard", ui.ButtonRanking);
        UiKit.RoundButton("ButtonArchivement", gpgs.Transform, V(1, 0.5f), V(-16 - 44 - 4, 0), 88, "achievement", ui.ButtonArchivement);
        gpgs.SetActive(false);

        var c = left.AddComponent<UITitleLeft>();
        c.objGroupButton = group;
        c.objGPGS = gpgs;
        return c;
    }

    private static UITitleCenter BuildTitleCenter(Transform parent)
    {
        var center = UiKit.Fill("UITitleCenter", parent);
        var c = center.AddComponent<UITitleCenter>();
        // the area right of the menu column
        var area = UiKit.Fill("Area", center.Transform, 168, 0, 16, 0);

        // title view: the logo and the one-line pitch
        var title = UiKit.Rect("Title", area.Transform, Top, V(0, -330), V(536, 300));
        UiKit.Image("Logo", title.Transform, "Images/UI/logo", Top, V(0, -105), V(520, 203));
        UiKit.Label("Tagline", title.Transform, TextId.Tagline, Bottom, V(0, 40), V(520, 60), 30, UiPalette.TextSecondary);
        c.objTitle = title;

        // result view: the last run
        var result = UiKit.Panel("Result", area.Transform, Top, V(0, -325), V(520, 290));
        UiKit.Label("ScoreCaption", result.Transform, TextId.LastScore, Top, V(0, -40), V(480, 40), 28, UiPalette.TextSecondary);
        c.textScore = UiKit.Label("Score", result.Transform, 0, Top, V(0, -104), V(480, 84), 68);
        c.textScore.Wrap = false;
        var starRow = UiKit.Rect("Stars", result.Transform, Bottom, V(0, 50), V(480, 60));
        UiKit.Image("Icon", starRow.Transform, "Images/UI/icon_star", V(0, 0.5f), V(30, 0), V(48, 48));
        UiKit.Label("Caption", starRow.Transform, TextId.StarsEarned, V(0, 0.5f), V(62 + 100, 0), V(200, 50), 26, UiPalette.TextSecondary, TextAlign.MiddleLeft);
        c.textStar = UiKit.Label("Value", starRow.Transform, 0, V(1, 0.5f), V(-100, 0), V(200, 56), 40, UiPalette.Star, TextAlign.MiddleRight);
        c.textNewBest = UiKit.Label("NewBest", result.Transform, 0, Top, V(0, -168), V(480, 40), 30, UiPalette.Star);
        c.textNewBest.Wrap = false;
        c.textNewBest.Enabled = false;
        c.objResult = result;

        // the selected pilot, ship and engine with their combined bonuses
        var loadout = UiKit.Panel("Loadout", area.Transform, Top, V(0, -490 - 210), V(520, 420));
        var slots = new (string name, int caption, string newName)[] { ("Pilot", TextId.Pilot, "NewPilot"), ("Ship", TextId.Ship, "NewShip"), ("Engine", TextId.Engine, "NewEngine") };
        var images = new Image[3];
        var marks = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Rect(slots[i].name, loadout.Transform, Top, V(-165 + i * 165, -108), V(148, 148));
            var frame = UiKit.AddImage(slot, UiKit.Sprite("Images/UI/frame_item"), UiPalette.PanelBorder, sliced: true);
            frame.Color = Color.Hex("#5B6BC8");
            images[i] = UiKit.Image("Picture", slot.Transform, null, Center, default, V(116, 116));
            var mark = UiKit.Image(slots[i].newName, slot.Transform, "Images/UI/icon_new", V(1, 1), V(-10, -10), V(52, 52));
            marks[i] = mark.GameObject;
            UiKit.Label("Caption", slot.Transform, slots[i].caption, Bottom, V(0, -24), V(160, 34), 24, UiPalette.TextSecondary);
        }
        c.imgPilot = images[0]; c.imgShip = images[1]; c.imgEngine = images[2];
        c.imgIconNewPilot = marks[0]; c.imgIconNewShip = marks[1]; c.imgIconNewEngine = marks[2];
        c.objUpdaterInfo = UpdaterInfo.Build(loadout.Transform, Bottom, V(0, 104), V(480, 176), showZero: true);

        // the call to play
        var hint = UiKit.Rect("TapToStart", area.Transform, Bottom, V(0, 210), V(520, 96));
        var hintLabel = UiKit.FillLabel("Label", hint.Transform, TextId.TapToStart, 44, UiPalette.TextPrimary);
        hintLabel.OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.9f);
        DeviceHint.Follow(hintLabel, TextId.TapToStart, TextId.KeyToStart, TextId.PadToStart);
        hint.AddComponent<UiPulse>();
        // on the keyboard and the pad the call to play is the button the focus starts on
        var hintTarget = UiKit.AddImage(hint, UiKit.Sprite("Images/UI/white"), new Color(1, 1, 1, 0), raycast: true);
        var start = hint.AddComponent<Button>();
        start.TargetGraphic = hintTarget;
        start.AddListener(() => GameManager.Instance?.StartRunFromMenu());
        c.buttonStart = start;
        var controls = UiKit.Label("Controls", area.Transform, TextId.ControlsHint, Bottom, V(0, 140), V(520, 40), 22, UiPalette.TextSecondary);
        DeviceHint.Follow(controls, TextId.ControlsHint, TextId.ControlsHintKeyboard, TextId.ControlsHintPad);
        return c;
    }

    // ---- popups -----------------------------------------------------------------------------

    private static GameObject BuildPopupText(Transform? parent)
    {
        var go = PopupRoot("PopupText", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 0), V(600, 480), raycast: true);
        var p = go.AddComponent<PopupText>();
        p.textTitle = UiKit.Label("Title", panel.Transform, 0, Top, V(0, -64), V(540, 64), UiPalette.TitleSize);
        p.textInfo = UiKit.Label("Info", panel.Transform, 0, Center, V(0, 24), V(540, 200), UiPalette.BodySize, UiPalette.TextPrimary);

        var one = UiKit.Rect("ButtonOne", panel.Transform, Bottom, V(0, 84), V(540, 96));
        var ok = UiKit.Button("ButtonOK", one.Transform, Center, default, V(280, 96), "check_on", TextId.Ok, p.ButtonOK);
        var two = UiKit.Rect("ButtonTwo", panel.Transform, Bottom, V(0, 84), V(540, 96));
        var no = UiKit.Button("ButtonNo", two.Transform, V(0, 0.5f), V(130, 0), V(250, 96), "close", TextId.No, p.ButtonNo, UiPalette.ButtonQuiet);
        // the safe answer first: a stray Enter never says yes
        UiKit.FocusDefaults(go, ok, no);
        UiKit.Button("ButtonYes", two.Transform, V(1, 0.5f), V(-130, 0), V(250, 96), "check_on", TextId.Yes, p.ButtonYes);
        two.SetActive(false);
        p.objButtonOne = one;
        p.objButtonTwo = two;
        return go;
    }

    private static GameObject BuildPopupConnect(Transform? parent)
    {
        var go = PopupRoot("PopupConnect", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, default, V(320, 300), raycast: true);
        var spin = UiKit.Image("Spinner", panel.Transform, "Images/UI/spinner", Top, V(0, -110), V(128, 128), Color.Hex("#2E7BFF"));
        UiKit.Label("Label", panel.Transform, TextId.Connecting, Bottom, V(0, 56), V(290, 50), UiPalette.BodySize);
        var p = go.AddComponent<PopupConnect>();
        p.objShowingPanel = panel;
        p.spinner = spin.Transform;
        return go;
    }

    private static GameObject BuildPopupPause(Transform? parent)
    {
        var go = PopupRoot("PopupPause", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 20), V(580, 600), raycast: true);
        var p = go.AddComponent<PopupPause>();
        UiKit.Image("Icon", panel.Transform, "Images/UI/icon_pause", Top, V(0, -84), V(96, 96), UiPalette.TextSecondary);
        UiKit.Label("Title", panel.Transform, TextId.Paused, Top, V(0, -176), V(520, 64), 56);
        UiKit.Label("Note", panel.Transform, TextId.PauseNote, Top, V(0, -262), V(500, 90), 28, UiPalette.TextSecondary);
        UiKit.FocusDefaults(go, UiKit.Button("ButtonResume", panel.Transform, Bottom, V(0, 196), V(420, 100), "play", TextId.Resume, p.ButtonClose));
        UiKit.Button("ButtonMenu", panel.Transform, Bottom, V(0, 78), V(420, 96), "home", TextId.BackToMenu, p.ButtonMenu, UiPalette.ButtonQuiet);
        return go;
    }

    private static GameObject BuildPopupTutorial(Transform? parent)
    {
        var go = PopupRoot("PopupTutorial", parent);
        var p = go.AddComponent<PopupTutorial>();
        // the backdrop catches every press; Set() decides whether it hides the game
        p.imgBackground = UiKit.Blocker(go.Transform, new Color(0, 0, 0, 0));
        UiKit.AddImage(UiKit.Fill("Dim", go.Transform), UiKit.Sprite("Images/UI/white"), new Color(0.02f, 0.03f, 0.10f, 0.35f));

        // one card holds the title, the page and the page controls, above the running HUD
        // a second layer of panel under the card, so the running score behind it does not read through its title
        UiKit.Panel("CardBacking", go.Transform, Top, V(0, -30 - 455), V(660, 910));
        var card = UiKit.Panel("Card", go.Transform, Top, V(0, -30 - 455), V(660, 910));
        UiKit.Label("Title", card.Transform, TextId.HowToPlay, Top, V(0, -52), V(620, 64), 50);
        var controls = UiKit.Label("Controls", card.Transform, TextId.ControlsHint, Top, V(0, -104), V(620, 36), 24, UiPalette.TextSecondary);
        DeviceHint.Follow(controls, TextId.ControlsHint, TextId.ControlsHintKeyboard, TextId.ControlsHintPad);

        var pages = UiKit.Rect("Pages", card.Transform, Top, V(0, -130 - 320), V(560, 640));
        for (int i = 0; i < TutorialPages.Length; i++)
        {
            var (picture, caption) = TutorialPages[i];
            var page = UiKit.Fill("Page" + i, pages.Transform);
            var img = UiKit.AddImage(page, UiKit.Sprite(picture), Color.White);
            if (img.Sprite == null) { img.Sprite = UiKit.Sprite("Images/UI/panel"); img.Type = ImageType.Sliced; img.SliceScale = UiKit.SliceScale; }
            // the calm band at the foot of each picture carries the caption
            var cap = UiKit.Label("Caption", page.Transform, caption, Bottom, V(0, 60), V(500, 104), 28);
            cap.LineSpacing = 1.1f;
            p.imgTutorial.Add(page);
        }

        var nav = UiKit.Rect("Nav", card.Transform, Top, V(0, -840), V(600, 92));
        UiKit.RoundButton("ButtonLeft", nav.Transform, V(0, 0.5f), V(46, 0), 92, "arrow_left", p.ButtonLeft);
        UiKit.RoundButton("ButtonRight", nav.Transform, V(1, 0.5f), V(-46, 0), 92, "arrow_right", p.ButtonRight);
        var countBox = UiKit.Panel("Count", nav.Transform, Center, default, V(160, 72));
        p.textCount = UiKit.FillLabel("Text", countBox.Transform, 0, 34);

        var check = UiKit.Rect("Check", go.Transform, Bottom, V(0, 262), V(440, 80));
        var checkButton = UiKit.AddImage(check, UiKit.Sprite("Images/UI/white"), new Color(1, 1, 1, 0), raycast: true);
        check.AddComponent<Button>().AddListener(p.ButtonCheck).TargetGraphic = checkButton;
        var off = UiKit.Image("CheckOff", check.Transform, "Images/UI/icon_check_off", V(0, 0.5f), V(40, 0), V(64, 64));
        var on = UiKit.Image("CheckOn", check.Transform, "Images/UI/icon_check_on", V(0, 0.5f), V(40, 0), V(64, 64), Color.Hex("#4FD08A"));
        UiKit.Label("Label", check.Transform, TextId.DontShowAgain, V(0, 0.5f), V(96 + 170, 0), V(340, 64), 30, UiPalette.TextPrimary, TextAlign.MiddleLeft)
            .OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.9f);
        p.objCheckParent = check;
        p.objCheckOff = off.GameObject;
        p.objCheckOn = on.GameObject;

        var close = UiKit.Button("ButtonClose", go.Transform, Bottom, V(0, 140), V(400, 100), "play", TextId.Close, p.ButtonClose);
        UiKit.FocusDefaults(go, close).ScreenOwnsLeftRight = true;
        p.rtClose = close.GameObject.GetComponent<RectTransform>();
        p.fCloseYWithoutCheck = 262;
        return go;
    }
}

/// <summary>A gentle breathing of a call to action, on real time so it never freezes.</summary>
internal sealed class UiPulse : Component
{
    public float fPeriod = 1.6f;
    private float t;
    private readonly List<Graphic> graphics = new();

    protected override void Awake() => GameObject.GetComponentsInChildren(graphics);

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        float a = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Cos(t * MathF.PI * 2f / fPeriod));
        foreach (var g in graphics) g.Tint = new Color(1, 1, 1, a);
    }
}
