namespace Ringwing.Engine;

/// <summary>Decoded sound: 16-bit samples, interleaved when stereo.</summary>
public sealed class AudioClip : Asset
{
    public string Name { get; }
    private short[]? samples;
    private readonly Func<short[]>? reload;
    private readonly object sampleLock = new();
    /// <summary>How many samples the clip has (every channel's counted), whether they are in memory or not.</summary>
    public int SampleCount { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public object? HostHandle { get; set; }

    public AudioClip(string name, short[] samples, int channels, int frequency)
        : this(name, samples, channels, frequency, null) { }

    /// <summary>
    /// A clip whose samples can be let go and made again by <paramref name="reload"/> (decoding its file).
    /// </summary>
    public AudioClip(string name, short[] samples, int channels, int frequency, Func<short[]>? reload)
    {
        Name = name; this.samples = samples; Channels = channels; Frequency = frequency;
        SampleCount = samples.Length;
        this.reload = reload;
    }

    /// <summary>
    /// The samples. After <see cref="ReleaseSamples"/> (the host keeps its own copy with the sound
    /// device) they are decoded again from the file on the first read.
    /// </summary>
    public short[] Samples
    {
        get
        {
            var s = Volatile.Read(ref samples);
            if (s != null) return s;
            lock (sampleLock)
            {
                if (samples != null) return samples;
                var again = reload!();
                if (again.Length != SampleCount)
                    throw new InvalidDataException($"sound {Path} changed length on disk");
                samples = again;
                return again;
            }
        }
    }

    /// <summary>Whether the samples are in memory now.</summary>
    public bool HasSamples => Volatile.Read(ref samples) != null;

    /// <summary>
    /// Lets the samples go once the host has its own copy (or plays no sound at all); false (and
    /// kept) when they could not be made again.
    /// </summary>
    public bool ReleaseSamples()
    {
        if (reload == null) return false;
        lock (sampleLock) samples = null;
        return true;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)(Channels * Frequency);
}
