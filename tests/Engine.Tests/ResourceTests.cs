/*
 * Writes small picture, sound, text and font files under a TestWorld's AssetRoot and checks what
 * Resources.Load makes of them. PngWriter and Wav encode from known samples, so the expected
 * result is the data that went in. The TestWorld has to be created before the files are written,
 * since it provides the folder, and load paths leave off the extension. Other tests follow an
 * asset after loading: it is cached until UnloadAsset, and its pixels or samples can be let go and
 * read from the file again.
 */
using System.IO.Compression;
using System.Text;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>Writes small PNG files: every row gets the next filter type, so all five are read back.</summary>
internal static class PngWriter
{
    /// <summary>
    /// Takes one byte per channel, rows from the top without padding. The palette is a run of RGB
    /// triples, and trns holds one alpha per palette index, possibly for fewer entries than the
    /// palette has.
    /// </summary>
    public static byte[] Encode(int w, int h, int colorType, byte[] samples, byte[]? palette = null,
        byte[]? trns = null)
    {
        // A palette picture (type 3) stores one index per pixel, so it counts as one channel.
        int ch = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = w * ch;
        var raw = new MemoryStream();
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var cur = samples.AsSpan(y * stride, stride).ToArray();
            int f = y % 5;
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left neighbours, counted as zero outside the picture. Left
                // means the same channel of the previous pixel, so ch bytes back and not one.
                int a = i >= ch ? cur[i - ch] : 0, b = prev[i], c = i >= ch ? prev[i - ch] : 0;
                int pred = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Paeth(a, b, c),
                };
                // The cast wraps modulo 256, and so does the reader's addition: 5 with a
                // prediction of 10 is stored as 251, and 251 + 10 = 261 gives 5 again.
                raw.WriteByte((byte)(cur[i] - pred));
            }
            // Keeps the plain row, not the filtered one, because the reader predicts from rows it
            // has already restored.
            prev = cur;
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last bytes and the checksum, so it has to end before
        // z is turned into an array.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);
        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        // Size, then 8 bits per channel and the colour type. The last three bytes stay zero:
        // standard compression, standard filtering, no interlacing.
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = (byte)colorType;
        Chunk(file, "IHDR", ihdr);
        if (palette != null) Chunk(file, "PLTE", palette);
        if (trns != null) Chunk(file, "tRNS", trns);
        var zb = z.ToArray();
        // split the image data in two chunks, as encoders may
        Chunk(file, "IDAT", zb.AsSpan(0, zb.Length / 2).ToArray());
        Chunk(file, "IDAT", zb.AsSpan(zb.Length / 2).ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers the type and the data; that
        // is why the two are joined before Crc.
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(td)); s.Write(crc);
    }

    private static uint Crc(byte[] b)
    {
        // The usual CRC-32, bit by bit: it starts with all bits set, shifts right and is inverted
        // at the end.
        uint c = 0xFFFFFFFF;
        foreach (var x in b)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Most significant byte first, as PNG wants its numbers: 300 becomes 0, 0, 1, 44. A checksum
    /// cast to a negative int keeps its bits, since each byte is cut out by the cast.
    /// </summary>
    private static void BE(byte[] b, int o, int v)
    {
        b[o] = (byte)(v >> 24);
        b[o + 1] = (byte)(v >> 16);
        b[o + 2] = (byte)(v >> 8);
        b[o + 3] = (byte)v;
    }
}

public class ResourceTests
{
    // a 3 × 5 picture whose pixel (x, y) has colour (40x + 7y, 200 - 30y, 13xy, 255 - 50x)
    private static (byte r, byte g, byte b, byte a) Pixel(int x, int y) =>
        ((byte)(40 * x + 7 * y), (byte)(200 - 30 * y), (byte)(13 * x * y), (byte)(255 - 50 * x));
    /// <summary>
    /// Five rows are the fewest that use all five filters; a lower picture would leave some of them
    /// untested.
    /// </summary>
    private const int W = 3, H = 5;

    public static TheoryData<string> Kinds => new() { "rgba", "rgb", "palette", "grey", "grey-alpha" };

