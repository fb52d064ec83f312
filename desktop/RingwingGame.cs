using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Ringwing.Engine;
using EKeys = Ringwing.Engine.Keys;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Ringwing.Desktop;

/// <summary>The desktop window: runs the game's world once a frame, feeds it input and draws it.</summary>
public sealed partial class RingwingGame : Microsoft.Xna.Framework.Game
{
    private readonly CommandLine cl;
    private readonly GraphicsDeviceManager gdm;
    private readonly string dataDir;
    private readonly WindowSettings savedWindow;

    private readonly string assetRoot;
    /// <summary>The splash as the window's first frames show it, while the scene is still being built.</summary>
    private readonly SplashScreen openingSplash = new();
    /// <summary>The world, made on another core, and the splash's pictures ready for the graphics card.</summary>
    private readonly Task<(World World, Renderer.Prepared[] Pictures)> opening;
    // started once the first frame is on the screen (StartBackground)
    private Task? decoding, booting;
    private Task<AudioOutput>? openingAudio;
    /// <summary>The scene is built, the sound device open and the world steps (<see cref="FinishStart"/>).</summary>
    private bool ready;
    private bool sceneWarmQueued, uiWarmQueued, soundsPrepared, startupCollected;
    private Action? warmAction, collectStartedAction, drawOpeningAction;
    private World? world;
    private DesktopHost? desktopHost;
    private PlayfieldPress playfieldPress;
    private Action? reportOpenedAction;
    private Renderer? renderer;
    private AudioOutput? audio;
    private PlayArea area;

    private readonly long processStart;
    private long runStart;
    private long frameStart;
    private long frameAlloc;
    private int frameCollections;
    private bool framePlay, sawPlay, afterFirstRun;
    private bool inFrame;
    private bool lastFrame;
    private bool quitDone;

    public FrameStats Stats { get; } = new();
    /// <summary>Errors thrown inside a frame: logged and counted, the game goes on.</summary>
    public FrameGuard Guard { get; } = new();
    private Action? stepAction, renderAction;
    private readonly FixedStepClock clock = new();
    private long lastTick;
    private bool paceSet;
    private float stepDt;
    private InputFrame stepInput;
    public int ExitCode { get; private set; }

    public RingwingGame(CommandLine cl)
    {
        this.cl = cl;
        processStart = Stopwatch.GetTimestamp() - (long)(ProcessAgeSeconds() * Stopwatch.Frequency);
        assetRoot = Path.Combine(AppContext.BaseDirectory, "assets");
        var host = desktopHost = new DesktopHost(Exit);
        // the first frame is the splash alone: the world and the splash's two pictures are made
        // ready for the graphics card on another core while the window opens, and nothing else
        // competes with the window
        var splash = openingSplash;
        // (a thread of its own: the thread pool's start-up would delay the window thread)
        opening = Task.Factory.StartNew(() =>
        {
            var w = new World(assetRoot, host);
            Product.DressSplash(splash, w.Resources);
            return (w, new[] { splash.Studio, splash.Logo }.OfType<Sprite>().Select(Renderer.Prepare).ToArray());
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        dataDir = Path.GetFullPath(cl.DataDir ?? Product.DefaultDataDir());
        savedWindow = WindowSettings.Load(dataDir);
        windowedW = cl.WindowWidth ?? savedWindow.Width;
        windowedH = cl.WindowHeight ?? savedWindow.Height;
        savedW = savedWindow.Width; savedH = savedWindow.Height;

        // a size asked for on the command line fits the screen just as a remembered one does
        FitWindowToDisplay();
        gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowedW,
            PreferredBackBufferHeight = windowedH,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
            IsFullScreen = false,
        };
        // the game steps 60 times a second of wall time (FixedStepClock) and every frame is drawn
        // between the last two steps, so any display rate looks even; frames are paced at the
        // display's rate (or --fps-cap), which also keeps a virtual screen without a retrace to
        // wait for from spinning
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
    }

    /// <summary>
    /// Start-up work of the program's own that waits until the first frame is on the screen (run on
    /// the window's thread: keep it short).
    /// </summary>
    public event Action? FirstFrameShown;

    private static double ProcessAgeSeconds()
    {
        try { return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds); }
        catch (Exception) { return 0; }
    }

