namespace Ringwing;

/// <summary>
/// Each subsystem puts its class-wide state back to program start here, so a test (or a second
/// world in one process) begins like a new process.
/// </summary>
public static partial class ProcessReset
{
    static partial void ResetPlayfield();
    static partial void ResetProgression();
    static partial void ResetUi();
    static partial void ResetMedia();
    static partial void ResetServices();

    public static void ResetAll()
    {
        SoundManager.ResetForNewWorld();
        AndroidKeyMgr.ResetForNewWorld();
        AdsManager.ResetForNewWorld();
        GPGSManager.ResetForNewWorld();
        AndroidKeyMgr.mBackKeyCallback.Clear();
        ResetPlayfield();
        ResetProgression();
        ResetUi();
        ResetMedia();
        ResetServices();
    }
}
