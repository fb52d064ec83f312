using Ringwing.Engine;

namespace Ringwing;

/// <summary>Fonts, ads, game services and the reminder.</summary>
public static class ServiceScene
{
    /// <summary>The game services' two screens.</summary>
    public static void RegisterTemplates(ResourceStore res)
    {
        res.Register(ServicesScreens.LEADERBOARDS_PATH, ServicesScreens.BuildLeaderboards);
        res.Register(ServicesScreens.ACHIEVEMENTS_PATH, ServicesScreens.BuildAchievements);
        // the sponsor clip's card is kept between clips: the results after a run can show one each time
        res.Register(SponsorClipCard.PATH, SponsorClipCard.BuildCanvas, pooled: true);
    }

    public static void Build(Transform services)
    {
        new GameObject("FontManager", services).AddComponent<FontManager>();
        new GameObject("ServiceHost", services).AddComponent<ServiceHost>();
        new GameObject("AdsManager", services).AddComponent<AdsManager>();
        new GameObject("GPGSManager", services).AddComponent<GPGSManager>();
        new GameObject("LocalNotificationManager", services).AddComponent<LocalNotificationManager>();
        new GameObject("NativeUtil", services).AddComponent<NativeUtil>();
        new GameObject("LeagueNotice", services).AddComponent<LeagueNotice>();
        UIManager.OpenMoreGame = ExFunction.OpenMoreGame;
    }
}
