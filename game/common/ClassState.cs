namespace Ringwing;

/// <summary>
/// The one place where the game's class-wide (static) state goes back to what a new process has:
/// every class that keeps such state has an <c>internal static void ResetClassState()</c>, and
/// <see cref="Reset"/> calls each of them. The game calls it at boot, so a second world in one
/// process (every test) starts like a fresh program. A class that gains a static field adds its
/// reset here; a test compares every static field after a played run and a reset with a fresh
/// copy of the game, so one that is missed fails.
/// </summary>
public static class ClassState
{
    public static void Reset()
    {
        // start-up and the run
        GameApp.ResetClassState();
        GameManager.ResetClassState();
        InfoManager.ResetClassState();
        UIManager.ResetClassState();
        UITitleLeft.ResetClassState();
        NumberText.ResetClassState();

        // playfield
        PlayerManager.ResetClassState();
        RingManager.ResetClassState();
        StarManager.ResetClassState();
        WallManager.ResetClassState();
        LineManager.ResetClassState();
        RingMark.ResetClassState();
        ImpactManager.ResetClassState();
        AlphaButton.ResetClassState();

        // recorded runs
        CourseRandom.ResetClassState();
        RunTape.ResetClassState();
        ReplayStore.ResetClassState();
        ReplayWatch.ResetClassState();
        DailyCourse.ResetClassState();
        RunVerifier.ResetClassState();

        // screens
        PopupPause.ResetClassState();
        PopupTutorial.ResetClassState();
        AndroidKeyMgr.ResetClassState();

        // progression and texts
        UserManager.ResetClassState();
        PilotManager.ResetClassState();
        ShipManager.ResetClassState();
        EngineManager.ResetClassState();
        StoredRecord.ResetClassState();
        CSVReader.ResetClassState();
        TextManager.ResetClassState();
        FontManager.ResetClassState();
        SoundManager.ResetClassState();

        // services
        ServiceSettings.ResetClassState();
        PlatformServices.ResetClassState();
        ServiceHost.ResetClassState();
        AdsManager.ResetClassState();
        AdsADX.ResetClassState();
        GPGSManager.ResetClassState();
        Analytics.ResetClassState();
        NativeUtil.ResetClassState();
        LocalNotificationManager.ResetClassState();
        DeviceInfo.ResetClassState();
    }
}
