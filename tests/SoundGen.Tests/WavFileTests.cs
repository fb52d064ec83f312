/*
 * Checks the WAV encoder and decoder against each other and against damaged headers. Test files
 * are encoded in memory and then edited at fixed byte offsets, which hold only while Encode writes
 * a 12-byte RIFF header, a 24-byte fmt chunk and then the data chunk.
 */
using System.Buffers.Binary;

namespace Ringwing.SoundGen.Tests;

public class WavFileTests
{
    [Fact]
    public void Round_trip_keeps_samples_and_clamps_overs()
    {
        float[] x = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f];

        var wav = WavFile.Decode(WavFile.Encode(x, 44100, 1));

        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        // The expected values fit a scale of 32767: 0.5 gives 16383.5, rounded to 16384. Anything
        // beyond ±1 is clamped to ±32767, so -32768 doesn't appear.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767 }, wav.Samples);
    }

    [Fact]
    public void Unknown_chunks_are_skipped()
    {
        byte[] plain = WavFile.Encode([0.25f, -0.25f], 44100, 1);
        // put an odd-sized LIST chunk (plus its pad byte) between fmt and data
        byte[] list = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        byte[] withList = [.. plain[..36], .. list, .. plain[36..]];
        // The RIFF size at offset 4 leaves out the first 8 bytes, and must grow with the inserted
        // chunk.
        BinaryPrimitives.WriteInt32LittleEndian(withList.AsSpan(4), withList.Length - 8);

        Assert.Equal(WavFile.Decode(plain).Samples, WavFile.Decode(withList).Samples);
    }

    public static TheoryData<string, Action<byte[]>> Broken => new()
    {
        { "8-bit", b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 8) },
        { "float format", b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 3) },
        { "bad block align", b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 4) },
        { "data longer than file", b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 1000) },
        { "not RIFF", b => b[0] = (byte)'X' },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_files_are_rejected(string name, Action<byte[]> damage)
    {
        byte[] bytes = WavFile.Encode([0.1f, 0.2f, 0.3f, 0.4f], 44100, 1);
        damage(bytes);

        Assert.Throws<InvalidDataException>(() => WavFile.Decode(bytes));
        _ = name;
    }
}
