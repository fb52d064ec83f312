using System.Diagnostics;
using Ringwing.Desktop.Tests.EndToEnd;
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
    private readonly TraceFile trace;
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
    public GameWindow(string display, string dir, IReadOnlyDictionary<string, string>? environment,
        params string[] extraArgs)
    {
        this.display = display;
        this.dir = dir;
        TracePath = Path.Combine(dir, "trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        DataDir = Path.Combine(dir, "data");
        trace = new TraceFile(TracePath);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
            ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        psi.ArgumentList.Add(SmokeTests.ProgramDll());
        var own = new[] { "--data-dir", DataDir, "--windowed", "540x960", "--trace", TracePath, "--trace-frames" };
        foreach (var a in own.Concat(extraArgs)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove(Product.DataDirVariable);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        Process = Process.Start(psi)!;
        stdout = Process.StandardOutput.ReadToEndAsync();
        stderr = Process.StandardError.ReadToEndAsync();
    }

    /// <summary>The trace's lines so far, but for the frames shown.</summary>
    public string Trace() => string.Concat(trace.Events.Select(e => e + "\n"));

    /// <summary>Waits until the trace holds <paramref name="fragment"/>; false on timeout or exit.</summary>
    public bool WaitForTrace(string fragment, double seconds) =>
        Poll.Until(() => Trace().Contains(fragment, StringComparison.Ordinal), TimeSpan.FromSeconds(seconds), Process);

    /// <summary>
    /// Waits until the screen shows the game <paramref name="after"/> seconds of its own time past
    /// the last trace line that holds <paramref name="fragment"/>.
    /// </summary>
    public void Shown(string fragment, double after = 0)
    {
        var e = trace.Events.LastOrDefault(l => l.ToString().Contains(fragment, StringComparison.Ordinal));
        Assert.True(e != null, $"no {fragment} in the trace\n{Trace()}");
        Assert.True(trace.WaitShown(e.Frame + TraceFile.Frames(after), Process),
            $"the picture {after} s after {e} did not come");
    }

    /// <summary>Lets the game run <paramref name="seconds"/> of its own time; waits until that is shown.</summary>
    public void RunFor(double seconds) =>
        Assert.True(trace.WaitShown(Math.Max(0, trace.LastShown) + TraceFile.Frames(seconds), Process),
            $"the game did not draw {seconds} s of frames");

    /// <summary>Waits for the menu, finds the window and lets the menu settle so it takes taps.</summary>
    public void OpenMenu()
    {
        Assert.True(WaitForTrace("\"to\":\"Menu\"", 15), "the menu never came\n" + Trace());
        Window = Poll.For(() => FirstLine(XDo("search", "--onlyvisible", "--pid", Process.Id.ToString()))
            ?? FirstLine(XDo("search", "--onlyvisible", "--name", "^Ringwing$")), TimeSpan.FromSeconds(5)) ?? "";
        Assert.False(Window.Length == 0, "no game window found");
        // the menu takes taps half a second after it came; by a second its buttons have settled too
        Shown("\"to\":\"Menu\"", after: 1.0);
    }

    private static string? FirstLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();

    public string XDo(params string[] args) => Run(XDoTool, args);

    /// <summary>Opens another program's window on the same screen and gives it the keyboard focus.</summary>
    public Process FocusAnotherWindow(string exe, string title)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-title", title, title }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        var other = Poll.For(() => FirstLine(XDo("search", "--onlyvisible", "--name", "^" + title + "$")),
            TimeSpan.FromSeconds(5)) ?? "";
        Assert.False(other.Length == 0, "the other window did not appear");
        XDo("windowfocus", other);
        return p;
    }

    public void Focus() => XDo("windowfocus", Window);

    public void Click(int x, int y) => XDo("mousemove", "--window", Window, x.ToString(), y.ToString(), "click", "1");
    public void Move(int x, int y) => XDo("mousemove", "--window", Window, x.ToString(), y.ToString());
    public void Down(int x, int y) =>
        XDo("mousemove", "--window", Window, x.ToString(), y.ToString(), "mousedown", "1");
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
    public static double Difference((int w, int h, byte[] rgba) a, (int w, int h, byte[] rgba) b, int x0, int y0,
        int x1, int y1)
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
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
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
