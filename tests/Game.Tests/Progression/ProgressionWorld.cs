using Ringwing.Engine;

namespace Ringwing.Tests.Progression;

/// <summary>
/// A headless world with its own data folder and a fresh process state, without the game scene:
/// enough for the store, the tables and the texts. <see cref="Restart"/> starts a new "process" on the
/// same folder. A null language leaves the device language to the environment. Tables can be written to a private asset folder with <see cref="WriteAsset"/>.
/// </summary>
public sealed class ProgressionWorld : IDisposable
{
    public string DataDir { get; }
    public string AssetRoot { get; }
    public HeadlessHost Host { get; private set; }
    readonly bool ownAssets;

    public ProgressionWorld(int? systemLanguage = Language.Korean, bool privateAssets = false)
    {
        Log.ToConsole = false;
        Application.SystemLanguageOverride = systemLanguage;
        DataDir = Path.Combine(Path.GetTempPath(), "ringwing-prog-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        ownAssets = privateAssets;
        AssetRoot = privateAssets ? Path.Combine(DataDir, "assets") : HeadlessHost.DefaultAssetRoot;
        if (privateAssets) Directory.CreateDirectory(AssetRoot);
        Host = Start();
    }

    public World World => Host.World;
    public KeyValueStore Store => Host.World.Store!;

    HeadlessHost Start()
    {
        var host = new HeadlessHost(AssetRoot, DataDir);
        ClassState.Reset();
        return host;
    }

    /// <summary>Ends this "process" and starts a new one that reads the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    /// <summary>Writes a file under the private asset folder (path relative to it, with extension).</summary>
    public void WriteAsset(string relativePath, string text)
    {
        if (!ownAssets) throw new InvalidOperationException("this world uses the shipped assets");
        var f = Path.Combine(AssetRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    /// <summary>The four stored records, as the store holds them now.</summary>
    public string[] Records() => new[]
    {
        Store.GetString(UserManager.SAVE_KEY, "<absent>"),
        Store.GetString(PilotManager.SAVE_KEY, "<absent>"),
        Store.GetString(ShipManager.SAVE_KEY, "<absent>"),
        Store.GetString(EngineManager.SAVE_KEY, "<absent>"),
    };

    public void Dispose()
    {
        Host.Dispose();
        ClassState.Reset();
        Application.SystemLanguageOverride = null;
        try { Directory.Delete(DataDir, true); } catch { }
    }
}
