using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The look of every screen in one place: colours, sizes and the art the UI is made of.</summary>
public static class UiPalette
{
    public static readonly Color Panel = Color.Hex("#151B45", 0.9f);
    public static readonly Color PanelBorder = Color.Hex("#2E3A80");
    public static readonly Color TextPrimary = Color.Hex("#F4F6FF");
    public static readonly Color TextSecondary = Color.Hex("#9AA6D8");
    public static readonly Color Star = Color.Hex("#FFD54A");
    public static readonly Color Button = Color.Hex("#2E7BFF");
    public static readonly Color ButtonPressed = Color.Hex("#1F5BD1");
    public static readonly Color ButtonLabel = Color.White;
    /// <summary>A quieter button (close, back) next to a blue one.</summary>
    public static readonly Color ButtonQuiet = Color.Hex("#3A4690");
    public static readonly Color Dim = new(0.02f, 0.03f, 0.10f, 0.72f);
    public static readonly Color BackgroundBottom = Color.Hex("#0A0F2C");
    public static readonly Color BackgroundTop = Color.Hex("#1C2456");
    /// <summary>The frame around an item's picture.</summary>
    public static readonly Color ItemFrame = Color.Hex("#5B6BC8");

    public const float BodySize = 30;
    public const float SmallSize = 24;
    public const float TitleSize = 48;
    public const float ScoreSize = 96;
    public const float ButtonHeight = 96;
}

/// <summary>
/// Builders for the pieces all screens share: panels, buttons with an icon and a label, labels
/// that follow the language, icons. Every builder returns the new object; decorations do not
/// catch the pointer, so a tap on them still counts as a tap on the playfield.
/// </summary>
public static class UiKit
{
    /// <summary>Frames drawn at twice their canvas size with these borders (pixels of the file).</summary>
    private static readonly (string path, float border)[] Sliced =
    {
        ("Images/UI/panel", 48), ("Images/UI/button", 48), ("Images/UI/frame_item", 56),
        ("Images/UI/bar", 15), ("Images/UI/focus_ring", 48),
    };

    /// <summary>Shown size of a sliced border relative to the file: the art is drawn at 2x.</summary>
    public const float SliceScale = 0.5f;

    public static Sprite? Sprite(string path)
    {
        var s = Resources.Load<Sprite>(path);
        if (s == null) return null;
        foreach (var (p, b) in Sliced)
            if (p == path && s.Border == default) s.Border = (b, b, b, b);
        return s;
    }

    public static Sprite? Icon(string name) => Sprite("Images/UI/icon_" + name);

    /// <summary>The font of the profile's language; the text updaters keep it current afterwards.</summary>
    public static Font? CurrentFont() => FontManager.Instance.GetFont(UserManager.SAVE_DATA.LanguageType);

    // ---- plain objects -----------------------------------------------------------------

