using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// Runs a world without a window: fixed frame time, scripted input. Tests, the benchmark and
/// replays use it. Pointer coordinates are canvas units (0..720 across, y up).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public World World { get; }
    public NullHost Services { get; } = new();
    public float FrameTime { get; set; } = DefaultFrameTime;
    private bool held;
    private Vector2 pos = new(360, 640);
    private Keys pendingKeys;
    private float pendingWheel;
    private bool pendingDown, pendingUp;
    private bool onPlayfield;

    public HeadlessHost(string assetRoot, string? dataDir = null, int width = 720, int height = 1280)
    {
        World = new World(assetRoot, Services);
        World.Screen.SetSize(width, height);
        World.MakeCurrent();
        if (dataDir != null) World.Store = new KeyValueStore(dataDir);
        World.Audio.Recorder = new List<AudioSystem.PlayRecord>();
    }

    /// <summary>The assets folder next to the running program.</summary>
    public static string DefaultAssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public bool IsHeld => held;

    public void Press(float x, float y) { pos = new Vector2(x, y); pendingDown = true; held = true; }
    public void Release() { pendingUp = true; held = false; }
    /// <summary>A press of the playfield wherever the pointer is (as Space on the desktop); <see cref="Release"/> ends it.</summary>
    public void PressPlayfield() { pendingDown = true; held = true; onPlayfield = true; }
    public void Move(float x, float y) => pos = new Vector2(x, y);
    public void Key(Keys k) => pendingKeys |= k;
    public void Wheel(float steps) => pendingWheel += steps;

    /// <summary>Press and release at a point over two frames.</summary>
    public void Tap(float x, float y) { Press(x, y); Step(); Release(); Step(); }

    public void Step()
    {
        var f = new InputFrame
        {
            PointerDown = pendingDown,
            PointerUp = pendingUp,
            PointerHeld = held,
            PointerPosition = pos,
            HasPointer = true,
            KeysDown = pendingKeys,
            Wheel = pendingWheel,
            PointerOnPlayfield = onPlayfield,
        };
        if (pendingUp) onPlayfield = false;
        pendingDown = pendingUp = false;
        pendingKeys = Keys.None;
        pendingWheel = 0;
        World.MakeCurrent();
        if (InputProvider != null) f = InputProvider();
        World.Step(FrameTime, f);
    }

    /// <summary>When set, each frame takes its input from here instead of the scripted calls.</summary>
    public Func<InputFrame>? InputProvider { get; set; }

    public void Steps(int n) { for (int i = 0; i < n; i++) Step(); }

    public void RunSeconds(float seconds) => Steps((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds; false if it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        World.ApplicationQuit();
        World.ClearCurrent();
    }
}
