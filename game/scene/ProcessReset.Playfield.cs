/*
 * Carries out the playfield step of ResetAll, which comes before the progression step. It clears
 * singleton references, puts tunable statics back to fixed values, and lets the course and replay
 * classes reset themselves.
 */
namespace Ringwing;

public static partial class ProcessReset
{
    /// <summary>The playfield's class-wide values back to program start.</summary>
    static partial void ResetPlayfield()
    {
        // Only the reference is dropped; nothing here destroys the object.
        PlayerManager.s_Instance = null;
        PlayerManager.fCreateCharacterPos = -800f;
        RingManager.s_Instance = null;
        StarManager.s_Instance = null;
        WallManager.s_Instance = null;
        WallManager.colorRed = GlobalStatic.COLOR_DEBUFF;
        WallManager.colorBlue = GlobalStatic.COLOR_BUFF;
        WallManager.colorGray = new Engine.Color(0.6f, 0.6f, 0.6f, 1f);
        LineManager.s_Instance = null;
        AlphaButton.fAlphaThreshold = 0.1f;
        CourseRandom.ResetForNewProcess();
        RunTape.ResetForNewProcess();
        ReplayWatch.ResetForNewProcess();
    }
}
