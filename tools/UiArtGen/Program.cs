using Ringwing.Tools.UiArtGen;

// Draws every UI picture of the game into assets/Images. Optional argument: the Images folder.
string images = args.Length > 0 ? args[0] : FindImagesFolder();
Art.ImagesRoot = images;

Frames.DrawAll();

if (Environment.GetEnvironmentVariable("UIART_PREVIEW") is { Length: > 0 } sheet)
    Preview.Write(sheet, Art.Written.Select(w => w.File));

foreach (var (file, w, h) in Art.Written) Console.WriteLine($"{file}  {w}x{h}");
Console.WriteLine($"{Art.Written.Count} pictures written to {images}");

static string FindImagesFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) &&
            Directory.Exists(Path.Combine(dir.FullName, "assets")))
            return Path.Combine(dir.FullName, "assets", "Images");
    }
    throw new DirectoryNotFoundException("run from inside the repository or pass the Images folder");
}
