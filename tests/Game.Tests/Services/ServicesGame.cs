using Ringwing.Engine;

namespace Ringwing.Tests.Services;

/// <summary>
/// The whole game in a headless world on its own data folder, with a <see cref="Restart"/> that ends
/// the "process" and starts a new one on the same folder. <c>beforeFirstFrame</c> runs after
/// every boot and before the first frame: the place to put test providers in.
/// </summary>
public sealed class ServicesGame : IDisposable
{
    public string DataDir { get; }
    public HeadlessHost Host { get; private set; } = null!;
    readonly Action<ServicesGame>? beforeFirstFrame;

    public ServicesGame(Action<ServicesGame>? beforeFirstFrame = null)
    {
        Log.ToConsole = false;
        Application.SystemLanguageOverride = Language.English;
        this.beforeFirstFrame = beforeFirstFrame;
        DataDir = Path.Combine(Path.GetTempPath(), "ringwing-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Boot();
    }

    public World World => Host.World;
    public NullHost Device => Host.Services;

    void Boot()
    {
        Host = new HeadlessHost(HeadlessHost.DefaultAssetRoot, DataDir);
        GameApp.Boot(Host.World, new GameOptions { DataDir = DataDir, Seed = 1, SkipSplash = true });
        beforeFirstFrame?.Invoke(this);
    }

    public void Restart()
    {
        Host.Dispose();
        Boot();
    }

    /// <summary>Runs until the menu takes taps.</summary>
    public void ToMenu()
    {
        Assert.True(Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 600));
        Host.RunSeconds(0.7f);
    }

    public void Steps(int n) => Host.Steps(n);

    /// <summary>The message boxes on screen, by their message text.</summary>
    public List<string> Messages()
    {
        var list = new List<string>();
        foreach (var root in World.Roots) Collect(root, list);
        return list;
    }

    static void Collect(GameObject go, List<string> into)
    {
        if (go.IsDestroyed) return;
        var p = go.GetComponent<PopupText>();
        if (p != null && p.textInfo != null) into.Add(p.textInfo.Value);
        foreach (var c in go.Transform.Children) Collect(c.GameObject, into);
    }

    public T? Find<T>() where T : Component => World.FindObjectOfType<T>();

    public void Dispose()
    {
        Host.Dispose();
        ClassState.Reset();
        Application.SystemLanguageOverride = null;
        try { Directory.Delete(DataDir, true); } catch { }
    }
}
