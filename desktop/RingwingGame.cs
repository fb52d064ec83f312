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
    private readonly Task decoding;
    private readonly Task booting;
    private readonly Task<AudioOutput> openingAudio;
    private bool sceneWarmQueued, uiWarmQueued, soundsPrepared, startupCollected;
    private Action? warmAction;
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
        // the pictures are decoded on spare cores while the window opens (the game's code is
        // compiled ahead only later, once the menu is up: see CompileAheadOnce)
        assetRoot = Path.Combine(AppContext.BaseDirectory, "assets");
        desktopHost = new DesktopHost(Exit);
        world = new World(assetRoot, desktopHost);
        decoding = Warmup.DecodePictures(world.Resources, "Images");
        dataDir = Path.GetFullPath(cl.DataDir ?? Product.DefaultDataDir());
        savedWindow = WindowSettings.Load(dataDir);
        windowedW = cl.WindowWidth ?? savedWindow.Width;
        windowedH = cl.WindowHeight ?? savedWindow.Height;
        savedW = savedWindow.Width; savedH = savedWindow.Height;

        // a size asked for on the command line fits the screen just as a remembered one does
        FitWindowToDisplay();
        // the game's scene is built and the sound device opened while the window and its
        // OpenGL context are made (neither needs the other); LoadContent waits for both
        var startSize = PlayArea.Fit(windowedW, windowedH);
        var bootWorld = world;
        booting = Task.Run(() =>
        {
            bootWorld.Screen.SetSize(startSize.Width, startSize.Height);
            GameApp.Boot(bootWorld, new GameOptions
            {
                DataDir = dataDir,
                Seed = cl.Seed,
                Mute = cl.Mute,
                Autoplay = cl.Autoplay,
                TracePath = cl.TracePath,
                ReplayPath = cl.ReplayPath,
                Platform = new DesktopPlatform(),
                Server = cl.Server,
                PlayerName = cl.PlayerName,
            });
        });
        openingAudio = Task.Run(() => new AudioOutput());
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
        Window.TextInput += (_, e) => { if (!char.IsControl(e.Character) && typed.Length < MaxTypedPerFrame) typed.Append(e.Character); };
        watchingMouse = Sdl.WatchMouseButtons();
        base.Initialize();
        if (cl.Fullscreen) SetFullscreen(true);
    }

    protected override void LoadContent()
    {
        renderer = new Renderer(GraphicsDevice);
        audio = openingAudio.GetAwaiter().GetResult();
        if (!Directory.Exists(assetRoot)) Log.Error($"the game's pictures, fonts and sounds are missing: no folder {assetRoot}");
        booting.GetAwaiter().GetResult();
        var world = this.world!;
        world.MakeCurrent();
        world.Audio.Output = audio;
        world.Interpolate = true;
        UpdateArea();
        // the splash is the first thing on screen: its pictures are ready before the first frame
        if (world.Splash.Logo != null) renderer.TextureFor(world.Splash.Logo);
        if (world.Splash.Studio != null) renderer.TextureFor(world.Splash.Studio);
        renderer.FallbackFont = world.Resources.Load<Engine.Font>("Fonts/GodoB");
        renderer.SideBackdrop = world.Resources.Load<Sprite>("Images/Background/sky");
        renderer.WarmFont(renderer.FallbackFont);
        if (renderer.FallbackFont == null) Log.Warn("the Korean font Fonts/GodoB is missing; texts without a font are not drawn");
        var icon = world.Resources.Load<Sprite>("Images/UI/app_icon");
        if (icon != null) WindowIcon.Set(Window.Handle, icon);
        Log.Info($"window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, {GraphicsDevice.Adapter.Description}");
    }

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>
    /// Vertical sync as the settings say, and frames paced at --fps-cap, or else at the display's
    /// refresh rate (60 where the display does not tell).
    /// </summary>
    private void ApplyPacing(bool vsync)
    {
        if (paceSet && gdm.SynchronizeWithVerticalRetrace == vsync) return;
        int cap = cl.FpsCap ?? Sdl.RefreshRate(Window.Handle) ?? 60;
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
        if (!paceSet) Log.Info($"frames: vertical sync {(vsync ? "on" : "off")}, {(cap > 0 ? $"at most {cap} a second" : "no limit")}; the game steps 60 times a second");
        paceSet = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (!inFrame)
        {
            frameStart = Stopwatch.GetTimestamp();
            frameAlloc = GC.GetAllocatedBytesForCurrentThread();
            frameCollections = GC.CollectionCount(0);
            framePlay = GameManager.GetGameState() == GameState.GamePlay;
            inFrame = true;
        }
        if (runStart == 0) runStart = frameStart;
        var w = world!;
        UpdateArea();

        var keys = Keyboard.GetState();
        if (fullscreenToggle) { fullscreenToggle = false; SetFullscreen(!gdm.IsFullScreen); }
        ApplyPacing(w.Screen.VSync);

        long now = Stopwatch.GetTimestamp();
        double wall = lastTick == 0 ? FixedStepClock.StepSeconds : (now - lastTick) / (double)Stopwatch.Frequency;
        lastTick = now;
        int steps = clock.Advance(wall);
        stepDt = (float)FixedStepClock.StepSeconds;
        if (!splashTimed)
        {
            // the splash ends 1.2 s after the program started (and shows at least 0.7 s), so the
            // menu is up within the 1.5 s start-up budget, with room to spare, however long the
            // window took to open
            splashTimed = true;
            if (w.Splash.Duration > 0f) w.Splash.Duration = (float)Math.Clamp(SplashEndsAfter - ProcessAgeSeconds(), SplashShortest, 1.5);
        }
        // links the desktop could not open are told to the game before the frame runs
        if (desktopHost!.HasOutcomes) Guard.Run("telling how a link opened", reportOpenedAction ??= desktopHost.ReportOpened);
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
        var w = world!;
        bool splash = w.Splash.IsStarted && !w.Splash.IsFinished;
        renderer!.SplashOnly = splash;
        if (!Guard.Run("drawing a frame", renderAction ??= () => world!.Render(renderer!, clock.Alpha))) renderer.Abandon();
        if (splash || !sceneWarmQueued || renderer.WarmPending > 0 || !startupCollected) Guard.Run("warming up", warmAction ??= WarmUp);
        else if (GC.GetTotalAllocatedBytes() - allocatedAtCollection > GarbageLimit) CollectOutsidePlay();
        if (lastFrame && cl.ScreenshotPath != null && !screenshotTaken) SaveBackBuffer(cl.ScreenshotPath);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // after the swap: tests wait for this before they look at the screen or press on
        if (cl.TraceFrames) Engine.Trace.Presented();
        long now = Stopwatch.GetTimestamp();
        bool play = framePlay && GameManager.GetGameState() == GameState.GamePlay;
        if (sawPlay && !framePlay) afterFirstRun = true;
        sawPlay |= framePlay;
        var kind = !afterFirstRun ? FrameKind.Warm : play ? FrameKind.Play : FrameKind.Other;
        if (kind == FrameKind.Play && inFrame && GC.CollectionCount(0) != frameCollections) Stats.PlayCollections++;
        Stats.Add(Stopwatch.GetElapsedTime(inFrame ? frameStart : now, now).TotalMilliseconds, now,
            inFrame ? GC.GetAllocatedBytesForCurrentThread() - frameAlloc : 0, kind);
        inFrame = false;
        if (Stats.FirstFrameMs < 0) Stats.FirstFrameMs = Stopwatch.GetElapsedTime(processStart, now).TotalMilliseconds;
        if (Stats.StartupMs < 0 && GameManager.GetGameState() == GameState.Menu)
        {
            Stats.StartupMs = Stopwatch.GetElapsedTime(processStart, now).TotalMilliseconds;
            CompileAheadOnce();
        }
        if (lastFrame) Exit();
    }

    /// <summary>
    /// Spare time of the splash frames makes the menu ready: every picture the scene holds and
    /// the interface's pictures become textures, every text's glyphs get into the font atlas,
    /// a few milliseconds a frame, so the first menu frames have nothing left to load.
    /// </summary>
    private void WarmUp()
    {
        var w = world!;
        var r = renderer!;
        if (!sceneWarmQueued)
        {
            // after the first frame's updates, when the texts hold their first values
            sceneWarmQueued = true;
            var images = new List<Image>();
            var lines = new List<LineRenderer>();
            var trails = new List<TrailRenderer>();
            var texts = new List<Text>();
            foreach (var root in w.Roots)
            {
                root.GetComponentsInChildren(images);
                root.GetComponentsInChildren(lines);
                root.GetComponentsInChildren(trails);
                root.GetComponentsInChildren(texts);
            }
            foreach (var i in images) r.WarmSprite(i.Sprite);
            foreach (var l in lines) r.WarmSprite(l.Texture);
            foreach (var t in trails) r.WarmSprite(t.Texture);
            foreach (var t in texts) r.WarmText(t);
        }
        if (!soundsPrepared)
        {
            // every clip's sound made while the splash shows: the first of each in a run costs nothing
            soundsPrepared = true;
            var sounds = Path.Combine(assetRoot, "Audio");
            if (audio != null && !audio.Silent && Directory.Exists(sounds))
                foreach (var f in Directory.EnumerateFiles(sounds, "*.wav"))
                    audio.Prepare(w.Resources.Load<AudioClip>("Audio/" + Path.GetFileNameWithoutExtension(f)));
        }
        if (!uiWarmQueued && decoding.IsCompleted)
        {
            uiWarmQueued = true;
            var dir = Path.Combine(assetRoot, "Images", "UI");
            if (Directory.Exists(dir))
                foreach (var f in Directory.EnumerateFiles(dir, "*.png"))
                    r.WarmSprite(w.Resources.Load<Sprite>("Images/UI/" + Path.GetFileNameWithoutExtension(f)));
        }
        // what the splash did not get to goes on a little at a time in later frames
        r.WarmStep(w.Splash.IsStarted && !w.Splash.IsFinished ? SplashWarmMs : LaterWarmMs);
        var state = GameManager.GetGameState();
        if (!startupCollected && uiWarmQueued && ((r.WarmPending == 0 && state == GameState.Menu) || state == GameState.GameReady))
        {
            // start-up is over (pictures decoded and uploaded, the pixels of those uploaded and of
            // those not shown yet let go): one full
            // collection in the quiet menu, or at the latest as the first run gets ready, gives
            // the leftovers back to the system, once
            startupCollected = true;
            r.ReleaseUndrawnPixels(w.Resources);
            Collect();
        }
        else if (startupCollected && GC.GetTotalAllocatedBytes() - allocatedAtCollection > GarbageLimit) CollectOutsidePlay();
    }

    /// <summary>
    /// Play allocates nothing, but the screens around it do (a run's end and its results, a popup,
    /// pictures shown for the first time and their decoded pixels): once that garbage passes a few
    /// MB it is collected in a frame outside play, after the pictures on their way are uploaded,
    /// so the memory the game holds stays flat over a session however many runs it has.
    /// </summary>
    private void CollectOutsidePlay()
    {
        if (renderer!.WarmPending == 0 && GameManager.GetGameState() != GameState.GamePlay) Collect();
    }

    private void Collect()
    {
        // full, compacting, and the freed memory handed back to the system, the driver's too
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        allocatedAtCollection = GC.GetTotalAllocatedBytes();
        NativeHeap.Trim();
    }

    private long allocatedAtCollection;
    /// <summary>Bytes allocated (on any thread) after which a collection outside play is due.</summary>
    private const long GarbageLimit = 2 << 20;

    /// <summary>
    /// With the menu up, the game's code and the text rasteriser's are compiled on a spare core,
    /// so the first run's frames do not wait for the compiler. Measured: doing this while the
    /// window opens delays the first frame by a third, so it waits for the menu; a published
    /// build carries its code compiled ahead (ReadyToRun) and skips it.
    /// </summary>
    private void CompileAheadOnce()
    {
        if (Warmup.IsCompiledAhead(typeof(GameApp).Assembly)) return;
        Warmup.CompileAhead(typeof(GameApp).Assembly, typeof(World).Assembly, typeof(RingwingGame).Assembly,
            typeof(FontStashSharp.FontSystem).Assembly, typeof(FontStashSharp.DynamicSpriteFont).Assembly, typeof(StbTrueTypeSharp.StbTrueType).Assembly);
    }

    /// <summary>Milliseconds of a frame given to warming up: a splash frame draws in about two, a menu frame in ten.</summary>
    private const double SplashWarmMs = 6, LaterWarmMs = 1;
    private const double SplashEndsAfter = 1.2, SplashShortest = 0.7;
    private bool splashTimed;

    // ---- quitting ------------------------------------------------------------------------------

    private void OnQuit()
    {
        if (quitDone) return;
        quitDone = true;
        if (cl.ScreenshotPath != null && !screenshotTaken && world != null && renderer != null) SaveRenderedFrame(cl.ScreenshotPath);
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
        if (disposing) { renderer?.Dispose(); renderer = null; }
        base.Dispose(disposing);
    }
}
