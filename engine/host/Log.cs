using System.Text;

namespace Ringwing.Engine;

/// <summary>
/// The game's log: standard error and, once a data folder is known, ringwing.log in it. Writing
/// never ends the program: a line the file does not take (a full disk) is kept in memory, the
/// failure is said once on the console, and the file is tried again a few seconds later with
/// everything it missed.
/// </summary>
public static class Log
{
    private static readonly object s_Lock = new();
    private static string? s_Path;
    private static readonly HashSet<string> s_Once = new();
    /// <summary>
    /// Lines not in the file yet: said before the data folder was known, or while the file could not be written.
    /// </summary>
    private static readonly List<string> s_Pending = new();
    private static int s_Dropped;
    private static bool s_Failing;
    private static long s_RetryAt;
    private const int PendingMax = 200;
    /// <summary>How long a file that failed is left alone before it is tried again.</summary>
    internal static int RetryMs { get; set; } = 5000;
    private static readonly UTF8Encoding s_Utf8 = new(false);
    public static bool ToConsole { get; set; } = true;
    /// <summary>Recent lines, for tests.</summary>
    public static readonly List<string> Recent = new();

    /// <summary>Where the file is opened: a test may hand in a stream of its own.</summary>
    internal static Func<string, Stream> OpenStream { get; set; } = DefaultOpen;

    private static Stream DefaultOpen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // unbuffered: a line is on the disk, or its failure is known, when Write returns
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    private static Stream? s_Stream;

    public static void OpenFile(string path)
    {
        lock (s_Lock)
        {
            CloseStream();
            s_Path = path;
            s_RetryAt = 0;
            s_Failing = false;
            // what was said before the data folder was known (the sound device, say) belongs in the file too
            Drain();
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

    private static string Line(string level, string msg) => $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {msg}";

    private static void Write(string level, string msg)
    {
        var line = Line(level, msg);
        lock (s_Lock)
        {
            Remember(line);
            if (ToConsole) ToStandardError(line);
            if (s_Pending.Count < PendingMax) s_Pending.Add(line);
            else s_Dropped++;
            if (s_Path != null && (s_Stream != null || Environment.TickCount64 >= s_RetryAt)) Drain();
        }
    }

    private static void Remember(string line)
    {
        Recent.Add(line);
        if (Recent.Count > 200) Recent.RemoveAt(0);
    }

    private static void ToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    /// <summary>Writes the lines the file has not got yet, opening it if need be.</summary>
    private static void Drain()
    {
        if (s_Path == null) return;
        try
        {
            s_Stream ??= OpenStream(s_Path);
            if (s_Dropped > 0)
            {
                WriteLine(Line("warn",
                    $"{s_Dropped} lines of the log could not be kept while the file could not be written"));
                s_Dropped = 0;
            }
            while (s_Pending.Count > 0)
            {
                WriteLine(s_Pending[0]);
                s_Pending.RemoveAt(0);
            }
            if (s_Failing)
            {
                s_Failing = false;
                var back = Line("info", $"the log file {s_Path} can be written again");
                Remember(back);
                if (ToConsole) ToStandardError(back);
                WriteLine(back);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
            or ArgumentException or ObjectDisposedException)
        {
            CloseStream();
            s_RetryAt = Environment.TickCount64 + RetryMs;
            if (s_Failing) return;
            s_Failing = true;
            // said once, and on the console whatever the settings: the file is where it would have gone
            var note = Line("warn", $"cannot write the log file {s_Path}: {e.Message}; the log goes on in memory and " +
                "the file is tried again");
            Remember(note);
            ToStandardError(note);
            if (s_Pending.Count < PendingMax) s_Pending.Add(note);
        }
    }

    private static void WriteLine(string line)
    {
        var bytes = s_Utf8.GetBytes(line + "\n");
        s_Stream!.Write(bytes, 0, bytes.Length);
    }

    /// <summary>No file from now on (lines wait in memory for the next <see cref="OpenFile"/>); for tests.</summary>
    internal static void CloseFile()
    {
        lock (s_Lock)
        {
            CloseStream();
            s_Path = null;
        }
    }

    private static void CloseStream()
    {
        try { s_Stream?.Dispose(); }
        catch (IOException) { }
        s_Stream = null;
    }
}
