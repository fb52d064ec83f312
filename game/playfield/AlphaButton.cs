using Ringwing.Engine;

namespace Ringwing;

/// <summary>Lets touches pass through the see-through parts of its image.</summary>
public class AlphaButton : Component
{
    public static float fAlphaThreshold = 0.1f;

    internal static void ResetClassState() => fAlphaThreshold = 0.1f;

    protected override void Start()
    {
        var img = GetComponent<Image>();
        if (img == null) return;
        img.AlphaHitTestMinimumThreshold = fAlphaThreshold;
        // every press reads the picture's alpha: its pixels stay in memory
        if (img.Sprite != null) img.Sprite.KeepPixels = true;
    }
}
