using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Ringwing.Engine;

/// <summary>What the host offers the game: quitting, opening links, the network, the OS.</summary>
public interface IHostServices
{
    void Quit();
    /// <summary>
    /// Opens a URL with the desktop's opener (an argument list, never a shell). <paramref name="opened"/>,
    /// when given, hears on the main thread whether it worked: false when the link is refused, no
    /// opener is there, or the opener says it found no program for it.
    /// </summary>
    void OpenUrl(string url, Action<bool>? opened = null);
    bool IsNetworkReachable { get; }
}

/// <summary>Host for tests and the benchmark: remembers what was asked of it.</summary>
public sealed class NullHost : IHostServices
{
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public bool IsNetworkReachable { get; set; } = true;
    /// <summary>Whether opening a link works (false: as a machine with no browser or mail program).</summary>
    public bool CanOpenUrls { get; set; } = true;
    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url, Action<bool>? opened = null)
    {
        OpenedUrls.Add(url);
        opened?.Invoke(CanOpenUrls);
    }
}

/// <summary>The play area in pixels and in canvas units (720 wide).</summary>
public sealed class ScreenInfo
{
    public const float CanvasReferenceWidth = 720f;
    public const float CanvasReferenceHeight = 1280f;
    /// <summary>Play area size in pixels.</summary>
    public int Width { get; private set; } = 720;
    public int Height { get; private set; } = 1280;
    public float CanvasWidth => CanvasReferenceWidth;
    public float CanvasHeight => CanvasReferenceWidth * Height / Math.Max(1, Width);

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Whether frames wait for the display's vertical retrace; the host applies a change at its next frame.</summary>
    public bool VSync { get; set; } = true;
}

public static class Screen
{
    public static int Width => World.Current!.Screen.Width;
    public static int Height => World.Current!.Screen.Height;
}

/// <summary>
/// The start-up splash: a studio picture and a logo over a plain background for
/// <see cref="Duration"/> seconds of real time; it then fades out over the first
/// <see cref="FadeOut"/> seconds of what follows. The game sets the pictures and their look.
/// </summary>
public sealed class SplashScreen
{
    public float Duration = 1.5f;
    /// <summary>Seconds the splash takes to fade away once <see cref="Duration"/> is over.</summary>
    public float FadeOut = 0.3f;
    public Color Background = Color.Black;
    public Sprite? Logo;
    public Sprite? Studio;
    /// <summary>Width of each picture on the canvas (0: its own width in pixels) and the height of its centre as a share of the canvas height.</summary>
    public float StudioWidth, StudioCenterY = 0.4f, LogoWidth, LogoCenterY = 0.6f;

    public float Elapsed { get; private set; }
    public bool IsStarted { get; private set; }
    /// <summary>The splash's time is over (it may still be fading).</summary>
    public bool IsFinished => IsStarted && Elapsed >= Duration;
    private Image? logoImage, studioImage, backImage;

    public void Begin() { IsStarted = true; Elapsed = 0; }

    internal void Tick(float dt) { if (IsStarted && Elapsed < Duration + FadeOut) Elapsed += dt; }

    internal void Draw(IRenderer r, Vector2 size)
    {
        if (!IsStarted || Elapsed >= Duration + FadeOut) return;
        float a = Elapsed < Duration ? 1f : 1f - (Elapsed - Duration) / FadeOut;
        backImage ??= new Image();
        r.BeginCanvas(size);
        var m = Matrix3x2.Identity;
        backImage.Color = Background.WithAlpha(Background.A * a);
        r.DrawImage(backImage, m, new Rect(0, 0, size.X, size.Y), backImage.Color);
        if (Studio != null) DrawPicture(r, m, size, studioImage ??= new Image(), Studio, StudioWidth, StudioCenterY, a);
        if (Logo != null) DrawPicture(r, m, size, logoImage ??= new Image(), Logo, LogoWidth, LogoCenterY, a);
        r.EndCanvas();
    }

    private static void DrawPicture(IRenderer r, in Matrix3x2 m, Vector2 size, Image image, Sprite sprite, float width, float centerY, float a)
    {
        image.Sprite = sprite;
        float w = width > 0 ? width : sprite.Width, h = w * sprite.Height / Math.Max(1, sprite.Width);
        r.DrawImage(image, m, new Rect((size.X - w) / 2, size.Y * centerY - h / 2, w, h), Color.White.WithAlpha(a));
    }
}

/// <summary>Device facts and requests, for game code.</summary>
public static class Application
{
    /// <summary>The application version, e.g. "1.0.0".</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The folder where saves and logs live; the game sets it when it starts.</summary>
    public static string DataPath { get; set; } = "";

