using System.Numerics;

namespace Ringwing.Engine;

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

    public RectTransform RectTransform =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public Color DrawColor => Color * Tint;

    internal virtual bool HitAt(Vector2 local, Rect rect) => rect.Contains(local);
}
