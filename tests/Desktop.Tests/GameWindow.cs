using System.Diagnostics;
using Ringwing.Engine;

namespace Ringwing.Desktop.Tests;

/// <summary>
/// The real program in a window of a virtual screen, driven with xdotool as a player would and
/// looked at with window screenshots. Coordinates are window pixels.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string XDoTool = "/usr/bin/xdotool", Import = "/usr/bin/import";
    private readonly string display;
    private readonly string dir;
    private readonly Task<string> stdout, stderr;
    public Process Process { get; }
    public string TracePath { get; }
    public string DataDir { get; }
    public string Window { get; private set; } = "";

    /// <summary>Why window tests cannot run here, or null.</summary>
    public static string? Missing(DisplayFixture d)
    {
        if (d.Display == null) return d.Why;
        if (!File.Exists(XDoTool)) return "xdotool is not installed (apt-get install xdotool)";
        if (!File.Exists(Import)) return "ImageMagick's import is not installed (apt-get install imagemagick)";
        return null;
    }

    public GameWindow(string display, string dir, params string[] extraArgs) : this(display, dir, null, extraArgs) { }

    /// <param name="environment">variables set for the program on top of the test's own (PATH, say)</param>
    public GameWindow(string display, string dir, IReadOnlyDictionary<string, string>? environment, params string[] extraArgs)
    {
        this.display = display;
        this.dir = dir;
        TracePath = Path.Combine(dir, "trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        DataDir = Path.Combine(dir, "data");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        psi.ArgumentList.Add(SmokeTests.ProgramDll());
        foreach (var a in new[] { "--data-dir", DataDir, "--windowed", "540x960", "--trace", TracePath }.Concat(extraArgs)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove(Product.DataDirVariable);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        Process = Process.Start(psi)!;
        stdout = Process.StandardOutput.ReadToEndAsync();
        stderr = Process.StandardError.ReadToEndAsync();
    }

    public string Trace() => File.Exists(TracePath) ? SmokeTests.ReadShared(TracePath) : "";

    /// <summary>Waits until the trace holds <paramref name="fragment"/>; false on timeout or exit.</summary>
    public bool WaitForTrace(string fragment, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !Process.HasExited)
        {
            if (Trace().Contains(fragment, StringComparison.Ordinal)) return true;
            Thread.Sleep(50);
        }
        return Trace().Contains(fragment, StringComparison.Ordinal);
    }

    /// <summary>Waits for the menu, finds the window and lets the menu settle so it takes taps.</summary>
    public void OpenMenu()
    {
        Assert.True(WaitForTrace("\"to\":\"Menu\"", 15), "the menu never came\n" + Trace());
        var sw = Stopwatch.StartNew();
        while (Window.Length == 0 && sw.Elapsed < TimeSpan.FromSeconds(5))
        {
            Window = XDo("search", "--onlyvisible", "--pid", Process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
                ?? XDo("search", "--onlyvisible", "--name", "^Ringwing$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (Window.Length == 0) Thread.Sleep(100);
        }
        Assert.False(Window.Length == 0, "no game window found");
        Thread.Sleep(1000);
    }

    public string XDo(params string[] args) => Run(XDoTool, args);

    /// <summary>Opens another program's window on the same screen and gives it the keyboard focus.</summary>
    public Process FocusAnotherWindow(string exe, string title)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-title", title, title }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        var sw = Stopwatch.StartNew();
        string other = "";
        while (other.Length == 0 && sw.Elapsed < TimeSpan.FromSeconds(5))
        {
            other = XDo("search", "--onlyvisible", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (other.Length == 0) Thread.Sleep(100);
        }
        Assert.False(other.Length == 0, "the other window did not appear");
        XDo("windowfocus", other);
        return p;
    }

    public void Focus() => XDo("windowfocus", Window);

    public void Click(int x, int y) => XDo("mousemove", "--window", Window, x.ToString(), y.ToString(), "click", "1");
    public void Move(int x, int y) => XDo("mousemove", "--window", Window, x.ToString(), y.ToString());
    public void Down(int x, int y) => XDo("mousemove", "--window", Window, x.ToString(), y.ToString(), "mousedown", "1");
    public void Up() => XDo("mouseup", "1");

    /// <summary>The window's width and height as the window system has them.</summary>
    public (int w, int h) Size()
    {
        int w = 0, h = 0;
        foreach (var line in XDo("getwindowgeometry", "--shell", Window).Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) w = int.Parse(line[6..]);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) h = int.Parse(line[7..]);
        }
        return (w, h);
    }

    /// <summary>What the window shows now.</summary>
    public (int w, int h, byte[] rgba) Shot()
    {
        var path = Path.Combine(dir, "shot-" + Guid.NewGuid().ToString("N") + ".png");
        Run(Import, "-window", Window, "PNG32:" + path);
        Assert.True(File.Exists(path), "no window screenshot");
        return Png.Decode(File.ReadAllBytes(path));
    }

    /// <summary>Mean difference per channel (0..255) of two shots inside a rectangle.</summary>
    public static double Difference((int w, int h, byte[] rgba) a, (int w, int h, byte[] rgba) b, int x0, int y0, int x1, int y1)
    {
        Assert.Equal((a.w, a.h), (b.w, b.h));
        long sum = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int k = (y * a.w + x) * 4;
                for (int c = 0; c < 3; c++) sum += Math.Abs(a.rgba[k + c] - b.rgba[k + c]);
                n += 3;
            }
        return n == 0 ? 0 : sum / (double)n;
    }

    /// <summary>Waits for the program to end by itself and returns its exit code and output.</summary>
    public (int code, string stdout, string stderr) Finish(int timeoutMs = 30_000)
    {
        if (!Process.WaitForExit(timeoutMs)) Process.Kill(true);
        Process.WaitForExit();
        return (Process.ExitCode, stdout.Result, stderr.Result);
    }

    private string Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        _ = err.Result;
        return o;
    }

    public void Dispose()
    {
        if (!Process.HasExited) { try { Process.Kill(true); } catch (InvalidOperationException) { } }
        Process.Dispose();
    }
}
