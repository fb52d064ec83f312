using System.Globalization;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The recordings kept in "replays" in the data folder: the best run ever (with its ship's path
/// for the ghost), the best run of each day, the best daily-course run of each day (with its
/// path), and the last 20 runs. Every file is written atomically; older ones are pruned. A file
/// that cannot be read is left alone and skipped.
/// </summary>
public static class ReplayStore
{
    public const string FOLDER = "replays";
    public const string EXT = ".rwr";
    public const string TRACK_EXT = ".track";
    public const int KEEP_LAST = 20;
    public const int KEEP_DAYS = 30;

    public static string Root => Path.Combine(Application.DataPath, FOLDER);
    public static string BestPath => Path.Combine(Root, "best" + EXT);
    public static string LastDir => Path.Combine(Root, "last");
    public static string DaysDir => Path.Combine(Root, "days");
    public static string DailyDir => Path.Combine(Root, "daily");

    public static string DailyPath(int _nDateCode) => Path.Combine(DailyDir, DateName(_nDateCode) + EXT);

    /// <summary>Keeps a finished run where it belongs; a failure to write is logged and costs nothing else.</summary>
    public static void Keep(RunRecording _rec, IReadOnlyList<Vector2> _track)
    {
        try
        {
            var bytes = _rec.ToBytes();
            var at = new DateTime(_rec.RecordedAtUtc, DateTimeKind.Utc);
            Directory.CreateDirectory(LastDir);
            string stamp = at.ToString("yyyyMMdd-HHmmss-fffffff", CultureInfo.InvariantCulture);
            AtomicFile.WriteAllBytes(Path.Combine(LastDir, stamp + EXT), bytes);
            Prune(LastDir, KEEP_LAST);

            var best = ReadHeader(BestPath);
            if (best == null || _rec.Score > best.Score)
                WriteWithTrack(BestPath, bytes, _track);

            var day = DateOnly.FromDateTime(at.ToLocalTime());
            var dayPath = Path.Combine(DaysDir, DateName(DailyCourse.DateCode(day)) + EXT);
            var dayBest = ReadHeader(dayPath);
            if (dayBest == null || _rec.Score > dayBest.Score)
            {
                Directory.CreateDirectory(DaysDir);
                AtomicFile.WriteAllBytes(dayPath, bytes);
                Prune(DaysDir, KEEP_DAYS);
            }

            if (_rec.IsDaily)
            {
                var dailyPath = DailyPath(_rec.DailyDate);
                var dailyBest = ReadHeader(dailyPath);
                if (dailyBest == null || _rec.Score > dailyBest.Score)
                {
                    Directory.CreateDirectory(DailyDir);
                    WriteWithTrack(dailyPath, bytes, _track);
                    Prune(DailyDir, KEEP_DAYS);
                }
            }
            Trace.Write("replay", ("action", "kept"), ("score", _rec.Score), ("bytes", bytes.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not keep the run's recording: {e.Message}");
        }
    }

    private static void WriteWithTrack(string path, byte[] bytes, IReadOnlyList<Vector2> track)
    {
        // the path first: a recording is never paired with another run's path
        AtomicFile.WriteAllBytes(Path.ChangeExtension(path, TRACK_EXT), GhostTrack.Encode(track));
        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>A recording from a file, or null (with the reason) when it cannot be used.</summary>
    public static RunRecording? Read(string _path, out string? _error)
    {
        _error = null;
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists) { _error = "no such file"; return null; }
            if (info.Length > VerifyLimits.Default.MaxBytes)
            {
                _error = "the file is larger than a recording may be";
                return null;
            }
            var rec = RunRecording.FromBytes(File.ReadAllBytes(_path));
            if (RunVerifier.Refusal(rec) is { } why) { _error = why; return null; }
            return rec;
        }
        catch (RecordingFormatException e) { _error = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error = "cannot read the file: " + e.Message;
        }
        return null;
    }

    private static RunRecording? ReadHeader(string path)
    {
        if (!File.Exists(path)) return null;
        var rec = Read(path, out var error);
        if (rec != null) return rec;
        // kept aside, never written over: the new run takes the name
        var aside = DamagedFile.KeepAside(path);
        Log.Warn($"the recording {path} cannot be used ({error}); kept " +
            $"as {aside ?? "it is"}, and the new run takes its place");
        return null;
    }

    public static RunRecording? ReadBest() => File.Exists(BestPath) ? Read(BestPath, out _) : null;

    /// <summary>The best daily-course run of a day, or null.</summary>
    public static RunRecording? ReadDaily(int _nDateCode) =>
        File.Exists(DailyPath(_nDateCode)) ? Read(DailyPath(_nDateCode), out _) : null;

    /// <summary>The last runs, newest first, the unreadable ones left out.</summary>
    public static List<RunRecording> ReadLast()
    {
        var list = new List<RunRecording>();
        if (!Directory.Exists(LastDir)) return list;
        var files = Directory.GetFiles(LastDir, "*" + EXT);
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = files.Length - 1; i >= 0; i--)
            if (Read(files[i], out _) is { } r) list.Add(r);
        return list;
    }

    /// <summary>The path kept with a recording file, or null.</summary>
    public static Vector2[]? ReadTrack(string _recordingPath)
    {
        var p = Path.ChangeExtension(_recordingPath, TRACK_EXT);
        try { return File.Exists(p) ? GhostTrack.Decode(File.ReadAllBytes(p)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RecordingFormatException)
        {
            Log.Warn($"the ghost's path {p} cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Keeps the newest <paramref name="keep"/> recordings of a folder (names sort by date) and their paths.
    /// </summary>
    private static void Prune(string dir, int keep)
    {
        var files = Directory.GetFiles(dir, "*" + EXT);
        if (files.Length <= keep) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++)
        {
            File.Delete(files[i]);
            var t = Path.ChangeExtension(files[i], TRACK_EXT);
            if (File.Exists(t)) File.Delete(t);
        }
    }

    private static string DateName(int code) =>
        string.Create(CultureInfo.InvariantCulture, $"{code / 10000:0000}-{code / 100 % 100:00}-{code % 100:00}");
}

/// <summary>
/// A ship's path, a point every other play frame: "RWTRK", version, count, then per point x
/// and the change of y, each as a 16-bit integer in eighths of a unit, and a CRC-32.
/// </summary>
public static class GhostTrack
{
    public const int EVERY = 2;
    private const float SCALE = 8f;
    private static ReadOnlySpan<byte> Magic => "RWTRK"u8;

    public static byte[] Encode(IReadOnlyList<Vector2> _track)
    {
        int n = _track.Count;
        var b = new byte[Magic.Length + 1 + 4 + n * 4 + 4];
        Magic.CopyTo(b);
        int o = Magic.Length;
        b[o++] = 1;
        BitConverter.TryWriteBytes(b.AsSpan(o), n); o += 4;
        int qy = 0;
        for (int i = 0; i < n; i++)
        {
            var p = _track[i];
            short x = (short)Math.Clamp(MathF.Round(p.X * SCALE), short.MinValue, short.MaxValue);
            int ty = (int)Math.Clamp(MathF.Round(p.Y * SCALE), int.MinValue / 2, int.MaxValue / 2);
            short dy = (short)Math.Clamp(ty - qy, short.MinValue, short.MaxValue);
            qy += dy;
            BitConverter.TryWriteBytes(b.AsSpan(o), x); o += 2;
            BitConverter.TryWriteBytes(b.AsSpan(o), dy); o += 2;
        }
        BitConverter.TryWriteBytes(b.AsSpan(o), Crc32.Compute(b.AsSpan(0, o)));
        return b;
    }

    /// <summary>The kept points, one every <see cref="EVERY"/> play frames (see <see cref="At"/>).</summary>
    public static Vector2[] Decode(byte[] _b)
    {
        if (_b.Length < Magic.Length + 9 || !_b.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingFormatException("not a ghost path");
        if (_b[Magic.Length] != 1) throw new RecordingFormatException("a ghost path of another version");
        int n = BitConverter.ToInt32(_b, Magic.Length + 1);
        int body = Magic.Length + 5;
        if (n < 0 || (long)body + (long)n * 4 + 4 != _b.Length)
            throw new RecordingFormatException("the ghost path is cut short");
        if (Crc32.Compute(_b.AsSpan(0, _b.Length - 4)) != BitConverter.ToUInt32(_b, _b.Length - 4))
            throw new RecordingFormatException("the ghost path is damaged");
        var pts = new Vector2[n];
        int qy = 0;
        for (int i = 0; i < n; i++)
        {
            short x = BitConverter.ToInt16(_b, body + i * 4);
            short dy = BitConverter.ToInt16(_b, body + i * 4 + 2);
            qy += dy;
            pts[i] = new Vector2(x / SCALE, qy / SCALE);
        }
        return pts;
    }

    /// <summary>Play frames a path of <paramref name="_nPoints"/> kept points covers.</summary>
    public static int Frames(int _nPoints) => _nPoints <= 0 ? 0 : (_nPoints - 1) * EVERY + 1;

    /// <summary>
    /// Where the path is at a play frame (from 0): between two kept points halfway, the last one after the end.
    /// </summary>
    public static Vector2 At(Vector2[] _pts, int _nFrame)
    {
        if (_pts.Length == 0) return Vector2.Zero;
        if (_nFrame <= 0) return _pts[0];
        int k = _nFrame / EVERY;
        if (k >= _pts.Length - 1) return _pts[^1];
        return Vector2.Lerp(_pts[k], _pts[k + 1], (_nFrame % EVERY) / (float)EVERY);
    }
}
