using SkiaSharp;

namespace Ringwing.Tools.UiArtGen;

/// <summary>
/// Contact sheet for looking the pictures over: each one on the game's night sky, plain and
/// tinted blue the way the game uses the white ones.
/// </summary>
static class Preview
{
    public static void Write(string outFile, IEnumerable<string> relFiles, int cell = 160, int cols = 6, bool tinted = true)
    {
        var files = relFiles.ToList();
        int perFile = tinted ? 2 : 1;
        int rows = (files.Count * perFile + cols - 1) / cols;
        var info = new SKImageInfo(cols * cell, Math.Max(1, rows) * cell);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        using (var bg = new SKPaint())
        {
            bg.Shader = Art.Vertical(0, info.Height, Palette.SkyTop, Palette.SkyBottom);
            c.DrawRect(0, 0, info.Width, info.Height, bg);
        }
        int slot = 0;
        foreach (var rel in files)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(Art.ImagesRoot, rel));
            for (int k = 0; k < perFile; k++, slot++)
            {
                float x = slot % cols * cell, y = slot / cols * cell;
                float s = Math.Min(1f, (cell - 16f) / Math.Max(bmp.Width, bmp.Height));
                var dst = SKRect.Create(x + (cell - bmp.Width * s) / 2, y + (cell - bmp.Height * s) / 2,
                    bmp.Width * s, bmp.Height * s);
                using var p = new SKPaint { IsAntialias = true };
                if (k == 1)
                    p.ColorFilter = SKColorFilter.CreateBlendMode(Palette.Button, SKBlendMode.Modulate);
                using var img = SKImage.FromBitmap(bmp);
                c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear), p);
            }
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(outFile);
        data.SaveTo(fs);
    }
}
