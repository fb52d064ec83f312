/*
 * Walks the chunks of a WAV byte array from offset 12 and returns a clip from the first data
 * chunk. The format chunk must precede it: until one is read, format is 0 and the data is
 * rejected.
 */
namespace Ringwing.Engine;

/// <summary>Reads PCM WAV files (8 or 16 bit, mono or stereo).</summary>
public static class Wav
{
    public static AudioClip Read(byte[] b, string name)
    {
        if (b.Length < 44 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A'
            || b[10] != 'V' || b[11] != 'E')
            throw new InvalidDataException("not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int len = BitConverter.ToInt32(b, pos + 4);
            int data = pos + 8;
            if (len < 0) throw new InvalidDataException("bad WAV chunk");
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(b, data); channels = BitConverter.ToInt16(b, data + 2);
                rate = BitConverter.ToInt32(b, data + 4); bits = BitConverter.ToInt16(b, data + 14);
            }
            else if (id == "data")
            {
                if (format != 1 || channels < 1 || channels > 2 || (bits != 16 && bits != 8))
                    throw new InvalidDataException("unsupported WAV format");
                // A declared length beyond the end of the array is cut to the bytes present,
                // giving a shorter clip.
                len = Math.Min(len, b.Length - data);
                short[] s;
                if (bits == 16)
                {
                    s = new short[len / 2];
                    Buffer.BlockCopy(b, data, s, 0, s.Length * 2);
                }
                else
                {
                    s = new short[len];
                    // 8-bit samples are unsigned around 128: 0 becomes -32768, 128 becomes 0 and
                    // 255 becomes 32512.
                    for (int i = 0; i < len; i++) s[i] = (short)((b[data + i] - 128) << 8);
                }
                return new AudioClip(name, s, channels, rate);
            }
            // Chunks are padded to even length, so a 5-byte chunk advances 6 bytes past its data
            // start.
            pos = data + len + (len & 1);
        }
        throw new InvalidDataException("WAV without data");
    }
}
