using System.Diagnostics;
using Ringwing.Desktop.Tests.Robustness;

namespace Ringwing.Desktop.Tests.EndToEnd;

/// <summary>
/// The real program in its own window, driven with X input as a player would drive it: pointer
/// presses held like a finger, key presses, screenshots of the window, and the trace it writes.
/// Positions are given on the game's 720-wide canvas, y up from the bottom, as the scene code
/// lays the screens out.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>How long a press is held before it is let go: a real tap, not a zero-length click.</summary>
    public const int PressMs = 100;

    private readonly Process game;
    private readonly Task<string> stdout, stderr;
    private readonly TraceFile trace;
    private int shots;

    public string Display { get; }
    public string Dir { get; }
    public string DataDir { get; }
    public string TracePath { get; }
    public string Window { get; }
    public int Pid => game.Id;

    private GameSession(string display, string dir, string dataDir, string tracePath, Process game, string window)
    {
        Display = display; Dir = dir; DataDir = dataDir; TracePath = tracePath; this.game = game; Window = window;
        trace = new TraceFile(tracePath);
        stdout = game.StandardOutput.ReadToEndAsync();
        stderr = game.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Starts the program in a 540 × 960 window with a data directory of its own under
    /// <paramref name="dir"/> (made beforehand by <paramref name="prepareData"/>, if given) and
    /// waits for its window.
    /// </summary>
    public static GameSession Start(string display, string dir, Action<string>? prepareData = null,
        params string[] extra)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        prepareData?.Invoke(data);
        var trace = Path.Combine(dir, "trace.jsonl");
        var args = new List<string> { "--data-dir", data, "--windowed", "540x960", "--trace", trace, "--trace-frames" };
        args.AddRange(extra);
        var p = Launcher.Start(display, dir, args);
        var win = Launcher.FindWindow(display, p, TimeSpan.FromSeconds(20));
        if (win == null)
        {
            string why = p.HasExited ? $"the program ended with code {p.ExitCode}: {p.StandardError.ReadToEnd()}"
                : "no window within 20 s";
            try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
            p.Dispose();
            throw new Xunit.Sdk.XunitException("the game window did not appear: " + why);
        }
        return new GameSession(display, dir, data, trace, p, win);
    }

    // ---- the trace ---------------------------------------------------------------------------

    /// <summary>Every trace line written so far, but for the frames shown.</summary>
    public IReadOnlyList<TraceEvent> Events => trace.Events;

    /// <summary>The number of lines so far: a mark to wait for later lines from.</summary>
    public int Mark() => Events.Count;

    /// <summary>Waits for the first line after <paramref name="after"/> that matches, and gives its index.</summary>
    public int WaitFor(Func<TraceEvent, bool> match, string what, int after = 0, double seconds = 15)
    {
        int found = -1;
        bool Seen()
        {
            var ev = Events;
            for (int i = after; i < ev.Count; i++) if (match(ev[i])) { found = i; return true; }
            return false;
        }
        if (Poll.Until(Seen, TimeSpan.FromSeconds(seconds), game, everyMs: 40)) return found;
        throw Fail(game.HasExited ? $"the game ended (code {game.ExitCode}) before {what}"
            : $"no {what} within {seconds} s");
    }

    public int WaitForState(string to, int after = 0, double seconds = 15) =>
        WaitFor(e => e.IsState(to), $"state {to}", after, seconds);
    public int WaitForOpen(string popup, int after = 0, double seconds = 10) =>
        WaitFor(e => e.IsOpen(popup), $"{popup} opening", after, seconds);
    public int WaitForClose(string popup, int after = 0, double seconds = 10) =>
        WaitFor(e => e.IsClose(popup), $"{popup} closing", after, seconds);

    /// <summary>
    /// Waits until the screen shows the game <paramref name="after"/> seconds of its own time past
    /// the event at <paramref name="index"/>: what the event changed is drawn, and has had that
    /// long to move into place.
    /// </summary>
    public void Shown(int index, double after = 0) =>
        ShownAt(Events[index].Frame + TraceFile.Frames(after), $"the picture {after} s after {Events[index]}");

    /// <summary>Lets the game run <paramref name="seconds"/> of its own time; waits until that is shown.</summary>
    public void RunFor(double seconds) =>
        ShownAt(Math.Max(0, trace.LastShown) + TraceFile.Frames(seconds), $"{seconds} s of the game's frames");

    private void ShownAt(long frame, string what)
    {
        if (trace.WaitShown(frame, game)) return;
        throw Fail(game.HasExited ? $"the game ended (code {game.ExitCode}) before {what} was on the screen"
            : $"{what} was not on the screen in time (frame {frame}; the last shown is {trace.LastShown})");
    }

    /// <summary>Lets the game run <paramref name="seconds"/> of its own time; gives the lines of that time.</summary>
    public List<TraceEvent> During(double seconds)
    {
        int from = Mark();
        RunFor(seconds);
        return Events.Skip(from).ToList();
    }

    public string CurrentState => Events.LastOrDefault(e => e.Kind == "state")?.Str("to") ?? "";

    public Xunit.Sdk.XunitException Fail(string message)
    {
        var tail = string.Join("\n", Events.TakeLast(25));
        return new Xunit.Sdk.XunitException($"{message}\n-- last trace lines:\n{tail}\n-- log tail:\n{LogTail()}");
    }

    private string LogTail()
    {
        var log = Launcher.ReadShared(Path.Combine(DataDir, "ringwing.log")).Split('\n');
        return string.Join("\n", log.TakeLast(12));
    }

    // ---- input ------------------------------------------------------------------------------

    private (int x, int y) ToWindow(float cx, float cy)
    {
        var geo = Launcher.XDo(Display, "getwindowgeometry", "--shell", Window);
        int w = 540, h = 960;
        foreach (var line in geo.Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) w = int.Parse(line[6..]);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) h = int.Parse(line[7..]);
        }
        var a = PlayArea.Fit(w, h);
        return ((int)MathF.Round(a.X + cx * a.Scale), (int)MathF.Round(a.Y + a.Height - cy * a.Scale));
    }

    public void MoveTo(Spots.P p) => MoveTo(p.X, p.Y);

    public void MoveTo(float cx, float cy)
    {
        var (x, y) = ToWindow(cx, cy);
        Launcher.XDo(Display, "mousemove", "--window", Window, x.ToString(), y.ToString());
    }

    /// <summary>A tap at a canvas point: the button goes down, stays down a moment, comes up.</summary>
    public void Tap(float cx, float cy) => Hold(cx, cy, PressMs);
    public void Tap(Spots.P p) => Hold(p.X, p.Y, PressMs);

    public void Hold(float cx, float cy, int ms)
    {
        MoveTo(cx, cy);
        PointerDown();
        Thread.Sleep(ms);
        PointerUp();
    }

    public void PointerDown() => Launcher.XDo(Display, "mousedown", "1");
    public void PointerUp() => Launcher.XDo(Display, "mouseup", "1");

    /// <summary>Gives the game window the keyboard focus, as a player clicking into it would.</summary>
    public void Focus() => Launcher.XDo(Display, "windowfocus", "--sync", Window);

    /// <summary>A key press at the focused game window (X key names: Escape, space, Left …).</summary>
    public void Key(string name)
    {
        Focus();
        KeyDown(name);
        Thread.Sleep(PressMs);
        KeyUp(name);
    }

    public void KeyDown(string name) => Launcher.XDo(Display, "keydown", name);
    public void KeyUp(string name) => Launcher.XDo(Display, "keyup", name);

    // ---- screenshots ------------------------------------------------------------------------

    /// <summary>The window as it is on the screen now.</summary>
    public Picture Shot(string name)
    {
        var path = Path.Combine(Dir, $"{++shots:00}-{name}.png");
        Launcher.Run("/usr/bin/import", Display, "-window", Window, "png32:" + path);
        if (!File.Exists(path)) throw Fail($"import saved no screenshot {path}");
        return Picture.Load(path);
    }

    // ---- the end ----------------------------------------------------------------------------

    public bool HasExited => game.HasExited;

    /// <summary>Waits for the program to end by itself and gives its exit code (null: still running).</summary>
    public int? WaitForExit(double seconds)
    {
        if (!game.WaitForExit(TimeSpan.FromSeconds(seconds))) return null;
        game.WaitForExit();
        return game.ExitCode;
    }

    public string Stderr => game.HasExited ? stderr.Result : "";

    public void Dispose()
    {
        try { if (!game.HasExited) { game.Kill(true); game.WaitForExit(5000); } } catch (InvalidOperationException) { }
        try { Task.WaitAll(new Task[] { stdout, stderr }, 5000); } catch (AggregateException) { }
        game.Dispose();
    }
}

/// <summary>The X tools the sessions use, beside the program launcher the robustness tests share.</summary>
internal static class Launcher
{
    public static Process Start(string display, string workDir, IEnumerable<string> args) =>
        GameProcess.Start(display, workDir, null, args.ToArray());

    public static string? FindWindow(string display, Process game, TimeSpan within) =>
        GameProcess.FindWindow(display, game, within)?.Trim();

    public static string XDo(string display, params string[] args) => GameProcess.XDo(display, args);

    public static string ReadShared(string path) => GameProcess.ReadShared(path);

    /// <summary>Runs another X client (ImageMagick's import) to its end.</summary>
    public static void Run(string exe, string display, params string[] args)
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
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15_000)) { try { p.Kill(); } catch (InvalidOperationException) { } }
    }
}
