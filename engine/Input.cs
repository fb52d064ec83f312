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
    /// <summary>Tab: the next control.</summary>
    Next = 128,
    /// <summary>Shift+Tab: the previous control.</summary>
    Previous = 256,
    /// <summary>Page Up or a pad's left shoulder: the previous page of a collection or the tutorial.</summary>
    PageLeft = 512,
    /// <summary>Page Down or a pad's right shoulder.</summary>
    PageRight = 1024,
    /// <summary>A pad's Start button.</summary>
    Pause = 2048,
    /// <summary>Backspace: rubs out the last character of a text field. The host sends it with <see cref="Back"/>; while a field takes text it is not Back.</summary>
    Erase = 4096,
}

/// <summary>Buttons of a game pad as the host reads them; the triggers count as held past half way.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1,
    B = 2,
    X = 4,
    Y = 8,
    Start = 16,
    Back = 32,
    LeftShoulder = 64,
    RightShoulder = 128,
    DPadUp = 256,
    DPadDown = 512,
    DPadLeft = 1024,
    DPadRight = 2048,
    LeftTrigger = 4096,
    RightTrigger = 8192,
}

/// <summary>One game pad in one frame: held buttons and the left stick (-1..1, y up).</summary>
public struct PadState
{
    public bool Connected;
    public PadButtons Buttons;
    public Vector2 LeftStick;
}

/// <summary>What the player touched last: button hints and the focus frame follow it.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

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
    /// <summary>Characters typed in this frame, as the window's text input composed them (an input method's Hangul included); null for none.</summary>
    public string? Typed;
}

/// <summary>This frame's input, read by game code.</summary>
public sealed class InputState
{
    /// <summary>Stick travel that counts as a direction.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>A held direction repeats after this many frames, then every <see cref="RepeatEvery"/> frames.</summary>
    public const int RepeatAfter = 24, RepeatEvery = 8;

    private InputFrame frame;
    private Vector2 lastPosition;
    private bool haveLastPosition;

    private PadButtons padPrev;
    private bool padWasConnected;
    private PadButtons padDirPrev;
    private int padDirFrames;
    private bool padAccept;
    private bool acceptTaken, playfieldTaken, triggersTaken;
    private const PadButtons Triggers = PadButtons.LeftTrigger | PadButtons.RightTrigger;
    private bool keyDriven;

    /// <summary>Off at start-up; when off only the primary pointer is used (the desktop has one anyway).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;
    /// <summary>The device used last before this frame's input.</summary>
    public InputDevice DeviceBefore { get; private set; } = InputDevice.Pointer;
    public bool PadConnected => frame.Pad.Connected;
    /// <summary>The pad was connected in the previous frame and is gone in this one.</summary>
    public bool PadLost { get; private set; }

    /// <summary>
    /// A text field has the keyboard: Backspace rubs out instead of going back, and Space types a
    /// space instead of pressing the focused button or the playfield.
    /// </summary>
    public bool TakesText { get; set; }

    /// <summary>The characters typed in this frame, control characters left out; empty when none (or no field takes text).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>Backspace went down in this frame while a text field takes text.</summary>
    public bool EraseDown => TakesText && (frame.KeysDown & Keys.Erase) != 0;

    internal void Begin(in InputFrame f)
    {
        frame = f;
        Typed = TakesText ? Printable(f.Typed) : "";
        if (TakesText)
        {
            if ((f.KeysDown & Keys.Erase) != 0) frame.KeysDown &= ~Keys.Back;
            frame.KeysDown &= ~Keys.Space;
            if (f.PointerOnPlayfield) { frame.PointerDown = frame.PointerHeld = frame.PointerUp = false; frame.PointerOnPlayfield = false; }
        }
        DeviceBefore = LastDevice;
        bool pointerMoved = false;
        if (f.HasPointer || f.PointerDown || f.PointerHeld || f.PointerUp)
        {
            pointerMoved = haveLastPosition && Vector2.DistanceSquared(lastPosition, f.PointerPosition) > 4f;
            lastPosition = f.PointerPosition;
            haveLastPosition = true;
        }
        else frame.PointerPosition = lastPosition;

        if ((f.PointerDown && !f.PointerOnPlayfield) || f.Wheel != 0 || pointerMoved) LastDevice = InputDevice.Pointer;
        if (f.KeysDown != Keys.None || (f.PointerDown && f.PointerOnPlayfield)) LastDevice = InputDevice.Keyboard;
        ReadPad(f.Pad);
    }

