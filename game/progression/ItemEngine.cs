namespace Ringwing;

/// <summary>A engine in the engine scroller: resting in the centre clears its new mark for good.</summary>
public class ItemEngine : Item
{
    public override void DisableNewIcon(int _nIdx)
    {
        int c = EngineManager.GetFindIndex(_nIdx).CODE;
        EngineManager.DisableNewIcon(c);
        SetIconNew(EngineManager.IsNewItem(c));
    }
}
