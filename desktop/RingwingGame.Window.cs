using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;

namespace Ringwing.Desktop;

// The window: pausing on a lost focus, following its size (remembered in the data folder),
// fitting it to the screen, fullscreen, and the play area inside it.
public sealed partial class RingwingGame
{
    private int windowedW, windowedH;
    private bool resizing;
    private long windowSaveAt;
    private int savedW, savedH;

    // ---- window ------------------------------------------------------------------------

    private bool paused;

    /// <summary>Losing the focus or being minimised pauses the game; coming back resumes it.</summary>
    private void SetPaused(bool on)
    {
        if (on == paused || world == null) return;
        paused = on;
        // before the scene is built there is nothing to pause: it is told once it is (FinishStart)
        if (!ready) return;
        Log.Info(on ? "window lost the focus: application pause" : "window has the focus again: application resume");
        var w = world;
        Guard.Run(on ? "pausing" : "resuming", () => w.ApplicationPause(on));
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || gdm.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        windowedW = b.Width; windowedH = b.Height;
        // remembered a moment after the last change, so a drag does not write the file many times
        windowSaveAt = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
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

    /// <summary>
    /// A window bigger than the screen (remembered from a bigger one, or asked for) is shrunk,
    /// keeping its shape, to fit this one; where the screen's size is unknown, to a side of at most
    /// <see cref="LargestUnknownScreenSide"/>. So the back buffer, and a screenshot of it, stay the
    /// size of a screen.
    /// </summary>
    private void FitWindowToDisplay()
    {
        int screenW = LargestUnknownScreenSide, screenH = LargestUnknownScreenSide;
        try
        {
            var dm = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            if (dm.Width > 0 && dm.Height > 0) { screenW = dm.Width; screenH = (int)(dm.Height * 0.95); }
        }
        catch (Exception e) { Log.Info($"screen size unknown: {e.Message}"); }
        double f = Math.Min(1.0, Math.Min(screenW / (double)windowedW, screenH / (double)windowedH));
        if (f >= 1.0) return;
        int askedW = windowedW, askedH = windowedH;
        windowedW = Math.Max(CommandLine.MinWindowSide, (int)Math.Round(windowedW * f));
        windowedH = Math.Max(CommandLine.MinWindowSide, (int)Math.Round(windowedH * f));
        Log.Info($"window shrunk from {askedW}x{askedH} to {windowedW}x{windowedH} to fit the screen");
    }

    private const int LargestUnknownScreenSide = 4096;

    private void SetFullscreen(bool on)
    {
        if (on == gdm.IsFullScreen) return;
        Log.Info(on ? "switching to fullscreen" : "switching back to a window");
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
        if (ready) world!.Screen.SetSize(area.Width, area.Height);
        if (renderer != null) renderer.Area = area;
    }

    private void SaveWindowSize()
    {
        if (windowedW == savedW && windowedH == savedH) return;
        new WindowSettings { Width = windowedW, Height = windowedH }.Save(dataDir);
        savedW = windowedW; savedH = windowedH;
    }
}
