using System.Globalization;
using System.Text;

namespace Ringwing.Engine;

/// <summary>
/// JSON lines for tests and bug reports (--trace): state changes, run results, popups, store writes,
/// each with the frame number, and when asked the frames that reached the screen. Off unless a
/// path is given.
/// </summary>
public static class Trace
{
    private static FileStream? s_Out;
    private static string s_Path = "";
    private static readonly object s_Lock = new();
    private static readonly UTF8Encoding s_Utf8 = new(false);
    // the line of a frame that reached the screen, written in place every frame
    private static readonly byte[] s_Presented = new byte[64];
    public static bool Enabled => s_Out != null;

    public static void Open(string path)
    {
        lock (s_Lock)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // unbuffered: nothing is left to fail when the trace is closed
                s_Out = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                s_Path = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                or NotSupportedException)
            {
                // a trace that cannot be written is no reason to stop the game
                s_Out = null;
                Log.Error($"cannot write the trace to {path}: {e.Message}; the game runs without it");
            }
        }
    }

    public static void Close()
    {
        lock (s_Lock)
        {
            try { s_Out?.Dispose(); }
            catch (IOException) { }
            s_Out = null;
        }
    }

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
                case IFormattable n:
                    sb.Append(n.ToString(null, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default: Json.WriteString(sb, v.ToString() ?? ""); break;
            }
        }
        sb.Append("}\n");
        Append(s_Utf8.GetBytes(sb.ToString()));
    }

    /// <summary>
    /// Writes {"frame":N,"event":"presented"}: the picture of frame N has gone to the screen.
    /// Called once a drawn frame; allocates nothing.
    /// </summary>
    public static void Presented()
    {
        if (s_Out == null) return;
        lock (s_Lock)
        {
            var line = s_Presented.AsSpan();
            var head = "{\"frame\":"u8;
            var tail = ",\"event\":\"presented\"}\n"u8;
            head.CopyTo(line);
            long frame = World.Current?.Time.FrameCount ?? 0;
            frame.TryFormat(line[head.Length..], out int digits, default, CultureInfo.InvariantCulture);
            int n = head.Length + digits;
            tail.CopyTo(line[n..]);
            Append(line[..(n + tail.Length)]);
        }
    }

    private static void Append(ReadOnlySpan<byte> line)
    {
        string? failed = null;
        lock (s_Lock)
        {
            if (s_Out == null) return;
            try { s_Out.Write(line); }
            catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
            {
                // the trace stops; the game does not
                failed = e.Message;
                try { s_Out.Dispose(); }
                catch (IOException) { }
                s_Out = null;
            }
        }
        if (failed != null) Log.Error($"cannot write the trace to {s_Path}: {failed}; the trace stops here");
    }
}
