/*
 * Ties the sound generator to the audio files in the repository. Each catalog entry is built
 * afresh and compared with its committed file, so a change to the synthesis fails here until the
 * files are generated again. The other tests hold the catalog to a fixed list of names and make
 * sure that the two explosions are different sounds.
 */
using Ringwing.SoundGen.Dsp;

namespace Ringwing.SoundGen.Tests;

public class GeneratorTests
{
    public static TheoryData<string> Names => new(Catalog.All.Select(e => e.FileName));

    [Theory]
    [MemberData(nameof(Names))]
    public void Committed_file_matches_what_the_generator_makes_now(string file)
    {
        // Single also throws if two entries share a file name.
        var entry = Catalog.All.Single(e => e.FileName == file);

        float[] first = Catalog.Build(entry);
        float[] second = Catalog.Build(entry);
        var committed = TestAudio.Load(file).Samples;

        // same seeds, same sound, every time
        Assert.Equal(first, second);
        // and the file in the repository is not left over from an older version
        Assert.Equal(committed.Length, first.Length);
        // The largest gap in 16-bit steps is kept over the whole file. One step is tolerated for
        // rounding; two fail.
        int worst = 0;
        for (int i = 0; i < first.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(WavFile.ToPcm16(first[i]) - committed[i]));
        }

        Assert.True(worst <= 1, $"{file} differs by up to {worst} LSB; rerun tools/SoundGen");
    }

    [Fact]
    public void Every_file_the_game_loads_is_generated()
    {
        string[] expected =
        [
            "se_button.wav", "se_explosion0.wav", "se_explosion1.wav", "se_fail.wav", "se_reward.wav",
            "se_scroll.wav", "se_star.wav", "se_velto.wav", "se_go.wav", "bgm_title.wav", "bgm_game.wav",
        ];

        // Both sides are sorted, so catalog order doesn't matter, but a missing, extra or repeated
        // name fails.
        Assert.Equal(expected.Order(), Catalog.All.Select(e => e.FileName).Order());
    }

    [Fact]
    public void The_two_explosions_sound_different()
    {
        // the follow-up bursts must not be a copy or a trimmed copy of the first one
        float[] big = Catalog.Build(Catalog.All.Single(e => e.FileName == "se_explosion0.wav"));
        float[] small = Catalog.Build(Catalog.All.Single(e => e.FileName == "se_explosion1.wav"));
        int n = Math.Min(big.Length, small.Length);

        double dot = 0, eb = 0, es = 0;
        for (int i = 0; i < n; i++)
        {
            dot += (double)big[i] * small[i];
            eb += (double)big[i] * big[i];
            es += (double)small[i] * small[i];
        }

        // This is the normalised correlation over the shorter length: 1 for a copy at any volume,
        // -1 for an inverted one, near 0 for unrelated sounds. A quieter, trimmed copy would still
        // score 1 and be caught.
        Assert.InRange(dot / Math.Sqrt(eb * es), -0.5, 0.5);
        Assert.True(big.Length > small.Length * 1.5);
        Assert.True(Audio.Rms(big) > 0);
    }
}
