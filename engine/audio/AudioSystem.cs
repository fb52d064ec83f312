/*
 * Tracks started sources and carries their loudness and pan to the output. AudioSource.Play first
 * calls StopVoice, then Start, which lists the source and requests a voice; Sync later drops
 * listed sources that ended or were destroyed and refreshes the others. Each source holds its own
 * voice handle, with -1 meaning none, so a source without a voice stays listed until its clip time
 * runs out.
 */
using System.Numerics;

namespace Ringwing.Engine;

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

    public readonly record struct PlayRecord(long Frame, string Clip, float Volume, float Pan, bool Mute,
        float SpatialBlend, bool Loop);

    internal AudioSystem(World world) { this.world = world; }

    public int ActiveCount => active.Count;

    internal void Start(AudioSource s)
    {
        if (!active.Contains(s)) active.Add(s);
        Effective(s, out float vol, out float pan);
        // Records the source's own volume, before mute and distance are applied, but the computed
        // pan once there is any spatial blend.
        Recorder?.Add(new PlayRecord(world.Time.FrameCount, s.Clip!.Name, s.Volume,
            s.SpatialBlend > 0 ? pan : s.PanStereo, s.Mute, s.SpatialBlend, s.Loop));
        if (Output != null) s.voice = Output.Play(s.Clip!, vol, pan, s.Loop);
    }

    internal void StopVoice(AudioSource s)
    {
        // Resetting the handle to -1 keeps a repeated call from stopping the same voice twice.
        if (s.voice >= 0) { Output?.Stop(s.voice); s.voice = -1; }
        active.Remove(s);
    }

    internal void Forget(Component c) { if (c is AudioSource s) { s.playing = false; StopVoice(s); } }

    internal void StopAll()
    {
        // Runs backwards because StopVoice removes entries from this list.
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
            // Loudness falls as MinDistance / d: at 4000 it is 0.25, so volume 1 with blend 0.5
            // gives 0.5 + 0.125 = 0.625.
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
            // The destroyed test comes first, so IsPlaying is not asked of a destroyed source.
            if (s.IsDestroyed || !s.IsPlaying) { if (!s.IsDestroyed) s.playing = false; StopVoice(s); continue; }
            if (Output != null && s.voice >= 0)
            {
                Effective(s, out float vol, out float pan);
                Output.Set(s.voice, vol, pan);
            }
        }
    }
}
