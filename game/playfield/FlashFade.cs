/*
 * Adds up frame time and computes scale and alpha afresh from that total, while the turn builds up
 * frame by frame.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>Grows and fades the hit flash over its first half second.</summary>
internal sealed class FlashFade : Component
{
    private float t;
    private Image? img;
    protected override void Awake() { img = GetComponent<Image>(); }
    protected override void Update()
    {
        t += Time.DeltaTime;
        // Stays at 1 from 0.5 s on, holding scale at 1.8 and alpha at 0.
        float k = Math.Min(1f, t / 0.5f);
        Transform.LocalScale = new Vector3(0.6f + 1.2f * k, 0.6f + 1.2f * k, 1);
        if (img != null) img.Color = new Color(1, 1, 1, 1f - k);
        Transform.Rotate(90f * Time.DeltaTime);
    }
}
