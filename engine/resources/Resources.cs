namespace Ringwing.Engine;

/// <summary>The current world's resources, for game code.</summary>
public static class Resources
{
    private static ResourceStore S => World.Current!.Resources;
    public static T? Load<T>(string path) where T : Asset => S.Load<T>(path);
    public static void UnloadAsset(Asset? a) => S.Release(a);
}
