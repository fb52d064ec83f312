using Ringwing.Engine;

namespace Ringwing;

/// <summary>Turns the glow behind a prize slowly.</summary>
internal sealed class SlowSpin : Component
{
    protected override void Update() => Transform.Rotate(-20f * Time.DeltaTime);
}
