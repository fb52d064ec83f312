using System.Numerics;

namespace Ringwing.Engine;

/// <summary>The current world's input, for game code.</summary>
public static class Input
{
    private static InputState S => World.Current!.Input;
    /// <summary>The primary pointer (left button, first touch, Space or the pad's A) went down in this frame.</summary>
    public static bool GetPointerDown() => S.PointerDown;
    public static bool GetPointerUp() => S.PointerUp;
    public static bool GetPointer() => S.PointerHeld;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool BackKeyDown => S.BackKeyDown;
    public static bool GetKeyDown(Keys k) => S.GetKeyDown(k);
    public static float Wheel => S.Wheel;
    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
    public static InputDevice LastDevice => S.LastDevice;
    /// <summary>A text field has the keyboard (see <see cref="InputState.TakesText"/>).</summary>
    public static bool TakesText { get => S.TakesText; set => S.TakesText = value; }
    public static string Typed => S.Typed;
    public static bool EraseDown => S.EraseDown;
}
