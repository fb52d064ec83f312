namespace Ringwing.Engine;

/// <summary>
/// Marks a dialog: while it is the newest enabled scope, the focus moves only among its buttons
/// and starts on its first usable default.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>
    /// Where the focus starts, the first usable one wins; with none usable, the first button in reading order.
    /// </summary>
    public readonly List<Button> Defaults = new();
    /// <summary>
    /// Left and Right belong to the screen (items of a collection, pages of the tutorial) rather than to the focus.
    /// </summary>
    public bool ScreenOwnsLeftRight;
    internal override bool WantsUpdate => false;

    protected override void OnEnable() => gameObject.World.EventSystem.Focus.AddScope(this);
    protected override void OnDisable() => gameObject.World.EventSystem.Focus.RemoveScope(this);
}