    protected override void Initialize()
    {
        Window.Title = Product.Name;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        Exiting += (_, _) => OnQuit();
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        // composed characters (an input method's Hangul too); control characters come as keys
        Window.TextInput += (_, e) =>
        {
            if (!char.IsControl(e.Character) && typed.Length < MaxTypedPerFrame) typed.Append(e.Character);
        };
        watchingMouse = Sdl.WatchMouseButtons();
        base.Initialize();
        if (cl.Fullscreen) SetFullscreen(true);
    }

    protected override void LoadContent()
    {
        renderer = new Renderer(GraphicsDevice);
        if (!Directory.Exists(assetRoot))
            Log.Error($"the game's pictures, fonts and sounds are missing: no folder {assetRoot}");
        UpdateArea();
        // the splash is the first thing on screen: its pictures are ready before the first frame
        TakeOpening();
        foreach (var p in opening.GetAwaiter().GetResult().Pictures) renderer.Adopt(p);
    }

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>
    /// Vertical sync as the settings say, and frames paced at --fps-cap, or else at the display's
    /// refresh rate (60 where the display does not tell).
    /// </summary>
    private void ApplyPacing(bool vsync)
    {
        if (paceSet && gdm.SynchronizeWithVerticalRetrace == vsync) return;
        // (the display's rate as asked while the splash showed, for the first frame that steps)
        int cap = cl.FpsCap ?? (paceSet ? null : bootRefreshRate) ?? Sdl.RefreshRate(Window.Handle) ?? 60;
        IsFixedTimeStep = cap > 0;
        if (cap > 0) TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / cap);
        if (gdm.SynchronizeWithVerticalRetrace != vsync)
        {
            resizing = true;
            try
            {
                gdm.SynchronizeWithVerticalRetrace = vsync;
                gdm.ApplyChanges();
            }
            catch (Exception e) { Log.Warn($"could not switch vertical sync: {e.Message}"); }
            finally { resizing = false; }
        }
        if (!paceSet)
            Log.Info($"frames: vertical sync {(vsync ? "on" : "off")}, " +
                $"{(cap > 0 ? $"at most {cap} a second" : "no limit")}; the game steps 60 times a second");
        paceSet = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (!inFrame)
        {
            frameStart = Stopwatch.GetTimestamp();
            frameAlloc = GC.GetAllocatedBytesForCurrentThread();
            frameCollections = GC.CollectionCount(0);
            framePlay = ready && GameManager.GetGameState() == GameState.GamePlay;
            inFrame = true;
        }
        if (runStart == 0) runStart = frameStart;
        var w = world!;
        UpdateArea();
        if (!FinishStart())
        {
            // after the first frame, the splash alone at most 60 times a second until the settings
            // say how fast: a virtual screen has no retrace to wait for, and a spinning window
            // thread would take the cores the scene is being built on (not before the first
            // frame: a fixed step would hold it back to the step's end)
            if (!paceSet && Stats.FirstFrameMs >= 0 && !IsFixedTimeStep)
            {
                IsFixedTimeStep = true;
                TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
            }
            // (not the two frames right after the first: the driver is still settling in those)
            if (booting != null && Stats.Frames > 2) UseBootFrame();
            base.Update(gameTime);
            return;
        }

        var keys = Keyboard.GetState();
        if (fullscreenToggle) { fullscreenToggle = false; SetFullscreen(!gdm.IsFullScreen); }
        ApplyPacing(w.Screen.VSync);

