using Microsoft.Xna.Framework.Input;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// MonoGame's game pads as the engine sees them: the first connected pad, picked up again when
/// one is plugged in during play; its buttons, triggers (held past half way) and left stick.
/// </summary>
public sealed class PadReader
{
    public const float TriggerThreshold = 0.5f;
    private int index = -1;

    public PadState Read()
    {
        try
        {
            if (index >= 0)
            {
                var s = GamePad.GetState(index);
                if (s.IsConnected) return Map(s);
                Log.Info($"game pad {index} disconnected");
                index = -1;
            }
            int n = Math.Min(GamePad.MaximumGamePadCount, 8);
            for (int i = 0; i < n; i++)
            {
                var s = GamePad.GetState(i);
                if (!s.IsConnected) continue;
                index = i;
                Log.Info($"game pad {i} connected: {SafeName(i)}");
                return Map(s);
            }
        }
        catch (Exception e)
        {
            // a pad driver that fails is no pad; the keyboard and the mouse go on
            if (index != -2) Log.Warn($"game pads unavailable: {e.Message}");
            index = -2;
        }
        return default;
    }

    private static string SafeName(int i)
    {
        try { return GamePad.GetCapabilities(i).DisplayName ?? "pad"; }
        catch (Exception) { return "pad"; }
    }

    /// <summary>The engine's view of one MonoGame pad state.</summary>
    public static PadState Map(in GamePadState s)
    {
        var b = PadButtons.None;
        var x = s.Buttons;
        if (x.A == ButtonState.Pressed) b |= PadButtons.A;
        if (x.B == ButtonState.Pressed) b |= PadButtons.B;
        if (x.X == ButtonState.Pressed) b |= PadButtons.X;
        if (x.Y == ButtonState.Pressed) b |= PadButtons.Y;
        if (x.Start == ButtonState.Pressed) b |= PadButtons.Start;
        if (x.Back == ButtonState.Pressed) b |= PadButtons.Back;
        if (x.LeftShoulder == ButtonState.Pressed) b |= PadButtons.LeftShoulder;
        if (x.RightShoulder == ButtonState.Pressed) b |= PadButtons.RightShoulder;
        var d = s.DPad;
        if (d.Up == ButtonState.Pressed) b |= PadButtons.DPadUp;
        if (d.Down == ButtonState.Pressed) b |= PadButtons.DPadDown;
        if (d.Left == ButtonState.Pressed) b |= PadButtons.DPadLeft;
        if (d.Right == ButtonState.Pressed) b |= PadButtons.DPadRight;
        if (s.Triggers.Left >= TriggerThreshold) b |= PadButtons.LeftTrigger;
        if (s.Triggers.Right >= TriggerThreshold) b |= PadButtons.RightTrigger;
        var stick = s.ThumbSticks.Left;
        return new PadState
        {
            Connected = s.IsConnected,
            Buttons = b,
            LeftStick = new System.Numerics.Vector2(stick.X, stick.Y),
        };
    }
}
