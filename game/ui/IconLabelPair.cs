using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Centres a button's icon and label together as one group, from the label's measured width (as
/// the host last drew it). Until a width is known the icon stays at the left with the label after it.
/// </summary>
public class IconLabelPair : Component
{
    public RectTransform? icon;
    public RectTransform? labelHolder;
    public Text? label;
    public float fIconSize;
    public float fGap = 10f;
    /// <summary>Smallest margin left and right of the group.</summary>
    public float fMargin = 16f;
    private float laidOutFor = -1f, laidOutWidth = -1f;

    protected override void LateUpdate()
    {
        if (icon == null || labelHolder == null || label == null) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        float w = label.MeasuredWidth, W = rt.Size.X;
        if (w <= 0f || (w == laidOutFor && W == laidOutWidth)) return;
        laidOutFor = w; laidOutWidth = W;
        float group = fIconSize + fGap + w;
        float left = Math.Max(fMargin, (W - group) * 0.5f);
        icon.AnchoredPosition = new Vector2(left + fIconSize * 0.5f, icon.AnchoredPosition.Y);
        float textLeft = left + fIconSize + fGap;
        labelHolder.Stretch(textLeft, 8, fMargin, 4);
    }
}