    /// <summary>
    /// Builds the file's samples and the expected RGBA side by side, pixel by pixel. Kinds without
    /// alpha must decode as opaque, and grey kinds must repeat the level, taken from r, in all
    /// three colours.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Pictures_decode_to_straight_rgba_rows_from_the_top(string kind)
    {
        var samples = new List<byte>();
        var palette = new List<byte>();
        var trns = new List<byte>();
        var expect = new byte[W * H * 4];
        int colorType = kind switch { "rgba" => 6, "rgb" => 2, "palette" => 3, "grey" => 0, _ => 4 };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var (r, g, b, a) = Pixel(x, y);
                int o = (y * W + x) * 4;
                switch (kind)
                {
                    case "rgba":
                        samples.AddRange(new[] { r, g, b, a });
                        expect[o] = r;
                        expect[o + 1] = g;
                        expect[o + 2] = b;
                        expect[o + 3] = a;
                        break;
                    case "rgb":
                        samples.AddRange(new[] { r, g, b });
                        expect[o] = r;
                        expect[o + 1] = g;
                        expect[o + 2] = b;
                        expect[o + 3] = 255;
                        break;
                    case "palette":
                        // Each pixel gets its own palette entry, so the index is the entry count
                        // before this one is added: pixel (1, 2) gets 7.
                        samples.Add((byte)(palette.Count / 3));
                        palette.AddRange(new[] { r, g, b });
                        // only the first entries carry alpha; the rest are opaque
                        if (trns.Count < 7) trns.Add(a);
                        expect[o] = r;
                        expect[o + 1] = g;
                        expect[o + 2] = b;
                        // Pixel (1, 2) has index 7, just past the seven alphas, so it must come
                        // out as 255 although Pixel gives it 205.
                        expect[o + 3] = y * W + x < 7 ? a : (byte)255;
                        break;
                    case "grey":
                        samples.Add(r);
                        expect[o] = expect[o + 1] = expect[o + 2] = r;
                        expect[o + 3] = 255;
                        break;
                    default:
                        samples.AddRange(new[] { r, a });
                        expect[o] = expect[o + 1] = expect[o + 2] = r;
                        expect[o + 3] = a;
                        break;
                }
            }
        var file = PngWriter.Encode(W, H, colorType, samples.ToArray(), kind == "palette" ? palette.ToArray() : null,
            kind == "palette" ? trns.ToArray() : null);

