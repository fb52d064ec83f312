namespace Ringwing;

/// <summary>
/// The providers behind the platform services, one per kind, class-wide for the process. The
/// desktop ones are made on first use; tests put their own in before the game starts.
/// </summary>
public static class PlatformServices
{
    static IRewardVideoProvider? s_Ads;
    static IGameServicesProvider? s_Games;
    static IReminderProvider? s_Reminders;
    static IAnalyticsSink? s_Analytics;

    public static IRewardVideoProvider Ads
    {
        get => s_Ads ??= new SponsorClipProvider();
        set => s_Ads = value;
    }

    public static IGameServicesProvider GameServices
    {
        get => s_Games ??= new LocalGameServices(Engine.Application.DataPath);
        set => s_Games = value;
    }

    public static IReminderProvider Reminders
    {
        get => s_Reminders ??= new DesktopReminders(Engine.Application.DataPath, DesktopReminders.DefaultScheduler());
        set => s_Reminders = value;
    }

    public static IAnalyticsSink Analytics
    {
        get => s_Analytics ??= new JsonLinesAnalytics(Engine.Application.DataPath);
        set => s_Analytics = value;
    }

    internal static void ResetClassState()
    {
        s_Ads = null;
        s_Games = null;
        s_Reminders = null;
        s_Analytics = null;
    }
}
