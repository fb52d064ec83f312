/*
 * Scales its object up once over 0.4 seconds of game time, then stops.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>A springy scale-in for banners.</summary>
internal sealed class PopIn : Component
{
    private float t;
    protected override void Awake() { Transform.LocalScale = new Vector3(0.01f, 0.01f, 1); }
    protected override void Update()
    {
        if (t >= 1f) return;
        t = Math.Min(1f, t + Time.DeltaTime * 2.5f);
        // ease-out with a little overshoot
        float s = 1f + 2.7f * MathF.Pow(t - 1f, 3) + 1.7f * MathF.Pow(t - 1f, 2);
        // s starts at 0, peaks near 1.1 at t = 0.58 and ends at exactly 1.
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
