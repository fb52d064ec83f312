using System.Text.Json;
using System.Text.Json.Serialization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// What is waiting to reach the league (finished runs, unlocked achievements), in the order it
/// happened, kept in league-outbox.json in the data folder so nothing is lost when the game closes
/// offline. Every change rewrites the file atomically. Bounded: past <see cref="MAX_ENTRIES"/>
/// entries or <see cref="MAX_BYTES"/> of recordings the oldest run is let go, with a line in the log.
/// Safe to use from the main thread and the sender at once.
/// </summary>
public sealed class LeagueOutbox
{
    public const string FILE = "league-outbox.json";
    public const int MAX_ENTRIES = 200;
    public const int MAX_BYTES = 4 * 1024 * 1024;
    public const string RUN = "run", ACHIEVEMENT = "achievement", NAME = "name";

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class Entry
    {
        public long Seq { get; set; }
        public string Kind { get; set; } = "";
        public string Name { get; set; } = "";
        public string Data { get; set; } = "";
        public DateTime Queued { get; set; }
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class Stored
    {
        public long Next { get; set; } = 1;
        public List<Entry> Entries { get; set; } = new();
        /// <summary>Achievements the league has taken, so they are sent once.</summary>
        public List<string> Sent { get; set; } = new();

        public string? Problem() =>
            Entries == null || Sent == null ? "a list is missing"
            : Entries.Exists(e => e == null || e.Kind == null || e.Name == null || e.Data == null) ? "an entry is empty"
            : Sent.Contains(null!) ? "a sent achievement is empty" : null;
    }

    readonly string path;
    readonly object gate = new();
    Stored state;

    public LeagueOutbox(string dataDir)
    {
        path = Path.Combine(dataDir, FILE);
        state = Read();
    }

    Stored Read()
    {
        if (!File.Exists(path)) return new Stored();
        var s = StrictJsonFile.Read<Stored>(path, st => st.Problem(), out var why);
        if (s != null)
        {
            s.Entries.RemoveAll(e => e.Kind is not (RUN or ACHIEVEMENT or NAME));
            return s;
        }
        // a file that parses but holds nulls goes the way of one that does not parse
        var aside = DamagedFile.KeepAside(path);
        Log.Error($"the league outbox cannot be read ({why}); kept as " +
            $"{(aside != null ? Path.GetFileName(aside) : "it is")}, starting with an empty one");
        return new Stored();
    }

    void Store()
    {
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(state)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("league-outbox-write", $"cannot write {path}: {e.Message}");
        }
    }

    public int Count { get { lock (gate) return state.Entries.Count; } }

    public Entry? Peek() { lock (gate) return state.Entries.Count > 0 ? state.Entries[0] : null; }

    public List<Entry> Snapshot() { lock (gate) return new List<Entry>(state.Entries); }

    public void AddRun(byte[] recording)
    {
        lock (gate)
        {
            state.Entries.Add(new Entry
            {
                Seq = state.Next++,
                Kind = RUN,
                Data = Convert.ToBase64String(recording),
                Queued = DateTime.UtcNow,
            });
            Trim();
            Store();
        }
    }

    /// <summary>Queues an achievement unless it was sent or is waiting already. False when nothing was added.</summary>
    public bool AddAchievement(string id)
    {
        lock (gate)
        {
            if (state.Sent.Contains(id) || state.Entries.Any(e => e.Kind == ACHIEVEMENT && e.Name == id)) return false;
            state.Entries.Add(new Entry
            {
                Seq = state.Next++,
                Kind = ACHIEVEMENT,
                Name = id,
                Queued = DateTime.UtcNow,
            });
            Trim();
            Store();
            return true;
        }
    }

    /// <summary>
    /// Queues a new display name for the account; a name still waiting is replaced (only the last one counts).
    /// </summary>
    public void AddName(string name)
    {
        lock (gate)
        {
            state.Entries.RemoveAll(e => e.Kind == NAME);
            state.Entries.Add(new Entry { Seq = state.Next++, Kind = NAME, Name = name, Queued = DateTime.UtcNow });
            Trim();
            Store();
        }
    }

    void Trim()
    {
        long bytes = state.Entries.Sum(e => (long)e.Data.Length);
        while (state.Entries.Count > MAX_ENTRIES || bytes > MAX_BYTES)
        {
            int i = state.Entries.FindIndex(e => e.Kind == RUN);
            if (i < 0) i = 0;
            var gone = state.Entries[i];
            bytes -= gone.Data.Length;
            state.Entries.RemoveAt(i);
            Log.Warn($"the league outbox is full; the oldest waiting {gone.Kind} " +
                $"(queued {gone.Queued:yyyy-MM-dd HH:mm} UTC) was let go");
        }
    }

    /// <summary>The entry reached the league (or was refused for good): it leaves the outbox.</summary>
    public void Done(Entry e, bool accepted)
    {
        lock (gate)
        {
            state.Entries.RemoveAll(x => x.Seq == e.Seq);
            if (accepted && e.Kind == ACHIEVEMENT && !state.Sent.Contains(e.Name)) state.Sent.Add(e.Name);
            Store();
        }
    }
}
