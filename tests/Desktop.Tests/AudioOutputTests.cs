using System.Diagnostics;
using Ringwing.Engine;

namespace Ringwing.Desktop.Tests;

/// <summary>The sound output against OpenAL's null device (ALSOFT_DRIVERS=null): real voices, nothing heard.</summary>
public class AudioOutputTests
{
    private static AudioClip Clip(string name, int samples) => new(name, new short[samples], 1, 44100);

    /// <summary>
    /// Waits for the voices beyond <paramref name="voices"/> to finish; false when they did not
    /// (allocates nothing).
    /// </summary>
    private static bool WaitUntilOnly(AudioOutput audio, int voices)
    {
        long start = Stopwatch.GetTimestamp();
        while (audio.ActiveVoices > voices && Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            // what the window's frame loop does: the framework lets go of its own hold on voices that have ended
            Microsoft.Xna.Framework.FrameworkDispatcher.Update();
        }
        return audio.ActiveVoices == voices;
    }

    [SkippableFact]
    public void Finished_voices_are_given_back_at_once_so_a_session_of_sounds_allocates_nothing()
    {
        using var audio = new AudioOutput();
        Skip.If(audio.Silent, "no sound device here (ALSOFT_DRIVERS=null gives OpenAL's silent one)");
        var blip = Clip("blip", 441); // 10 ms
        var hum = Clip("hum", 4410);
        audio.Prepare(blip);
        audio.Prepare(hum);
        int loop = audio.Play(hum, 1f, 0f, loop: true);
        Assert.True(loop >= 0);

        // bursts of four at once, each given ten times its length to finish, as the star pick-ups
        // of a run come: the first bursts are the warm-up
        long before = 0;
        int started = 0;
        for (int burst = 0; burst < 30; burst++)
        {
            if (burst == 5) before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++) started += audio.Play(blip, 0.5f, 0f, loop: false) >= 0 ? 1 : 0;
            Thread.Sleep(100);
            // what the window's frame loop does: the framework lets go of its own hold on voices that have ended
            Microsoft.Xna.Framework.FrameworkDispatcher.Update();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(120, started);
        Assert.Equal(0, bytes);
        // the looping voice sounds on through all of them
        Assert.True(WaitUntilOnly(audio, 1));

        // 120 one-shots later the loop's handle still reaches it, and stops it
        audio.Set(loop, 0.2f, 0.5f);
        audio.Stop(loop);
        Assert.Equal(0, audio.ActiveVoices);
        // a handle of a voice given back is harmless
        audio.Stop(loop);
        audio.Set(loop, 1f, 0f);
    }

    [SkippableFact]
    public void A_finished_voices_handle_no_longer_reaches_the_voice_that_took_its_place()
    {
        using var audio = new AudioOutput();
        Skip.If(audio.Silent, "no sound device here (ALSOFT_DRIVERS=null gives OpenAL's silent one)");
        var blip = Clip("blip", 441);
        var hum = Clip("hum", 4410);
        int first = audio.Play(blip, 1f, 0f, loop: false);
        Assert.True(WaitUntilOnly(audio, 0));
        int second = audio.Play(hum, 1f, 0f, loop: true);
        Assert.NotEqual(first, second);
        // the game stopping its long-finished blip must not silence the new loop
        audio.Stop(first);
        Assert.Equal(1, audio.ActiveVoices);
        audio.Stop(second);
        Assert.Equal(0, audio.ActiveVoices);
    }
}
