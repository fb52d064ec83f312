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
    private PadState pad;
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
    /// <summary>
    /// A press of the playfield wherever the pointer is (as Space on the desktop); <see cref="Release"/> ends it.
    /// </summary>
    public void PressPlayfield() { pendingDown = true; held = true; onPlayfield = true; }
    public void Move(float x, float y) => pos = new Vector2(x, y);
    public void Key(Keys k) => pendingKeys |= k;
    /// <summary>Characters typed before the next step, as the window's text input delivers them.</summary>
    public void Type(string text) => pendingTyped += text;
    private string pendingTyped = "";
    public void Wheel(float steps) => pendingWheel += steps;

    /// <summary>The pad as the next frames see it (held buttons stay held until changed).</summary>
    public PadState Pad { get => pad; set => pad = value; }

    /// <summary>Connects a pad with these buttons held (none: a pad at rest).</summary>
    public void PadHold(PadButtons buttons, System.Numerics.Vector2 stick = default) =>
        pad = new PadState { Connected = true, Buttons = buttons, LeftStick = stick };

    /// <summary>Presses a pad button for one frame and lets it go in the next.</summary>
    public void PadPress(PadButtons b) { var rest = pad.Buttons; PadHold(rest | b); Step(); PadHold(rest); Step(); }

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
            Pad = pad,
            PointerOnPlayfield = onPlayfield,
            Typed = pendingTyped.Length > 0 ? pendingTyped : null,
        };
        pendingTyped = "";
        if (pendingUp) onPlayfield = false;
        pendingDown = pendingUp = false;
        pendingKeys = Keys.None;
        pendingWheel = 0;
        World.MakeCurrent();
        if (InputProvider != null) f = InputProvider();
        World.Step(FrameTime, f);
        for (int i = 1; i < World.StepsPerFrame; i++) World.Step(FrameTime, World.Repeated(f));
    }

    /// <summary>When set, each frame takes its input from here instead of the scripted calls.</summary>
    public Func<InputFrame>? InputProvider { get; set; }

    public void Steps(int n) { for (int i = 0; i < n; i++) Step(); }

    /// <summary>
    /// Runs as a window on a display of <paramref name="framesPerSecond"/> would for
    /// <paramref name="seconds"/> of wall time: each display frame runs the 1/60 s steps that are
    /// due, then <paramref name="draw"/> gets the frame's place between the last two steps.
    /// Returns the number of steps run.
    /// </summary>
    public long RunDisplay(double framesPerSecond, double seconds, Action<float> draw)
    {
        var clock = new FixedStepClock();
        World.Interpolate = true;
        FrameTime = (float)FixedStepClock.StepSeconds;
        long frames = (long)Math.Round(framesPerSecond * seconds);
        for (long f = 0; f < frames; f++)
        {
            int n = clock.Advance(1.0 / framesPerSecond);
            for (int i = 0; i < n; i++) Step();
            draw(clock.Alpha);
        }
        return clock.Steps;
    }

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
