using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Collections;

/// <summary>
/// The whole game, headless, on a fresh data folder, run to the menu; with helpers to open the
/// screens of the title menu and to count the sounds they make.
/// </summary>
public sealed class CollectionWorld : IDisposable
{
    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;

    /// <param name="beforeStart">runs after the boot and before the first frame (to put in test providers)</param>
    public CollectionWorld(Action? beforeStart = null)
    {
        Game = new GameFixture(new GameSetup { BeforeFirstFrame = _ => beforeStart?.Invoke() });
        Game.ToMenu();
    }

    public UIManager Ui => UIManager.Instance!;

    /// <summary>Live popups of a kind anywhere in the scene.</summary>
    public List<T> Find<T>() where T : Component => Game.Popups<T>();

    public T Single<T>() where T : Component => Assert.Single(Find<T>());

    public int Sounds(SoundManager.SE se)
    {
        var name = SoundManager.Instance.se[(int)se]?.Name;
        Assert.NotNull(name);
        return Host.World.Audio.Recorder!.Count(r => r.Clip == name);
    }

    /// <summary>Centres item <paramref name="idx"/> of an open scroller and lets it settle.</summary>
    public void Centre(ScrollRectSnap snap, int idx)
    {
        snap.ForceToIndex(idx);
        snap.bCompleteMove = false;
        Host.RunUntil(() => snap.bCompleteMove, 600);
        Host.Step();
    }

    /// <summary>
    /// A scroller of <paramref name="count"/> plain items under the UI root, built as a template
    /// is, centred on <paramref name="start"/> (not yet started: step once to start it).
    /// </summary>
    public ScrollRectSnap BuildScroller(int count, int start, float interval = 200f, bool endless = true)
    {
        var t = new Template(parent =>
        {
            var view = new GameObject("TestScroll", parent);
            view.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), default, new Vector2(720, 300));
            var hit = view.AddComponent<Image>();
            hit.Color = new Color(0, 0, 0, 0);
            var sr = view.AddComponent<ScrollRect>();
            var content = new GameObject("Content", view.Transform);
            var crt = content.AddComponent<RectTransform>()
                .Set(new Vector2(0.5f, 0.5f), default, new Vector2(100, 300));
            sr.Content = crt;
            var centre = new GameObject("Center", view.Transform);
            var snap = view.AddComponent<ScrollRectSnap>();
            snap.parentScroll = crt;
            snap.center = centre.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), default, new Vector2(2, 2));
            snap.myScrollRect = sr;
            snap.fItemInterval = interval;
            snap.bEndless = endless;
            snap.makeItem = p =>
            {
                var go = new GameObject("Item", p);
                go.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), default, new Vector2(100, 100));
                go.AddComponent<CountingItem>();
                return go;
            };
            snap.objItem = snap.makeItem(content.Transform);
            return view;
        });
        var s = t.Instantiate(Ui.Transform).GetComponent<ScrollRectSnap>()!;
        s.CreateItems(count, start);
        return s;
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>An item that counts the reports of having come to rest in the centre.</summary>
public class CountingItem : Item
{
    public readonly List<int> Reports = new();
    public override void DisableNewIcon(int _nIdx) => Reports.Add(_nIdx);
}
