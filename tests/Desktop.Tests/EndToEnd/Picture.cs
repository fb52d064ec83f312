using Ringwing.Engine;

namespace Ringwing.Desktop.Tests.EndToEnd;

/// <summary>
/// A screenshot of the game window with the few statistics a test needs: how many colours, how
/// much of a region is near a colour, how bright a region is, how much a region changed.
/// Regions are rectangles on the canvas (x, y of the lower left corner, width, height; y up).
/// </summary>
public sealed class Picture
{
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private Picture(string path, int w, int h, byte[] rgba) { Path = path; Width = w; Height = h; this.rgba = rgba; }

    public static Picture Load(string path)
    {
        var (w, h, px) = Png.Decode(File.ReadAllBytes(path));
        return new Picture(path, w, h, px);
    }

    public readonly record struct Region(float X, float Y, float W, float H)
    {
        public static readonly Region Whole = new(0, 0, 720, 1280);
    }

    private (int x0, int y0, int x1, int y1) Pixels(Region r)
    {
        var a = PlayArea.Fit(Width, Height);
        int x0 = (int)(a.X + r.X * a.Scale), x1 = (int)(a.X + (r.X + r.W) * a.Scale);
        int y1 = (int)(a.Y + a.Height - r.Y * a.Scale), y0 = (int)(a.Y + a.Height - (r.Y + r.H) * a.Scale);
        return (Math.Clamp(x0, 0, Width), Math.Clamp(y0, 0, Height), Math.Clamp(x1, 0, Width),
            Math.Clamp(y1, 0, Height));
    }

    private IEnumerable<int> Offsets(Region r)
    {
        var (x0, y0, x1, y1) = Pixels(r);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                yield return (y * Width + x) * 4;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    /// <summary>The share of the region's pixels for which <paramref name="test"/> holds.</summary>
    public double Share(Region r, Func<byte, byte, byte, bool> test)
    {
        int n = 0, hit = 0;
        foreach (int k in Offsets(r))
        {
            n++;
            if (test(rgba[k], rgba[k + 1], rgba[k + 2])) hit++;
        }
        return n == 0 ? 0 : (double)hit / n;
    }

    /// <summary>
    /// The share of the region within <paramref name="tolerance"/> of a colour "#RRGGBB" on every channel.
    /// </summary>
    public double ShareNear(Region r, string hex, int tolerance = 40)
    {
        int cr = Convert.ToInt32(hex.Substring(1, 2), 16), cg = Convert.ToInt32(hex.Substring(3, 2), 16),
            cb = Convert.ToInt32(hex.Substring(5, 2), 16);
        return Share(r, (pr, pg, pb) => Math.Abs(pr - cr) <= tolerance && Math.Abs(pg - cg) <= tolerance
            && Math.Abs(pb - cb) <= tolerance);
    }

    /// <summary>The night sky: dark, with blue the strongest channel.</summary>
    public double ShareNavy(Region r) => Share(r, (pr, pg, pb) => pb >= pr && pb >= pg && pr + pg + pb < 3 * 110);

    /// <summary>Mean brightness of the region, 0 to 255.</summary>
    public double Brightness(Region r)
    {
        long sum = 0; int n = 0;
        foreach (int k in Offsets(r)) { sum += rgba[k] + rgba[k + 1] + rgba[k + 2]; n++; }
        return n == 0 ? 0 : sum / (3.0 * n);
    }

    /// <summary>
    /// The share of the region's pixels that differ clearly from the same pixels of <paramref name="other"/>.
    /// </summary>
    public double Changed(Picture other, Region r)
    {
        if (other.Width != Width || other.Height != Height) return 1;
        int n = 0, diff = 0;
        foreach (int k in Offsets(r))
        {
            n++;
            if (
                Math.Abs(rgba[k] - other.rgba[k]) + Math.Abs(rgba[k + 1] - other.rgba[k + 1]) + Math.Abs(
                rgba[k + 2] - other.rgba[k + 2]) > 48)
                diff++;
        }
        return n == 0 ? 0 : (double)diff / n;
    }

    public override string ToString() => Path;
}
