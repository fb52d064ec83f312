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
        world.Screen.VSync = PlayerPrefs.GetInt(GlobalStatic.PREF_VSYNC, 1) != 0;
        Rand.SetSeed(options.Seed ?? Environment.TickCount);
        RunTape.RunFinished += ReplayStore.Keep;
        ReplayWatch.sPendingFile = options.ReplayPath;
        // an online league takes every finished run as its recording, to verify and rank it
        RunTape.RunFinished += (rec, _) => (PlatformServices.GameServices as IRunSubmitter)?.SubmitRun(rec.ToBytes());

        Product.DressSplash(world.Splash, world.Resources);
        if (options.SkipSplash) world.Splash.Duration = world.Splash.FadeOut = 0f;

        GameScene.RegisterTemplates(world.Resources);
        world.BeginBuild();
        try { GameScene.Build(world); }
        finally { world.EndBuild(); }

        Autoplay = options.Autoplay ? new Autoplayer() : null;
        Log.Info($"{Product.Name} {Application.Version} started; data in {options.DataDir}");
    }

    /// <summary>
    /// A world for replaying a recording headless: a new process's state, the playfield and the
    /// state machine, which begins straight with a run; no interface, no services, no log file,
    /// silent. <paramref name="scratchDir"/> holds the store, which a replay never writes.
    /// </summary>
    public static void BootReplay(World world, string scratchDir)
    {
        world.MakeCurrent();
        ClassState.Reset();
        Options = new GameOptions { DataDir = scratchDir, Mute = true, SkipSplash = true };
        world.Store ??= new KeyValueStore(scratchDir);
        world.Splash.Duration = 0f;
        GameScene.RegisterTemplates(world.Resources);
        world.BeginBuild();
        try { GameScene.BuildForReplay(world); }
        finally { world.EndBuild(); }
    }

    internal static void ResetClassState()
    {
        Options = new GameOptions();
        Autoplay = null;
    }
}
