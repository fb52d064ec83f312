namespace Ringwing.Engine;

/// <summary>
/// A picture: RGBA pixels (straight alpha, rows top to bottom). Sliced pictures have a border in
/// pixels that is drawn unscaled. The host uploads the pixels once and keeps its texture in
/// <see cref="HostHandle"/>.
/// </summary>
public sealed class Sprite : Asset
{
    public int Width { get; }
    public int Height { get; }
    private readonly Reloadable<byte> pixels;

    /// <summary>
    /// The RGBA pixels. After <see cref="ReleasePixels"/> (the host keeps its own copy on the
    /// graphics card) they are decoded again from the file on the first read.
    /// </summary>
    public byte[] Pixels => pixels.Value;

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => pixels.InMemory;
    /// <summary>Pixels read often (alpha hit tests): never released.</summary>
    public bool KeepPixels { get; set; }
    public float PixelsPerUnit { get; set; } = 1f;
    /// <summary>Border of a nine-slice picture in pixels: left, bottom, right, top.</summary>
    public (float L, float B, float R, float T) Border { get; set; }
    public object? HostHandle { get; set; }

    public Sprite(int width, int height, byte[] rgba) : this(width, height, rgba, null) { }

    /// <summary>
    /// A picture whose pixels can be let go and made again by <paramref name="reload"/> (decoding its file).
    /// </summary>
    public Sprite(int width, int height, byte[] rgba, Func<byte[]>? reload)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width; Height = height;
        pixels = new Reloadable<byte>(rgba, reload, () => $"the size of picture {Path}");
    }

    /// <summary>
    /// Lets the pixels go once the host has them on the graphics card; false (and kept) when they
    /// could not be made again or are wanted for alpha hit tests.
    /// </summary>
    public bool ReleasePixels()
    {
        return !KeepPixels && pixels.Release();
    }

    /// <summary>Alpha (0..1) at a texture coordinate, u to the right and v downwards.</summary>
    public float AlphaAt(float u, float v)
    {
        int x = Math.Clamp((int)(u * Width), 0, Width - 1);
        int y = Math.Clamp((int)(v * Height), 0, Height - 1);
        return Pixels[(y * Width + x) * 4 + 3] / 255f;
    }

    public static Sprite Solid(int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = (byte)(c.R * 255);
            px[i * 4 + 1] = (byte)(c.G * 255);
            px[i * 4 + 2] = (byte)(c.B * 255);
            px[i * 4 + 3] = (byte)(c.A * 255);
        }
        return new Sprite(w, h, px);
    }
}
