using Ringwing.Engine;

namespace Ringwing;

/// <summary>A gentle breathing of a call to action, on real time so it never freezes.</summary>
internal sealed class UiPulse : Component
{
    public float fPeriod = 1.6f;
    private float t;
    private readonly List<Graphic> graphics = new();

    protected override void Awake() => GameObject.GetComponentsInChildren(graphics);

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        float a = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Cos(t * MathF.PI * 2f / fPeriod));
        foreach (var g in graphics) g.Tint = new Color(1, 1, 1, a);
    }
}
