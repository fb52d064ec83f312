using System.Reflection;

namespace Ringwing.Engine;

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
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? a.GetName().Version?.ToString(3) ?? "1.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
