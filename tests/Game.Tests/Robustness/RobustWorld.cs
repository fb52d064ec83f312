using Ringwing.Engine;

namespace Ringwing.Tests.Robustness;

/// <summary>
/// The whole game, in English, on a data folder and an asset folder the test chooses; boots again
/// on the same folders with <see cref="Restart"/>. Dispose removes what <see cref="Owned"/> lists.
/// </summary>
public sealed class RobustWorld : IDisposable
{
    public string DataDir { get; }
    public string AssetRoot { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public World World => Host.World;
    /// <summary>Folders removed at the end.</summary>
    public List<string> Owned { get; } = new();

    public RobustWorld(string? dataDir = null, string? assetRoot = null, bool boot = true)
    {
        Log.ToConsole = false;
        Application.SystemLanguageOverride = Language.English;
        DataDir = dataDir ?? NewTempDir("rw-robust-");
        AssetRoot = assetRoot ?? HeadlessHost.DefaultAssetRoot;
        if (dataDir == null) Owned.Add(DataDir);
        if (boot) Boot();
    }

    public static string NewTempDir(string prefix)
    {
        var d = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public void Boot()
    {
        Host = new HeadlessHost(AssetRoot, DataDir);
        // past the first-run tutorial, so a tap plays a run at once
        if (!Host.World.Store!.HasKey(GlobalStatic.PREF_TUTORIAL)) Host.World.Store.SetInt(GlobalStatic.PREF_TUTORIAL, 1);
        GameApp.Boot(Host.World, new GameOptions { DataDir = DataDir, Seed = 1, SkipSplash = true });
    }

    public void Restart()
    {
        Host.Dispose();
        Boot();
    }

    public void ToMenu()
    {
        Assert.True(Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 900), "the menu never came");
        Host.RunSeconds(0.7f);
    }

    /// <summary>
    /// From the menu: one tap, then no input, so the ship flies straight on into the course and the
    /// run ends; closes the screens the results bring, and waits for the menu again.
    /// </summary>
    public void PlayRun()
    {
        ToMenu();
        Host.Tap(360, 300);
        Assert.True(Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 3600), "the run did not end");
        Assert.True(Host.RunUntil(() =>
        {
            if (GameManager.GetGameState() == GameState.Menu) return true;
            foreach (var p in Popups<Popup>()) if (p is PopupGetReward or PopupLuckyChance) p.ButtonClose();
            return false;
        }, 3600), "the results never ended");
    }

    /// <summary>The popups of a kind on the screen now.</summary>
    public List<T> Popups<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var root in World.Roots) Collect(root, list);
        return list;
    }

    static void Collect<T>(GameObject go, List<T> into) where T : Component
    {
        if (go.IsDestroyed) return;
        var c = go.GetComponent<T>();
        if (c != null && !c.IsDestroyed) into.Add(c);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }

    /// <summary>The message boxes on the screen, as (title, message).</summary>
    public List<(string title, string info)> Messages() =>
        Popups<PopupText>().Select(p => (p.textTitle!.GameObject.ActiveSelf ? p.textTitle.Value : "", p.textInfo!.Value)).ToList();

    public void Dispose()
    {
        Host.Dispose();
        ClassState.Reset();
        Application.SystemLanguageOverride = null;
        foreach (var d in Owned) { try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }
}
