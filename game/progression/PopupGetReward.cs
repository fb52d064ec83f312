namespace Ringwing;

/// <summary>Shows one reward and, when asked to, grants it.</summary>
public class PopupGetReward : Popup
{
    public int nCode;
    public void SetItem(int _nCode, int _nStarCount, bool _bGetReward) { nCode = _nCode; }
    public void SetUnlock(string _szUnlockType, string _szUnlockCount) { }
}
