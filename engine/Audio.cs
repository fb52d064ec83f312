using System.Numerics;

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

/// <summary>Reads PCM WAV files (8 or 16 bit, mono or stereo).</summary>
public static class Wav
{
    public static AudioClip Read(byte[] b, string name)
    {
        if (b.Length < 44 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E')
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
                if (format != 1 || channels < 1 || channels > 2 || (bits != 16 && bits != 8)) throw new InvalidDataException("unsupported WAV format");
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
                    for (int i = 0; i < len; i++) s[i] = (short)((b[data + i] - 128) << 8);
                }
                return new AudioClip(name, s, channels, rate);
            }
            pos = data + len + (len & 1);
        }
        throw new InvalidDataException("WAV without data");
    }
}

/// <summary>Where sound goes: the desktop's OpenAL, or a recorder in tests.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns a handle, or -1 when it could not start.</summary>
    int Play(AudioClip clip, float volume, float pan, bool loop);
    void Set(int voice, float volume, float pan);
    void Stop(int voice);
}

/// <summary>A source of sound on an object: a clip, volume, loop, mute, stereo pan and spatial blend.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool Mute;
    /// <summary>-1 full left, 0 centre, 1 full right; used by flat (2D) sources.</summary>
    public float PanStereo;
    /// <summary>0 = flat (2D), 1 = fully positional (3D, loudness and pan from the listener).</summary>
    public float SpatialBlend;
    internal int voice = -1;
    internal double startedAt;
    internal bool playing;
    internal override bool WantsUpdate => false;

    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip == null) return false;
            if (Loop) return true;
            return gameObject.World.Time.RealTime - startedAt < Clip.Length;
        }
    }

    /// <summary>Seconds since the clip started (wrapping for a loop).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!playing || Clip == null || Clip.Length <= 0) return 0;
            double t = gameObject.World.Time.RealTime - startedAt;
            return (float)(Loop ? t % Clip.Length : Math.Min(t, Clip.Length));
        }
    }

    public void Play()
    {
        var a = gameObject.World.Audio;
        a.StopVoice(this);
        if (Clip == null) return;
        playing = true;
        startedAt = gameObject.World.Time.RealTime;
        a.Start(this);
    }

    public void Stop()
    {
        playing = false;
        gameObject.World.Audio.StopVoice(this);
    }

    protected override void OnDisable() => Stop();
}

/// <summary>Where positional sound is heard from (the camera, as a rule).</summary>
public sealed class AudioListener : Component
{
    internal override bool WantsUpdate => false;
}

/// <summary>Hands the playing sources to the output once a frame and records what was started.</summary>
public sealed class AudioSystem
{
    /// <summary>Distance from the listener at which a positional source is still at full loudness.</summary>
    public const float MinDistance = 1000f;
    public const float MaxDistance = 8000f;

    private readonly World world;
    private readonly List<AudioSource> active = new(256);
    public IAudioOutput? Output { get; set; }
    /// <summary>Every start of a clip, for tests and the trace: clip name, volume, pan, mute, spatial blend.</summary>
    public List<PlayRecord>? Recorder { get; set; }

    public readonly record struct PlayRecord(long Frame, string Clip, float Volume, float Pan, bool Mute, float SpatialBlend, bool Loop);

    internal AudioSystem(World world) { this.world = world; }

    public int ActiveCount => active.Count;

    internal void Start(AudioSource s)
    {
        if (!active.Contains(s)) active.Add(s);
        Effective(s, out float vol, out float pan);
        Recorder?.Add(new PlayRecord(world.Time.FrameCount, s.Clip!.Name, s.Volume, s.SpatialBlend > 0 ? pan : s.PanStereo, s.Mute, s.SpatialBlend, s.Loop));
        if (Output != null) s.voice = Output.Play(s.Clip!, vol, pan, s.Loop);
    }

    internal void StopVoice(AudioSource s)
    {
        if (s.voice >= 0) { Output?.Stop(s.voice); s.voice = -1; }
        active.Remove(s);
    }

    internal void Forget(Component c) { if (c is AudioSource s) { s.playing = false; StopVoice(s); } }

    internal void StopAll()
    {
        for (int i = active.Count - 1; i >= 0; i--) StopVoice(active[i]);
    }

    private void Effective(AudioSource s, out float vol, out float pan)
    {
        vol = s.Mute ? 0f : Math.Clamp(s.Volume, 0f, 1f);
        pan = Math.Clamp(s.PanStereo, -1f, 1f);
        if (s.SpatialBlend > 0f)
        {
            var listener = world.FindListener();
            var lp = listener?.Transform.Position ?? Vector3.Zero;
            var sp = s.Transform.Position;
            float d = Vector3.Distance(lp, sp);
            float att = d <= MinDistance ? 1f : Math.Max(0f, MinDistance / d);
            float spatialPan = Math.Clamp((sp.X - lp.X) / 720f, -1f, 1f);
            vol = vol * (1 - s.SpatialBlend) + vol * att * s.SpatialBlend;
            pan = pan * (1 - s.SpatialBlend) + spatialPan * s.SpatialBlend;
        }
    }

    internal void Sync()
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var s = active[i];
            if (s.IsDestroyed || !s.IsPlaying) { if (!s.IsDestroyed) s.playing = false; StopVoice(s); continue; }
            if (Output != null && s.voice >= 0)
            {
                Effective(s, out float vol, out float pan);
                Output.Set(s.voice, vol, pan);
            }
        }
    }
}
