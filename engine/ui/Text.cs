namespace Ringwing.Engine;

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
