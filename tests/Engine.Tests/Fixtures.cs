/*
 * Supplies the world, the observers and the log switch that the engine tests share. TestWorld owns
 * a HeadlessHost and a folder on disk, and a test advances it with Step. Probe turns component
 * hooks into text entries, and RecordingRenderer does the same for draw calls, so a test can
 * compare order as a plain list. QuietLog changes a static setting and has to be disposed to put
 * it back.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>A headless world on an empty asset folder, torn down with the test.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly string Dir;
    public readonly HeadlessHost Host;
    public World World => Host.World;

    public TestWorld(bool withStore = false)
    {
        // The Guid gives each world a folder of its own, so tests that run side by side do not
        // meet on disk.
        Dir = Path.Combine(Path.GetTempPath(), "rw-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Dir, "assets"));
        // A null data path is how a test asks for a host without a store; with one, data sits
        // beside the assets and goes away with the same folder.
        Host = new HeadlessHost(Path.Combine(Dir, "assets"), withStore ? Path.Combine(Dir, "data") : null);
        // A fixed seed makes random draws repeat from run to run, so a test that needs another
        // sequence must set its own seed after this constructor.
        Rand.SetSeed(1);
    }

    public string AssetRoot => Path.Combine(Dir, "assets");

    public void Step(int n = 1) => Host.Steps(n);

    public void Dispose()
    {
        // The host goes first so that it can let go of its files before the folder is deleted. A
        // folder that still cannot be deleted is left behind rather than failing the test.
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Writes every hook it hears as "name.Hook" into a shared log.</summary>
public class Probe : Component
{
    public List<string> Log = new();
    public string Label = "p";
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnDestroyed;

    /// <summary>
    /// Hooks call this before their callback, so an entry stands ahead of whatever the callback
    /// causes. Update and LateUpdate add the frame, as in p.Update@3.
    /// </summary>
    private void Say(string hook) => Log.Add($"{Label}.{hook}");
    protected override void Awake() { Say("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Say("OnEnable");
    protected override void Start() { Say("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Say("Update@" + Time.FrameCount); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Say("LateUpdate@" + Time.FrameCount);
    protected override void OnDisable() => Say("OnDisable");
    protected override void OnDestroy() { Say("OnDestroy"); OnDestroyed?.Invoke(this); }
    protected override void OnTriggerEnter2D(Collider2D other) => Say("Enter:" + other.GameObject.Name);
    protected override void OnTriggerStay2D(Collider2D other) => Say("Stay:" + other.GameObject.Name);

    public static Probe On(GameObject go, List<string> log, string label)
    {
        // Log and Label are set before the component is added, so a hook that runs during
        // AddComponent already writes to the shared list under the right name.
        var p = new Probe { Log = log, Label = label };
        go.AddComponent(p);
        return p;
    }
}

/// <summary>Records what a frame would draw.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly List<string> Calls = new();
    public readonly List<Image> Images = new();
    public readonly List<Text> Texts = new();
    public readonly List<Color> ImageColors = new();
    /// <summary>
    /// Clears what the previous frame left, so the lists hold one frame only and must be read
    /// before the next begins.
    /// </summary>
    public void BeginFrame(Color clear)
    {
        Calls.Clear();
        Images.Clear();
        Texts.Clear();
        ImageColors.Clear();
        Calls.Add("frame");
    }
    public void BeginWorld(in CameraView view) => Calls.Add("world");
    public void EndWorld() => Calls.Add("/world");
    public void BeginCanvas(Vector2 size) => Calls.Add("canvas");
    public void EndCanvas() => Calls.Add("/canvas");
    public void PushClip(in Matrix3x2 m, in Rect rect) => Calls.Add("clip");
    public void PopClip() => Calls.Add("/clip");
    /// <summary>
    /// Images and ImageColors grow together, so the same index belongs to the same draw. An image
    /// without a GameObject is accepted and logged with an empty name.
    /// </summary>
    public void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color)
    {
        Images.Add(image);
        ImageColors.Add(color);
        Calls.Add("image:" + image.GameObject?.Name);
    }
    public void DrawText(Text text, in Matrix3x2 m, in Rect rect, Color color)
    {
        Texts.Add(text);
        Calls.Add("text:" + text.GameObject.Name);
    }
    public void DrawLine(LineRenderer line, in Matrix3x2 m) => Calls.Add("line:" + line.GameObject.Name);
    public void DrawTrail(TrailRenderer trail) => Calls.Add("trail:" + trail.GameObject.Name);
    public void EndFrame() => Calls.Add("/frame");
}

/// <summary>
/// Keeps the log off the test output while a test that expects errors runs; the test reads what
/// was logged from <see cref="Log.Recent"/>.
/// </summary>
public sealed class QuietLog : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so this holds the setting from before it
    /// was switched off. Nested uses restore correctly when disposed in reverse order.
    /// </summary>
    private readonly bool wasOn = Log.ToConsole;
    public QuietLog() { Log.ToConsole = false; }
    public void Dispose() => Log.ToConsole = wasOn;
}
