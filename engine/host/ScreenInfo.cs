namespace Ringwing.Engine;

/// <summary>The play area in pixels and in canvas units (720 wide).</summary>
public sealed class ScreenInfo
{
    public const float CanvasReferenceWidth = 720f;
    public const float CanvasReferenceHeight = 1280f;
    /// <summary>Play area size in pixels.</summary>
    public int Width { get; private set; } = 720;
    public int Height { get; private set; } = 1280;
    public float CanvasWidth => CanvasReferenceWidth;
    public float CanvasHeight => CanvasReferenceWidth * Height / Math.Max(1, Width);

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>
    /// Whether frames wait for the display's vertical retrace; the host applies a change at its next frame.
    /// </summary>
    public bool VSync { get; set; } = true;
}
