using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Stops the run while open (game time stands still). Closing it resumes; the menu button runs
/// the opener's return-to-menu action first. Its template has no showing panel: with game time
/// stopped a pop would never finish.
/// </summary>
public partial class PopupPause : Popup
{
    public static bool bPause;

    internal static void ResetClassState() => bPause = false;
    public Action? actionMenu;

    protected override void Awake()
    {
        base.Awake();
        bPause = true;
        Time.TimeScale = 0f;
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
    }

    protected override void OnDestroy()
    {
        Time.TimeScale = 1f;
        bPause = false;
        AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);
    }

    public void SetActionMenu(Action _action) => actionMenu = _action;

    /// <summary>A pad's Start resumes, as it paused.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Keys.Pause)) ButtonClose();
    }

    public void ButtonMenu()
    {
        actionMenu?.Invoke();
        ButtonClose();
    }
}
