using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>
/// The how-to-play viewer's layout: the card of pages, its page controls and the don't-show-again check.
/// </summary>
public partial class PopupTutorial
{
    /// <summary>Pages of the how-to-play viewer: picture and caption.</summary>
    public static readonly (string picture, int caption)[] TutorialPages =
    {
        ("Images/Tutorial/tutorial_0", TextId.Tutorial1),
        ("Images/Tutorial/tutorial_1", TextId.Tutorial2),
        ("Images/Tutorial/tutorial_2", TextId.Tutorial3),
        ("Images/Tutorial/tutorial_3", TextId.Tutorial4),
        ("Images/Tutorial/tutorial_4", TextId.Tutorial5),
    };

    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("PopupTutorial", parent);
        var p = go.AddComponent<PopupTutorial>();
        // the backdrop catches every press; Set() decides whether it hides the game
        p.imgBackground = UiKit.Blocker(go.Transform, new Color(0, 0, 0, 0));
        UiKit.AddImage(UiKit.Fill("Dim", go.Transform), UiKit.Sprite("Images/UI/white"),
            new Color(0.02f, 0.03f, 0.10f, 0.35f));

        // one card holds the title, the page and the page controls, above the running HUD
        // a second layer of panel under the card, so the running score behind it does not read through its title
        UiKit.Panel("CardBacking", go.Transform, Top, V(0, -30 - 455), V(660, 910));
        var card = UiKit.Panel("Card", go.Transform, Top, V(0, -30 - 455), V(660, 910));
        UiKit.Label("Title", card.Transform, TextId.HowToPlay, Top, V(0, -52), V(620, 64), 50);
        var controls = UiKit.Label("Controls", card.Transform, TextId.ControlsHint, Top, V(0, -104), V(620, 36), 24,
            UiPalette.TextSecondary);
        DeviceHint.Follow(controls, TextId.ControlsHint, TextId.ControlsHintKeyboard, TextId.ControlsHintPad);

        var pages = UiKit.Rect("Pages", card.Transform, Top, V(0, -130 - 320), V(560, 640));
        for (int i = 0; i < TutorialPages.Length; i++)
        {
            var (picture, caption) = TutorialPages[i];
            var page = UiKit.Fill("Page" + i, pages.Transform);
            var img = UiKit.AddImage(page, UiKit.Sprite(picture), Color.White);
            if (img.Sprite == null)
            {
                img.Sprite = UiKit.Sprite("Images/UI/panel");
                img.Type = ImageType.Sliced;
                img.SliceScale = UiKit.SliceScale;
            }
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
        var on = UiKit.Image("CheckOn", check.Transform, "Images/UI/icon_check_on", V(0, 0.5f), V(40, 0), V(64, 64),
            Color.Hex("#4FD08A"));
        UiKit.Label("Label", check.Transform, TextId.DontShowAgain, V(0, 0.5f), V(96 + 170, 0), V(340, 64), 30,
            UiPalette.TextPrimary, TextAlign.MiddleLeft)
            .OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.9f);
        p.objCheckParent = check;
        p.objCheckOff = off.GameObject;
        p.objCheckOn = on.GameObject;

        var close = UiKit.Button("ButtonClose", go.Transform, Bottom, V(0, 140), V(400, 100), "play", TextId.Close,
            p.ButtonClose);
        UiKit.FocusDefaults(go, close).ScreenOwnsLeftRight = true;
        p.rtClose = close.GameObject.GetComponent<RectTransform>();
        p.fCloseYWithoutCheck = 262;
        return go;
    }
}
