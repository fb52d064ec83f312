namespace Ringwing.SoundGen.Tests;

internal static class TestAudio
{
    public static string AudioDir { get; } = Path.Combine(FindRepoRoot(), "assets", "Audio");

    public static WavData Load(string fileName) => WavFile.Decode(File.ReadAllBytes(Path.Combine(AudioDir, fileName)));

    public static double[] ToUnit(short[] pcm) => pcm.Select(s => s / 32768.0).ToArray();

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))
                && Directory.Exists(Path.Combine(dir.FullName, "assets", "Audio")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("repository root not found");
    }
}

/// <summary>
/// How a loop's seam compares with the rest of it. A click shows up as a jump (or a
/// sudden change of slope) between the last and first sample that is far bigger than
/// what happens between neighbouring samples anywhere else in the file.
/// </summary>
internal sealed record SeamReport(double Jump, double SlopeChange, double EdgeLevel, double TypicalStep,
    double TypicalCurve)
{
    public bool IsClickFree => Jump <= TypicalStep && SlopeChange <= TypicalCurve && EdgeLevel <= TypicalStep;

    public static SeamReport Measure(IReadOnlyList<double> x)
    {
        int n = x.Count;
        var steps = new double[n - 1];
        var curves = new double[n - 2];
        for (int i = 0; i + 1 < n; i++)
        {
            steps[i] = Math.Abs(x[i + 1] - x[i]);
        }

        for (int i = 0; i + 2 < n; i++)
        {
            curves[i] = Math.Abs(x[i + 2] - 2 * x[i + 1] + x[i]);
        }

        double jump = Math.Abs(x[0] - x[n - 1]);
        double slopeIn = x[1] - x[0];
        double slopeOut = x[n - 1] - x[n - 2];
        double slopeAcross = x[0] - x[n - 1];
        // the step across the seam has to fit between the slopes on either side of it
        double slopeChange = Math.Max(Math.Abs(slopeAcross - slopeOut), Math.Abs(slopeIn - slopeAcross));
        double edge = Math.Max(Math.Abs(x[0]), Math.Abs(x[n - 1]));
        return new SeamReport(jump, slopeChange, edge, Percentile(steps, 0.99), Percentile(curves, 0.99));
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(p * (sorted.Length - 1)))];
    }
}
