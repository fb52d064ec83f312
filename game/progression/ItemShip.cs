namespace Ringwing;

/// <summary>A ship in the ship scroller: resting in the centre clears its new mark for good.</summary>
public class ItemShip : Item
{
    public override void DisableNewIcon(int _nIdx)
    {
        int c = ShipManager.GetFindIndex(_nIdx).CODE;
        ShipManager.DisableNewIcon(c);
        SetIconNew(ShipManager.IsNewItem(c));
    }
}
