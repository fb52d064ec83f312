using System.Numerics;

namespace Ringwing.Engine;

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
