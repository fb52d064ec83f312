using Ringwing.Engine;

namespace Ringwing;

/// <summary>The title screen, the HUD, the background and every popup template.</summary>
public static class UiScene
{
    public static void RegisterTemplates(ResourceStore res) { }

    public static void Build(Transform canvas)
    {
        var root = new GameObject("UIRoot", canvas);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<UIManager>();
    }
}
