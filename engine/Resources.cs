using System.Collections.Concurrent;

namespace Ringwing.Engine;

/// <summary>Anything loaded by path.</summary>
public abstract class Asset
{
    public string Path { get; internal set; } = "";
}

/// <summary>Text resource: a table or any other text file.</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; }
    public TextAsset(string text) { Text = text; }
}

/// <summary>A TrueType font; the host rasterises it.</summary>
public sealed class Font : Asset
{
    public string FilePath { get; }
    public byte[] Data { get; }
    public Font(string filePath, byte[] data) { FilePath = filePath; Data = data; }
}

/// <summary>
/// A picture: RGBA pixels (straight alpha, rows top to bottom). Sliced pictures have a border in
/// pixels that is drawn unscaled. The host uploads the pixels once and keeps its texture in
/// <see cref="HostHandle"/>.
/// </summary>
public sealed class Sprite : Asset
{
    public int Width { get; }
    public int Height { get; }
    private byte[]? pixels;
    private readonly Func<byte[]>? reload;
    private readonly object pixelLock = new();

    /// <summary>
    /// The RGBA pixels. After <see cref="ReleasePixels"/> (the host keeps its own copy on the
    /// graphics card) they are decoded again from the file on the first read.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            var p = Volatile.Read(ref pixels);
            if (p != null) return p;
            lock (pixelLock)
            {
                if (pixels != null) return pixels;
                var again = reload!();
                if (again.Length != Width * Height * 4) throw new InvalidDataException($"picture {Path} changed size on disk");
                pixels = again;
                return again;
            }
        }
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => Volatile.Read(ref pixels) != null;
    /// <summary>Pixels read often (alpha hit tests): never released.</summary>
    public bool KeepPixels { get; set; }
    public float PixelsPerUnit { get; set; } = 1f;
    /// <summary>Border of a nine-slice picture in pixels: left, bottom, right, top.</summary>
    public (float L, float B, float R, float T) Border { get; set; }
    public object? HostHandle { get; set; }

    public Sprite(int width, int height, byte[] rgba) : this(width, height, rgba, null) { }

    /// <summary>A picture whose pixels can be let go and made again by <paramref name="reload"/> (decoding its file).</summary>
    public Sprite(int width, int height, byte[] rgba, Func<byte[]>? reload)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width; Height = height; pixels = rgba;
        this.reload = reload;
    }

    /// <summary>
    /// Lets the pixels go once the host has them on the graphics card; false (and kept) when they
    /// could not be made again or are wanted for alpha hit tests.
    /// </summary>
    public bool ReleasePixels()
    {
        if (reload == null || KeepPixels) return false;
        lock (pixelLock) pixels = null;
        return true;
    }

    /// <summary>Alpha (0..1) at a texture coordinate, u to the right and v downwards.</summary>
    public float AlphaAt(float u, float v)
    {
        int x = Math.Clamp((int)(u * Width), 0, Width - 1);
        int y = Math.Clamp((int)(v * Height), 0, Height - 1);
        return Pixels[(y * Width + x) * 4 + 3] / 255f;
    }

    public static Sprite Solid(int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = (byte)(c.R * 255); px[i * 4 + 1] = (byte)(c.G * 255); px[i * 4 + 2] = (byte)(c.B * 255); px[i * 4 + 3] = (byte)(c.A * 255);
        }
        return new Sprite(w, h, px);
    }
}

/// <summary>
/// A template: a recipe, registered in code under a resource path, that builds an object tree.
/// Creation hooks of the tree run after the recipe has finished, so components can find each other.
/// <para>
/// A pooled template keeps the trees it has built: destroying one (its root) runs the same
/// OnDisable / OnDestroy hooks as always and takes it out of the scene, and a later
/// <see cref="Instantiate"/> brings it back instead of building a new one: its root's name, tag,
/// transform and active flags are as the recipe left them, and Awake, OnEnable and (next frame)
/// Start run again. Components of a pooled tree must therefore set up in those hooks whatever
/// they change later. Old references see the tree as destroyed (<c>Alive()</c> is false) until it
/// is taken back; then <see cref="GameObject.Generation"/> tells a reused tree from the one that
/// was held. A tree whose shape was changed (objects or components added or removed) is really
/// destroyed instead of kept.
/// </para>
/// </summary>
public sealed class Template : Asset
{
    private readonly Func<Transform?, GameObject> build;
    internal readonly Stack<GameObject> pool = new();

    public Template(Func<Transform?, GameObject> build, bool pooled = false) { this.build = build; Pooled = pooled; }

    /// <summary>Trees built from this template are kept and handed out again (see the class notes).</summary>
    public bool Pooled { get; }

    /// <summary>Trees waiting in the pool.</summary>
    public int PooledCount => pool.Count;

    public GameObject Instantiate(Transform? parent)
    {
        var w = World.Current ?? throw new InvalidOperationException("no world");
        if (Pooled)
        {
            var reused = w.TakeFromPool(this, parent);
            if (reused != null) return reused;
        }
        w.BeginBuild();
        GameObject go;
        try
        {
            go = build(parent);
            if (Pooled) w.MarkPooled(go, this);
        }
        finally { w.EndBuild(); }
        return go;
    }

    /// <summary>
    /// Builds trees straight into the pool until it holds <paramref name="count"/>, so the first
    /// instances taken during play cost nothing. No hook of theirs runs until they are taken.
    /// </summary>
    public void Prewarm(int count)
    {
        if (!Pooled) return;
        var w = World.Current ?? throw new InvalidOperationException("no world");
        while (pool.Count < count)
        {
            w.BeginBuild();
            try
            {
                var go = build(null);
                w.MarkPooled(go, this);
                w.MakeDormant(go);
            }
            finally { w.EndBuild(); }
        }
    }
}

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
    public void Register(string path, Func<Transform?, GameObject> build, bool pooled = false) => Register(path, new Template(build, pooled));
    public bool HasTemplate(string path) => templates.ContainsKey(path);
    public IEnumerable<string> TemplatePaths => templates.Keys;

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when there is none of that kind.</summary>
    public T? Load<T>(string path) where T : Asset
    {
        if (typeof(T) == typeof(Template) || typeof(T) == typeof(Asset))
        {
            if (templates.TryGetValue(path, out var t)) return t as T;
            if (typeof(T) == typeof(Template)) return null;
        }
        return cache.GetOrAdd((path, typeof(T)), key => LoadFile(key.Item1, typeof(T))) as T;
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
                if (f != null) { var (w, h, px) = Png.Decode(File.ReadAllBytes(f)); a = new Sprite(w, h, px, () => Png.Decode(File.ReadAllBytes(f)).Item3); }
            }
            else if (t == typeof(Font))
            {
                var f = FindFile(path, FontExt);
                if (f != null) a = new Font(f, File.ReadAllBytes(f));
            }
            else if (t == typeof(AudioClip))
            {
                var f = FindFile(path, SoundExt);
                if (f != null) a = Wav.Read(File.ReadAllBytes(f), System.IO.Path.GetFileName(path));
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

/// <summary>The current world's resources, for game code.</summary>
public static class Resources
{
    private static ResourceStore S => World.Current!.Resources;
    public static T? Load<T>(string path) where T : Asset => S.Load<T>(path);
    public static void UnloadAsset(Asset? a) => S.Release(a);
}
