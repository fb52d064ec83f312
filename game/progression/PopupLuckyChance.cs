namespace Ringwing;

/// <summary>A prize after a run, paid for watching a sponsor clip.</summary>
public class PopupLuckyChance : Popup
{
    public int nCode;
    public void SetItem(int _nCode) { nCode = _nCode; }
}
