/*
 * Builds one PNG per top-level folder found in Art.Written and names it after that folder.
 * Pictures are read back from Art.ImagesDir, so the drawing groups have to run first, and a folder
 * nothing was written to gets no sheet. A single running cell index, k, fills the grid row by row.
 */
using SkiaSharp;

namespace Ringwing.ArtGen;

/// <summary>
/// Contact sheets for eyeballing the art: every picture of a folder laid out on the night sky,
/// white pieces also shown multiplied by a ring colour, the way the game tints them.
/// </summary>
internal static class Sheets
{
    static readonly SKColor[] Tints =
    {
        new(0xFC, 0x2D, 0x54), new(0x0A, 0xCA, 0xDD), new(0xFF, 0xD5, 0x4A), new(0x7C, 0xFF, 0x6B),
    };

    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var group in Art.Written.GroupBy(w => w.Path.Split('/')[0]))
        {
            var items = group.ToList();
            bool tint = group.Key == "Game";
            int cell = 160, cols = 6;
            // A Game picture takes five cells, one plain and four tinted. This count has to match
            // the variants list below, or the canvas comes out with the wrong number of rows.
            int n = items.Count * (tint ? 1 + Tints.Length : 1);
            int rows = (n + cols - 1) / cols;
            var info = new SKImageInfo(cols * cell, rows * cell, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var c = surface.Canvas;
            using (var bg = new SKPaint
            {
                Shader = Art.Linear(0, 0, 0, info.Height, Background.SkyTop, Background.SkyBottom)
            })
                c.DrawRect(0, 0, info.Width, info.Height, bg);
            int k = 0;
            foreach (var (path, w, h) in items)
            {
                using var img = SKImage.FromEncodedData(Path.Combine(Art.ImagesDir, path));
                var variants = new List<SKColor?> { null };
                if (tint) variants.AddRange(Tints.Select(t => (SKColor?)t));
                foreach (var v in variants)
                {
                    // Fits the picture into its cell with a 4 px margin, so small art is enlarged:
                    // 128x128 is drawn at 152x152.
                    float s = Math.Min((cell - 8f) / w, (cell - 8f) / h);
                    float dw = w * s, dh = h * s;
                    float x = k % cols * cell + (cell - dw) / 2, y = k / cols * cell + (cell - dh) / 2;
                    using var p = new SKPaint();
                    // Modulate multiplies the channels, so white turns into the tint while black
                    // stays black.
                    if (v is SKColor t)
                        p.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
                    c.DrawImage(img, new SKRect(x, y, x + dw, y + dh), new SKSamplingOptions(SKFilterMode.Linear), p);
                    k++;
                }
            }
            using var snap = surface.Snapshot();
            using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
            using var fs = File.Create(Path.Combine(outDir, group.Key + ".png"));
            data.SaveTo(fs);
        }
    }
}
