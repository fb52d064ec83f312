using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

/// <summary>
/// The fixture with a fresh process state, a canvas and a UI root, and the popup templates
/// registered, but without the rest of the game scene; popups open on it from a template or a recipe.
/// </summary>
public static class PopupWorld
{
    public static readonly GameSetup Setup = new() { Scene = TestScene.Popups };

    public static T Open<T>(this GameFixture w, string path) where T : Component =>
        GameObject.Instantiate(w.World.Resources.Load<Template>(path)!, w.UiRoot).GetComponent<T>()!;

    /// <summary>Builds a popup from a recipe, as a template would (creation hooks after the build).</summary>
    public static T Build<T>(this GameFixture w, Action<T, GameObject> setup, bool panel = true) where T : Popup, new()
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
        return t.Instantiate(w.UiRoot).GetComponent<T>()!;
    }

    public static void Back(this GameFixture w) { w.Host.Key(Keys.Back); w.Host.Step(); }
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
