using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// The start-up splash: a studio picture and a logo over a plain background for
/// <see cref="Duration"/> seconds of real time; it then fades out over the first
/// <see cref="FadeOut"/> seconds of what follows. The game sets the pictures and their look.
/// </summary>
public sealed class SplashScreen
{
    public float Duration = 1.5f;
    /// <summary>Seconds the splash takes to fade away once <see cref="Duration"/> is over.</summary>
    public float FadeOut = 0.3f;
    public Color Background = Color.Black;
    public Sprite? Logo;
    public Sprite? Studio;
    /// <summary>
    /// Width of each picture on the canvas (0: its own width in pixels)
    /// and the height of its centre as a share of the canvas height.
    /// </summary>
    public float StudioWidth, StudioCenterY = 0.4f, LogoWidth, LogoCenterY = 0.6f;

    public float Elapsed { get; private set; }
    public bool IsStarted { get; private set; }
    /// <summary>The splash's time is over (it may still be fading).</summary>
    public bool IsFinished => IsStarted && Elapsed >= Duration;
    private Image? logoImage, studioImage, backImage;

    public void Begin() { IsStarted = true; Elapsed = 0; }

    internal void Tick(float dt) { if (IsStarted && Elapsed < Duration + FadeOut) Elapsed += dt; }

    internal void Draw(IRenderer r, Vector2 size)
    {
        if (!IsStarted || Elapsed >= Duration + FadeOut) return;
        float a = Elapsed < Duration ? 1f : 1f - (Elapsed - Duration) / FadeOut;
        backImage ??= new Image();
        r.BeginCanvas(size);
        var m = Matrix3x2.Identity;
        backImage.Color = Background.WithAlpha(Background.A * a);
        r.DrawImage(backImage, m, new Rect(0, 0, size.X, size.Y), backImage.Color);
        if (Studio != null) DrawPicture(r, m, size, studioImage ??= new Image(), Studio, StudioWidth, StudioCenterY, a);
        if (Logo != null) DrawPicture(r, m, size, logoImage ??= new Image(), Logo, LogoWidth, LogoCenterY, a);
        r.EndCanvas();
    }

    private static void DrawPicture(IRenderer r, in Matrix3x2 m, Vector2 size, Image image, Sprite sprite, float width,
        float centerY, float a)
    {
        image.Sprite = sprite;
        float w = width > 0 ? width : sprite.Width, h = w * sprite.Height / Math.Max(1, sprite.Width);
        r.DrawImage(image, m, new Rect((size.X - w) / 2, size.Y * centerY - h / 2, w, h), Color.White.WithAlpha(a));
    }
}
