using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

/// <summary>
/// A headless world with a fresh process state, a canvas and a UI root, and the popup templates
/// registered, but without the rest of the game scene.
/// </summary>
public sealed class UiWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public Transform Root { get; }

    public UiWorld()
    {
        Log.ToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "ringwing-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(HeadlessHost.DefaultAssetRoot, DataDir);
        ClassState.Reset();
        UiScene.RegisterTemplates(Host.World.Resources);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = new GameObject("UIRoot", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        Root = root.Transform;
    }

    public T Open<T>(string path) where T : Component =>
        GameObject.Instantiate(Host.World.Resources.Load<Template>(path)!, Root).GetComponent<T>()!;

    /// <summary>Builds a popup from a recipe, as a template would (creation hooks after the build).</summary>
    public T Build<T>(Action<T, GameObject> setup, bool panel = true) where T : Popup, new()
    {
        var t = new Template(parent =>
        {
            var go = new GameObject(typeof(T).Name, parent);
            go.AddComponent<RectTransform>().Stretch();
            var p = go.AddComponent<T>();
            if (panel)
            {
                var pn = new GameObject("Panel", go.Transform);
                pn.AddComponent<RectTransform>();
                p.objShowingPanel = pn;
            }
            setup(p, go);
            return go;
        });
        return t.Instantiate(Root).GetComponent<T>()!;
    }

    public void Back() { Host.Key(Keys.Back); Host.Step(); }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch { }
    }
}

/// <summary>A popup that takes the back key like most dialogs do and logs its end.</summary>
public class ProbePopup : Popup
{
    public List<string> Log = new();

    protected override void Awake()
    {
        base.Awake();
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
    }

    protected override void OnDestroy()
    {
        Log.Add("destroyed");
        AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);
    }
}
