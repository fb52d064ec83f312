/*
 * Carries out the progression step of ResetAll, after the playfield step, by calling each class's
 * own static reset.
 */
namespace Ringwing;

public static partial class ProcessReset
{
    static partial void ResetProgression()
    {
        UserManager.ResetForNewProcess();
        PilotManager.ResetForNewProcess();
        ShipManager.ResetForNewProcess();
        EngineManager.ResetForNewProcess();
        TextManager.ResetForNewProcess();
        FontManager.ResetForNewWorld();
        StoredRecord.ResetForNewProcess();
    }
}
