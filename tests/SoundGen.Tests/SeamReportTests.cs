namespace Ringwing.SoundGen.Tests;

/// <summary>The seam check itself has to tell a clean loop from a clicking one.</summary>
public class SeamReportTests
{
    private static double[] Sine(double hz, int length, double phase = 0) =>
        Enumerable.Range(0, length).Select(i => 0.5 * Math.Sin(2 * Math.PI * hz * i / 44100 + phase)).ToArray();

    [Fact]
    public void Whole_number_of_cycles_is_click_free()
    {
        Assert.True(SeamReport.Measure(Sine(441, 44100)).IsClickFree);
    }

    public static TheoryData<string, double[]> Clicking => new()
    {
        // half a cycle too many: the wave jumps back to zero from the wrong place
        { "partial cycle", Sine(440.5, 44100) },
        // a note still sounding when the file ends, then silence at the start
        { "cut-off tail", Enumerable.Range(0, 44100).Select(i => i < 22050 ? 0.0
            : 0.4 * Math.Sin(2 * Math.PI * 441 * i / 44100 + 1)).ToArray() },
        // continuous in value but with a sharp corner at the seam
        { "slope corner", Sine(220.5, 44100, Math.PI / 2).Select(Math.Abs).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Clicking))]
    public void Broken_seams_are_caught(string name, double[] loop)
    {
        Assert.False(SeamReport.Measure(loop).IsClickFree, name);
    }
}
