namespace Ringwing.Engine;

/// <summary>Where positional sound is heard from (the camera, as a rule).</summary>
public sealed class AudioListener : Component
{
    internal override bool WantsUpdate => false;
}
