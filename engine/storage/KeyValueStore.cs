using System.Text;

namespace Ringwing.Engine;

/// <summary>
/// The persistent store of strings and integers: one JSON file in the data folder. Every change
/// is written at once and atomically: the whole store goes to a temporary file in the same folder,
/// is flushed to the disk and then renamed over the old file, so a process killed at any moment
/// leaves either the old or the new store. Reading is strict (see <see cref="StoreFileReader"/>): a
/// file that is not a whole store is moved aside under a dated name (never deleted), and the
/// entries of it that are still whole carry on in a new file. A write that fails (read-only folder, full
/// disk) keeps the values in memory, leaves the old file as it was and is reported through
/// <see cref="WriteFailed"/>.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";

    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly object sync = new();

    public string FilePath { get; }
    /// <summary>Where an unreadable store was moved, if that happened at start-up.</summary>
    public string? RecoveredFrom { get; private set; }
    /// <summary>How many entries of that store were still whole and carried on.</summary>
    public int RecoveredEntries { get; private set; }
    public long WriteCount { get; private set; }
    public bool LastWriteFailed { get; private set; }
    /// <summary>Raised (with the reason) when a change could not be written.</summary>
    public event Action<string>? WriteFailed;
    /// <summary>Raised after every successful write, with the key that changed.</summary>
    public event Action<string>? Written;

    public KeyValueStore(string directory)
    {
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        byte[] bytes = Array.Empty<byte>();
        try
        {
            bytes = File.ReadAllBytes(FilePath);
            problem = StoreFileReader.ReadStrict(bytes, strings, ints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        if (problem == null) return;

        // a file that cannot be read (damaged, or shut to us) is kept aside, never overwritten by
        // the fresh store; what of it is still whole carries on
        strings.Clear();
        ints.Clear();
        int kept = StoreFileReader.Salvage(bytes, strings, ints);
        var aside = DamagedFile.KeepAside(FilePath);
        RecoveredFrom = aside;
        if (aside == null)
        {
            // it stays where it is: the first change writes over it
            strings.Clear();
            ints.Clear();
            kept = 0;
        }
        RecoveredEntries = kept;
        Log.Error($"the saved store {FilePath} could not be read ({problem}); it was kept as {aside ?? "it is"} and "
            + (kept > 0 ? $"the {kept} entries that were still whole carry on" : "the game starts fresh"));
        if (kept > 0) Write("");
    }

    public bool HasKey(string key) { lock (sync) return strings.ContainsKey(key) || ints.ContainsKey(key); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (sync) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (sync) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        lock (sync)
        {
            if (strings.TryGetValue(key, out var old) && old == value && File.Exists(FilePath) && !LastWriteFailed)
                return;
            strings[key] = value;
            Write(key);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (sync)
        {
            if (ints.TryGetValue(key, out var old) && old == value && File.Exists(FilePath) && !LastWriteFailed) return;
            ints[key] = value;
            Write(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (sync)
        {
            bool a = strings.Remove(key), b = ints.Remove(key);
            if (a || b) Write(key);
        }
    }

    // the store's text, made again for every write into the same builder, and its bytes in a
    // buffer kept with it (both under the lock), so a save allocates next to nothing however
    // often the game saves
    private readonly StringBuilder text = new(1024);
    private readonly KeptUtf8 encoded = new();

    private StringBuilder Serialize()
    {
        var sb = text.Clear();
        sb.Append("{\"strings\":{");
        bool first = true;
        foreach (var kv in strings)
        {
            if (!first) sb.Append(',');
            first = false;
            Json.WriteString(sb, kv.Key); sb.Append(':'); Json.WriteString(sb, kv.Value);
        }
        sb.Append("},\"ints\":{");
        first = true;
        foreach (var kv in ints)
        {
            if (!first) sb.Append(',');
            first = false;
            Json.WriteString(sb, kv.Key);
            sb.Append(':').Append(System.Globalization.CultureInfo.InvariantCulture, $"{kv.Value}");
        }
        sb.Append("}}\n");
        return sb;
    }

    private void Write(string key)
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, encoded.Of(Serialize()));
            WriteCount++;
            LastWriteFailed = false;
            if (Trace.Enabled) Trace.Write("store", ("key", key));
            Written?.Invoke(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first = !LastWriteFailed;
            LastWriteFailed = true;
            if (first)
                Log.Error($"cannot save to {FilePath}: {e.Message}; the game keeps playing and tries again at the " +
                    "next change");
            WriteFailed?.Invoke(e.Message);
        }
    }
}
