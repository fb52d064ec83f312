namespace Ringwing;

/// <summary>How to play: pages browsed with arrows.</summary>
public class PopupTutorial : Popup
{
    public static bool bPause;

    public void Set(bool _bGame) { }
}
