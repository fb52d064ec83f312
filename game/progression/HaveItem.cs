namespace Ringwing;

/// <summary>One owned item.</summary>
public class HaveItem
{
    public int CODE;
    /// <summary>True while the item is new to the player (shows the new mark).</summary>
    public bool ICON_NEW;
}
