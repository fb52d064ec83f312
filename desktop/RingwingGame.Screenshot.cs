using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;

namespace Ringwing.Desktop;

// Screenshots (--screenshot): the last frame's back buffer, or one more frame drawn into a picture
// when the window closes first, saved as a PNG.
public sealed partial class RingwingGame
{
    private bool screenshotTaken;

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
            renderer!.Output = target;
            try { world!.Render(renderer); }
            finally { renderer.Output = null; }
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
        using var tex = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
        tex.SetData(data);
        AtomicFile.Write(full, s => tex.SaveAsPng(s, w, h));
        Log.Info($"screenshot saved to {full}");
    }
}
