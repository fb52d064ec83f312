using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The UI root with the title screen and the HUD, and the template paths of the popup framework's
/// popups (message box, connecting indicator, pause, how to play). Each layout sits beside its class.
/// </summary>
public static class UiScene
{
    public const string PATH_TEXT = "Prefabs/Popup/PopupText";
    public const string PATH_CONNECT = "Prefabs/Popup/PopupConnect";
    public const string PATH_PAUSE = "Prefabs/Popup/PopupPause";
    public const string PATH_TUTORIAL = "Prefabs/Popup/PopupTutorial";

    public static void RegisterTemplates(ResourceStore res)
    {
        res.Register(PATH_TEXT, PopupText.BuildLayout);
        res.Register(PATH_CONNECT, PopupConnect.BuildLayout);
        res.Register(PATH_PAUSE, PopupPause.BuildLayout);
        // kept and opened again: a new player sees it at the start of every run
        res.Register(PATH_TUTORIAL, PopupTutorial.BuildLayout, pooled: true);
    }

    // ---- the scene --------------------------------------------------------------------------

    public static void Build(Transform canvas)
    {
        var root = new GameObject("UIRoot", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<UIManager>();

        ui.objUIScore = UIManager.BuildHud(root.Transform);
        ui.objUITitleCenter = UITitleCenter.BuildLayout(root.Transform);
        ui.objUITitleLeft = UITitleLeft.BuildLayout(root.Transform, ui);
        ui.objUITitleTop = UITitleTop.BuildLayout(root.Transform);
        ui.objUIScore.SetActive(false);
    }
}
