/*
 * Pins down the rules that let generated music repeat without a break. The sequencer accepts only
 * tempos that fit whole samples and wraps notes round the end, effects are run so that their tails
 * reach the start, and the loop is rotated to begin at a zero crossing. The limiter test covers
 * the final level. Inputs are small made-up signals whose results can be worked out by hand.
 */
using Ringwing.SoundGen.Dsp;

namespace Ringwing.SoundGen.Tests;

public class LoopToolsTests
{
    /// <summary>
    /// A beat lasts 44100 × 60 / bpm samples: 33075 at 80, 18900 at 140 and 21000 at 126, but
    /// 20045.45… at 132 and 20671.875 at 128, which must be refused.
    /// </summary>
    [Theory]
    [InlineData(80, true)]
    [InlineData(140, true)]
    [InlineData(126, true)]
    [InlineData(132, false)]
    [InlineData(128, false)]
    public void Tempo_must_give_whole_samples_per_beat(double bpm, bool ok)
    {
        if (ok)
        {
            var seq = new Sequencer(bpm, bars: 2);
            // Two bars of four beats make eight beats.
            Assert.Equal(seq.SamplesPerBeat * 8, seq.Length);
            Assert.Equal(2 * 4 * 60.0 / bpm, seq.Length / 44100.0, 9);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => new Sequencer(bpm, bars: 2));
        }
    }

    [Fact]
    public void Note_running_past_the_end_comes_back_in_at_the_start()
    {
        var seq = new Sequencer(140, bars: 1);
        var track = seq.NewTrack();
        var note = Enumerable.Repeat(1f, seq.SamplesPerBeat).ToArray();

        // starts half a beat before the loop ends, so half of it must wrap
        seq.Place(track, 3.5, note);

        // A beat is 18900 samples here and the bar 75600. The note starts at 66150, fills the last
        // 9450 samples and puts the other 9450 at the start. The sum shows that nothing was lost
        // or added twice.
        int half = seq.SamplesPerBeat / 2;
        Assert.Equal(note.Length, track.Sum(v => (double)v), 3);
        Assert.All(track[..half], v => Assert.Equal(1f, v));
        Assert.All(track[^half..], v => Assert.Equal(1f, v));
        Assert.Equal(0f, track[half + 1]);
    }

    [Fact]
    public void Looped_echo_is_already_ringing_at_the_start()
    {
        // one click right at the end of a loop; the echo of it belongs at the start
        var loop = new float[1000];
        loop[^1] = 1;
        var echo = new Echo(100.0 / 44100, feedback: 0, mix: 0.5);

        var result = Audio.ProcessLooped(loop, echo.Process);

        // The delay is 100 samples, so the click at 999 echoes at 1099, which is 99 in a loop of
        // 1000. With no feedback it sounds once, at the mix level of 0.5.
        Assert.Equal(0.5f, result[99], 4);
        Assert.Equal(1f, result[^1], 4);
    }

    [Fact]
    public void Rotating_to_a_zero_crossing_keeps_the_loop_intact()
    {
        // sine loop that starts mid-swing
        var loop =
            Enumerable.Range(0, 4410).Select(i => (float)Math.Sin(2 * Math.PI * 100 * i / 44100 + 2.0)).ToArray();

        var rotated = Audio.StartAtZeroCrossing(loop, searchSeconds: 0.012);

        // The sine moves by at most about 0.014 per sample, so a sample next to the crossing is
        // within 0.02. The 0.012-second search spans 529 samples, more than one cycle of 441, so a
        // rising crossing is in reach.
        Assert.InRange(Math.Abs(rotated[0]), 0, 0.02);
        Assert.True(rotated[1] > rotated[0], "starts on a rising crossing");
        // k is where the new start sat in the old loop; from there each sample must match exactly,
        // wrapping at the end.
        int k = Array.IndexOf(loop, rotated[0]);
        for (int i = 0; i < loop.Length; i++)
        {
            Assert.Equal(loop[(k + i) % loop.Length], rotated[i]);
        }
    }

    [Fact]
    public void Soft_limit_leaves_quiet_samples_alone_and_keeps_full_scale_peaks_below_it()
    {
        // the mix is normalised to full scale before it goes in
        float[] x = [0.1f, -0.5f, 0.7f, 0.9f, -0.95f, 1f, -1f];

        // SoftLimit changes the array in place, so the assertions read x itself.
        Audio.SoftLimit(x, knee: 0.7);

        Assert.Equal([0.1f, -0.5f, 0.7f], x[..3]);
        Assert.All(x, v => Assert.True(Math.Abs(v) < 0.95f, $"{v} is too close to full scale"));
        Assert.True(x[3] < 0.9f && x[3] > 0.7f);
        Assert.True(x[5] > x[3], "louder input stays louder");
    }
}
