using System.Numerics;

namespace Ringwing.Engine;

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

    /// <summary>
    /// The characters typed in this frame, control characters left out; empty when none (or no field takes text).
    /// </summary>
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
            if (f.PointerOnPlayfield)
            {
                frame.PointerDown = frame.PointerHeld = frame.PointerUp = false;
                frame.PointerOnPlayfield = false;
            }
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

    /// <summary>
    /// A control used this frame's press of the pad's A: it does not hold the orbit until A is let go.
    /// </summary>
    public void TakePadAccept() { if (padAccept) acceptTaken = true; padAccept = false; }

    /// <summary>
    /// A control used this press of the hold key: it does not press the playfield until the key is let go.
    /// </summary>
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
