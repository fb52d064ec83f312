using Microsoft.Xna.Framework.Audio;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// Plays the game's voices through MonoGame (OpenAL). Each clip becomes one SoundEffect, made
/// when it is first played; each voice is a SoundEffectInstance, reused once it has finished.
/// Without a sound device the output stays silent and says so once.
/// </summary>
public sealed class AudioOutput : IAudioOutput, IDisposable
{
    private const int SlotBits = 10;
    private const int MaxVoices = 1 << SlotBits;

    private sealed class Voice
    {
        public SoundEffectInstance? Instance;
        public SoundEffect? Effect;
        public int Generation;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> pools = new();
    private readonly List<SoundEffect> effects = new();
    private int voiceCount;
    private int nextSlot;

    public bool Silent { get; private set; }

    public AudioOutput()
    {
        // every voice's record made now: the first thousand sounds of a session allocate nothing
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
        try
        {
            // opening the device early tells us at start-up whether there is sound at all
            _ = SoundEffect.MasterVolume;
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
        }
        catch (Exception e) { GoSilent(e); }
    }

    private void GoSilent(Exception e)
    {
        if (Silent) return;
        Silent = true;
        Log.Warn($"no sound device: the game runs silent ({e.GetType().Name}: {e.Message})");
    }

    private SoundEffect? EffectFor(AudioClip clip)
    {
        if (clip.HostHandle is SoundEffect cached) return cached;
        if (Silent || clip.Samples.Length == 0 || clip.Frequency <= 0) return null;
        try
        {
            var bytes = new byte[clip.Samples.Length * 2];
            Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
            // whole sample frames only
            int frame = 2 * clip.Channels;
            int len = bytes.Length - bytes.Length % frame;
            var fx = new SoundEffect(bytes, 0, len, clip.Frequency, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, 0);
            clip.HostHandle = fx;
            effects.Add(fx);
            return fx;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or TypeInitializationException or DllNotFoundException)
        {
            GoSilent(e);
            return null;
        }
        catch (Exception e)
        {
            Log.WarnOnce("sound:" + clip.Name, $"cannot play sound {clip.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Makes a clip's sound and a few voices for it now (start-up), rather than on its first play:
    /// the copy of its samples and the voices would otherwise be made in the middle of a run.
    /// </summary>
    public void Prepare(AudioClip? clip, int voicesAhead = 4)
    {
        if (clip == null) return;
        var fx = EffectFor(clip);
        if (fx == null) return;
        if (!pools.TryGetValue(fx, out var pool)) pools[fx] = pool = new Stack<SoundEffectInstance>(2 * voicesAhead);
        try
        {
            while (pool.Count < voicesAhead) pool.Push(fx.CreateInstance());
        }
        catch (Exception e) { Log.WarnOnce("sound-prepare", $"sound voices not made ahead: {e.Message}"); }
    }

    public int Play(AudioClip clip, float volume, float pan, bool loop)
    {
        var fx = EffectFor(clip);
        if (fx == null) return -1;
        int slot = FreeSlot();
        if (slot < 0) return -1;
        var v = voices[slot];
        try
        {
            var inst = Rent(fx);
            inst.IsLooped = loop;
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Pan = Math.Clamp(pan, -1f, 1f);
            inst.Play();
            v.Instance = inst;
            v.Effect = fx;
            v.Generation = (v.Generation + 1) & 0xFFFFF;
            voiceCount++;
            return (v.Generation << SlotBits) | slot;
        }
        catch (Exception e)
        {
            // too many voices at once, or the device went away: this one stays silent
            Log.WarnOnce("sound-play", $"a sound could not start: {e.Message}");
            return -1;
        }
    }

    private SoundEffectInstance Rent(SoundEffect fx)
    {
        if (pools.TryGetValue(fx, out var pool) && pool.Count > 0) return pool.Pop();
        return fx.CreateInstance();
    }

    private void Return(Voice v)
    {
        if (v.Instance == null || v.Effect == null) return;
        if (!pools.TryGetValue(v.Effect, out var pool)) pools[v.Effect] = pool = new Stack<SoundEffectInstance>(8);
        pool.Push(v.Instance);
        v.Instance = null;
        v.Effect = null;
        voiceCount--;
    }

    private int FreeSlot()
    {
        for (int n = 0; n < MaxVoices; n++)
        {
            int i = (nextSlot + n) & (MaxVoices - 1);
            var v = voices[i];
            if (v == null || v.Instance == null) { nextSlot = i + 1; return i; }
            // a finished one-shot gives its place back
            if (v.Instance.State == SoundState.Stopped) { Return(v); nextSlot = i + 1; return i; }
        }
        return -1;
    }

    private Voice? Find(int handle)
    {
        if (handle < 0) return null;
        var v = voices[handle & (MaxVoices - 1)];
        if (v == null || v.Instance == null || v.Generation != (handle >> SlotBits)) return null;
        return v;
    }

    public void Set(int voice, float volume, float pan)
    {
        var v = Find(voice);
        if (v == null) return;
        try
        {
            v.Instance!.Volume = Math.Clamp(volume, 0f, 1f);
            v.Instance.Pan = Math.Clamp(pan, -1f, 1f);
        }
        catch (Exception) { }
    }

    public void Stop(int voice)
    {
        var v = Find(voice);
        if (v == null) return;
        try { v.Instance!.Stop(); } catch (Exception) { }
        Return(v);
    }

    public int ActiveVoices => voiceCount;

    public void Dispose()
    {
        foreach (var v in voices)
            if (v?.Instance != null) { try { v.Instance.Stop(); v.Instance.Dispose(); } catch (Exception) { } }
        foreach (var pool in pools.Values)
            foreach (var i in pool) { try { i.Dispose(); } catch (Exception) { } }
        foreach (var e in effects) { try { e.Dispose(); } catch (Exception) { } }
        pools.Clear();
        effects.Clear();
    }
}
