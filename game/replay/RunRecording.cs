using System.Reflection;
using System.Text;

namespace Ringwing;

/// <summary>What ended a run.</summary>
public enum DeathCause : byte { None = 0, Ring = 1, Wall = 2 }

/// <summary>Which course a run flew.</summary>
public enum CourseKind : byte { Normal = 0, Daily = 1 }

/// <summary>One input change of a run, at a frame counted from the run's first frame.</summary>
public enum TapeEventKind : byte { Press = 0, Release = 1, PauseOn = 2, PauseOff = 3 }

public readonly record struct TapeEvent(int Frame, TapeEventKind Kind);

/// <summary>
/// Everything that decides a run, and what the run came to. Frame 0 is the frame in which the run
/// was prepared (the state <c>GameReady</c> was entered); the run advances one fixed step of
/// 1/60 s a frame, except in paused frames, where game time stands still. The ship's button is
/// held from a press up to its release; the game is paused from a pause-on up to its pause-off.
/// The claimed result (score, stars, frames, cause) is what the player's game saw; a replay must
/// come to exactly the same.
/// </summary>
public sealed class RunRecording
{
    /// <summary>Version of the file layout.</summary>
    public const int FORMAT_VERSION = 1;

    /// <summary>
    /// Version of the rules a run is flown under: raise it with any change that can make the same
    /// input fly differently (motion, speeds, the course, collisions, scoring, frame time).
    /// </summary>
    public const int RULES_VERSION = 1;

    /// <summary>The game's version as the recording names it, e.g. "1.0.0".</summary>
    public static string CurrentGameVersion { get; } = ReadGameVersion();

    public int FormatVersion = FORMAT_VERSION;
    public int RulesVersion = RULES_VERSION;
    public string GameVersion = CurrentGameVersion;
    /// <summary>When the run was flown, UTC, in 100-nanosecond ticks.</summary>
    public long RecordedAtUtc;
    public CourseKind Course;
    /// <summary>The day of a daily course as yyyymmdd (UTC), 0 for a normal run.</summary>
    public int DailyDate;
    /// <summary>The run's own seed: the course is reseeded from it when the run is prepared.</summary>
    public int Seed;
    public int Pilot = PilotManager.DEFAULT_CODE;
    public int Ship = ShipManager.DEFAULT_CODE;
    public int Engine = EngineManager.DEFAULT_CODE;
    /// <summary>The bonuses of the loadout the run was flown with (percent, and tenths for the size).</summary>
    public int MoveSpeed, UnitSize, ScoreBonus, StarBonus;
    /// <summary>The claimed result.</summary>
    public int Score, Stars, Frames;
    public DeathCause Cause;
    public readonly List<TapeEvent> Events = new();

    public bool IsDaily => Course == CourseKind.Daily;

    /// <summary>Whether the button is held in a frame.</summary>
    public bool HeldAt(int _nFrame) => StateAt(_nFrame, TapeEventKind.Press, TapeEventKind.Release);

    /// <summary>Whether game time stands still in a frame.</summary>
    public bool PausedAt(int _nFrame) => StateAt(_nFrame, TapeEventKind.PauseOn, TapeEventKind.PauseOff);

