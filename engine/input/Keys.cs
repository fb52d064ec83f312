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
    /// <summary>
    /// Backspace: rubs out the last character of a text field. The host sends
    /// it with <see cref="Back"/>; while a field takes text it is not Back.
    /// </summary>
    Erase = 4096,
}