    /// <summary>The text without control characters (tabs, returns, a Backspace some windows also type).</summary>
    internal static string Printable(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        bool clean = true;
        foreach (var c in typed) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return typed;
        var b = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed) if (!char.IsControl(c)) b.Append(c);
        return b.ToString();
    }

    private void ReadPad(in PadState pad)
    {
        PadLost = padWasConnected && !pad.Connected;
        padAccept = false;
        if (!pad.Connected)
        {
            padWasConnected = false;
            padPrev = PadButtons.None;
            padDirPrev = PadButtons.None;
            acceptTaken = false;
            return;
        }
        var held = pad.Buttons;
        // a pad that arrives with buttons held does not press them, nor hold with them
        if (!padWasConnected)
        {
            padPrev = held;
            acceptTaken = (held & PadButtons.A) != 0;
            triggersTaken = (held & Triggers) != 0;
        }
        padWasConnected = true;
        var went = held & ~padPrev;
        padPrev = held;
        if ((held & PadButtons.A) == 0) acceptTaken = false;
        if ((held & Triggers) == 0) triggersTaken = false;

        var dirs = held & (PadButtons.DPadUp | PadButtons.DPadDown | PadButtons.DPadLeft | PadButtons.DPadRight);
        if (pad.LeftStick.X <= -StickThreshold) dirs |= PadButtons.DPadLeft;
        if (pad.LeftStick.X >= StickThreshold) dirs |= PadButtons.DPadRight;
        if (pad.LeftStick.Y >= StickThreshold) dirs |= PadButtons.DPadUp;
        if (pad.LeftStick.Y <= -StickThreshold) dirs |= PadButtons.DPadDown;
        var dirWent = dirs & ~padDirPrev;
        if (dirs != PadButtons.None && dirs == padDirPrev)
        {
            padDirFrames++;
            if (padDirFrames >= RepeatAfter && (padDirFrames - RepeatAfter) % RepeatEvery == 0) dirWent = dirs;
        }
        else padDirFrames = 0;
        padDirPrev = dirs;

        Keys k = Keys.None;
        if ((went & PadButtons.B) != 0) k |= Keys.Back;
        if ((went & PadButtons.Start) != 0) k |= Keys.Pause;
        if ((went & PadButtons.LeftShoulder) != 0) k |= Keys.PageLeft;
        if ((went & PadButtons.RightShoulder) != 0) k |= Keys.PageRight;
        if ((dirWent & PadButtons.DPadLeft) != 0) k |= Keys.Left;
        if ((dirWent & PadButtons.DPadRight) != 0) k |= Keys.Right;
        if ((dirWent & PadButtons.DPadUp) != 0) k |= Keys.Up;
        if ((dirWent & PadButtons.DPadDown) != 0) k |= Keys.Down;
        padAccept = (went & PadButtons.A) != 0;
        frame.KeysDown |= k;
        if (went != PadButtons.None || dirWent != PadButtons.None) LastDevice = InputDevice.Pad;
    }

    /// <summary>The pad's A went down in this frame (and no control took it yet).</summary>
    public bool PadAcceptDown => padAccept && !acceptTaken;

    /// <summary>The hold key (Space) pressed the playfield in this frame (and no control took it yet).</summary>
    public bool HoldKeyDown => frame.PointerDown && frame.PointerOnPlayfield && !playfieldTaken && !keyDriven;

    /// <summary>A control used this frame's press of the pad's A: it does not hold the orbit until A is let go.</summary>
    public void TakePadAccept() { if (padAccept) acceptTaken = true; padAccept = false; }

    /// <summary>A control used this press of the hold key: it does not press the playfield until the key is let go.</summary>
    public void TakeHoldKey() { if (HoldKeyDown) playfieldTaken = true; }

    /// <summary>Takes keys out of this frame, once a control has used them.</summary>
    public void Consume(Keys k) => frame.KeysDown &= ~k;

    /// <summary>
    /// The pad's A or triggers become the primary pointer, pressed on the playfield (as the host
    /// makes of Space): a press that no UI element under the cursor receives. A mouse press
    /// already under way keeps the pointer; while a dialog is open no such press begins (the
    /// dialog stands between the player and the playfield). A press of the hold key that a
    /// focused button took is taken out of the pointer.
    /// </summary>
    internal void MergeHolds(bool dialogOpen)
    {
        if (playfieldTaken)
        {
            // the hold key's press went to a button: the playfield never sees it, nor its release
            bool over = !frame.PointerHeld;
            frame.PointerDown = frame.PointerHeld = frame.PointerUp = false;
            frame.PointerOnPlayfield = false;
            if (over) playfieldTaken = false;
        }
        var pad = frame.Pad;
        bool hold = pad.Connected && (((pad.Buttons & PadButtons.A) != 0 && !acceptTaken)
                                      || ((pad.Buttons & Triggers) != 0 && !triggersTaken));
        if (!keyDriven)
        {
            if (hold && !dialogOpen && !frame.PointerHeld && !frame.PointerDown && !frame.PointerUp)
            {
                keyDriven = true;
                frame.PointerDown = true;
                frame.PointerHeld = true;
                frame.PointerOnPlayfield = true;
            }
        }
        else if (hold)
        {
            frame.PointerDown = false;
            frame.PointerUp = false;
            frame.PointerHeld = true;
            frame.PointerOnPlayfield = true;
        }
        else
        {
            frame.PointerDown = false;
            frame.PointerHeld = false;
            frame.PointerUp = true;
            frame.PointerOnPlayfield = true;
            keyDriven = false;
        }
    }

    public bool PointerDown => frame.PointerDown;
    public bool PointerUp => frame.PointerUp;
    public bool PointerHeld => frame.PointerHeld;
    public bool PointerOnPlayfield => frame.PointerOnPlayfield;
    public Vector2 PointerPosition => frame.PointerPosition;
    public bool BackKeyDown => (frame.KeysDown & Keys.Back) != 0;
    public float Wheel => frame.Wheel;
    public bool GetKeyDown(Keys k) => (frame.KeysDown & k) != 0;
    public Keys KeysDown => frame.KeysDown;
}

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