        long now = Stopwatch.GetTimestamp();
        double wall = lastTick == 0 ? FixedStepClock.StepSeconds : (now - lastTick) / (double)Stopwatch.Frequency;
        lastTick = now;
        int steps = clock.Advance(wall);
        stepDt = (float)FixedStepClock.StepSeconds;
        double age = Stopwatch.GetElapsedTime(processStart).TotalSeconds;
        if (!splashTimed)
        {
            splashTimed = true;
            if (w.Splash.Duration > 0f)
                splashEndsAt =
                    age + (w.Splash.Duration = (float)SplashSecondsLeft(age, age - Stats.FirstFrameMs / 1000.0));
        }
        // the splash keeps to the clock on the wall: frames too slow to catch up on (a busy
        // machine) would otherwise stretch it
        else if (w.Splash.IsStarted && !w.Splash.IsFinished && splashEndsAt > 0)
        {
            double left = steps * FixedStepClock.StepSeconds + Math.Max(0.0, splashEndsAt - age);
            w.Splash.Duration = (float)Math.Min(w.Splash.Duration, w.Splash.Elapsed + left);
        }
        // links the desktop could not open are told to the game before the frame runs
        if (desktopHost!.HasOutcomes)
            Guard.Run("telling how a link opened", reportOpenedAction ??= desktopHost.ReportOpened);
        // input is taken only when a step runs, so a key or click in a frame without one waits for the next
        var autoplay = GameApp.Autoplay;
        // a replay watched at 2x or 4x runs that many steps for each one (read again after every
        // step: the skip to the crash ends in the middle of a frame)
        for (int i = 0; i < steps * Math.Max(1, w.StepsPerFrame); i++)
        {
            InputFrame frame;
            if (autoplay != null) { frame = autoplay.Next(w); TakeKey(XKeys.Space); Sdl.TakeLeftButton(); }
            else if (i == 0)
            {
                frame = PointerInput(keys);
                frame.Pad = pads.Read();
            }
            else
            {
                // later steps of one frame: what is held stays held, nothing new goes down or up
                frame = stepInput;
                frame.PointerDown = frame.PointerUp = false;
                frame.KeysDown = EKeys.None;
                frame.Wheel = 0;
            }
            if (i == 0)
            {
                frame.KeysDown |= KeyInput(keys);
                frame.Typed = typed.Length > 0 ? typed.ToString() : null;
                typed.Clear();
            }
            else frame.Typed = null;
            stepInput = frame;
            Guard.Run("updating a frame", stepAction ??= () => world!.Step(stepDt, stepInput));
        }

