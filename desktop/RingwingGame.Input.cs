using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Ringwing.Engine;
using EKeys = Ringwing.Engine.Keys;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Ringwing.Desktop;

// Input: the window's key events, keyboard, mouse, touch and pads mapped onto one frame's input.
public sealed partial class RingwingGame
{
    // keys as the window's key events report them: a press shorter than a frame still counts
    private readonly bool[] keyIsDown = new bool[256];
    private readonly bool[] keyWentDown = new bool[256];
    private readonly System.Text.StringBuilder typed = new();
    private const int MaxTypedPerFrame = 64;
    private bool fullscreenToggle;
    private PointerTracker pointer;
    private readonly PadReader pads = new();
    private WheelSteps wheelSteps;
    private bool watchingMouse;
    private int prevWheel;
    private bool haveWheel;

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        int k = (int)e.Key;
        if ((uint)k >= (uint)keyIsDown.Length || keyIsDown[k]) return; // held keys repeat; only the first press counts
        keyIsDown[k] = true;
        bool alt = keyIsDown[(int)XKeys.LeftAlt] || keyIsDown[(int)XKeys.RightAlt];
        if (e.Key == XKeys.F11 || (e.Key == XKeys.Enter && alt)) { fullscreenToggle = true; return; }
        keyWentDown[k] = true;
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        int k = (int)e.Key;
        if ((uint)k < (uint)keyIsDown.Length) keyIsDown[k] = false;
    }

    private bool TakeKey(XKeys key)
    {
        int k = (int)key;
        bool d = keyWentDown[k];
        keyWentDown[k] = false;
        return d;
    }

    private EKeys KeyInput(in KeyboardState keys)
    {
        EKeys down = EKeys.None;
        if (TakeKey(XKeys.Escape)) down |= EKeys.Back;
        // Backspace goes back, or rubs out a character while a text field has the keyboard
        if (TakeKey(XKeys.Back)) down |= EKeys.Back | EKeys.Erase;
        if (TakeKey(XKeys.Left)) down |= EKeys.Left;
        if (TakeKey(XKeys.Right)) down |= EKeys.Right;
        if (TakeKey(XKeys.Up)) down |= EKeys.Up;
        if (TakeKey(XKeys.Down)) down |= EKeys.Down;
        if (TakeKey(XKeys.Enter)) down |= EKeys.Enter;
        if (TakeKey(XKeys.Tab))
            down |= keys.IsKeyDown(XKeys.LeftShift) || keys.IsKeyDown(XKeys.RightShift) ? EKeys.Previous : EKeys.Next;
        if (TakeKey(XKeys.PageUp)) down |= EKeys.PageLeft;
        if (TakeKey(XKeys.PageDown)) down |= EKeys.PageRight;
        if (keyWentDown[(int)XKeys.Space]) down |= EKeys.Space; // the pointer takes it too
        keyWentDown[(int)XKeys.Space] = false;
        return down;
    }

    private InputFrame PointerInput(in KeyboardState keys)
    {
        var mouse = Mouse.GetState();
        bool mouseHeld = mouse.LeftButton == ButtonState.Pressed;
        bool spaceHeld = keys.IsKeyDown(XKeys.Space), spacePressed = keyWentDown[(int)XKeys.Space];
        bool held = mouseHeld || spaceHeld;
        float px = mouse.X, py = mouse.Y;
        int presses = spacePressed ? 1 : 0;
        bool byPointer = mouseHeld;
        if (watchingMouse)
        {
            // the window's own motion and button events: the polled position stands still while a
            // button is held under some window systems, so a drag would never move
            if (Sdl.TryPointerPosition(out int sx, out int sy)) { px = sx; py = sy; }
            var (downs, _, dx, dy) = Sdl.TakeLeftButton();
            presses += downs;
            byPointer |= downs > 0;
            if (downs > 0 && mouse.LeftButton != ButtonState.Pressed) { px = dx; py = dy; }
        }
        var touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.State == TouchLocationState.Pressed || t.State == TouchLocationState.Moved)
            {
                held = true; px = t.Position.X; py = t.Position.Y;
                byPointer = true;
                break;
            }
        }
        var (down, isHeld, up) = pointer.Next(held, presses);
        var f = new InputFrame
        {
            PointerHeld = isHeld,
            PointerDown = down,
            PointerUp = up,
            PointerPosition = area.WindowToCanvas(px, py),
            HasPointer = true,
            // Space presses the playfield, never the button under the cursor
            PointerOnPlayfield = playfieldPress.Next(down, isHeld, up, (spaceHeld || spacePressed) && !byPointer),
        };
        int wheel = mouse.ScrollWheelValue;
        if (haveWheel) wheelSteps.Add((wheel - prevWheel) / 120f);
        prevWheel = wheel; haveWheel = true;
        f.Wheel = wheelSteps.Next();
        return f;
    }
}
