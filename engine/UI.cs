using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// Rectangle layout of a UI (or world-space image) object: anchors in the parent's rectangle,
/// a pivot, a position of the pivot relative to the anchors and a size. y grows upwards.
/// The transform's local position is derived from these, so moving the transform moves the
/// anchored position and the layout follows a resized parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    internal override bool WantsUpdate => false;

    private Rect ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.rect != null ? p.rect.Rect : default;
        }
    }

    /// <summary>The current width and height.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return (AnchorMax - AnchorMin) * pr.Size + SizeDelta;
        }
    }

    /// <summary>The rectangle in this object's own space (pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a = new Vector2(Mathf.LerpUnclamped(AnchorMin.X, AnchorMax.X, Pivot.X), Mathf.LerpUnclamped(AnchorMin.Y, AnchorMax.Y, Pivot.Y));
            return pr.Min + pr.Size * a;
        }
    }

    internal Vector3 GetLocalPosition()
    {
        var p = AnchorReference + AnchoredPosition;
        return new Vector3(p.X, p.Y, Transform.RawLocalPosition.Z);
    }

    internal void SetLocalPosition(Vector3 v)
    {
        AnchoredPosition = new Vector2(v.X, v.Y) - AnchorReference;
        var raw = Transform.RawLocalPosition;
        Transform.RawLocalPosition = new Vector3(raw.X, raw.Y, v.Z);
    }

    /// <summary>Fixed size at a point anchor.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Maps a point of the layer (canvas or world) into this object's own space.</summary>
    public Vector2 LayerToLocal(Vector2 layerPoint)
    {
        Matrix3x2.Invert(Transform.WorldMatrix, out var inv);
        return Vector2.Transform(layerPoint, inv);
    }

    public bool ContainsLayerPoint(Vector2 layerPoint) => Rect.Contains(LayerToLocal(layerPoint));
}

/// <summary>
/// Root of a screen-space UI tree. Its rectangle is the play area in canvas units: 720 wide and
/// as tall as the play area's shape gives (1280 for 9:16). Canvases with a negative sorting order
/// are drawn behind the playfield, the others in front of it, in sorting order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;
    internal override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
        gameObject.World.EventSystem.Register(this);
        Fit();
    }

    protected override void OnDestroy() => gameObject.World.EventSystem.Unregister(this);

    /// <summary>Sizes the canvas to the current play area.</summary>
    internal void Fit()
    {
        var rt = gameObject.GetComponent<RectTransform>()!;
        var s = gameObject.World.Screen;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(s.CanvasWidth, s.CanvasHeight);
        rt.AnchoredPosition = new Vector2(s.CanvasWidth * 0.5f, s.CanvasHeight * 0.5f);
    }
}

/// <summary>Clips its children's drawing and hits to its rectangle.</summary>
public sealed class RectMask : Component
{
    internal override bool WantsUpdate => false;
}

public enum ImageType { Simple, Sliced, Filled, Tiled }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something drawn in a rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Multiplied into the colour when drawn; buttons use it for their press state.</summary>
    public Color Tint = Color.White;
    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget = true;
    /// <summary>Draw order of world-space graphics (higher on top); UI draws in hierarchy order.</summary>
    public int SortingOrder;
    internal override bool WantsUpdate => false;

    public RectTransform RectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public Color DrawColor => Color * Tint;

    internal virtual bool HitAt(Vector2 local, Rect rect) => rect.Contains(local);
}

public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    /// <summary>For <see cref="ImageType.Filled"/>: the part shown, from the left.</summary>
    public float FillAmount = 1f;
    public bool PreserveAspect;
    /// <summary>Pixels whose alpha is below this do not hit the image (0 = the whole rectangle hits).</summary>
    public float AlphaHitTestMinimumThreshold;
    /// <summary>For <see cref="ImageType.Sliced"/> and tiled images: the border drawn unscaled, in units.</summary>
    public float SliceScale = 1f;

    /// <summary>Sizes the rectangle to the picture's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SizeDelta = new Vector2(Sprite.Width / Sprite.PixelsPerUnit, Sprite.Height / Sprite.PixelsPerUnit);
    }

    internal override bool HitAt(Vector2 local, Rect rect)
    {
        if (!rect.Contains(local)) return false;
        if (AlphaHitTestMinimumThreshold <= 0f || Sprite == null || Type == ImageType.Sliced) return true;
        float u = (local.X - rect.X) / rect.Width, v = 1f - (local.Y - rect.Y) / rect.Height;
        return Sprite.AlphaAt(u, v) >= AlphaHitTestMinimumThreshold;
    }
}

public sealed class Text : Graphic
{
    public string Value = "";
    public Font? Font;
    public float FontSize = 30;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Wrap = true;
    /// <summary>Shrinks the font (down to half) until the text fits its rectangle.</summary>
    public bool BestFit = true;
    public float LineSpacing = 1f;
    public Color? OutlineColor;
    public Color? ShadowColor;
    /// <summary>
    /// Width of the widest line as last drawn, in the element's units; the host measures it when it
    /// lays the text out (0 before the first drawing, and under a host that draws nothing).
    /// </summary>
    public float MeasuredWidth { get; set; }

    public Text() { RaycastTarget = false; }
}

public enum ButtonVisual { Normal, Pressed, Disabled }

/// <summary>A clickable element: press it and release it over itself to click.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public Graphic? TargetGraphic;
    public readonly List<Action> OnClick = new();
    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.75f, 0.78f, 0.9f, 1f);
    public Color DisabledTint = new(0.5f, 0.5f, 0.55f, 0.6f);
    /// <summary>Scale applied to the button while it is held down.</summary>
    public float PressedScale = 0.95f;
    private bool interactable = true;
    private bool pressed;
    private Vector3 restScale = Vector3.One;

    internal override bool WantsUpdate => false;

    public bool Interactable { get => interactable; set { interactable = value; Refresh(); } }
    public bool IsPressed => pressed;

    protected override void Awake()
    {
        TargetGraphic ??= gameObject.GetComponent<Graphic>();
        restScale = Transform.LocalScale;
        Refresh();
    }

    public Button AddListener(Action a) { OnClick.Add(a); return this; }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        pressed = true;
        restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * PressedScale;
        Refresh();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e) => Release();
    void IPointerExitHandler.OnPointerExit(PointerEvent e) => Release();

    private void Release()
    {
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale = restScale;
        Refresh();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    /// <summary>Runs the click actions as a player's click would.</summary>
    public void Click()
    {
        if (!interactable || IsDestroyed) return;
        for (int i = 0; i < OnClick.Count; i++)
        {
            OnClick[i]();
            if (IsDestroyed) break;
        }
    }

    private void Refresh()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !interactable ? DisabledTint : pressed ? PressedTint : NormalTint;
    }
}
