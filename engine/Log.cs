using System.Text;

namespace Ringwing.Engine;

/// <summary>The game's log: standard error and, once a data folder is known, ringwing.log in it.</summary>
public static class Log
{
    private static readonly object s_Lock = new();
    private static StreamWriter? s_File;
    private static readonly HashSet<string> s_Once = new();
    /// <summary>Lines logged before the first file was opened, written into it when it is.</summary>
    private static readonly List<string> s_BeforeFile = new();
    private static bool s_FileEverOpened;
    public static bool ToConsole { get; set; } = true;
    /// <summary>Recent lines, for tests.</summary>
    public static readonly List<string> Recent = new();

    public static void OpenFile(string path)
    {
        lock (s_Lock)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                s_File?.Dispose();
                s_File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                // what was said before the data folder was known (the sound device, say) belongs in the file too
                foreach (var line in s_BeforeFile) s_File.WriteLine(line);
                s_BeforeFile.Clear();
                s_FileEverOpened = true;
            }
            catch (Exception e) { s_File = null; Write("warn", $"cannot write the log file {path}: {e.Message}"); }
        }
    }

    public static void Info(string msg) => Write("info", msg);
    public static void Warn(string msg) => Write("warn", msg);
    public static void Error(string msg) => Write("error", msg);

    /// <summary>Logs a warning only the first time this key is seen.</summary>
    public static void WarnOnce(string key, string msg)
    {
        lock (s_Lock) { if (!s_Once.Add(key)) return; }
        Warn(msg);
    }

    private static void Write(string level, string msg)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {msg}";
        lock (s_Lock)
        {
            Recent.Add(line);
            if (Recent.Count > 200) Recent.RemoveAt(0);
            if (ToConsole) Console.Error.WriteLine(line);
            if (!s_FileEverOpened) { if (s_BeforeFile.Count < 100) s_BeforeFile.Add(line); }
            else try { s_File?.WriteLine(line); } catch { s_File = null; }
        }
    }
}

/// <summary>
/// JSON lines for tests and bug reports (--trace): state changes, run results, popups, store writes,
/// each with the frame number. Off unless a path is given.
/// </summary>
public static class Trace
{
    private static StreamWriter? s_Out;
    private static readonly object s_Lock = new();
    public static bool Enabled => s_Out != null;

    public static void Open(string path)
    {
        lock (s_Lock)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                s_Out = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // a trace that cannot be written is no reason to stop the game
                s_Out = null;
                Log.Error($"cannot write the trace to {path}: {e.Message}; the game runs without it");
            }
        }
    }

    public static void Close() { lock (s_Lock) { s_Out?.Dispose(); s_Out = null; } }

    /// <summary>Writes {"frame":N,"event":"kind", ...fields}; field values are strings or numbers.</summary>
    public static void Write(string kind, params (string key, object? value)[] fields)
    {
        if (s_Out == null) return;
        var sb = new StringBuilder(96);
        sb.Append("{\"frame\":").Append(World.Current?.Time.FrameCount ?? 0).Append(",\"event\":");
        Json.WriteString(sb, kind);
        foreach (var (k, v) in fields)
        {
            sb.Append(',');
            Json.WriteString(sb, k);
            sb.Append(':');
            switch (v)
            {
                case null: sb.Append("null"); break;
                case string s: Json.WriteString(sb, s); break;
                case bool b: sb.Append(b ? "true" : "false"); break;
                case float f: sb.Append(f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)); break;
                case double d: sb.Append(d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)); break;
                case IFormattable n: sb.Append(n.ToString(null, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: Json.WriteString(sb, v.ToString() ?? ""); break;
            }
        }
        sb.Append('}');
        lock (s_Lock) { try { s_Out?.WriteLine(sb.ToString()); } catch { } }
    }
}
