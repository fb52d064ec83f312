namespace Ringwing.Engine;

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
