using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The name popup's layout for the 720 × 1280 canvas, and the settings row's button that opens it.</summary>
public static class PopupNameLayout
{
    private static Vector2 V(float x, float y) => new(x, y);
    private static readonly Vector2 Center = V(0.5f, 0.5f);
    private static readonly Vector2 Top = V(0.5f, 1f);
    private static readonly Vector2 Bottom = V(0.5f, 0f);

    /// <summary>Opens the name popup over <paramref name="parent"/> (the settings).</summary>
    public static PopupName Open(Transform parent)
    {
        var go = new GameObject("PopupName", parent);
        go.AddComponent<RectTransform>().Stretch();
        UiKit.Blocker(go.Transform, UiPalette.Dim);
        var panel = UiKit.Panel("Panel", go.Transform, Center, V(0, 120), V(620, 520), raycast: true);
        var p = go.AddComponent<PopupName>();
        p.objShowingPanel = panel;

        var title = UiKit.Rect("Title", panel.Transform, Top, V(0, -62), V(520, 72));
        UiKit.Image("Icon", title.Transform, "Images/UI/icon_pilot", V(0, 0.5f), V(36, 0), V(64, 64));
        UiKit.Label("Text", title.Transform, TextId.DisplayNameTitle, Center, V(30, 0), V(440, 72),
            UiPalette.TitleSize);
        UiKit.Label("Note", panel.Transform, TextId.NameNote, Top, V(0, -130), V(560, 44), 24, UiPalette.TextSecondary);

        var field = UiKit.Rect("Field", panel.Transform, Top, V(0, -210), V(540, 84));
        UiKit.AddImage(field, UiKit.Sprite("Images/UI/bar"), Color.Hex("#0A0F2C"), sliced: true);
        p.textField = UiKit.Label("Value", field.Transform, 0, Center, default, V(500, 64), 38, UiPalette.TextPrimary,
            TextAlign.MiddleLeft);
        p.textField.Wrap = false;
        p.textProblem =
            UiKit.Label("Problem", panel.Transform, 0, Top, V(0, -290), V(560, 56), 26, Color.Hex("#FF8A8A"));
        p.textProblem.GameObject.SetActive(false);

        var ok = UiKit.Button("ButtonOK", panel.Transform, Bottom, V(140, 84), V(250, 96), "check_on", TextId.Ok,
            p.ButtonOK);
        var cancel = UiKit.Button("ButtonCancel", panel.Transform, Bottom, V(-140, 84), V(250, 96), "close",
            TextId.Cancel, p.ButtonCancel, UiPalette.ButtonQuiet);
        UiKit.FocusDefaults(go, ok, cancel);
        return p;
    }

    /// <summary>
    /// The popup a control sits in (the name popup opens over it), or the control's top when there is none.
    /// </summary>
    private static Transform DialogOf(Transform t)
    {
        var at = t;
        while (at.GameObject.GetComponent<Popup>() == null && at.Parent != null) at = at.Parent;
        return at;
    }

    /// <summary>
    /// The button at the right of the settings' name row: it shows the current name and opens the popup.
    /// </summary>
    public static Button SettingsEntry(Transform row, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        Button? b = null;
        b = UiKit.Button("ButtonName", row, anchor, pos, size, null, 0, () => Open(DialogOf(b!.GameObject.Transform)),
            UiPalette.ButtonQuiet);
        var label = UiKit.FillLabel("Label", b.GameObject.Transform, 0, 28, UiPalette.ButtonLabel);
        label.Wrap = false;
        b.GameObject.AddComponent<NameEntryLabel>().label = label;
        return b;
    }
}

/// <summary>Keeps the settings' name button showing the current name.</summary>
public sealed class NameEntryLabel : Component
{
    public Text? label;

    protected override void Update()
    {
        var name = DisplayName.ForSession(GameApp.Options.PlayerName) ?? GPGSManager.Instance.PlayerName;
        if (label != null && label.Value != name) label.Value = name;
    }
}