        using var w = new TestWorld();
        Directory.CreateDirectory(Path.Combine(w.AssetRoot, "Images"));
        File.WriteAllBytes(Path.Combine(w.AssetRoot, "Images", "pic.png"), file);
        var s = Resources.Load<Sprite>("Images/pic")!;
        Assert.Equal((W, H), (s.Width, s.Height));
        Assert.Equal(expect, s.Pixels);
        Assert.Equal("Images/pic", s.Path);
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("truncated")]
    [InlineData("sixteen bit")]
    public void Broken_picture_loads_as_nothing_and_is_logged(string what)
    {
        using var w = new TestWorld();
        var good = PngWriter.Encode(2, 2, 6, new byte[16]);
        byte[] file = what switch
        {
            "not a picture" => Encoding.ASCII.GetBytes("GIF89a, honestly"),
            "truncated" => good.AsSpan(0, good.Length - 20).ToArray(),
            _ => SixteenBit(good),
        };
        File.WriteAllBytes(Path.Combine(w.AssetRoot, "bad.png"), file);
        using var quiet = new QuietLog();
        Assert.Null(Resources.Load<Sprite>("bad"));
        Assert.Contains(Ringwing.Engine.Log.Recent, l => l.Contains("could not load resource bad"));

        // Offset 24 is the bit depth: 8 bytes of signature, 8 of chunk length and type, then 8 of
        // width and height.
        static byte[] SixteenBit(byte[] b) { var c = (byte[])b.Clone(); c[8 + 8 + 8] = 16; return c; }
    }

    /// <summary>
    /// Builds a PCM file; BinaryWriter writes the numbers least significant byte first, as the
    /// format needs.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, byte[] data)
    {
        var m = new MemoryStream();
        var bw = new BinaryWriter(m);
        bw.Write(Encoding.ASCII.GetBytes("RIFF"));
        // All that follows this field: 4 for WAVE, 24 for the format chunk, 12 for LIST with its
        // padding and 8 for the data header make 48, plus the data.
        bw.Write(36 + 12 + data.Length);
        bw.Write(Encoding.ASCII.GetBytes("WAVE"));
        bw.Write(Encoding.ASCII.GetBytes("fmt ")); bw.Write(16); bw.Write((short)1); bw.Write((short)channels);
        bw.Write(rate);
        bw.Write(rate * channels * bits / 8);
        bw.Write((short)(channels * bits / 8));
        bw.Write((short)bits);
        // odd-sized chunk, padded
        bw.Write(Encoding.ASCII.GetBytes("LIST")); bw.Write(3); bw.Write(new byte[] { 1, 2, 3, 0 });
        bw.Write(Encoding.ASCII.GetBytes("data")); bw.Write(data.Length); bw.Write(data);
        return m.ToArray();
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 16)]
    [InlineData(1, 8)]
    public void Sounds_read_as_sixteen_bit_samples(int channels, int bits)
    {
        using var w = new TestWorld();
        // All multiples of 256, so they survive eight bits, where silence is 128: -256 is stored
        // as 127 and 32512 as 255.
        short[] expect = { 0, 256, -256, 32512, -32768, 512 };
        byte[] data = bits == 16
            ? expect.SelectMany(BitConverter.GetBytes).ToArray()
            : expect.Select(v => (byte)((v >> 8) + 128)).ToArray();
        File.WriteAllBytes(Path.Combine(w.AssetRoot, "beep.wav"), Wav(channels, 22050, bits, data));
        var clip = Resources.Load<AudioClip>("beep")!;
        Assert.Equal(expect, clip.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // Samples of all channels are interleaved, so six values last six sample times in mono but
        // only three in stereo.
        Assert.Equal(6f / channels / 22050, clip.Length, 6);
    }

    [Theory]
    [InlineData("Data/missing")]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("")]
    public void Missing_or_outside_files_load_as_nothing(string path)
    {
        using var w = new TestWorld();
        // A real file outside the assets gives the paths that lead out something to find, so a
        // null is not just a missing file.
        File.WriteAllText(Path.Combine(w.Dir, "secret.txt"), "not for the game");
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load<Sprite>(path));
        Assert.Null(Resources.Load<AudioClip>(path));
        Assert.Null(Resources.Load<Font>(path));
        Assert.Null(Resources.Load<TextAsset>(Path.Combine(w.Dir, "secret")));
    }

    [Fact]
    public void Loads_are_cached_until_released()
    {
        using var w = new TestWorld();
        var f = Path.Combine(w.AssetRoot, "Data", "table.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, "id,이름\n1,별");
        var a = Resources.Load<TextAsset>("Data/table")!;
        Assert.Equal("id,이름\n1,별", a.Text);
        // Changing the file shows where a load comes from: the cached asset still comes back, and
        // the new text appears only after UnloadAsset.
        File.WriteAllText(f, "changed");
        Assert.Same(a, Resources.Load<TextAsset>("Data/table"));
        Resources.UnloadAsset(a);
        Assert.Equal("changed", Resources.Load<TextAsset>("Data/table")!.Text);
    }

    [Fact]
    public void The_store_lists_what_it_holds_once_each_without_failed_or_released_loads()
    {
        using var w = new TestWorld();
        Directory.CreateDirectory(Path.Combine(w.AssetRoot, "Images"));
        File.WriteAllBytes(Path.Combine(w.AssetRoot, "Images", "a.png"), PngWriter.Encode(2, 2, 6, new byte[16]));
        File.WriteAllBytes(Path.Combine(w.AssetRoot, "Images", "b.png"), PngWriter.Encode(1, 1, 6, new byte[4]));
        File.WriteAllText(Path.Combine(w.AssetRoot, "Images", "broken.png"), "not a picture");
        var a = Resources.Load<Sprite>("Images/a")!;
        var b = Resources.Load<Sprite>("Images/b")!;
        Resources.Load<Sprite>("Images/a");
        using (new QuietLog()) Assert.Null(Resources.Load<Sprite>("Images/broken"));
        Assert.Null(Resources.Load<Sprite>("Images/missing"));
        var store = w.World.Resources;
        // Sorted on both sides, so the test does not depend on the order in which the store lists
        // its assets. Loading a twice must still give one entry.
        Assert.Equal(new Asset[] { a, b }.OrderBy(x => x.Path), store.Loaded.OrderBy(x => x.Path));

        Resources.UnloadAsset(a);
        Assert.Equal(new Asset[] { b }, store.Loaded);
    }

    [Fact]
    public void Fonts_are_handed_over_as_their_bytes()
    {
        using var w = new TestWorld();
        Directory.CreateDirectory(Path.Combine(w.AssetRoot, "Fonts"));
        // Five bytes make no usable font, so this passes only if loading does not try to parse
        // them.
        File.WriteAllBytes(Path.Combine(w.AssetRoot, "Fonts", "Round.ttf"), new byte[] { 0, 1, 0, 0, 42 });
        var font = Resources.Load<Font>("Fonts/Round")!;
        Assert.Equal(new byte[] { 0, 1, 0, 0, 42 }, font.Data);
    }

    /// <summary>How a picture's pixels fare when the host lets them go after uploading them.</summary>
    [Theory]
    [InlineData("from a file", true)]
    [InlineData("from a file, read by hit tests", false)]
    [InlineData("made in code", false)]
    public void Released_pixels_come_back_from_the_file_and_others_are_kept(string kind, bool released)
    {
        using var w = new TestWorld();
        var samples = new byte[W * H * 4];
        for (int i = 0; i < samples.Length; i++) samples[i] = (byte)(i * 7);
        Directory.CreateDirectory(Path.Combine(w.AssetRoot, "Images"));
        File.WriteAllBytes(Path.Combine(w.AssetRoot, "Images", "pic.png"), PngWriter.Encode(W, H, 6, samples));
        // The sprite made in code gets a clone, so the comparison below is against an array that
        // the sprite never held.
        var s =
            kind == "made in code" ? new Sprite(W, H, (byte[])samples.Clone()) : Resources.Load<Sprite>("Images/pic")!;
        // Has to be set before ReleasePixels, which then refuses and returns false.
        if (kind.Contains("hit tests")) s.KeepPixels = true;

        Assert.Equal(released, s.ReleasePixels());
        // Must be checked before Pixels is read, since reading brings released pixels back.
        Assert.Equal(!released, s.HasPixels);
        // whoever reads them later gets the same pixels: an alpha hit test, a re-upload after a lost device
        Assert.Equal(samples, s.Pixels);
        // The middle of pixel (1, 2), whose alpha is byte 31 of the samples: 31 * 7 = 217, so
        // about 0.85.
        Assert.Equal(samples[(2 * W + 1) * 4 + 3] / 255f, s.AlphaAt(1.5f / W, 2.5f / H));
        Assert.True(s.HasPixels);
    }

    /// <summary>How a sound's samples fare when the host lets them go after handing them to the device.</summary>
    [Theory]
    [InlineData("from a file", true)]
    [InlineData("made in code", false)]
    public void Released_samples_come_back_from_the_file_and_others_are_kept(string kind, bool released)
    {
        using var w = new TestWorld();
        short[] expect = { 0, 256, -256, 32512, -32768, 512, 7, -7 };
        File.WriteAllBytes(Path.Combine(w.AssetRoot, "beep.wav"),
            Wav(2, 22050, 16, expect.SelectMany(BitConverter.GetBytes).ToArray()));
        var clip = kind == "made in code" ? new AudioClip("beep", (short[])expect.Clone(), 2, 22050)
            : Resources.Load<AudioClip>("beep")!;

        // Only a clip with a file behind it can give up its samples; one made in code would have
        // nowhere to read them from again.
        Assert.Equal(released, clip.ReleaseSamples());
        Assert.Equal(!released, clip.HasSamples);
        // the length a sound's player waits for holds without the samples
        Assert.Equal(4f / 22050, clip.Length, 6);
        // a voice made later (a new sound device) gets the same samples
        Assert.Equal(expect, clip.Samples);
        Assert.True(clip.HasSamples);
    }
}