        if (windowSaveAt != 0 && Stopwatch.GetTimestamp() >= windowSaveAt) { windowSaveAt = 0; SaveWindowSize(); }
        if (frontRequested)
        {
            frontRequested = false;
            Log.Info("another start of the game on this data folder was turned away; the window comes to the front");
            Sdl.BringToFront(Window.Handle);
        }
        if (stopRequested) Exit();
        if (cl.ExitAfter is double limit && Stopwatch.GetElapsedTime(runStart).TotalSeconds >= limit && !lastFrame)
            lastFrame = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!ready)
        {
            renderer!.SplashOnly = true;
            drawOpeningAction ??= () => openingSplash.DrawAlone(renderer!,
                new System.Numerics.Vector2(PlayArea.CanvasWidth, area.CanvasHeight));
            if (!Guard.Run("drawing the splash", drawOpeningAction)) renderer.Abandon();
            base.Draw(gameTime);
            return;
        }
        var w = world!;
        bool splash = w.Splash.IsStarted && !w.Splash.IsFinished;
        renderer!.SplashOnly = splash;
        // before the frame is drawn: an upload's wait for the card then finds nothing to wait for
        if (splash || !sceneWarmQueued || renderer.WarmPending > 0 || !startupCollected)
            Guard.Run("warming up", warmAction ??= WarmUp);
        if (!Guard.Run("drawing a frame", renderAction ??= () => world!.Render(renderer!, clock.Alpha)))
            renderer.Abandon();
        // (after the drawing: the pictures it showed first are on the card before pixels are let go)
        if (!startupCollected) Guard.Run("warming up", collectStartedAction ??= CollectOnceStarted);
        CollectWhenDue();
        KeepLevelsToWhatIsDrawn();
        if (lastFrame && cl.ScreenshotPath != null && !screenshotTaken) SaveBackBuffer(cl.ScreenshotPath);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // after the swap: tests wait for this before they look at the screen or press on
        if (cl.TraceFrames) Engine.Trace.Presented();
        long now = Stopwatch.GetTimestamp();
        bool play = framePlay && ready && GameManager.GetGameState() == GameState.GamePlay;
        if (sawPlay && !framePlay) afterFirstRun = true;
        sawPlay |= framePlay;
        var kind = !afterFirstRun ? FrameKind.Warm : play ? FrameKind.Play : FrameKind.Other;
        if (kind == FrameKind.Play && inFrame && GC.CollectionCount(0) != frameCollections) Stats.PlayCollections++;
        Stats.Add(Stopwatch.GetElapsedTime(inFrame ? frameStart : now, now).TotalMilliseconds, now,
            inFrame ? GC.GetAllocatedBytesForCurrentThread() - frameAlloc : 0, kind);
        inFrame = false;
        if (Stats.FirstFrameMs < 0)
        {
            Stats.FirstFrameMs = Stopwatch.GetElapsedTime(processStart, now).TotalMilliseconds;
            StartBackground();
        }
        if (Stats.StartupMs < 0 && ready && GameManager.GetGameState() == GameState.Menu)
        {
            Stats.StartupMs = Stopwatch.GetElapsedTime(processStart, now).TotalMilliseconds;
            Stats.Started = true;
            CompileAheadOnce();
        }
        if (lastFrame) Exit();
    }

    private const double SplashEndsAfter = 1.1, SplashShortest = 0.7, SplashLongest = 1.5;

    /// <summary>
    /// How long the splash runs once the game starts it, <paramref name="sinceStart"/> seconds
    /// after the program started and <paramref name="onScreen"/> seconds after the window first
    /// showed it alone: it ends 1.1 s after the start, so the menu is up within the 1.5 s budget
    /// with room to spare however long the window took to open, but is on the screen 0.7 s in all.
    /// </summary>
    internal static double SplashSecondsLeft(double sinceStart, double onScreen) =>
        Math.Clamp(SplashEndsAfter - sinceStart, Math.Max(0.0, SplashShortest - onScreen), SplashLongest);
    private bool splashTimed;
    private double splashEndsAt;

    // ---- quitting ------------------------------------------------------------------------------

    private void OnQuit()
    {
        if (quitDone) return;
        quitDone = true;
        // closed while the scene was still being built: it is finished first, so it quits whole
        try { FinishStart(wait: true); }
        catch (Exception e) { Log.Error($"error while quitting: {e}"); return; }
        if (cl.ScreenshotPath != null && !screenshotTaken && world != null && renderer != null)
            SaveRenderedFrame(cl.ScreenshotPath);
        try { world?.ApplicationQuit(); }
        catch (Exception e) { Log.Error($"error while quitting: {e}"); }
        SaveWindowSize();
        audio?.Dispose();
        audio = null;
    }

    private volatile bool stopRequested, frontRequested;

    /// <summary>Asks for the window to come to the front (another start on this data folder); any thread.</summary>
    public void RequestFront() => frontRequested = true;

    /// <summary>Asks the game to quit as if its window were closed (a terminal's Ctrl+C, a service stop).</summary>
    public void RequestStop() => stopRequested = true;
    public bool StopRequested => stopRequested;

    protected override void Dispose(bool disposing)
    {
        if (disposing && renderer != null)
        {
            (Stats.InterfaceKept, Stats.InterfacePictures) = renderer.InterfaceCache;
            renderer.Dispose();
            renderer = null;
        }
        base.Dispose(disposing);
    }
}
