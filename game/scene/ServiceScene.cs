using Ringwing.Engine;

namespace Ringwing;

/// <summary>Fonts, ads, game services and the reminder.</summary>
public static class ServiceScene
{
    public static void Build(Transform services)
    {
        new GameObject("FontManager", services).AddComponent<FontManager>();
    }
}
