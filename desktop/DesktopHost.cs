using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>What the desktop offers the game: quitting, opening links, the network.</summary>
public sealed class DesktopHost : IHostServices
{
    private readonly Action quit;

    public DesktopHost(Action quit)
    {
        this.quit = quit;
        // the first answer is ready before the game asks
        RefreshReachable();
    }

    public void Quit() => quit();

    /// <summary>
    /// Whether a network is up, as last looked at: asking the system walks every network interface
    /// (some 70 KB of garbage each time), so the game's thread gets the answer kept from a look
    /// taken on another thread, taken again when it is more than a few seconds old.
    /// </summary>
    public bool IsNetworkReachable
    {
        get
        {
            int known = reachable;
            if (known < 0) return CheckReachable();
            if (Stopwatch.GetElapsedTime(Interlocked.Read(ref reachableAt)).TotalSeconds > ReachableSeconds)
                RefreshReachable();
            return known == 1;
        }
    }

    private const double ReachableSeconds = 5;
    // -1 not known yet, 0 no network, 1 a network is up
    private volatile int reachable = -1;
    private long reachableAt;
    private int refreshing;

    private void RefreshReachable()
    {
        if (Interlocked.CompareExchange(ref refreshing, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static host =>
        {
            host.CheckReachable();
            Volatile.Write(ref host.refreshing, 0);
        }, this, preferLocal: false);
    }

    private bool CheckReachable()
    {
        bool up;
        try { up = NetworkInterface.GetIsNetworkAvailable(); }
        catch (Exception) { up = false; }
        Interlocked.Exchange(ref reachableAt, Stopwatch.GetTimestamp());
        reachable = up ? 1 : 0;
        return up;
    }

    /// <summary>Only web pages and mail are handed to the desktop; anything else could start a program.</summary>
    public static bool IsAllowedUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        // a support mail escapes its address too ("support%40…"), which Uri does not take as a
        // mailto; the opener gets it as one argument, so the scheme is all that needs checking
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
            return url.IndexOfAny(new[] { '\n', '\r', '\0' }) < 0;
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

    /// <summary>Outcomes of openers that have finished, waiting for the main thread.</summary>
    private readonly ConcurrentQueue<(Action<bool> report, bool ok)> outcomes = new();

    public void OpenUrl(string url, Action<bool>? opened = null)
    {
        if (!IsAllowedUrl(url))
        {
            Log.Warn($"not opening '{url}': only http, https and mailto links are opened");
            opened?.Invoke(false);
            return;
        }
        var psi = OpenerFor(url);
        if (psi == null) { Log.Warn($"no way to open links on this system: {url}"); opened?.Invoke(false); return; }
        try
        {
            psi.RedirectStandardOutput = false;
            psi.RedirectStandardError = false;
            var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
            // the opener exits with an error when it finds no program for the link (xdg-open: 3 or 4)
            p.Exited += (_, _) =>
            {
                int code;
                try { code = p.ExitCode; } catch (InvalidOperationException) { code = 0; }
                p.Dispose();
                if (code != 0) Log.Warn($"the desktop could not open {url} (the opener said {code})");
                if (opened != null) outcomes.Enqueue((opened, code == 0));
            };
            p.Start();
            Log.Info($"opening {url}");
        }
        catch (Exception e)
        {
            Log.Warn($"could not open {url}: {e.Message}");
            opened?.Invoke(false);
        }
    }

    public bool HasOutcomes => !outcomes.IsEmpty;

    /// <summary>
    /// Tells the game how the openers that finished since the last frame went; called on the main thread.
    /// </summary>
    public void ReportOpened()
    {
        while (outcomes.TryDequeue(out var o)) o.report(o.ok);
    }
}
