using Ringwing.Engine;

namespace Ringwing;

/// <summary>Base of every dialog.</summary>
public class Popup : Component
{
    public GameObject? objShowingPanel;
    public Action? actionClose;

    public void SetActionClose(Action? _action) => actionClose = _action;
    public Action? GetActionClose() => actionClose;

    public virtual void ButtonClose()
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        ButtonCloseNoSound();
    }

    public void ButtonCloseNoSound()
    {
        var a = actionClose;
        actionClose = null;
        a?.Invoke();
        Destroy(GameObject);
    }
}
