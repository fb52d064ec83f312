using System.Diagnostics;
using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing.Desktop.Tests.EndToEnd;

/// <summary>One line of the program's --trace file.</summary>
public sealed record TraceEvent(int Frame, string Kind, JsonElement Fields)
{
    public string? Str(string key) =>
        Fields.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    public int Int(string key) =>
        Fields.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : int.MinValue;

    public bool IsState(string to) => Kind == "state" && Str("to") == to;
    public bool IsOpen(string popup) => Kind == "popup" && Str("open") == popup;
    public bool IsClose(string popup) => Kind == "popup" && Str("close") == popup;
    public bool IsStore(string key) => Kind == "store" && Str("key") == key;

    public override string ToString() => Fields.GetRawText();
}

/// <summary>
/// A --trace file read while the program writes it: its events, and kept apart from them the
/// frames it says reached the screen (--trace-frames), which tell when what an event changed
/// can be seen in a screenshot.
/// </summary>
public sealed class TraceFile(string path)
{
    private const string ShownLine = ",\"event\":\"presented\"}";
    private readonly List<TraceEvent> events = new();
    private readonly List<long> shown = new();
    private long read;
    private string partial = "";

    public string Path => path;

    /// <summary>Every event written so far, without the frames shown.</summary>
    public IReadOnlyList<TraceEvent> Events { get { Read(); return events; } }

    /// <summary>The last frame whose picture went to the screen; -1 before the first.</summary>
    public long LastShown { get { Read(); return shown.Count == 0 ? -1 : shown[^1]; } }

    /// <summary>The game's frames in <paramref name="seconds"/> of its own time.</summary>
    public static long Frames(double seconds) => (long)Math.Ceiling(seconds * FixedStepClock.StepsPerSecond);

    /// <summary>
    /// Whether the picture of <paramref name="frame"/>, or a later one, is on the screen: it went
    /// out and another frame went after it, so it is no longer on its way.
    /// </summary>
    public bool IsShown(long frame)
    {
        Read();
        return shown.Count >= 2 && shown[^2] >= frame;
    }

    /// <summary>
    /// Waits until <see cref="IsShown"/>; false when the game ended first or drew far too slowly
    /// (a loaded machine draws fewer frames a second: the deadline is well past the game's own time).
    /// </summary>
    public bool WaitShown(long frame, Process game)
    {
        var within = TimeSpan.FromSeconds(20 + 4.0 * Math.Max(0, frame - LastShown) / FixedStepClock.StepsPerSecond);
        return Poll.Until(() => IsShown(frame), within, game, everyMs: 10);
    }

    private void Read()
    {
        if (!File.Exists(path)) return;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (f.Length <= read) return;
        f.Seek(read, SeekOrigin.Begin);
        using var r = new StreamReader(f);
        var text = partial + r.ReadToEnd();
        read = f.Length;
        var lines = text.Split('\n');
        // the last piece may be a line the program is still writing
        partial = lines[^1];
        for (int i = 0; i < lines.Length - 1; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (line.EndsWith(ShownLine, StringComparison.Ordinal))
            {
                // {"frame":N,"event":"presented"}: many a second, so read without a JSON parser
                int start = line.IndexOf(':') + 1;
                shown.Add(long.Parse(line.AsSpan(start, line.Length - ShownLine.Length - start)));
                continue;
            }
            var root = JsonDocument.Parse(line).RootElement.Clone();
            events.Add(new TraceEvent(root.GetProperty("frame").GetInt32(), root.GetProperty("event").GetString()!,
                root));
        }
    }
}
