namespace Ringwing.Engine;

/// <summary>Decoded sound: 16-bit samples, interleaved when stereo.</summary>
public sealed class AudioClip : Asset
{
    public string Name { get; }
    public short[] Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public object? HostHandle { get; set; }

    public AudioClip(string name, short[] samples, int channels, int frequency)
    {
        Name = name; Samples = samples; Channels = channels; Frequency = frequency;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(Channels * Frequency);
}
