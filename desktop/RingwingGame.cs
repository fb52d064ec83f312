using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Ringwing.Engine;
using EKeys = Ringwing.Engine.Keys;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Ringwing.Desktop;

/// <summary>The desktop window: runs the game's world once a frame, feeds it input and draws it.</summary>
public sealed class RingwingGame : Microsoft.Xna.Framework.Game
{
    private readonly CommandLine cl;
    private readonly GraphicsDeviceManager gdm;
    private readonly string dataDir;
    private readonly WindowSettings savedWindow;
    private int windowedW, windowedH;
    private bool resizing;

    private World? world;
    private Renderer? renderer;
    private AudioOutput? audio;
    private PlayArea area;

    private KeyboardState prevKeys;
    private bool prevHeld;
    private int prevWheel;
    private bool haveWheel;

    private readonly long processStart;
    private long runStart;
    private long frameStart;
    private bool inFrame;
    private bool lastFrame;
    private bool screenshotTaken;
    private bool quitDone;

    public FrameStats Stats { get; } = new();
    public int ExitCode { get; private set; }

    public RingwingGame(CommandLine cl)
    {
        this.cl = cl;
        processStart = Stopwatch.GetTimestamp() - (long)(ProcessAgeSeconds() * Stopwatch.Frequency);
        dataDir = Path.GetFullPath(cl.DataDir ?? DataDirectory.Default());
        savedWindow = WindowSettings.Load(dataDir);
        windowedW = cl.WindowWidth ?? savedWindow.Width;
        windowedH = cl.WindowHeight ?? savedWindow.Height;

        gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowedW,
            PreferredBackBufferHeight = windowedH,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
            IsFullScreen = false,
        };
        // a fixed 60 frames a second; software OpenGL has no vertical retrace to wait for
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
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
        Window.Title = Application.ProductName;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => world?.ApplicationPause(false);
        Deactivated += (_, _) => world?.ApplicationPause(true);
        Exiting += (_, _) => OnQuit();
        base.Initialize();
        if (cl.Fullscreen) SetFullscreen(true);
    }

    protected override void LoadContent()
    {
        renderer = new Renderer(GraphicsDevice);
        audio = new AudioOutput();
        var assetRoot = Path.Combine(AppContext.BaseDirectory, "assets");
        world = new World(assetRoot, new DesktopHost(Exit));
        world.Audio.Output = audio;
        UpdateArea();
        var options = new GameOptions
        {
            DataDir = dataDir,
            Seed = cl.Seed,
            Mute = cl.Mute,
            Autoplay = cl.Autoplay,
            TracePath = cl.TracePath,
        };
        GameApp.Boot(world, options);
        renderer.FallbackFont = world.Resources.Load<Engine.Font>("Fonts/GodoB");
        if (renderer.FallbackFont == null) Log.Warn("the Korean font Fonts/GodoB is missing; texts without a font are not drawn");
        var icon = world.Resources.Load<Sprite>("Images/UI/app_icon");
        if (icon != null) WindowIcon.Set(Window.Handle, icon);
        Log.Info($"window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, {GraphicsDevice.Adapter.Description}");
    }

    // ---- window ------------------------------------------------------------------------

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || gdm.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        windowedW = b.Width; windowedH = b.Height;
        if (gdm.PreferredBackBufferWidth == b.Width && gdm.PreferredBackBufferHeight == b.Height) return;
        resizing = true;
        try
        {
            gdm.PreferredBackBufferWidth = b.Width;
            gdm.PreferredBackBufferHeight = b.Height;
            gdm.ApplyChanges();
        }
        finally { resizing = false; }
    }

    private void SetFullscreen(bool on)
    {
        if (on == gdm.IsFullScreen) return;
        resizing = true;
        try
        {
            if (on)
            {
                var dm = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                gdm.PreferredBackBufferWidth = dm.Width;
                gdm.PreferredBackBufferHeight = dm.Height;
                gdm.IsFullScreen = true;
            }
            else
            {
                gdm.IsFullScreen = false;
                gdm.PreferredBackBufferWidth = windowedW;
                gdm.PreferredBackBufferHeight = windowedH;
            }
            gdm.ApplyChanges();
        }
        catch (Exception ex) { Log.Warn($"could not switch fullscreen: {ex.Message}"); }
        finally { resizing = false; }
    }

    private void UpdateArea()
    {
        var pp = GraphicsDevice.PresentationParameters;
        area = PlayArea.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        world!.Screen.SetSize(area.Width, area.Height);
        if (renderer != null) renderer.Area = area;
    }

    // ---- the frame ------------------------------------------------------------------------

    protected override void Update(GameTime gameTime)
    {
        if (!inFrame) { frameStart = Stopwatch.GetTimestamp(); inFrame = true; }
        if (runStart == 0) runStart = frameStart;
        var w = world!;
        UpdateArea();

        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(XKeys.LeftAlt) || keys.IsKeyDown(XKeys.RightAlt);
        bool altEnter = alt && Pressed(keys, XKeys.Enter);
        if (Pressed(keys, XKeys.F11) || altEnter) SetFullscreen(!gdm.IsFullScreen);

        InputFrame frame;
        if (GameApp.Autoplay != null) frame = GameApp.Autoplay.Next(w);
        else frame = PointerInput(keys);
        frame.KeysDown |= KeyInput(keys, altEnter);
        prevKeys = keys;

        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        w.Step(dt, frame);

        if (cl.ExitAfter is double limit && Stopwatch.GetElapsedTime(runStart).TotalSeconds >= limit && !lastFrame)
            lastFrame = true;
        base.Update(gameTime);
    }

    private bool Pressed(in KeyboardState k, XKeys key) => k.IsKeyDown(key) && !prevKeys.IsKeyDown(key);

    private EKeys KeyInput(in KeyboardState k, bool altEnter)
    {
        EKeys down = EKeys.None;
        if (Pressed(k, XKeys.Escape) || Pressed(k, XKeys.Back)) down |= EKeys.Back;
        if (Pressed(k, XKeys.Left)) down |= EKeys.Left;
        if (Pressed(k, XKeys.Right)) down |= EKeys.Right;
        if (Pressed(k, XKeys.Up)) down |= EKeys.Up;
        if (Pressed(k, XKeys.Down)) down |= EKeys.Down;
        if (Pressed(k, XKeys.Enter) && !altEnter) down |= EKeys.Enter;
        if (Pressed(k, XKeys.Space)) down |= EKeys.Space;
        return down;
    }

    private InputFrame PointerInput(in KeyboardState keys)
    {
        var mouse = Mouse.GetState();
        bool held = mouse.LeftButton == ButtonState.Pressed || keys.IsKeyDown(XKeys.Space);
        float px = mouse.X, py = mouse.Y;
        var touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.State == TouchLocationState.Pressed || t.State == TouchLocationState.Moved)
            {
                held = true; px = t.Position.X; py = t.Position.Y;
                break;
            }
        }
        var f = new InputFrame
        {
            PointerHeld = held,
            PointerDown = held && !prevHeld,
            PointerUp = !held && prevHeld,
            PointerPosition = area.WindowToCanvas(px, py),
            HasPointer = true,
        };
        prevHeld = held;
        int wheel = mouse.ScrollWheelValue;
        if (haveWheel) f.Wheel = (wheel - prevWheel) / 120f;
        prevWheel = wheel; haveWheel = true;
        return f;
    }

    protected override void Draw(GameTime gameTime)
    {
        var w = world!;
        w.Render(renderer!);
        if (lastFrame && cl.ScreenshotPath != null && !screenshotTaken) SaveBackBuffer(cl.ScreenshotPath);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        long now = Stopwatch.GetTimestamp();
        Stats.Add(Stopwatch.GetElapsedTime(inFrame ? frameStart : now, now).TotalMilliseconds, now);
        inFrame = false;
        if (Stats.FirstFrameMs < 0) Stats.FirstFrameMs = Stopwatch.GetElapsedTime(processStart, now).TotalMilliseconds;
        if (Stats.StartupMs < 0 && GameManager.GetGameState() == GameState.Menu)
            Stats.StartupMs = Stopwatch.GetElapsedTime(processStart, now).TotalMilliseconds;
        if (lastFrame) Exit();
    }

    // ---- screenshots --------------------------------------------------------------------------

    private void SaveBackBuffer(string path)
    {
        screenshotTaken = true;
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
            var data = new Microsoft.Xna.Framework.Color[bw * bh];
            GraphicsDevice.GetBackBufferData(data);
            WritePng(path, data, bw, bh);
        }
        catch (Exception e) { Log.Error($"could not save the screenshot {path}: {e.Message}"); }
    }

    /// <summary>When the window closes before a frame could be read back, draws one more into a picture.</summary>
    private void SaveRenderedFrame(string path)
    {
        screenshotTaken = true;
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
            using var target = new RenderTarget2D(GraphicsDevice, bw, bh, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            world!.Render(renderer!);
            GraphicsDevice.SetRenderTarget(null);
            var data = new Microsoft.Xna.Framework.Color[bw * bh];
            target.GetData(data);
            WritePng(path, data, bw, bh);
        }
        catch (Exception e) { Log.Error($"could not save the screenshot {path}: {e.Message}"); }
    }

    private void WritePng(string path, Microsoft.Xna.Framework.Color[] data, int w, int h)
    {
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var tex = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
        tex.SetData(data);
        var tmp = full + ".tmp";
        using (var fs = File.Create(tmp)) tex.SaveAsPng(fs, w, h);
        File.Move(tmp, full, overwrite: true);
        Log.Info($"screenshot saved to {full}");
    }

    // ---- quitting ------------------------------------------------------------------------------

    private void OnQuit()
    {
        if (quitDone) return;
        quitDone = true;
        if (cl.ScreenshotPath != null && !screenshotTaken && world != null && renderer != null) SaveRenderedFrame(cl.ScreenshotPath);
        try { world?.ApplicationQuit(); }
        catch (Exception e) { Log.Error($"error while quitting: {e}"); }
        if (windowedW != savedWindow.Width || windowedH != savedWindow.Height)
            new WindowSettings { Width = windowedW, Height = windowedH }.Save(dataDir);
        audio?.Dispose();
        audio = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) { renderer?.Dispose(); renderer = null; }
        base.Dispose(disposing);
    }
}
