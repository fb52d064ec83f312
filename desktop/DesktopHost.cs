using System.Diagnostics;
using System.Net.NetworkInformation;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>What the desktop offers the game: quitting, opening links, the network.</summary>
public sealed class DesktopHost : IHostServices
{
    private readonly Action quit;

    public DesktopHost(Action quit) { this.quit = quit; }

    public void Quit() => quit();

    public bool IsNetworkReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (Exception) { return false; }
        }
    }

    /// <summary>Only web pages and mail are handed to the desktop; anything else could start a program.</summary>
    public static bool IsAllowedUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        // a support mail escapes its address too ("support%40…"), which Uri does not take as a
        // mailto; the opener gets it as one argument, so the scheme is all that needs checking
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return url.IndexOfAny(new[] { '\n', '\r', '\0' }) < 0;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        return !string.IsNullOrEmpty(u.Host);
    }

    /// <summary>The desktop's opener for this system and its arguments, or null where none is known.</summary>
    public static ProcessStartInfo? OpenerFor(string url)
    {
        string exe;
        if (OperatingSystem.IsWindows()) exe = "explorer";
        else if (OperatingSystem.IsMacOS()) exe = "open";
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) exe = "xdg-open";
        else return null;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public void OpenUrl(string url)
    {
        if (!IsAllowedUrl(url)) { Log.Warn($"not opening '{url}': only http, https and mailto links are opened"); return; }
        var psi = OpenerFor(url);
        if (psi == null) { Log.Warn($"no way to open links on this system: {url}"); return; }
        try
        {
            psi.RedirectStandardOutput = false;
            psi.RedirectStandardError = false;
            using var p = Process.Start(psi);
            Log.Info($"opened {url}");
        }
        catch (Exception e) { Log.Warn($"could not open {url}: {e.Message}"); }
    }
}
