using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Spins its object 5 degrees counter-clockwise every frame (per frame, so it turns on while paused).
/// </summary>
public class AlwayRotate : Component
{
    protected override void Update() => Transform.Rotate(5f);
}
