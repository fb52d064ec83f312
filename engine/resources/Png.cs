/*
 * Turns the bytes of a PNG file into width, height and pixels. Decode first walks the chunks to
 * collect the header, palette and compressed data, then checks the format, inflates the data and
 * rebuilds it row by row. Unfilter restores each row in place using the finished row above, so
 * rows must be handled from top to bottom. Malformed or unsupported input that the checks detect
 * raises InvalidDataException.
 */
using System.IO.Compression;

namespace Ringwing.Engine;

/// <summary>
/// A small PNG reader for the game's own pictures: 8-bit greyscale, grey+alpha, RGB, RGBA and
/// palette images, not interlaced. Returns straight-alpha RGBA rows from the top.
/// </summary>
public static class Png
{
    public static (int w, int h, byte[] rgba) Decode(byte[] file)
    {
        ReadOnlySpan<byte> sig = stackalloc byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        // 33 bytes is the 8-byte signature plus a full IHDR chunk: 4 length, 4 type, 13 data and 4
        // checksum.
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BE(file, pos); string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            int data = pos + 8;
            // BE gives a negative number when the top bit of the length is set, hence the test for
            // len < 0.
            if (len < 0 || data + len > file.Length) throw new InvalidDataException("truncated PNG chunk");
            switch (type)
            {
                case "IHDR":
                    w = BE(file, data);
                    h = BE(file, data + 4);
                    depth = file[data + 8];
                    colorType = file[data + 9];
                    interlace = file[data + 12];
                    break;
                case "PLTE": palette = file.AsSpan(data, len).ToArray(); break;
                case "tRNS": trns = file.AsSpan(data, len).ToArray(); break;
                // The image data may be split over several IDAT chunks that form one zlib stream,
                // so they are joined before inflating.
                case "IDAT": idat.Write(file, data, len); break;
            }
            // This break leaves the while loop, unlike those inside the switch.
            if (type == "IEND") break;
            // The extra 4 bytes step over the chunk's checksum, which is not verified.
            pos = data + len + 4;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException("PNG without a size");
        if (depth != 8 || interlace != 0)
            throw new InvalidDataException($"unsupported PNG (depth {depth}, interlace {interlace})");
        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"unsupported PNG colour type {colorType}"),
        };
        int stride = w * channels;
        // Each row is stored with one leading filter byte, hence stride + 1.
        var raw = new byte[(stride + 1) * h];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full
            // or the stream ends.
            while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n <= 0) break; read += n; }
            if (read < raw.Length) throw new InvalidDataException("truncated PNG image data");
        }
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row. The buffers swap
        // after each row, so prev then holds the row just decoded.
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            Buffer.BlockCopy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(f, cur, prev, channels);
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[x]; rgba[o + 3] = 255; break;
                    case 2:
                        rgba[o] = cur[x * 3];
                        rgba[o + 1] = cur[x * 3 + 1];
                        rgba[o + 2] = cur[x * 3 + 2];
                        rgba[o + 3] = 255;
                        break;
                    case 3:
                        int pi = cur[x];
                        rgba[o] = palette![pi * 3];
                        rgba[o + 1] = palette[pi * 3 + 1];
                        rgba[o + 2] = palette[pi * 3 + 2];
                        // The transparency table may be shorter than the palette; entries beyond
                        // its end are opaque.
                        rgba[o + 3] = trns != null && pi < trns.Length ? trns[pi] : (byte)255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[x * 2]; rgba[o + 3] = cur[x * 2 + 1]; break;
                    case 6: Buffer.BlockCopy(cur, x * 4, rgba, o, 4); break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return (w, h, rgba);
    }

    /// <summary>
    /// Adds each byte's prediction back to it, wrapping modulo 256. bpp is the bytes per pixel, so
    /// i - bpp is the same channel of the pixel to the left, already restored because the loop runs
    /// forwards; left of the row counts as 0.
    /// </summary>
    private static void Unfilter(int f, byte[] cur, byte[] prev, int bpp)
    {
        switch (f)
        {
            case 0: break;
            case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; break;
            case 3:
                // The sum is taken as int before halving, so it cannot wrap: 200 and 100 give 150.
                for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Predicts with whichever of left, above and upper left is nearest to a + b -
                    // c, ties going in that order. With a = 10, b = 20, c = 12, p is 18 and the
                    // distances are 8, 2 and 6, so b is used.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"bad PNG filter {f}");
        }
    }

    /// <summary>
    /// Reads four bytes, most significant first: 0, 0, 1, 44 gives 300.
    /// </summary>
    private static int BE(byte[] b, int o) => (b[o] << 24) | (b[o + 1] << 16) | (b[o + 2] << 8) | b[o + 3];
}
