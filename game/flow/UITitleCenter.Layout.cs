/*
 * Builds the object tree of the title screen's middle and hands the parts that change to the
 * UITitleCenter component through its fields. The title view and the result panel share the space
 * at the top, and ShowUI picks one by bGame. Labels made with text 0 and pictures made without a
 * sprite are filled in later by Update and RefreshImage.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The title screen's middle: the logo or the last run, the loadout and the call to play.</summary>
public partial class UITitleCenter
{
    internal static UITitleCenter BuildLayout(Transform parent)
    {
        var center = UiKit.Fill("UITitleCenter", parent);
        var c = center.AddComponent<UITitleCenter>();
        // the area right of the menu column
        var area = UiKit.Fill("Area", center.Transform, 168, 0, 16, 0);

        // title view: the logo and the one-line pitch
        var title = UiKit.Rect("Title", area.Transform, Top, V(0, -330), V(536, 300));
        UiKit.Image("Logo", title.Transform, "Images/UI/logo", Top, V(0, -105), V(520, 203));
        UiKit.Label("Tagline", title.Transform, TextId.Tagline, Bottom, V(0, 40), V(520, 60), 30,
            UiPalette.TextSecondary);
        c.objTitle = title;

        // result view: the last run
        var result = UiKit.Panel("Result", area.Transform, Top, V(0, -325), V(520, 290));
        UiKit.Label("ScoreCaption", result.Transform, TextId.LastScore, Top, V(0, -40), V(480, 40), 28,
            UiPalette.TextSecondary);
        c.textScore = UiKit.Label("Score", result.Transform, 0, Top, V(0, -104), V(480, 84), 68);
        c.textScore.Wrap = false;
        var starRow = UiKit.Rect("Stars", result.Transform, Bottom, V(0, 50), V(480, 60));
        UiKit.Image("Icon", starRow.Transform, "Images/UI/icon_star", V(0, 0.5f), V(30, 0), V(48, 48));
        UiKit.Label("Caption", starRow.Transform, TextId.StarsEarned, V(0, 0.5f), V(62 + 100, 0), V(200, 50), 26,
            UiPalette.TextSecondary, TextAlign.MiddleLeft);
        c.textStar = UiKit.Label("Value", starRow.Transform, 0, V(1, 0.5f), V(-100, 0), V(200, 56), 40, UiPalette.Star,
            TextAlign.MiddleRight);
        // Stays disabled until Update finds that the last run beat the best score, and gets its
        // text there.
        c.textNewBest = UiKit.Label("NewBest", result.Transform, 0, Top, V(0, -168), V(480, 40), 30, UiPalette.Star);
        c.textNewBest.Wrap = false;
        c.textNewBest.Enabled = false;
        c.objResult = result;

        // the selected pilot, ship and engine with their combined bonuses
        var loadout = UiKit.Panel("Loadout", area.Transform, Top, V(0, -490 - 210), V(520, 420));
        // The order matters: index 0 is the pilot, 1 the ship and 2 the engine when the arrays are
        // copied into the fields after the loop.
        var slots = new (string name, int caption, string newName)[] { ("Pilot", TextId.Pilot, "NewPilot"),
            ("Ship", TextId.Ship, "NewShip"), ("Engine", TextId.Engine, "NewEngine") };
        var images = new Image[3];
        var marks = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at -165, 0 and 165, so slots 148 wide stand 17 apart.
            var slot = UiKit.Rect(slots[i].name, loadout.Transform, Top, V(-165 + i * 165, -108), V(148, 148));
            var frame = UiKit.AddImage(slot, UiKit.Sprite("Images/UI/frame_item"), UiPalette.PanelBorder, sliced: true);
            frame.Color = UiPalette.ItemFrame;
            images[i] = UiKit.Image("Picture", slot.Transform, null, Center, default, V(116, 116));
            var mark =
                UiKit.Image(slots[i].newName, slot.Transform, "Images/UI/icon_new", V(1, 1), V(-10, -10), V(52, 52));
            marks[i] = mark.GameObject;
            UiKit.Label("Caption", slot.Transform, slots[i].caption, Bottom, V(0, -24), V(160, 34), 24,
                UiPalette.TextSecondary);
        }
        c.imgPilot = images[0]; c.imgShip = images[1]; c.imgEngine = images[2];
        c.imgIconNewPilot = marks[0]; c.imgIconNewShip = marks[1]; c.imgIconNewEngine = marks[2];
        // The namespace is needed because this class has a method called UpdaterInfo, which would
        // hide the type. The block's top is 104 + 88 = 192 above the panel's bottom, just below
        // the slot captions.
        c.objUpdaterInfo =
            Ringwing.UpdaterInfo.Build(loadout.Transform, Bottom, V(0, 104), V(480, 176), showZero: true);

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
        // The manager is looked up at the press, not while building, and a press without one does
        // nothing.
        start.AddListener(() => GameManager.Instance?.StartRunFromMenu());
        // Awake makes this button the default focus of the title.
        c.buttonStart = start;
        var controls = UiKit.Label("Controls", area.Transform, TextId.ControlsHint, Bottom, V(0, 140), V(520, 40), 22,
            UiPalette.TextSecondary);
        DeviceHint.Follow(controls, TextId.ControlsHint, TextId.ControlsHintKeyboard, TextId.ControlsHintPad);
        return c;
    }
}
