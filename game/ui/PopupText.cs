namespace Ringwing;

/// <summary>The message box: a title, a message and one or two buttons.</summary>
public class PopupText : Popup
{
    public Action? action1;
    public Action? action2;

    public void Set(string _strTitle, string _strInfo, Action? _action1) { action1 = _action1; }

    public void Set(string _strTitle, string _strInfo, Action? _actionNo, Action? _actionYes)
    {
        action1 = _actionNo;
        action2 = _actionYes;
    }
}
