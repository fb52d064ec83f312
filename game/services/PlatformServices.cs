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
        get => s_Games ??= MakeGameServices();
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

    /// <summary>
    /// The league named by --server or by "onlineServer" in the settings, or the local services
    /// (the default, which need no setup) when none is named or the address cannot be used.
    /// </summary>
    static IGameServicesProvider MakeGameServices()
    {
        var dataDir = Engine.Application.DataPath;
        var server = GameApp.Options.Server ?? ServiceSettings.Current.onlineServer;
        if (string.IsNullOrWhiteSpace(server)) return new LocalGameServices(dataDir);
        if (!LeagueClient.IsServerUrl(server))
        {
            Engine.Log.Warn(
                $"the league server '{server}' is not an http or https address; the local game services are used");
            return new LocalGameServices(dataDir);
        }
        return new OnlineGameServices(dataDir, server, DisplayName.ForSession(GameApp.Options.PlayerName));
    }

    internal static void ResetClassState()
    {
        (s_Games as IDisposable)?.Dispose();
        s_Ads = null;
        s_Games = null;
        s_Reminders = null;
        s_Analytics = null;
    }
}
