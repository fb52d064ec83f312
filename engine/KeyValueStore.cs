using System.Text;
using System.Text.Json;

namespace Ringwing.Engine;

/// <summary>
/// The persistent store of strings and integers: one JSON file in the data folder. Every change
/// is written at once and atomically: the whole store goes to a temporary file in the same folder,
/// is flushed to the disk and then renamed over the old file, so a process killed at any moment
/// leaves either the old or the new store. A file that cannot be read is moved aside under a dated
/// name (never deleted) and the store starts empty. A write that fails (read-only folder, full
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
        try
        {
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the store is not a JSON object");
            if (root.TryGetProperty("strings", out var s))
            {
                if (s.ValueKind != JsonValueKind.Object) throw new InvalidDataException("bad strings section");
                foreach (var p in s.EnumerateObject()) strings[p.Name] = p.Value.GetString() ?? "";
            }
            if (root.TryGetProperty("ints", out var n))
            {
                if (n.ValueKind != JsonValueKind.Object) throw new InvalidDataException("bad ints section");
                foreach (var p in n.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or DecoderFallbackException
                                      or IOException or UnauthorizedAccessException)
        {
            // a file that cannot be read (broken, or shut to us) is kept aside, never overwritten by the fresh store
            strings.Clear();
            ints.Clear();
            var aside = FilePath + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            for (int k = 1; File.Exists(aside); k++) aside = FilePath + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + k;
            try { File.Move(FilePath, aside); RecoveredFrom = aside; }
            catch (Exception moveError) { Log.Error($"cannot move the unreadable store aside: {moveError.Message}"); }
            Log.Error($"the saved store {FilePath} could not be read ({e.Message}); it was kept as {aside} and the game starts fresh");
        }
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
            if (strings.TryGetValue(key, out var old) && old == value && File.Exists(FilePath) && !LastWriteFailed) return;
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

    private string Serialize()
    {
        var sb = new StringBuilder(1024);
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
            Json.WriteString(sb, kv.Key); sb.Append(':').Append(kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        sb.Append("}}\n");
        return sb.ToString();
    }

    private void Write(string key)
    {
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = new UTF8Encoding(false).GetBytes(Serialize());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            WriteCount++;
            LastWriteFailed = false;
            Trace.Write("store", ("key", key));
            Written?.Invoke(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
            bool first = !LastWriteFailed;
            LastWriteFailed = true;
            if (first) Log.Error($"cannot save to {FilePath}: {e.Message}; the game keeps playing and tries again at the next change");
            WriteFailed?.Invoke(e.Message);
        }
    }
}

/// <summary>The current world's store, for game code.</summary>
public static class PlayerPrefs
{
    private static KeyValueStore S => World.Current?.Store ?? throw new InvalidOperationException("no store is open");
    public static bool HasKey(string key) => S.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
