using System.Collections.Concurrent;

namespace Ringwing.Engine;

/// <summary>
/// Loads resources by path from the asset folder: "Images/Ship/ship30000" finds
/// Images/Ship/ship30000.png, "Data/data_ship" finds Data/data_ship.csv (or .txt/.json),
/// "Fonts/GodoB" finds Fonts/GodoB.ttf (or .otf), sounds are .wav. Templates are registered in code.
/// Loaded files are cached until released.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExt = { ".csv", ".txt", ".json" };
    private static readonly string[] ImageExt = { ".png" };
    private static readonly string[] FontExt = { ".ttf", ".otf" };
    private static readonly string[] SoundExt = { ".wav" };

    private readonly Dictionary<string, Template> templates = new();
    private readonly ConcurrentDictionary<(string, Type), Asset?> cache = new();

    public string AssetRoot { get; }

    public ResourceStore(string assetRoot) { AssetRoot = assetRoot; }

    public void Register(string path, Template t) { t.Path = path; templates[path] = t; }
    public void Register(string path, Func<Transform?, GameObject> build, bool pooled = false) =>
        Register(path, new Template(build, pooled));
    public bool HasTemplate(string path) => templates.ContainsKey(path);
    public IEnumerable<string> TemplatePaths => templates.Keys;

    /// <summary>
    /// The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when there is none of that kind.
    /// </summary>
    public T? Load<T>(string path) where T : Asset
    {
        if (typeof(T) == typeof(Template) || typeof(T) == typeof(Asset))
        {
            if (templates.TryGetValue(path, out var t)) return t as T;
            if (typeof(T) == typeof(Template)) return null;
        }
        return cache.GetOrAdd((path, typeof(T)), key => LoadFile(key.Item1, typeof(T))) as T;
    }

    /// <summary>Every file loaded and still cached (safe to read while other threads load).</summary>
    public IEnumerable<Asset> Loaded
    {
        get
        {
            foreach (var kv in cache)
                if (kv.Value != null) yield return kv.Value;
        }
    }

    /// <summary>Drops a loaded file from the cache; the next load reads it again.</summary>
    public void Release(Asset? a)
    {
        if (a == null) return;
        foreach (var k in cache.Keys)
            if (ReferenceEquals(cache[k], a)) cache.TryRemove(k, out _);
    }

    public string? FindFile(string path, string[] exts)
    {
        if (path.Contains("..") || System.IO.Path.IsPathRooted(path)) return null;
        foreach (var e in exts)
        {
            var f = System.IO.Path.Combine(AssetRoot, path + e);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private Asset? LoadFile(string path, Type t)
    {
        try
        {
            Asset? a = null;
            if (t == typeof(TextAsset))
            {
                var f = FindFile(path, TextExt);
                if (f != null) a = new TextAsset(File.ReadAllText(f, System.Text.Encoding.UTF8));
            }
            else if (t == typeof(Sprite) || t == typeof(Asset))
            {
                var f = FindFile(path, ImageExt);
                if (f != null)
                {
                    var (w, h, px) = Png.Decode(File.ReadAllBytes(f));
                    a = new Sprite(w, h, px, () => Png.Decode(File.ReadAllBytes(f)).Item3);
                }
            }
            else if (t == typeof(Font))
            {
                var f = FindFile(path, FontExt);
                if (f != null) a = new Font(f, File.ReadAllBytes(f));
            }
            else if (t == typeof(AudioClip))
            {
                var f = FindFile(path, SoundExt);
                if (f != null)
                {
                    var name = System.IO.Path.GetFileName(path);
                    var c = Wav.Read(File.ReadAllBytes(f), name);
                    a = new AudioClip(name, c.Samples, c.Channels, c.Frequency,
                        () => Wav.Read(File.ReadAllBytes(f), name).Samples);
                }
            }
            if (a != null) a.Path = path;
            return a;
        }
        catch (Exception e)
        {
            Log.Warn($"could not load resource {path}: {e.Message}");
            return null;
        }
    }
}
