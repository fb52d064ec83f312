/*
 * Runs the tool from top to bottom: settle the output folder, draw the four groups of pictures,
 * optionally write check sheets, then print a report. The sheets and the report rely on
 * Art.Written, so they come after the drawing calls. Environment variables switch the sheets on,
 * and an unset or empty one skips its sheet.
 */
using Ringwing.Tools.UiArtGen;

// Draws every UI picture of the game into assets/Images. Optional argument: the Images folder.
string images = args.Length > 0 ? args[0] : FindImagesFolder();
// Set before any drawing, because Preview also resolves its files against this folder.
Art.ImagesRoot = images;

Frames.DrawAll();
Icons.DrawAll();
Lettering.DrawAll();
Tutorial.DrawAll();

if (Environment.GetEnvironmentVariable("UIART_PREVIEW") is { Length: > 0 } sheet)
{
    // look-over aid: UIART_PREVIEW=sheet.png [UIART_ONLY=name,name] [UIART_CELL=px]
    var only = Environment.GetEnvironmentVariable("UIART_ONLY")?.Split(',') ?? [];
    // An unset or non-numeric value falls back to 160.
    int cell = int.TryParse(Environment.GetEnvironmentVariable("UIART_CELL"), out var px) ? px : 160;
    var shown = Art.Written.Select(w => w.File)
        .Where(f => only.Length == 0 || only.Contains(Path.GetFileNameWithoutExtension(f)));
    // Keeps the sheet about 960 wide: a cell of 160 gives 6 columns, and a cell above 960 still
    // gets one.
    Preview.Write(sheet, shown, cell, Math.Max(1, 960 / cell),
        tinted: Environment.GetEnvironmentVariable("UIART_TINT") != "0");
}

if (Environment.GetEnvironmentVariable("UIART_NINE") is { Length: > 0 } nine)
    Preview.WriteNineSlice(nine);

foreach (var (file, w, h) in Art.Written) Console.WriteLine($"{file}  {w}x{h}");
foreach (var (file, alpha) in Art.TouchingEdge)
    if (!MeantToReachEdge(file))
        Console.WriteLine($"warning: {file} is cut off at its edge (alpha {alpha})");
Console.WriteLine($"{Art.Written.Count} pictures written to {images}");

static string FindImagesFolder()
{
    // Climbs from the program's own folder, not the working directory, until one folder holds both
    // markers; the loop ends when the root has no parent.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) &&
            Directory.Exists(Path.Combine(dir.FullName, "assets")))
            return Path.Combine(dir.FullName, "assets", "Images");
    }
    throw new DirectoryNotFoundException("run from inside the repository or pass the Images folder");
}

// frames, fills and the tutorial cards fill their files; everything else should fade out before the edge
static bool MeantToReachEdge(string file) => Path.GetFileNameWithoutExtension(file) is
    "panel" or "button" or "button_round" or "frame_item" or "focus_ring" or "bar" or "white" or "vignette"
    || file.StartsWith("Tutorial/");
