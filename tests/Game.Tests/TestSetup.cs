using Ringwing.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ringwing.Tests;

/// <summary>What the desktop program does while its splash shows, for tests that measure memory.</summary>
public static class Warm
{
    /// <summary>Decodes every picture of the assets into the world's resources.</summary>
    public static void AllPictures(World world)
    {
        var root = HeadlessHost.DefaultAssetRoot;
        foreach (var f in Directory.EnumerateFiles(Path.Combine(root, "Images"), "*.png", SearchOption.AllDirectories))
            world.Resources.Load<Sprite>(Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/'));
    }
}
