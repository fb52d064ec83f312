/*
 * Carries out ResetAll's UI step, clearing pause flags and restoring the title panel's positions.
 */
namespace Ringwing;

public static partial class ProcessReset
{
    static partial void ResetUi()
    {
        UIManager.s_Instance = null;
        PopupPause.bPause = false;
        PopupTutorial.bPause = false;
        UITitleLeft.fHidePos = -200f;
        UITitleLeft.fShowPos = 0f;
    }
}