    private bool StateAt(int frame, TapeEventKind on, TapeEventKind off)
    {
        bool state = false;
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (e.Frame > frame) break;
            if (e.Kind == on) state = true;
            else if (e.Kind == off) state = false;
        }
        return state;
    }

    /// <summary>Seconds of play: frames that were not paused, at 60 a second.</summary>
    public double PlaySeconds
    {
        get
        {
            int paused = 0, since = -1;
            foreach (var e in Events)
            {
                if (e.Kind == TapeEventKind.PauseOn) since = e.Frame;
                else if (e.Kind == TapeEventKind.PauseOff && since >= 0) { paused += e.Frame - since; since = -1; }
            }
            if (since >= 0) paused += Math.Max(0, Frames + 1 - since);
            return Math.Max(0, Frames + 1 - paused) / 60.0;
        }
    }

    public byte[] ToBytes() => RunRecordingFormat.Encode(this);

    /// <summary>Reads a recording; a damaged or unusable one throws <see cref="RecordingFormatException"/>.</summary>
    public static RunRecording FromBytes(ReadOnlySpan<byte> _bytes) => RunRecordingFormat.Decode(_bytes);

    private static string ReadGameVersion()
    {
        var a = typeof(RunRecording).Assembly;
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? a.GetName().Version?.ToString(3) ?? "1.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}

/// <summary>Why a recording file cannot be used; the message is meant for the player.</summary>
public sealed class RecordingFormatException : Exception
{
    public RecordingFormatException(string message) : base(message) { }
}

/// <summary>
/// The file layout of a run's recording, little-endian, numbers as unsigned LEB128 varints
/// (signed ones zigzag-coded):
/// <code>
/// "RWRUN"            5 bytes
/// format version     varint
/// rules version      varint
/// game version       varint length + UTF-8
/// recorded at        8 bytes, UTC ticks
/// course, date       1 byte, varint yyyymmdd
/// seed               4 bytes
/// pilot ship engine  varints
/// bonuses            4 zigzag varints: move speed, unit size, score bonus, star bonus
/// score stars frames varints; cause 1 byte
/// events             varint count, then per event varint (frames since the last event * 4 + kind)
/// CRC-32             4 bytes over everything before it
/// </code>
/// </summary>
public static class RunRecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "RWRUN"u8;

    /// <summary>Longest run a file may describe: two hours of frames.</summary>
    public const int MAX_FRAMES = 2 * 60 * 60 * 60;
    /// <summary>Most input changes a file may hold.</summary>
    public const int MAX_EVENTS = 1_000_000;
    /// <summary>Longest version text.</summary>
    private const int MAX_VERSION_BYTES = 64;

    public static byte[] Encode(RunRecording r)
    {
        var w = new MemoryStream(256 + r.Events.Count * 2);
        w.Write(Magic);
        WriteVar(w, (uint)r.FormatVersion);
        WriteVar(w, (uint)r.RulesVersion);
        var version = Encoding.UTF8.GetBytes(r.GameVersion ?? "");
        if (version.Length > MAX_VERSION_BYTES) throw new ArgumentException("game version text too long");
        WriteVar(w, (uint)version.Length);
        w.Write(version);
        Span<byte> b8 = stackalloc byte[8];
        BitConverter.TryWriteBytes(b8, r.RecordedAtUtc);
        if (!BitConverter.IsLittleEndian) b8.Reverse();
        w.Write(b8);
        w.WriteByte((byte)r.Course);
        WriteVar(w, (uint)r.DailyDate);
        WriteInt32(w, r.Seed);
        WriteVar(w, (uint)r.Pilot);
        WriteVar(w, (uint)r.Ship);
        WriteVar(w, (uint)r.Engine);
        WriteZig(w, r.MoveSpeed);
        WriteZig(w, r.UnitSize);
        WriteZig(w, r.ScoreBonus);
        WriteZig(w, r.StarBonus);
        WriteVar(w, (uint)r.Score);
        WriteVar(w, (uint)r.Stars);
        WriteVar(w, (uint)r.Frames);
        w.WriteByte((byte)r.Cause);
        WriteVar(w, (uint)r.Events.Count);
        int last = 0;
        foreach (var e in r.Events)
        {
            WriteVar(w, ((uint)(e.Frame - last) << 2) | (uint)e.Kind);
            last = e.Frame;
        }
        uint crc = Crc32.Compute(w.GetBuffer().AsSpan(0, (int)w.Length));
        WriteUInt32(w, crc);
        return w.ToArray();
    }

    public static RunRecording Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
            throw new RecordingFormatException("not a Ringwing run recording");
        var rd = new Reader(data[..^Math.Min(4, data.Length)], Magic.Length, data.Length);
        int format = rd.Int("format version");
        if (format > RunRecording.FORMAT_VERSION)
            throw new RecordingFormatException($"recorded by a newer Ringwing (file format {format}; " +
                $"this game reads up to {RunRecording.FORMAT_VERSION})");
        if (format < 1) throw new RecordingFormatException($"unknown file format {format}");
        if (data.Length < Magic.Length + 4) throw new RecordingFormatException("the file ends too soon");
        uint stored = (uint)(data[^4] | data[^3] << 8 | data[^2] << 16 | data[^1] << 24);
        if (Crc32.Compute(data[..^4]) != stored)
            throw new RecordingFormatException("the file is damaged or cut short (checksum does not match)");

        var r = new RunRecording { FormatVersion = format };
        r.RulesVersion = rd.Int("rules version");
        int vlen = rd.Int("game version");
        if (vlen > MAX_VERSION_BYTES) throw new RecordingFormatException("the game version text is too long");
        try { r.GameVersion = new UTF8Encoding(false, true).GetString(rd.Bytes(vlen, "game version")); }
        catch (DecoderFallbackException)
        {
            throw new RecordingFormatException("the game version text is not readable");
        }
        r.RecordedAtUtc = rd.Int64("recording time");
        if (r.RecordedAtUtc < 0 || r.RecordedAtUtc > DateTime.MaxValue.Ticks)
            throw new RecordingFormatException("the recording time is out of range");
        byte course = rd.Byte("course");
        if (course > (byte)CourseKind.Daily) throw new RecordingFormatException($"unknown course kind {course}");
        r.Course = (CourseKind)course;
        r.DailyDate = rd.Int("daily date");
        r.Seed = rd.Int32("seed");
        r.Pilot = rd.Int("pilot");
        r.Ship = rd.Int("ship");
        r.Engine = rd.Int("engine");
        r.MoveSpeed = rd.Zig("move speed");
        r.UnitSize = rd.Zig("ship size");
        r.ScoreBonus = rd.Zig("score bonus");
        r.StarBonus = rd.Zig("star bonus");
        r.Score = rd.Int("score");
        r.Stars = rd.Int("stars");
        r.Frames = rd.Int("frames");
        if (r.Frames > MAX_FRAMES)
            throw new RecordingFormatException($"the run is longer than the game allows ({r.Frames} frames)");
        byte cause = rd.Byte("cause");
        if (cause > (byte)DeathCause.Wall) throw new RecordingFormatException($"unknown end of run {cause}");
        r.Cause = (DeathCause)cause;
        int count = rd.Int("event count");
        if (count > MAX_EVENTS || count > rd.Remaining)
            throw new RecordingFormatException("the input list is longer than the file");
        long frame = 0;
        bool held = false, paused = false;
        // the list made once at its length (the count is bounded by the file's size above)
        r.Events.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            uint v = rd.Var("input");
            frame += v >> 2;
            var kind = (TapeEventKind)(v & 3);
            if (frame > r.Frames) throw new RecordingFormatException("an input comes after the end of the run");
            if (i > 0 && v >> 2 == 0 && SameKindGroup(r.Events[^1].Kind, kind))
                throw new RecordingFormatException("two changes of one input in the same frame");
            switch (kind)
            {
                case TapeEventKind.Press: if (held) throw Bad("a press while held"); held = true; break;
                case TapeEventKind.Release: if (!held) throw Bad("a release without a press"); held = false; break;
                case TapeEventKind.PauseOn: if (paused) throw Bad("a pause while paused"); paused = true; break;
                case TapeEventKind.PauseOff: if (!paused) throw Bad("a resume without a pause"); paused = false; break;
            }
            r.Events.Add(new TapeEvent((int)frame, kind));
        }
        if (rd.Remaining != 0) throw new RecordingFormatException("unexpected bytes after the input list");
        if (r.Course == CourseKind.Normal && r.DailyDate != 0) throw Bad("a daily date on a normal run");
        if (r.Course == CourseKind.Daily
            && (!DailyCourse.TryParseDate(r.DailyDate, out var day) || DailyCourse.SeedFor(day) != r.Seed))
            throw Bad("a daily run whose seed is not its day's");
        return r;
    }

    private static bool SameKindGroup(TapeEventKind a, TapeEventKind b) => ((int)a >> 1) == ((int)b >> 1);

    private static RecordingFormatException Bad(string what) => new($"the input list is not possible: {what}");

    private static void WriteVar(Stream s, uint v)
    {
        while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
        s.WriteByte((byte)v);
    }

    private static void WriteZig(Stream s, int v) => WriteVar(s, (uint)((v << 1) ^ (v >> 31)));

    private static void WriteInt32(Stream s, int v) => WriteUInt32(s, (uint)v);

    private static void WriteUInt32(Stream s, uint v)
    {
        s.WriteByte((byte)v); s.WriteByte((byte)(v >> 8)); s.WriteByte((byte)(v >> 16)); s.WriteByte((byte)(v >> 24));
    }

    /// <summary>Reads fields in order; running past the end says what was missing.</summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> body;
        private int pos;
        private readonly int fileLength;

        public Reader(ReadOnlySpan<byte> body, int start, int fileLength)
        {
            this.body = body;
            pos = start;
            this.fileLength = fileLength;
        }

        public readonly int Remaining => body.Length - pos;

        private readonly RecordingFormatException Short(string what)
            => new(fileLength < 16 ? "the file ends too soon" : $"the file ends too soon (in the {what})");

        public byte Byte(string what)
        {
            if (pos >= body.Length) throw Short(what);
            return body[pos++];
        }

        public uint Var(string what)
        {
            uint v = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte(what);
                if (shift == 28 && b > 0x0F) throw new RecordingFormatException($"the {what} is out of range");
                v |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return v;
            }
            throw new RecordingFormatException($"the {what} is out of range");
        }

        public int Int(string what)
        {
            uint v = Var(what);
            if (v > int.MaxValue) throw new RecordingFormatException($"the {what} is out of range");
            return (int)v;
        }

        public int Zig(string what)
        {
            uint v = Var(what);
            return (int)(v >> 1) ^ -(int)(v & 1);
        }

        public int Int32(string what)
        {
            var b = Bytes(4, what);
            return b[0] | b[1] << 8 | b[2] << 16 | b[3] << 24;
        }

        public long Int64(string what)
        {
            var b = Bytes(8, what);
            long v = 0;
            for (int i = 7; i >= 0; i--) v = (v << 8) | b[i];
            return v;
        }

        public ReadOnlySpan<byte> Bytes(int n, string what)
        {
            if (n < 0 || pos + n > body.Length) throw Short(what);
            var s = body.Slice(pos, n);
            pos += n;
            return s;
        }
    }
}

/// <summary>CRC-32 (the zip and PNG one), to tell a damaged file from a good one.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
