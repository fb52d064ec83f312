using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Ringwing.Engine;

namespace Ringwing.Desktop;

// Start-up after the first frame: the scene, the sound and the pictures made on other cores
// while the splash shows, and the world handed what it needs once they are ready.
public sealed partial class RingwingGame
{
    /// <summary>
    /// Once the first frame is on the screen: the game's scene is built, the sound device opened
    /// and every picture decoded, on other cores, while the splash shows; the world's first step
    /// waits for the scene and the sound (<see cref="FinishStart"/>). Measured: started while the
    /// window opened, these delayed its first frame by a fifth.
    /// </summary>
    private void StartBackground()
    {
        if (booting != null) return;
        var w = TakeOpening();
        var startSize = area.Width > 0 ? area : PlayArea.Fit(windowedW, windowedH);
        var options = new GameOptions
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
        };
        var r = renderer;
        booting = Task.Run(() =>
        {
            w.Screen.SetSize(startSize.Width, startSize.Height);
            GameApp.Boot(w, options);
            // the scene's Start hooks (the reminder's file, the first reads of the settings) run
            // here rather than in the first frame that steps; one that fails is told by that frame
            try
            {
                w.StartPending();
                // and walked once as a frame draws it, with nothing drawn: the layouts and
                // transforms the first drawn frame needs are worked out here
                w.Render(new NullRenderer());
            }
            catch (Exception e) { bootStartError = e; }
            // the fonts' tables read (a font that cannot be is told on its first use)
            try { r?.PrepareFonts(SceneFonts(w), w.Resources.Load<Engine.Font>(FallbackFontPath)); }
            catch (Exception) { }
        });
        openingAudio = Task.Run(() => new AudioOutput());
        openingIcon = Task.Run(() => w.Resources.Load<Sprite>("Images/UI/app_icon"));
        decoding = Warmup.DecodePictures(w.Resources, "Images");
        FirstFrameShown?.Invoke();
    }

    private void PauseWorld() => world!.ApplicationPause(true);

    private const string FallbackFontPath = "Fonts/GodoB";
    private Exception? bootStartError;
    private Task<Sprite?>? openingIcon;
    private bool iconSet;

    /// <summary>The fonts of every text in the scene.</summary>
    private static IEnumerable<Engine.Font?> SceneFonts(World w)
    {
        var texts = new List<Text>();
        foreach (var root in w.Roots) root.GetComponentsInChildren(texts);
        return texts.Select(t => t.Font).Distinct().ToList();
    }

    /// <summary>
    /// What a frame that shows the splash while the scene is built does with its spare time, a
    /// slice every other frame: the window's icon, the fonts' glyph atlases made ready, and the
    /// first look at the keyboard and at the display's rate, each a millisecond or more the first
    /// time, which the first frame that steps would pay otherwise.
    /// </summary>
    private void UseBootFrame()
    {
        if ((Stats.Frames & 1) == 0) return;
        if (!iconSet && openingIcon is { IsCompleted: true })
        {
            SetIcon();
            return;
        }
        if (renderer != null && renderer.PrepareAtlasStep(AtlasesAhead)) return;
        if (!bootLooked)
        {
            bootLooked = true;
            Keyboard.GetState();
            bootRefreshRate = Sdl.RefreshRate(Window.Handle);
        }
    }

    private bool bootLooked;
    private int? bootRefreshRate;

    /// <summary>Glyph atlases made ahead: one for each of the game's two fonts.</summary>
    private const int AtlasesAhead = 2;

    private void SetIcon()
    {
        iconSet = true;
        Sprite? icon = null;
        try { icon = openingIcon?.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Info($"window icon not read: {e.Message}"); }
        if (icon != null) WindowIcon.Set(Window.Handle, icon);
    }

    /// <summary>The world, once it is made (it is, by the time the window is open).</summary>
    private World TakeOpening() => world ??= opening.GetAwaiter().GetResult().World;

    /// <summary>
    /// The rest of start-up, once the first frame is on the screen, the scene built and the sound
    /// device open: the world is handed its sound and steps from now on. Until then the window
    /// shows the splash alone. With <paramref name="wait"/>, waits for the scene and the sound.
    /// </summary>
    private bool FinishStart(bool wait = false)
    {
        if (ready) return true;
        if (booting == null || openingAudio == null)
        {
            if (!wait) return false;
            StartBackground();
        }
        if (!wait && (!booting!.IsCompleted || !openingAudio!.IsCompleted)) return false;
        audio = openingAudio!.GetAwaiter().GetResult();
        booting!.GetAwaiter().GetResult();
        var world = this.world!;
        world.MakeCurrent();
        world.Audio.Output = audio;
        world.Interpolate = true;
        ready = true;
        // (quitting before the window was open: nothing to draw with)
        if (bootStartError != null) Guard.Report("starting the scene", bootStartError);
        if (this.renderer is not { } renderer) return true;
        UpdateArea();
        renderer.FallbackFont = world.Resources.Load<Engine.Font>(FallbackFontPath);
        renderer.SideBackdrop = world.Resources.Load<Sprite>("Images/Background/sky");
        renderer.WarmFont(renderer.FallbackFont);
        if (renderer.FallbackFont == null)
            Log.Warn("the Korean font Fonts/GodoB is missing; texts without a font are not drawn");
        if (!iconSet) SetIcon();
        var pp = GraphicsDevice.PresentationParameters;
        Log.Info($"window {pp.BackBufferWidth}x{pp.BackBufferHeight}, {GraphicsDevice.Adapter.Description}");
        // what happened to the window while the scene was being built
        // (no lambda over a local here: its holder would be allocated on every call, every frame's)
        if (paused) Guard.Run("pausing", PauseWorld);
        return true;
    }
}

