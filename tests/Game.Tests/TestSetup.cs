using Ringwing.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ringwing.Tests;

/// <summary>
/// A whole game in a headless world with a fresh data folder, as a new player would start it.
/// Dispose removes the folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public World World => Host.World;

    public GameFixture(int seed = 1, bool skipSplash = true, string? dataDir = null, bool boot = true)
    {
        Log.ToConsole = false;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "ringwing-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(HeadlessHost.DefaultAssetRoot, DataDir);
        if (boot) GameApp.Boot(Host.World, new GameOptions { DataDir = DataDir, Seed = seed, SkipSplash = skipSplash });
    }

    /// <summary>Runs until the menu accepts taps (first menu frame armed and 0.5 s passed).</summary>
    public void ToMenu()
    {
        Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 600);
        Host.RunSeconds(0.7f);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch { }
    }
}

/// <summary>What the desktop program does while its splash shows, for tests that measure memory.</summary>
public static class Warm
{
    /// <summary>Decodes every picture of the assets into the world's resources.</summary>
    public static void AllPictures(World world)
    {
        foreach (var f in Directory.EnumerateFiles(Path.Combine(HeadlessHost.DefaultAssetRoot, "Images"), "*.png", SearchOption.AllDirectories))
            world.Resources.Load<Sprite>(Path.ChangeExtension(Path.GetRelativePath(HeadlessHost.DefaultAssetRoot, f), null).Replace('\\', '/'));
    }
}
