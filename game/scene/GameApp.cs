using Ringwing.Engine;

namespace Ringwing;

/// <summary>Starts the game in a world: data folder, store, random seed, templates and the scene.</summary>
public static class GameApp
{
    public static GameOptions Options { get; private set; } = new();

    /// <summary>The built-in player of --autoplay, or null.</summary>
    public static Autoplayer? Autoplay { get; private set; }

    public static void Boot(World world, GameOptions options)
    {
        world.MakeCurrent();
        ClassState.Reset();
        Options = options;
        Application.DataPath = options.DataDir;
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) { Log.Error($"cannot create the data folder {options.DataDir}: {e.Message}"); }
        Log.OpenFile(Path.Combine(options.DataDir, "ringwing.log"));
        if (options.TracePath != null) Trace.Open(options.TracePath);
        world.Store ??= new KeyValueStore(options.DataDir);
        Rand.SetSeed(options.Seed ?? Environment.TickCount);

        Product.DressSplash(world.Splash, world.Resources);
        if (options.SkipSplash) world.Splash.Duration = world.Splash.FadeOut = 0f;

        GameScene.RegisterTemplates(world.Resources);
        world.BeginBuild();
        try { GameScene.Build(world); }
        finally { world.EndBuild(); }

        Autoplay = options.Autoplay ? new Autoplayer() : null;
        Log.Info($"{Product.Name} {Application.Version} started; data in {options.DataDir}");
    }

    internal static void ResetClassState()
    {
        Options = new GameOptions();
        Autoplay = null;
    }
}
