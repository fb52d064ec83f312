namespace Ringwing.Engine;

/// <summary>What the player touched last: button hints and the focus frame follow it.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }
