namespace Ringwing;

/// <summary>Stops the run while open; resume or leave for the menu.</summary>
public class PopupPause : Popup
{
    public static bool bPause;
    public Action? actionMenu;

    public void SetActionMenu(Action _action) => actionMenu = _action;
}
