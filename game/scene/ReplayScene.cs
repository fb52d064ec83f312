using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Template paths of the replay bar, the list of the last runs, the
/// daily badge and the ghost ship; each layout sits beside its class.
/// </summary>
public static class ReplayScene
{
    public const string PATH_REPLAYS = "Prefabs/Popup/PopupReplays";
    public const string PATH_GHOST = "Prefabs/Game/Ghost";
    public const string PATH_DAILY_BADGE = "Prefabs/Game/DailyBadge";

    public static void RegisterTemplates(ResourceStore res)
    {
        res.Register(ReplayWatch.BAR_TEMPLATE, ReplayBar.BuildLayout);
        res.Register(PATH_REPLAYS, PopupReplays.BuildLayout);
        res.Register(PATH_GHOST, GhostShip.BuildLayout);
        res.Register(PATH_DAILY_BADGE, DailyBadge.BuildLayout);
    }
}
