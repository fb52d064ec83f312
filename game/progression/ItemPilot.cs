namespace Ringwing;

/// <summary>A pilot in the pilot scroller: resting in the centre clears its new mark for good.</summary>
public class ItemPilot : Item
{
    public override void DisableNewIcon(int _nIdx)
    {
        int c = PilotManager.GetFindIndex(_nIdx).CODE;
        PilotManager.DisableNewIcon(c);
        SetIconNew(PilotManager.IsNewItem(c));
    }
}
