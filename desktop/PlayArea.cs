using System.Numerics;

namespace Ringwing.Desktop;

/// <summary>
/// Where the game is drawn inside the window. The play area is 9:16 or taller: a window wider
/// than 9:16 gets bars at the sides, a taller window shows the full width and more height.
/// </summary>
public readonly struct PlayArea
{
    public const float CanvasWidth = 720f;

    public readonly int X, Y, Width, Height;

    public PlayArea(int x, int y, int width, int height) { X = x; Y = y; Width = width; Height = height; }

    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        // wider than 9:16 -> keep 9:16 at full height, centred
        if ((long)ww * 16 > (long)wh * 9)
        {
            int w = Math.Max(1, (int)Math.Round(wh * 9.0 / 16.0));
            return new PlayArea((ww - w) / 2, 0, w, wh);
        }
        return new PlayArea(0, 0, ww, wh);
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => Width / CanvasWidth;

    /// <summary>The canvas height in units: 1280 for 9:16, more for taller play areas.</summary>
    public float CanvasHeight => CanvasWidth * Height / Math.Max(1, Width);

    /// <summary>
    /// A window pixel (y down) as a canvas point (x from the play area's left, y up from its bottom).
    /// </summary>
    public Vector2 WindowToCanvas(float px, float py)
    {
        float s = Scale;
        return new Vector2((px - X) / s, (Y + Height - py) / s);
    }

    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;
}
