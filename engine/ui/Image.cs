using System.Numerics;

namespace Ringwing.Engine;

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
        RectTransform.SizeDelta =
            new Vector2(Sprite.Width / Sprite.PixelsPerUnit, Sprite.Height / Sprite.PixelsPerUnit);
    }

    internal override bool HitAt(Vector2 local, Rect rect)
    {
        if (!rect.Contains(local)) return false;
        if (AlphaHitTestMinimumThreshold <= 0f || Sprite == null || Type == ImageType.Sliced) return true;
        float u = (local.X - rect.X) / rect.Width, v = 1f - (local.Y - rect.Y) / rect.Height;
        return Sprite.AlphaAt(u, v) >= AlphaHitTestMinimumThreshold;
    }
}
