/*
 * Builds check pictures from images already on disk under Art.ImagesRoot, so it has to run after
 * those images are written. One method lays a list of files out in a grid, and the other draws a
 * fixed set of stretchable frames at fixed places. Both take the same path: fill a surface with
 * the sky gradient, draw the decoded images through a Modulate filter where a tint is wanted, then
 * encode a snapshot as PNG.
 */
using SkiaSharp;

namespace Ringwing.Tools.UiArtGen;

/// <summary>
/// Contact sheet for looking the pictures over: each one on the game's night sky, plain and
/// tinted blue the way the game uses the white ones.
/// </summary>
static class Preview
{
    public static void Write(string outFile, IEnumerable<string> relFiles, int cell = 160, int cols = 6,
        bool tinted = true)
    {
        // Turned into a list because the files are counted first and walked afterwards, and a lazy
        // query would run twice.
        var files = relFiles.ToList();
        int perFile = tinted ? 2 : 1;
        // Rounds up to whole rows: 7 tinted files need 14 slots, and (14 + 5) / 6 gives 3 rows. An
        // empty list gives 0, which the next line raises to 1 so the surface keeps a height.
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
            // The slot number runs on across files, so the tinted copy lands right after its plain
            // one.
            for (int k = 0; k < perFile; k++, slot++)
            {
                float x = slot % cols * cell, y = slot / cols * cell;
                // Leaves 8 pixels free at both ends of the longer side, so cell must be above 16.
                // In a 160 cell, a 512x256 picture is scaled by 0.28125 to 144x72.
                float s = (cell - 16f) / Math.Max(bmp.Width, bmp.Height);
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

    /// <summary>The stretchable frames drawn the way the game draws them: nine slices, half scale.</summary>
    public static void WriteNineSlice(string outFile)
    {
        (string file, int inset, SKRect dst, SKColor tint)[] uses =
        [
            ("UI/panel.png", 48, SKRect.Create(20, 20, 440, 300), SKColors.White),
            ("UI/button.png", 48, SKRect.Create(60, 60, 300, 88), Palette.Button),
            ("UI/button.png", 48, SKRect.Create(60, 170, 300, 88), Art.Hex("#8C96B8")),
            ("UI/frame_item.png", 56, SKRect.Create(480, 20, 140, 170), SKColors.White),
            ("UI/frame_item.png", 56, SKRect.Create(640, 20, 140, 170), Palette.Gold),
            ("UI/bar.png", 15, SKRect.Create(480, 230, 300, 24), Art.Hex("#0A0F2C")),
            ("UI/bar.png", 15, SKRect.Create(480, 230, 180, 24), Palette.Gold),
        ];
        var info = new SKImageInfo(800, 340);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        using (var bg = new SKPaint())
        {
            bg.Shader = Art.Vertical(0, info.Height, Palette.SkyTop, Palette.SkyBottom);
            c.DrawRect(0, 0, info.Width, info.Height, bg);
        }
        // List order is paint order: the buttons go over the panel, and the gold bar, 180 wide,
        // covers part of the dark one, 300 wide.
        foreach (var (file, inset, dst, tint) in uses)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(Art.ImagesRoot, file));
            using var img = SKImage.FromBitmap(bmp);
            using var p = new SKPaint { IsAntialias = true };
            // Modulate multiplies the channels, so a white tint leaves the picture unchanged.
            p.ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
            // half scale: draw into a doubled rect under a 0.5 transform
            c.Save();
            c.Scale(0.5f);
            var d2 = SKRect.Create(dst.Left * 2, dst.Top * 2, dst.Width * 2, dst.Height * 2);
            // The inset rectangle marks the part that stretches, while the corners keep their
            // size. Under the 0.5 scale, a 48-pixel corner comes out 24 wide.
            c.DrawImageNinePatch(img, new SKRectI(inset, inset, bmp.Width - inset, bmp.Height - inset), d2,
                SKFilterMode.Linear, p);
            c.Restore();
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(outFile);
        data.SaveTo(fs);
    }
}