    /// <summary>Overrides the detected language (tests, --lang).</summary>
    public static int? SystemLanguageOverride { get; set; }

    public static bool IsPlaying => World.Current != null;

    public static int TargetFrameRate
    {
        get => World.Current!.Time.TargetFrameRate;
        set => World.Current!.Time.TargetFrameRate = value;
    }

    public static void Quit() => World.Current?.Host.Quit();
    public static void OpenURL(string url) => World.Current?.Host.OpenUrl(url);
    /// <summary>Opens a link and tells <paramref name="opened"/> whether it worked (on the main thread).</summary>
    public static void OpenURL(string url, Action<bool> opened)
    {
        if (World.Current is { } w) w.Host.OpenUrl(url, opened);
        else opened(false);
    }
    public static bool IsNetworkReachable => World.Current?.Host.IsNetworkReachable ?? false;

    /// <summary>The system language as the platform numbers it: 10 English, 23 Korean, 42 unknown.</summary>
    public static int SystemLanguage => SystemLanguageOverride ?? Language.FromEnvironment();

    private static string ReadVersion()
    {
        var a = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? a.GetName().Version?.ToString(3) ?? "1.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}

/// <summary>Maps the user's locale to the platform's language numbering.</summary>
public static class Language
{
    public const int English = 10;
    public const int Korean = 23;
    public const int Unknown = 42;
    public const int Chinese = 6;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;

    // the platform's numbering of system languages, in its order
    private static readonly string[] Codes =
    {
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el", "he", "hu", "is",
        "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro", "ru", "sh", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
    };

    /// <summary>
    /// The number for a language or locale name ("ko", "en-US", "ko_KR.UTF-8", "zh_TW", "sr@latin" …),
    /// 42 when not known. Chinese gives the simplified or traditional number when the region or
    /// script says which.
    /// </summary>
    public static int FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return Unknown;
        var c = code.Trim().ToLowerInvariant();
        int end = c.IndexOfAny(new[] { '.', '@' });
        if (end >= 0) c = c[..end];
        var parts = c.Split('-', '_');
        var lang = parts[0];
        if (lang.Length < 2 || lang.Length > 3) return Unknown;
        foreach (char ch in lang) if (ch < 'a' || ch > 'z') return Unknown;
        switch (lang)
        {
            case "nb": case "nn": case "nob": case "nno": lang = "no"; break;
            case "iw": lang = "he"; break;
            case "in": lang = "id"; break;
            case "sr": case "hr": case "bs": lang = "sh"; break;
            case "zh":
                for (int i = 1; i < parts.Length; i++)
                {
                    switch (parts[i])
                    {
                        case "hans": case "cn": case "sg": return ChineseSimplified;
                        case "hant": case "tw": case "hk": case "mo": return ChineseTraditional;
                    }
                }
                return Chinese;
        }
        int n = Array.IndexOf(Codes, lang);
        return n >= 0 ? n : Unknown;
    }

    /// <summary>
    /// The number for a POSIX locale value as found in LC_ALL, LC_MESSAGES or LANG: "C" and "POSIX"
    /// (with or without an encoding) are English, anything else as <see cref="FromCode"/>.
    /// </summary>
    public static int FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Unknown;
        var s = locale.Trim();
        int dot = s.IndexOf('.');
        var head = dot >= 0 ? s[..dot] : s;
        if (head == "C" || head == "POSIX") return English;
        return FromCode(s);
    }

    /// <summary>From LC_ALL, LC_MESSAGES or LANG where set (Unix), else the UI culture.</summary>
    public static int FromEnvironment()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(s)) continue;
            return FromLocale(s);
        }
        return FromCulture(CultureInfo.CurrentUICulture);
    }

    /// <summary>The number for a .NET culture; the invariant culture is unknown (42).</summary>
    public static int FromCulture(CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name)) return Unknown;
        return FromCode(culture.Name);
    }
}

/// <summary>The per-user data folder of a program, where each system keeps one.</summary>
public static class DataDirectory
{
    /// <param name="folderName">the folder's name on macOS and Windows</param>
    /// <param name="unixFolderName">its name under the XDG data folder (Linux, BSD)</param>
    /// <param name="environmentVariable">a variable that, when set, names the folder instead</param>
    public static string Default(string folderName, string unixFolderName, string environmentVariable)
    {
        var env = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrEmpty(env)) return env;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, unixFolderName);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", unixFolderName);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", folderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
    }
}
