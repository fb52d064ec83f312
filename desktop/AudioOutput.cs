using Microsoft.Xna.Framework.Audio;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// Plays the game's voices through MonoGame (OpenAL). Each clip becomes one SoundEffect, made
/// when it is first played; each voice is a SoundEffectInstance, taken from its clip's pool and
/// given back as soon as it has finished, so a session needs no more of them than ever sound at
/// once. Without a sound device the output stays silent and says so once.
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
        /// <summary>Where the voice is in the list of sounding ones.</summary>
        public int Sounding = -1;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    /// <summary>Slots of the voices that sound now, in no order; and the free slots, as a stack.</summary>
    private readonly int[] sounding = new int[MaxVoices], free = new int[MaxVoices];
    private int freeCount;
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> pools = new();
    private readonly List<SoundEffect> effects = new();
    private int voiceCount;

    public bool Silent { get; private set; }

    public AudioOutput()
    {
        // every voice's record made now: no sound of a session allocates one
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
        for (int i = 0; i < free.Length; i++) free[i] = free.Length - 1 - i;
        freeCount = free.Length;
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
        if (Silent || clip.SampleCount == 0 || clip.Frequency <= 0) return null;
        try
        {
            var samples = clip.Samples;
            var bytes = new byte[samples.Length * 2];
            Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
            // whole sample frames only
            int frame = 2 * clip.Channels;
            int len = bytes.Length - bytes.Length % frame;
            var channels = clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
            var fx = new SoundEffect(bytes, 0, len, clip.Frequency, channels, 0, 0);
            clip.HostHandle = fx;
            effects.Add(fx);
            // the sound device has its own copy now
            clip.ReleaseSamples();
            return fx;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException
                                      or TypeInitializationException or DllNotFoundException)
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
        if (fx == null)
        {
            // no sound device: the samples are never played
            if (Silent) clip.ReleaseSamples();
            return;
        }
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
        ReclaimFinished();
        if (freeCount == 0) return -1;
        int slot = free[freeCount - 1];
        var v = voices[slot];
        try
        {
            var inst = Rent(fx);
            inst.IsLooped = loop;
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Pan = Math.Clamp(pan, -1f, 1f);
            inst.Play();
            freeCount--;
            v.Instance = inst;
            v.Effect = fx;
            v.Generation = (v.Generation + 1) & 0xFFFFF;
            v.Sounding = voiceCount;
            sounding[voiceCount++] = slot;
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

    /// <summary>Gives the voices of every one-shot that has played to its end back to their pools.</summary>
    private void ReclaimFinished()
    {
        for (int i = voiceCount - 1; i >= 0; i--)
        {
            var v = voices[sounding[i]];
            bool done;
            try { done = v.Instance!.State == SoundState.Stopped; }
            catch (Exception) { done = true; }
            if (done) Return(sounding[i]);
        }
    }

    private void Return(int slot)
    {
        var v = voices[slot];
        if (v.Instance == null || v.Effect == null) return;
        if (!pools.TryGetValue(v.Effect, out var pool)) pools[v.Effect] = pool = new Stack<SoundEffectInstance>(8);
        pool.Push(v.Instance);
        v.Instance = null;
        v.Effect = null;
        // the last sounding voice takes this one's place in the list
        int last = sounding[--voiceCount];
        sounding[v.Sounding] = last;
        voices[last].Sounding = v.Sounding;
        v.Sounding = -1;
        free[freeCount++] = slot;
    }

    private Voice? Find(int handle)
    {
        if (handle < 0) return null;
        var v = voices[handle & (MaxVoices - 1)];
        if (v.Instance == null || v.Generation != (handle >> SlotBits)) return null;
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
        Return(voice & (MaxVoices - 1));
    }

    /// <summary>Voices sounding now (those that have played to their end are given back first).</summary>
    public int ActiveVoices
    {
        get { ReclaimFinished(); return voiceCount; }
    }

    public void Dispose()
    {
        foreach (var v in voices)
        {
            if (v.Instance == null) continue;
            try { v.Instance.Stop(); v.Instance.Dispose(); } catch (Exception) { }
            v.Instance = null;
        }
        foreach (var pool in pools.Values)
            foreach (var i in pool) { try { i.Dispose(); } catch (Exception) { } }
        foreach (var e in effects) { try { e.Dispose(); } catch (Exception) { } }
        pools.Clear();
        effects.Clear();
    }
}
