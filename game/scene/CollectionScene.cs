using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Template paths of the collection screens (pilots, ships, engines), the lucky-chance offer, the
/// records and the settings. Each layout sits beside its class.
/// </summary>
public static class CollectionScene
{
    public const string PATH_PILOT = "Prefabs/Popup/PopupPilot";
    public const string PATH_SHIP = "Prefabs/Popup/PopupShip";
    public const string PATH_ENGINE = "Prefabs/Popup/PopupEngine";
    public const string PATH_LUCKY = "Prefabs/Popup/PopupLuckyChance";
    public const string PATH_RECORD = "Prefabs/Popup/PopupRecord";
    public const string PATH_SETTING = "Prefabs/Popup/PopupSetting";
    /// <summary>The lucky chance's waiting sign while the clip loads.</summary>
    public const string PATH_CONNECT = "Prefabs/Popup/Connect";

    public static void RegisterTemplates(ResourceStore res)
    {
        res.Register(PATH_PILOT, p => PopupCollection.BuildLayout<PopupPilot, ItemPilot>(p, "PopupPilot", TextId.Pilots,
            "pilot", showZero: false));
        res.Register(PATH_SHIP, p => PopupCollection.BuildLayout<PopupShip, ItemShip>(p, "PopupShip", TextId.Ships,
            "ship", showZero: true));
        res.Register(PATH_ENGINE, p => PopupCollection.BuildLayout<PopupEngine, ItemEngine>(p, "PopupEngine",
            TextId.Engines, "engine", showZero: false));
        // kept and made again for the next offer, as the reward popups are
        res.Register(PATH_LUCKY, PopupLuckyChance.BuildLayout, pooled: true);
        res.Register(PATH_RECORD, PopupRecord.BuildLayout);
        res.Register(PATH_SETTING, PopupSetting.BuildLayout);
        res.Register(PATH_CONNECT, ConnectIndicator.BuildLayout);
    }
}

