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

    public static WindowSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path))
            {
                var s = Json.FromJson<WindowSettings>(File.ReadAllText(path));
                if (s.Width >= CommandLine.MinWindowSide && s.Height >= CommandLine.MinWindowSide &&
                    s.Width <= CommandLine.MaxWindowSide && s.Height <= CommandLine.MaxWindowSide)
                    return s;
                Log.Warn($"{path} holds an unusable size ({s.Width}x{s.Height}); using the default");
            }
        }
        catch (Exception e) { Log.Warn($"could not read {path}: {e.Message}; using the default size"); }
        return new WindowSettings { Width = DefaultWidth, Height = DefaultHeight };
    }

    /// <summary>Writes the file through a temporary file and a rename, so it is always whole.</summary>
    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try { AtomicFile.WriteAllText(path, Json.ToJson(this)); }
        catch (Exception e) { Log.Warn($"could not save the window size to {path}: {e.Message}"); }
    }
}
