namespace Ringwing.Engine;

/// <summary>Where sound goes: the desktop's OpenAL, or a recorder in tests.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns a handle, or -1 when it could not start.</summary>
    int Play(AudioClip clip, float volume, float pan, bool loop);
    void Set(int voice, float volume, float pan);
    void Stop(int voice);
}
