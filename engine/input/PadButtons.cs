namespace Ringwing.Engine;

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