    /// <summary>An empty rectangle at a point anchor.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size,
        Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, pos, size, pivot);
        return go;
    }

    /// <summary>An empty rectangle stretched over its parent.</summary>
    public static GameObject Fill(string name, Transform parent, float left = 0, float bottom = 0, float right = 0,
        float top = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return go;
    }

    public static Image AddImage(GameObject go, Sprite? sprite, Color color, bool raycast = false, bool sliced = false)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        if (sliced) { img.Type = ImageType.Sliced; img.SliceScale = SliceScale; }
        return img;
    }

    public static Image Image(string name, Transform parent, string? spritePath, Vector2 anchor, Vector2 pos,
        Vector2 size, Color? color = null)
    {
        var go = Rect(name, parent, anchor, pos, size);
        var img = AddImage(go, spritePath != null ? Sprite(spritePath) : null, color ?? Color.White);
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>A full-screen backdrop that catches every press, so nothing below it reacts.</summary>
    public static Image Blocker(Transform parent, Color color)
    {
        var go = Fill("Blocker", parent, -400, -400, -400, -400);
        return AddImage(go, Sprite("Images/UI/white"), color, raycast: true);
    }

    /// <summary>A rounded panel (#151B45 at 90 %, #2E3A80 border).</summary>
    public static GameObject Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size,
        bool raycast = false)
    {
        var go = Rect(name, parent, anchor, pos, size);
        var img = AddImage(go, Sprite("Images/UI/panel"), Color.White, raycast, sliced: true);
        if (img.Sprite == null) img.Color = UiPalette.Panel;
        return go;
    }

    // ---- texts -------------------------------------------------------------------------

    /// <summary>
    /// A text from the text table (by number; 0 for a text the code writes itself) that follows a language switch.
    /// </summary>
    public static Text Label(string name, Transform parent, int textId, Vector2 anchor, Vector2 pos, Vector2 size,
        float fontSize = UiPalette.BodySize, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var go = Rect(name, parent, anchor, pos, size);
        return AddLabel(go, textId, fontSize, color, align);
    }

    /// <summary>The same, filling its parent.</summary>
    public static Text FillLabel(string name, Transform parent, int textId, float fontSize = UiPalette.BodySize,
        Color? color = null,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var go = Fill(name, parent);
        return AddLabel(go, textId, fontSize, color, align);
    }

    public static Text AddLabel(GameObject go, int textId, float fontSize = UiPalette.BodySize, Color? color = null,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var t = go.AddComponent<Text>();
        t.Value = textId != 0 ? TextManager.GetText(textId) : "";
        t.Font = CurrentFont();
        t.FontSize = fontSize;
        t.Color = color ?? UiPalette.TextPrimary;
        t.Alignment = align;
        t.ShadowColor = new Color(0, 0, 0, 0.45f);
        FollowLanguage(go, textId);
        return t;
    }

    /// <summary>Keeps a label's text (and font) in the profile's language.</summary>
    private static void FollowLanguage(GameObject go, int textId)
    {
        var u = go.AddComponent<TextUpdater>();
        u.nTextNumber = textId;
    }

    // ---- buttons -----------------------------------------------------------------------

    /// <summary>
    /// A rounded button tinted blue (darker while pressed), with an optional icon at its left and
    /// a label from the text table. <paramref name="onClick"/> runs on a click.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string? icon,
        int textId,
        Action? onClick, Color? color = null, float fontSize = UiPalette.BodySize)
    {
        var go = Rect(name, parent, anchor, pos, size);
        var bg = AddImage(go, Sprite("Images/UI/button"), color ?? UiPalette.Button, raycast: true, sliced: true);
        var b = MakeButton(go, bg);
        if (onClick != null) b.AddListener(onClick);
        // every press is heard, also one that can do nothing now (one click a frame at most)
        b.AddListener(PressSound);
        float iconSize = Math.Min(size.Y - 28, 60);
        float left = 20;
        Image? ic = null;
        if (icon != null)
        {
            ic = Image("Icon", go.Transform, null, new Vector2(0, 0.5f), new Vector2(left + iconSize * 0.5f, 3),
                new Vector2(iconSize, iconSize));
            ic.Sprite = Icon(icon);
            left += iconSize + 8;
        }
        if (textId != 0)
        {
            var holder = Fill("Label", go.Transform, icon != null ? left : 16, 8, 16, 4);
            var label = AddLabel(holder, textId, fontSize, UiPalette.ButtonLabel,
                icon != null ? TextAlign.MiddleLeft : TextAlign.MiddleCenter);
            // one line that shrinks to fit, rather than a second line crowding the icon
            label.Wrap = false;
            if (icon != null && size.X - left < 60) holder.SetActive(false);
            else if (ic != null)
            {
                // icon and label centred together once the label's width is known
                var pair = go.AddComponent<IconLabelPair>();
                pair.icon = ic.RectTransform;
                pair.labelHolder = holder.GetComponent<RectTransform>();
                pair.label = label;
                pair.fIconSize = iconSize;
            }
        }
        return b;
    }

    /// <summary>
    /// A tall tile button: the icon on top and a short label under it (the title screen's menu column).
    /// </summary>
    public static Button TileButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size,
        string icon, int textId, Action? onClick)
    {
        var go = Rect(name, parent, anchor, pos, size);
        var bg = AddImage(go, Sprite("Images/UI/button"), UiPalette.Button, raycast: true, sliced: true);
        var b = MakeButton(go, bg);
        if (onClick != null) b.AddListener(onClick);
        // every press is heard, also one that can do nothing now (one click a frame at most)
        b.AddListener(PressSound);
        float iconSize = Math.Min(size.X - 40, size.Y - 48);
        var ic = Image("Icon", go.Transform, null, new Vector2(0.5f, 1f), new Vector2(0, -10 - iconSize * 0.5f),
            new Vector2(iconSize, iconSize));
        ic.Sprite = Icon(icon);
        var holder =
            Rect("Label", go.Transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(size.X - 12, 34));
        AddLabel(holder, textId, UiPalette.SmallSize, UiPalette.ButtonLabel);
        return b;
    }

    /// <summary>A round button with an icon only (arrows, close).</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 pos, float size,
        string icon, Action? onClick, Color? color = null)
    {
        var go = Rect(name, parent, anchor, pos, new Vector2(size, size));
        var bg = AddImage(go, Sprite("Images/UI/button_round"), color ?? UiPalette.Button, raycast: true);
        var b = MakeButton(go, bg);
        if (onClick != null) b.AddListener(onClick);
        // every press is heard, also one that can do nothing now (one click a frame at most)
        b.AddListener(PressSound);
        var ic = Image("Icon", go.Transform, null, new Vector2(0.5f, 0.5f), new Vector2(0, 3),
            new Vector2(size * 0.56f, size * 0.56f));
        ic.Sprite = Icon(icon);
        return b;
    }

    private static void PressSound() => SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);

    private static Button MakeButton(GameObject go, Image bg)
    {
        var b = go.AddComponent<Button>();
        b.TargetGraphic = bg;
        var c = bg.Color;
        var p = UiPalette.ButtonPressed;
        var n = UiPalette.Button;
        // the pressed tint turns the normal blue into the pressed blue, and darkens other colours alike
        b.PressedTint = c == n ? new Color(p.R / n.R, p.G / n.G, p.B / n.B, 1f) : new Color(0.72f, 0.74f, 0.82f, 1f);
        return b;
    }

    /// <summary>A small pill with an icon and a value text (best score, stars).</summary>
    public static Text Counter(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string icon,
        Color valueColor, int captionId)
    {
        var pill = Panel(name, parent, anchor, pos, size);
        float ic = size.Y - 24;
        var img = Image("Icon", pill.Transform, null, new Vector2(0, 0.5f), new Vector2(14 + ic * 0.5f, 0),
            new Vector2(ic, ic));
        img.Sprite = Icon(icon);
        if (icon != "star" && img.Sprite != null) img.Color = valueColor;
        float left = 14 + ic + 10;
        if (captionId != 0)
        {
            var cap = Fill("Caption", pill.Transform, left, size.Y * 0.52f, 14, 4);
            AddLabel(cap, captionId, 20, UiPalette.TextSecondary, TextAlign.MiddleLeft);
            var val = Fill("Value", pill.Transform, left, 6, 14, size.Y * 0.40f);
            return AddLabel(val, 0, 34, valueColor, TextAlign.MiddleLeft);
        }
        var v = Fill("Value", pill.Transform, left, 4, 14, 4);
        return AddLabel(v, 0, 36, valueColor, TextAlign.MiddleLeft);
    }

    public static void Show(GameObject? go, bool on) { if (go.Alive()) go!.SetActive(on); }

    /// <summary>
    /// Where the keyboard's and the pad's focus starts on a dialog: the first of these buttons that
    /// is shown and pressable when it opens.
    /// </summary>
    public static FocusScope FocusDefaults(GameObject dialog, params Button[] defaults)
    {
        var scope = dialog.GetComponent<FocusScope>() ?? dialog.AddComponent<FocusScope>();
        scope.Defaults.AddRange(defaults);
        return scope;
    }
}

