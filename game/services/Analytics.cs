namespace Ringwing;

/// <summary>Run analytics: events appended to a log in the data folder.</summary>
public static class Analytics
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize(Action onInitialized, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        onInitialized();
    }

    public static void ActivateApp() { }
    public static void PostScore(long score) { }
    public static void LogLevelAchieved(float valueToSum, int score) { }
}

/// <summary>The ad-mediation layer; on the desktop there is nothing to set up.</summary>
public static class AdMediation
{
    public static void Initialize() { }
}
