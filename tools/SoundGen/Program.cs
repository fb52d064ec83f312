/*
 * Renders catalogue sounds to mono WAV files and prints the duration, peak and RMS level of each.
 * The first argument is always taken as the output folder, so picking sounds by name requires
 * giving the folder too.
 */
using Ringwing.SoundGen;
using Ringwing.SoundGen.Dsp;

// Usage: SoundGen [output-folder] [name ...]
// With no folder, writes into assets/Audio of the repository this runs from.
string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", "Audio");
var only = args.Skip(1).ToHashSet(StringComparer.OrdinalIgnoreCase);
Directory.CreateDirectory(outDir);

foreach (var entry in Catalog.All)
{
    // An empty set means build everything. Names match with or without the extension, ignoring
    // case.
    if (only.Count > 0 && !only.Contains(entry.FileName)
        && !only.Contains(Path.GetFileNameWithoutExtension(entry.FileName)))
    {
        continue;
    }

    float[] samples = Catalog.Build(entry);
    string path = Path.Combine(outDir, entry.FileName);
    File.WriteAllBytes(path, WavFile.Encode(samples, Audio.Rate, 1));
    Console.WriteLine(
        $"{entry.FileName,-18} {samples.Length / (double)Audio.Rate,7:0.000} s  peak " +
        $"{Audio.GainToDb(Audio.Peak(samples)),6:0.0} dBFS  rms {Audio.GainToDb(Audio.Rms(samples)),6:0.0} dBFS");
}

// Climbs from the program's own folder, not the current directory, until one folder holds both
// markers.
static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))
            && Directory.Exists(Path.Combine(dir.FullName, "assets")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("could not find the repository root; pass an output folder");
}
