/*
 * Checks the committed audio files themselves, decoded through `TestAudio`, rather than the code
 * that makes them. One private table lists the files with their length limits and kind, and the
 * theory data properties each project the columns or rows a test needs, so a new row reaches all
 * the tests that fit it. Format, length and level are checked for each file, silent edges for
 * effects only, and the loop seam and gaps for music only.
 */
namespace Ringwing.SoundGen.Tests;

public class AudioAssetTests
{
    // file, shortest and longest acceptable length in seconds, whether it is a music loop
    private static readonly (string File, double Min, double Max, bool IsMusic)[] Table =
    [
        ("se_button.wav", 0.03, 0.12, false),
        ("se_scroll.wav", 0.02, 0.08, false),
        ("se_explosion0.wav", 0.9, 1.6, false),
        ("se_explosion1.wav", 0.4, 0.9, false),
        ("se_fail.wav", 0.9, 1.6, false),
        ("se_reward.wav", 0.9, 1.6, false),
        ("se_star.wav", 0.25, 0.6, false),
        ("se_velto.wav", 0.3, 0.8, false),
        ("se_go.wav", 0.3, 0.8, false),
        ("bgm_title.wav", 20, 45, true),
        ("bgm_game.wav", 20, 45, true),
    ];

    public static TheoryData<string, double, double> Lengths
    {
        get
        {
            var data = new TheoryData<string, double, double>();
            foreach (var t in Table)
            {
                data.Add(t.File, t.Min, t.Max);
            }

            return data;
        }
    }

    public static TheoryData<string, bool> Kinds
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var t in Table)
            {
                data.Add(t.File, t.IsMusic);
            }

            return data;
        }
    }

    public static TheoryData<string> EffectFiles => new(Table.Where(t => !t.IsMusic).Select(t => t.File));

    public static TheoryData<string> MusicFiles => new(Table.Where(t => t.IsMusic).Select(t => t.File));

    [Theory]
    [MemberData(nameof(Lengths))]
    public void File_is_mono_44k_pcm16_of_the_expected_length(string file, double minSeconds, double maxSeconds)
    {
        var wav = TestAudio.Load(file);

        // Bit depth needs no assertion here, since `WavFile.Decode` throws on 8-bit and float
        // data.
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        Assert.InRange(wav.Seconds, minSeconds, maxSeconds);
        // A 45-second file, the longest the table allows, takes 45 × 44100 × 2 = 3,969,000 bytes
        // plus its header, so it just fits.
        Assert.True(new FileInfo(Path.Combine(TestAudio.AudioDir, file)).Length < 4_000_000, "file too large");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Level_is_sensible_with_no_clipping_or_offset(string file, bool isMusic)
    {
        var x = TestAudio.ToUnit(TestAudio.Load(file).Samples);

        double peakDb = 20 * Math.Log10(x.Max(Math.Abs));
        // ToUnit divides by 32768, so this counts samples at 32767, -32767 or -32768. A single one
        // fails the test.
        int railed = x.Count(v => Math.Abs(v) >= 32767 / 32768.0);
        double mean = x.Average();

        Assert.Equal(0, railed);
        // music plays quietly under the effects, at about -3 dBFS; effects never go right up to full scale
        if (isMusic)
        {
            // In linear terms music must peak between about 0.60 and 0.79, and effects between
            // about 0.25 and 0.94. An all-zero file gives minus infinity and fails either range.
            Assert.InRange(peakDb, -4.5, -2.0);
        }
        else
        {
            Assert.InRange(peakDb, -12, -0.5);
        }

        // A mean of 0.002 is about 65 steps of the 16-bit scale; more than that is a constant
        // offset.
        Assert.InRange(mean, -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(EffectFiles))]
    public void Effects_start_and_end_in_silence(string file)
    {
        var x = TestAudio.ToUnit(TestAudio.Load(file).Samples);

        Assert.InRange(Math.Abs(x[0]), 0, 0.005);
        Assert.InRange(Math.Abs(x[^1]), 0, 0.005);
        // the last few milliseconds are a fade, not a chopped-off note
        double tailPeak = x[^Math.Min(x.Length, 88)..].Max(Math.Abs);
        // The tail is 88 samples, about 2 ms at 44.1 kHz, or the whole file if it is shorter. It
        // may peak at 0.02, looser than the 0.005 for the very last sample, which leaves room for
        // the fade.
        Assert.InRange(tailPeak, 0, 0.02);
    }

    [Theory]
    [MemberData(nameof(MusicFiles))]
    public void Music_loop_seam_is_click_free(string file)
    {
        var x = TestAudio.ToUnit(TestAudio.Load(file).Samples);

        var seam = SeamReport.Measure(x);

        // The seam passes when its jump, slope change and edge level are no larger than the 99th
        // percentile of the file's own steps and curves, so the limit adapts to the music.
        Assert.True(seam.IsClickFree, $"{file}: {seam}");
    }

    [Theory]
    [MemberData(nameof(MusicFiles))]
    public void Music_has_no_silent_gap(string file)
    {
        // a loop whose notes were cut short at the end (or never wrapped in at the
        // start) shows up as a near-silent stretch
        var x = TestAudio.ToUnit(TestAudio.Load(file).Samples);
        // 4410 samples are 100 ms at 44.1 kHz. Windows don't overlap, and a remainder shorter than
        // one window is not measured.
        int window = 4410;
        double quietest = double.MaxValue;
        for (int start = 0; start + window <= x.Length; start += window)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++)
            {
                sum += x[i] * x[i];
            }

            quietest = Math.Min(quietest, Math.Sqrt(sum / window));
        }

        // -40 dBFS is an RMS of 0.01. A fully silent window gives minus infinity and fails.
        Assert.True(20 * Math.Log10(quietest) > -40,
            $"{file}: quietest 100 ms at {20 * Math.Log10(quietest):0.0} dBFS");
    }
}
