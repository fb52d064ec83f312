/*
 * Converts float samples to a 16-bit PCM WAV held in memory, and parses such bytes back into a
 * WavData. Encode writes a fixed 44-byte header followed by the samples. Decode walks the chunks
 * in order, so it copes with extra ones, but it needs fmt before data and rejects other sample
 * formats.
 */
using System.Text;

namespace Ringwing.SoundGen;

/// <summary>A decoded 16-bit PCM WAV: interleaved samples as read from the file.</summary>
public sealed record WavData(int SampleRate, int Channels, short[] Samples)
{
    /// <summary>
    /// Decode guarantees at least one channel and whole frames, so for its results this division is
    /// exact: 200 stereo samples are 100 frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;

    public double Seconds => (double)Frames / SampleRate;
}

/// <summary>Reads and writes plain RIFF/WAVE files with 16-bit PCM samples.</summary>
public static class WavFile
{
    /// <summary>
    /// Full scale is 32767 both ways, so -32768 is never written. Clamping comes before the cast
    /// because a larger value would not fit a short: 1.2 becomes 32767.
    /// </summary>
    public static short ToPcm16(float v)
    {
        double s = Math.Round(v * 32767.0);
        return (short)Math.Clamp(s, -32767, 32767);
    }

    public static byte[] Encode(IReadOnlyList<float> interleaved, int sampleRate, int channels)
    {
        if (channels < 1 || interleaved.Count % channels != 0)
        {
            throw new ArgumentException("sample count must be a whole number of frames", nameof(interleaved));
        }

        int dataBytes = interleaved.Count * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        // The stream stays open because it is read after the writer is gone; disposing the writer
        // first flushes everything into it.
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // Counts the bytes after this field: 100 mono samples give 200 data bytes, 236 here
            // and a 244-byte file.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)channels);
            w.Write(sampleRate);
            w.Write(sampleRate * channels * 2);
            w.Write((short)(channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (float v in interleaved)
            {
                w.Write(ToPcm16(v));
            }
        }

        return ms.ToArray();
    }

    public static WavData Decode(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes), Encoding.ASCII);
        // The length test runs first, so the three header reads have their 12 bytes.
        if (bytes.Length < 12 || Encoding.ASCII.GetString(r.ReadBytes(4)) != "RIFF")
        {
            throw new InvalidDataException("not a RIFF file");
        }

        uint riffSize = r.ReadUInt32();
        if (riffSize + 8 > bytes.Length)
        {
            throw new InvalidDataException("RIFF size runs past the end of the file");
        }

        if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "WAVE")
        {
            throw new InvalidDataException("not a WAVE file");
        }

        int rate = 0, channels = 0, bits = 0, format = 0;
        short[]? samples = null;
        // A chunk header takes 8 bytes; a shorter leftover at the end is ignored.
        while (r.BaseStream.Position + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(r.ReadBytes(4));
            uint size = r.ReadUInt32();
            long start = r.BaseStream.Position;
            if (start + size > bytes.Length)
            {
                throw new InvalidDataException($"chunk '{id}' runs past the end of the file");
            }

            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                int byteRate = r.ReadInt32();
                int blockAlign = r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException($"expected 16-bit PCM, got format {format} with {bits} bits");
                }

                // The derived fields must agree with rate and channels: stereo needs a block align
                // of 4 and a byte rate of four times the sample rate.
                if (channels < 1 || blockAlign != channels * 2 || byteRate != rate * blockAlign)
                {
                    throw new InvalidDataException("inconsistent fmt chunk");
                }
            }
            else if (id == "data")
            {
                // A non-zero format means the fmt checks passed, so channels is at least 1 and the
                // remainder below cannot divide by zero.
                if (format == 0)
                {
                    throw new InvalidDataException("data chunk before fmt chunk");
                }

                if (size % (uint)(channels * 2) != 0)
                {
                    throw new InvalidDataException("data chunk is not a whole number of frames");
                }

                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = r.ReadInt16();
                }
            }

            // Seeks from the chunk's start, which skips unknown chunks and extra fmt bytes. Chunks
            // are padded to even length, so a size of 5 advances 6.
            r.BaseStream.Position = start + size + (size & 1);
        }

        if (samples is null)
        {
            throw new InvalidDataException("no data chunk");
        }

        return new WavData(rate, channels, samples);
    }
}
