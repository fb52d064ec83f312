using System.Buffers;
using System.Globalization;
using System.IO.Enumeration;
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

    // the recordings this process last wrote or read, by path, with the file's stamp at the time:
    // a file whose stamp has not changed since is not read again (the end of every run compares
    // with the best and the day's best, and the ghost flies the best)
    private static readonly Dictionary<string, (long Stamp, RunRecording Rec)> s_Known = new(StringComparer.Ordinal);

    /// <summary>When a file was last written, with its length: 0 for no file.</summary>
    internal static long StampOf(string _path)
    {
        var info = new FileInfo(_path);
        return info.Exists ? info.LastWriteTimeUtc.Ticks ^ info.Length : 0;
    }

    /// <summary>
    /// The recording in a file as <see cref="Read"/> gives it, from the last reading or writing
    /// while the file has stayed as it was then.
    /// </summary>
    public static RunRecording? ReadKept(string _path, out string? _error)
    {
        _error = null;
        long stamp;
        try { stamp = StampOf(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error = "cannot read the file: " + e.Message;
            return null;
        }
        if (stamp != 0 && s_Known.TryGetValue(_path, out var k) && k.Stamp == stamp) return k.Rec;
        var rec = Read(_path, out _error);
        if (rec != null) s_Known[_path] = (stamp, rec);
        else s_Known.Remove(_path);
        return rec;
    }

    private static void Written(string path, RunRecording rec)
    {
        try { s_Known[path] = (StampOf(path), rec); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { s_Known.Remove(path); }
    }

    internal static void ResetClassState() => s_Known.Clear();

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
            {
                WriteWithTrack(BestPath, bytes, _track);
                Written(BestPath, _rec);
            }

            var day = DateOnly.FromDateTime(at.ToLocalTime());
            var dayPath = Path.Combine(DaysDir, DateName(DailyCourse.DateCode(day)) + EXT);
            var dayBest = ReadHeader(dayPath);
            if (dayBest == null || _rec.Score > dayBest.Score)
            {
                Directory.CreateDirectory(DaysDir);
                AtomicFile.WriteAllBytes(dayPath, bytes);
                Written(dayPath, _rec);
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
                    Written(dailyPath, _rec);
                    Prune(DailyDir, KEEP_DAYS);
                }
            }
            if (Trace.Enabled)
                Trace.Write("replay", ("action", "kept"), ("score", _rec.Score), ("bytes", bytes.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not keep the run's recording: {e.Message}");
        }
    }

    private static void WriteWithTrack(string path, byte[] bytes, IReadOnlyList<Vector2> track)
    {
        // the path first: a recording is never paired with another run's path (encoded in a
        // shared buffer: a long run's path is tens of kilobytes)
        var encoded = ArrayPool<byte>.Shared.Rent(GhostTrack.EncodedLength(track.Count));
        try
        {
            int n = GhostTrack.Encode(track, encoded);
            AtomicFile.WriteAllBytes(Path.ChangeExtension(path, TRACK_EXT), encoded.AsSpan(0, n));
        }
        finally { ArrayPool<byte>.Shared.Return(encoded); }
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
        var rec = ReadKept(path, out var error);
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
        var pts = Array.Empty<Vector2>();
        int n = ReadTrack(_recordingPath, ref pts, 0);
        return n < 0 ? null : pts.Length == n ? pts : pts[..n];
    }

    /// <summary>
    /// The path kept with a recording file, into <paramref name="_pts"/> (made larger, with
    /// <paramref name="_headroom"/> points to spare, only when it does not fit): the number of
    /// points, or -1 when there is none that can be used. The file is read through a shared
    /// buffer, so reading the ghost again after a new best leaves no garbage.
    /// </summary>
    public static int ReadTrack(string _recordingPath, ref Vector2[] _pts, int _headroom)
    {
        var p = Path.ChangeExtension(_recordingPath, TRACK_EXT);
        byte[]? buffer = null;
        try
        {
            if (!File.Exists(p)) return -1;
            using var handle = File.OpenHandle(p);
            long length = RandomAccess.GetLength(handle);
            if (length > int.MaxValue / 2) throw new RecordingFormatException("the ghost path is too long");
            buffer = ArrayPool<byte>.Shared.Rent((int)Math.Max(1, length));
            int got = 0;
            while (got < length)
            {
                int r = RandomAccess.Read(handle, buffer.AsSpan(got, (int)length - got), got);
                if (r <= 0) break;
                got += r;
            }
            return GhostTrack.Decode(buffer.AsSpan(0, got), ref _pts, _headroom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RecordingFormatException)
        {
            Log.Warn($"the ghost's path {p} cannot be used: {e.Message}");
            return -1;
        }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Keeps the newest <paramref name="keep"/> recordings of a folder (names sort by date) and their paths.
    /// </summary>
    private static void Prune(string dir, int keep)
    {
        // the usual case, one file too many after a run, looked for without a name made for each file
        var oldest = new OldestName();
        var found = new FileSystemEnumerable<bool>(dir, oldest.See, Compatible)
        {
            ShouldIncludePredicate = static (ref FileSystemEntry f) =>
                !f.IsDirectory && f.FileName.EndsWith(EXT, StringComparison.Ordinal),
        };
        foreach (var _ in found) { }
        if (oldest.Count <= keep) return;
        if (oldest.Count == keep + 1)
        {
            DeleteWithTrack(Path.Join(dir, oldest.Name));
            return;
        }
        var files = Directory.GetFiles(dir, "*" + EXT);
        if (files.Length <= keep) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++) DeleteWithTrack(files[i]);
    }

    /// <summary>A recording file and the path kept beside it, if any.</summary>
    private static void DeleteWithTrack(string path)
    {
        File.Delete(path);
        var track = Path.ChangeExtension(path, TRACK_EXT);
        if (File.Exists(track)) File.Delete(track);
    }

    // as Directory.GetFiles lists a folder: nothing skipped, an unreadable folder an error
    private static readonly EnumerationOptions Compatible =
        new() { RecurseSubdirectories = false, IgnoreInaccessible = false, AttributesToSkip = 0 };

    /// <summary>Counts the recordings of a folder and keeps the name that sorts first (the oldest).</summary>
    private sealed class OldestName
    {
        private char[] name = new char[64];
        private int length;
        public int Count;
        public ReadOnlySpan<char> Name => name.AsSpan(0, length);

        public bool See(ref FileSystemEntry f)
        {
            var n = f.FileName;
            if (Count++ == 0 || n.SequenceCompareTo(Name) < 0)
            {
                if (n.Length > name.Length) name = new char[n.Length];
                n.CopyTo(name);
                length = n.Length;
            }
            return true;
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
        var b = new byte[EncodedLength(_track.Count)];
        Encode(_track, b);
        return b;
    }

    /// <summary>Bytes of a path of <paramref name="_nPoints"/> points.</summary>
    public static int EncodedLength(int _nPoints) => Magic.Length + 1 + 4 + _nPoints * 4 + 4;

    /// <summary>
    /// Encodes the path into <paramref name="b"/> (at least <see cref="EncodedLength"/> long); returns its length.
    /// </summary>
    public static int Encode(IReadOnlyList<Vector2> _track, Span<byte> b)
    {
        int n = _track.Count;
        Magic.CopyTo(b);
        int o = Magic.Length;
        b[o++] = 1;
        BitConverter.TryWriteBytes(b[o..], n); o += 4;
        int qy = 0;
        for (int i = 0; i < n; i++)
        {
            var p = _track[i];
            short x = (short)Math.Clamp(MathF.Round(p.X * SCALE), short.MinValue, short.MaxValue);
            int ty = (int)Math.Clamp(MathF.Round(p.Y * SCALE), int.MinValue / 2, int.MaxValue / 2);
            short dy = (short)Math.Clamp(ty - qy, short.MinValue, short.MaxValue);
            qy += dy;
            BitConverter.TryWriteBytes(b[o..], x); o += 2;
            BitConverter.TryWriteBytes(b[o..], dy); o += 2;
        }
        BitConverter.TryWriteBytes(b[o..], Crc32.Compute(b[..o]));
        return o + 4;
    }

    /// <summary>The kept points, one every <see cref="EVERY"/> play frames (see <see cref="At"/>).</summary>
    public static Vector2[] Decode(byte[] _b)
    {
        var pts = Array.Empty<Vector2>();
        int n = Decode(_b, ref pts, 0);
        return pts.Length == n ? pts : pts[..n];
    }

    /// <summary>
    /// Decodes into <paramref name="_pts"/>, made larger (by <paramref name="_headroom"/> points
    /// more) only when the path does not fit; returns the number of points.
    /// </summary>
    public static int Decode(ReadOnlySpan<byte> _b, ref Vector2[] _pts, int _headroom)
    {
        if (_b.Length < Magic.Length + 9 || !_b[..Magic.Length].SequenceEqual(Magic))
            throw new RecordingFormatException("not a ghost path");
        if (_b[Magic.Length] != 1) throw new RecordingFormatException("a ghost path of another version");
        int n = BitConverter.ToInt32(_b[(Magic.Length + 1)..]);
        int body = Magic.Length + 5;
        if (n < 0 || (long)body + (long)n * 4 + 4 != _b.Length)
            throw new RecordingFormatException("the ghost path is cut short");
        if (Crc32.Compute(_b[..^4]) != BitConverter.ToUInt32(_b[^4..]))
            throw new RecordingFormatException("the ghost path is damaged");
        if (_pts.Length < n) _pts = new Vector2[n + Math.Max(0, _headroom)];
        int qy = 0;
        for (int i = 0; i < n; i++)
        {
            short x = BitConverter.ToInt16(_b[(body + i * 4)..]);
            short dy = BitConverter.ToInt16(_b[(body + i * 4 + 2)..]);
            qy += dy;
            _pts[i] = new Vector2(x / SCALE, qy / SCALE);
        }
        return n;
    }

    /// <summary>Play frames a path of <paramref name="_nPoints"/> kept points covers.</summary>
    public static int Frames(int _nPoints) => _nPoints <= 0 ? 0 : (_nPoints - 1) * EVERY + 1;

    /// <summary>
    /// Where the path is at a play frame (from 0): between two kept points halfway, the last one after the end.
    /// </summary>
    public static Vector2 At(ReadOnlySpan<Vector2> _pts, int _nFrame)
    {
        if (_pts.Length == 0) return Vector2.Zero;
        if (_nFrame <= 0) return _pts[0];
        int k = _nFrame / EVERY;
        if (k >= _pts.Length - 1) return _pts[^1];
        return Vector2.Lerp(_pts[k], _pts[k + 1], (_nFrame % EVERY) / (float)EVERY);
    }
}
