using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>The window's remembered size, kept in window.json in the data folder.</summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width;
    public int Height;

    /// <summary>
    /// The remembered size. A file that cannot be read is kept aside (never written over) and the
    /// default size is used; so is a size the window cannot start with.
    /// </summary>
    public static WindowSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        string problem;
        try
        {
            if (!File.Exists(path)) return Default();
            var text =
                new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path));
            var s = Json.FromJson<WindowSettings>(text.TrimStart('\uFEFF'));
            if (s.Width >= CommandLine.MinWindowSide && s.Height >= CommandLine.MinWindowSide &&
                s.Width <= CommandLine.MaxWindowSide && s.Height <= CommandLine.MaxWindowSide)
                return s;
            // a whole file with a size this game cannot open (a window shrunk below the smallest): only not used
            Log.Warn($"{path} holds an unusable size ({s.Width}x{s.Height}); using the default");
            return Default();
        }
        catch (Exception e) when (e is JsonRecordException or IOException or UnauthorizedAccessException
            or System.Text.DecoderFallbackException)
        {
            problem = e.Message;
        }
        var aside = DamagedFile.KeepAside(path);
        Log.Warn($"could not use {path} ({problem}); kept as {aside ?? "it is"}, and the default size is used");
        return Default();
    }

    private static WindowSettings Default() => new() { Width = DefaultWidth, Height = DefaultHeight };

    /// <summary>Writes the file through a temporary file and a rename, so it is always whole.</summary>
    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try { AtomicFile.WriteAllText(path, Json.ToJson(this)); }
        catch (Exception e) { Log.Warn($"could not save the window size to {path}: {e.Message}"); }
    }
}
