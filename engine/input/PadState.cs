using System.Numerics;

namespace Ringwing.Engine;

/// <summary>One game pad in one frame: held buttons and the left stick (-1..1, y up).</summary>
public struct PadState
{
    public bool Connected;
    public PadButtons Buttons;
    public Vector2 LeftStick;
}
