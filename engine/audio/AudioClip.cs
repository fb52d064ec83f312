namespace Ringwing.Engine;

/// <summary>Decoded sound: 16-bit samples, interleaved when stereo.</summary>
public sealed class AudioClip : Asset
{
    public string Name { get; }
    private readonly Reloadable<short> samples;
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
        Name = name; Channels = channels; Frequency = frequency;
        SampleCount = samples.Length;
        this.samples = new Reloadable<short>(samples, reload, () => $"the length of sound {Path}");
    }

    /// <summary>
    /// The samples. After <see cref="ReleaseSamples"/> (the host keeps its own copy with the sound
    /// device) they are decoded again from the file on the first read.
    /// </summary>
    public short[] Samples => samples.Value;

    /// <summary>Whether the samples are in memory now.</summary>
    public bool HasSamples => samples.InMemory;

    /// <summary>
    /// Lets the samples go once the host has its own copy (or plays no sound at all); false (and
    /// kept) when they could not be made again.
    /// </summary>
    public bool ReleaseSamples() => samples.Release();

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)(Channels * Frequency);
}
