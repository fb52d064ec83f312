using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// One frame of input as the host saw it. The pointer is in canvas units: x from the left
/// edge of the play area (0..720), y from the bottom (0..canvas height), y up.
/// </summary>
public struct InputFrame
{
    public bool PointerDown;
    public bool PointerUp;
    public bool PointerHeld;
    public Vector2 PointerPosition;
    /// <summary>Keys that went down in this frame.</summary>
    public Keys KeysDown;
    /// <summary>Mouse wheel steps in this frame (positive = away from the user).</summary>
    public float Wheel;
    public bool HasPointer;
    /// <summary>
    /// The press is of the playfield itself, not of whatever the cursor rests on (Space on a
    /// keyboard, a pad's A or trigger): it presses no button; only a full-screen popup stands in its way.
    /// </summary>
    public bool PointerOnPlayfield;
    /// <summary>The game pad in use, if any.</summary>
    public PadState Pad;
    /// <summary>
    /// Characters typed in this frame, as the window's text input
    /// composed them (an input method's Hangul included); null for none.
    /// </summary>
    public string? Typed;
}
