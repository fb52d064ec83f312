/*
 * Builds the settings popup from top to bottom: title, setting rows, two wide buttons, version
 * line and close button. The PopupSetting component is added early, because the buttons take its
 * methods as handlers and the controls are stored in its fields. Several texts are created empty
 * and both buttons of a pair are created together; the component's Refresh fills in the texts and
 * picks the visible button. A local function places the rows with a running offset, so their order
 * in the code is their order on screen.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The settings screen's layout: a row for each setting, its caption left and its controls right.</summary>
public partial class PopupSetting
{
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = PopupRoot("PopupSetting", parent);
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 0), V(660, 1200), raycast: true);
        var p = go.AddComponent<PopupSetting>();
        p.objShowingPanel = panel;
        PanelTitle(panel.Transform, "settings", TextId.Settings, -58);

        // a caption at the left of each row, its controls at the right; rows follow each other down the panel
        const float rowHeight = 76, rowGap = 8;
        // Top edge of the next row, measured down from the panel's top; each call of Row moves it.
        float y = -110;
        GameObject Row(string name, int caption, float height = rowHeight)
        {
            // Placed by its centre: the first row sits at -110 - 38 = -148, and y then drops by 76
            // + 8 to -194.
            var row = UiKit.Rect(name, panel.Transform, Top, V(0, y - height * 0.5f), V(600, height));
            y -= height + rowGap;
            UiKit.AddImage(row, UiKit.Sprite("Images/UI/bar"), new Color(0.18f, 0.23f, 0.50f, 0.45f), sliced: true);
            // Uses rowHeight, not height, so that in a taller row the caption stays in the top
            // band, level with the controls there. 24 is the left margin and 130 half the
            // caption's width.
            var label = UiKit.Label("Caption", row.Transform, caption, V(0, 1), V(24 + 130, -rowHeight * 0.5f),
                V(260, 60), 30, UiPalette.TextSecondary, TextAlign.MiddleLeft);
            label.Wrap = false;
            return row;
        }
        var right = V(1, 1);
        // Centre of a 280-wide control that ends 20 short of the row's right edge.
        var control = V(-20 - 140, -rowHeight * 0.5f);
        var toggle = V(280, 64);

        // The two buttons share one place and Refresh shows one of them. Each is named for the
        // current state, not for what it does: pressing the On button turns the sound off. The
        // vertical sync and motion rows work the same way.
        var sound = Row("Sound", TextId.Sound);
        var soundOn = UiKit.Button("ButtonSoundOn", sound.Transform, right, control, toggle, "sound_on", TextId.On,
            p.ButtonSoundOn);
        p.objButtonSoundOn = soundOn.GameObject;
        p.objButtonSoundOff = UiKit.Button("ButtonSoundOff", sound.Transform, right, control, toggle, "sound_off",
            TextId.Off, p.ButtonSoundOff,
            UiPalette.ButtonQuiet).GameObject;

        // Awake sets the level and the change handlers only on sliders it finds in these fields.
        p.sliderMusic = Slider("Music", Row("Music", TextId.Music));
        p.sliderEffects = Slider("Effects", Row("Effects", TextId.Effects));

        var vsync = Row("VSync", TextId.VSync);
        p.objButtonVSyncOn = UiKit.Button("ButtonVSyncOn", vsync.Transform, right, control, toggle, "check_on",
            TextId.On, p.ButtonVSyncOn).GameObject;
        p.objButtonVSyncOff = UiKit.Button("ButtonVSyncOff", vsync.Transform, right, control, toggle, "check_off",
            TextId.Off, p.ButtonVSyncOff,
            UiPalette.ButtonQuiet).GameObject;

        // comfort: no shaking view, no pulsing sizes
        var motion = Row("Motion", TextId.ReducedMotion);
        p.objButtonMotionOn = UiKit.Button("ButtonMotionOn", motion.Transform, right, control, toggle, "check_on",
            TextId.On, p.ButtonReducedMotionOn).GameObject;
        p.objButtonMotionOff = UiKit.Button("ButtonMotionOff", motion.Transform, right, control, toggle, "check_off",
            TextId.Off, p.ButtonReducedMotionOff,
            UiPalette.ButtonQuiet).GameObject;

        var lang = Row("Language", TextId.Language);
        // The arrows are 68 wide and stand at the two ends of a 320-wide strip, with the language
        // name centred between them at -180. Both call the same switch, as there are two languages
        // to alternate between.
        UiKit.RoundButton("ButtonLanguageLeft", lang.Transform, right, V(-20 - 320 + 34, -rowHeight * 0.5f), 68,
            "arrow_left", p.ButtonLanguageLeft);
        UiKit.RoundButton("ButtonLanguageRight", lang.Transform, right, V(-20 - 34, -rowHeight * 0.5f), 68,
            "arrow_right", p.ButtonLanguageRight);
        p.textLanguage =
            UiKit.Label("Value", lang.Transform, 0, right, V(-20 - 160, -rowHeight * 0.5f), V(150, 60), 32);
        p.textLanguage.Wrap = false;

        // Another pair in one place, but here the caption names the action: Sign in shows while
        // signed out.
        var account = Row("Account", TextId.Account);
        p.objButtonLogin = UiKit.Button("ButtonLogin", account.Transform, right, control, toggle, "login",
            TextId.SignIn, p.ButtonLogin).GameObject;
        p.objButtonLogout = UiKit.Button("ButtonLogout", account.Transform, right, control, toggle, "logout",
            TextId.SignOut, p.ButtonLogout,
            UiPalette.ButtonQuiet).GameObject;

        // the display name: its button opens the name popup
        PopupNameLayout.SettingsEntry(Row("Name", TextId.Name).Transform, right, control, toggle);

        // 150 high for two bands: caption and save time in the upper 76, and the buttons below,
        // centred at -110 and so reaching from -76 to -144.
        var cloud = Row("Cloud", TextId.SavedGame, 150);
        UiKit.Button("ButtonSave", cloud.Transform, V(0, 1), V(20 + 140, -110), V(270, 68), "cloud_save",
            TextId.CloudSave, p.ButtonSave, fontSize: 26);
        UiKit.Button("ButtonLoad", cloud.Transform, right, V(-20 - 140, -110), V(270, 68), "cloud_load",
            TextId.CloudLoad, p.ButtonLoad, fontSize: 26);
        // Refresh hides this text while there is no valid save time.
        p.textSaveTime = UiKit.Label("SaveTime", cloud.Transform, 0, right, V(-20 - 170, -rowHeight * 0.5f), V(340, 50),
            24, UiPalette.TextSecondary, TextAlign.MiddleRight);
        p.textSaveTime.Wrap = false;

        // y is already one gap below the last row; this adds 8 more and half the button height of
        // 80. With the rows above, y is -940 and the centre lands at -988, so a further row pushes
        // these buttons towards the version line, which is fixed to the panel's bottom.
        float buttonsY = y - 8 - 40;
        UiKit.Button("ButtonSupport", panel.Transform, Top, V(-150, buttonsY), V(290, 80), "mail", TextId.Support,
            p.ButtonSupport, fontSize: 28);
        UiKit.Button("ButtonHowToPlay", panel.Transform, Top, V(150, buttonsY), V(290, 80), "help", TextId.HowToPlay,
            p.ButtonHowToPlay, fontSize: 28);

        p.textVersion =
            UiKit.Label("Version", panel.Transform, 0, Bottom, V(0, 140), V(560, 36), 24, UiPalette.TextSecondary);
        UiKit.FocusDefaults(go, CloseButton(panel.Transform, p, 62));
        return go;
    }

    /// <summary>A volume slider at the right of a settings row: track, fill, knob and the percentage.</summary>
    private static UiSlider Slider(string name, GameObject row)
    {
        const float width = 300;
        // The extra 40 is the knob's width: half of it sticks out past the track at either end and
        // still lies inside the holder. The 80 leaves room for the percentage at the right.
        var holder =
            UiKit.Rect(name + "Slider", row.Transform, V(1, 0.5f), V(-20 - 80 - width * 0.5f, 0), V(width + 40, 64));
        // the whole holder takes presses, so the thin track is easy to hit
        var hit = UiKit.AddImage(holder, UiKit.Sprite("Images/UI/white"), new Color(1, 1, 1, 0), raycast: true);
        var slider = holder.AddComponent<UiSlider>();
        var track = UiKit.Rect("Track", holder.Transform, Center, default, V(width, 16));
        UiKit.AddImage(track, UiKit.Sprite("Images/UI/bar"), Color.Hex("#0A0F2C"), sliced: true);
        // Anchored and pivoted at the track's left end, so a change of width moves only the right
        // end.
        var fill = UiKit.Rect("Fill", track.Transform, V(0, 0.5f), default, V(width, 16), V(0, 0.5f));
        UiKit.AddImage(fill, UiKit.Sprite("Images/UI/bar"), UiPalette.Button, sliced: true);
        // Without the fill's pivot argument, the knob is centred on its position rather than
        // starting there.
        var knob = UiKit.Rect("Knob", track.Transform, V(0, 0.5f), default, V(40, 40));
        UiKit.AddImage(knob, UiKit.Sprite("Images/UI/button_round"), Color.White);
        slider.rtTrack = track.GetComponent<RectTransform>();
        slider.rtFill = fill.GetComponent<RectTransform>();
        slider.rtKnob = knob.GetComponent<RectTransform>();
        slider.textValue = UiKit.Label("Value", row.Transform, 0, V(1, 0.5f), V(-20 - 36, 0), V(76, 50), 26,
            UiPalette.TextPrimary, TextAlign.MiddleRight);
        slider.textValue.Wrap = false;
        // the focus reaches the slider as a button; Left and Right then move it
        var b = holder.AddComponent<Button>();
        b.TargetGraphic = hit;
        // A scale of 1 keeps the slider the same size while it is pressed.
        b.PressedScale = 1f;
        return slider;
    }
}
