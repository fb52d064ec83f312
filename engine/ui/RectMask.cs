namespace Ringwing.Engine;

/// <summary>Clips its children's drawing and hits to its rectangle.</summary>
public sealed class RectMask : Component
{
    internal override bool WantsUpdate => false;
}
