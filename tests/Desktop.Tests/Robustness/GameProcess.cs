using System.Diagnostics;

namespace Ringwing.Desktop.Tests.Robustness;

/// <summary>Starts the built program for the robustness tests and reads what it leaves behind.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    /// <summary>The program as the desktop project built it, next to this test's own build.</summary>
    public static string ProgramDll() => SmokeTests.ProgramDll();

    public static Process Start(string? display, string workDir, IReadOnlyDictionary<string, string>? env,
        params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
            ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
        };
        psi.ArgumentList.Add(ProgramDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove(Product.DataDirVariable);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        return p;
    }

    /// <summary>Runs the program to its end (or kills it after <paramref name="timeoutMs"/>).</summary>
    public static Result Run(string? display, string workDir, IReadOnlyDictionary<string, string>? env, int timeoutMs,
        params string[] args)
    {
        using var p = Start(display, workDir, env, args);
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        bool timedOut = !p.WaitForExit(timeoutMs);
        if (timedOut) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        p.WaitForExit();
        return new Result(timedOut ? -1 : p.ExitCode, so.Result, se.Result, timedOut);
    }

    /// <summary>Asks the program to stop (SIGTERM), as a service manager or a logout would.</summary>
    public static void Terminate(Process game)
    {
        using var k = Process.Start(new ProcessStartInfo("kill")
        {
            UseShellExecute = false,
            ArgumentList = { "-TERM", game.Id.ToString() }
        })!;
        k.WaitForExit();
    }

    /// <summary>A file another process may still be writing.</summary>
    public static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        return r.ReadToEnd();
    }

    public static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    public static string XDo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { try { p.Kill(); } catch (InvalidOperationException) { } }
        return o.Result;
    }

    /// <summary>The game's window, once it is on the screen; null if it did not come within the time.</summary>
    public static string? FindWindow(string display, Process game, TimeSpan within) =>
        Poll.For(() => XDo(display, "search", "--onlyvisible", "--pid", game.Id.ToString())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), within, game);

    /// <summary>
    /// A player who keeps clicking the open field below the menu of a 540 x 960 window: starts runs
    /// and taps during them. Runs until <paramref name="stop"/> or the program's end.
    /// </summary>
    public static void Click(string display, Process game, CancellationToken stop)
    {
        var win = FindWindow(display, game, TimeSpan.FromSeconds(10));
        if (win == null) return;
        while (!stop.IsCancellationRequested && !game.HasExited)
        {
            XDo(display, "mousemove", "--window", win, "270", "640", "click", "1");
            stop.WaitHandle.WaitOne(300);
        }
    }

    /// <summary>Lines of a log file at one level ("error", "warn").</summary>
    public static List<string> LogLines(string dataDir, string level) =>
        ReadShared(Path.Combine(dataDir, "ringwing.log")).Split('\n').Where(l => l.Contains($"[{level}]",
            StringComparison.Ordinal)).ToList();
}
