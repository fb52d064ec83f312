using System.Numerics;

namespace Ringwing.Engine;

[Flags]
public enum Keys
{
    None = 0,
    Back = 1,
    Left = 2,
    Right = 4,
    Up = 8,
    Down = 16,
    Enter = 32,
    Space = 64,
}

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
    /// keyboard): it presses no button; only a full-screen popup stands in its way.
    /// </summary>
    public bool PointerOnPlayfield;
}

/// <summary>This frame's input, read by game code.</summary>
public sealed class InputState
{
    private InputFrame frame;
    private Vector2 lastPosition;

    /// <summary>Off at start-up; when off only the primary pointer is used (the desktop has one anyway).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    internal void Begin(in InputFrame f)
    {
        frame = f;
        if (f.HasPointer || f.PointerDown || f.PointerHeld || f.PointerUp) lastPosition = f.PointerPosition;
        else frame.PointerPosition = lastPosition;
    }

    public bool PointerDown => frame.PointerDown;
    public bool PointerUp => frame.PointerUp;
    public bool PointerHeld => frame.PointerHeld;
    public bool PointerOnPlayfield => frame.PointerOnPlayfield;
    public Vector2 PointerPosition => frame.PointerPosition;
    public bool BackKeyDown => (frame.KeysDown & Keys.Back) != 0;
    public float Wheel => frame.Wheel;
    public bool GetKeyDown(Keys k) => (frame.KeysDown & k) != 0;
}

/// <summary>The current world's input, for game code.</summary>
public static class Input
{
    private static InputState S => World.Current!.Input;
    /// <summary>The primary pointer (left button, first touch or Space) went down in this frame.</summary>
    public static bool GetPointerDown() => S.PointerDown;
    public static bool GetPointerUp() => S.PointerUp;
    public static bool GetPointer() => S.PointerHeld;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool BackKeyDown => S.BackKeyDown;
    public static bool GetKeyDown(Keys k) => S.GetKeyDown(k);
    public static float Wheel => S.Wheel;
    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
}
