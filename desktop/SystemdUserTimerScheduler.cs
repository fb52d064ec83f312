/*
 * Shows reminders at their time by handing each one to the user's systemd as a timer. TryCreate
 * gives an instance only where the platform and the needed programs are found. Schedule builds the
 * command, queues it and returns the unit's name, which is the handle Cancel later turns into a
 * stop request. Both kinds of request go through one static chain of tasks, so a cancel runs after
 * the schedule queued before it. Failures there reach the log, not the caller.
 */
using System.Diagnostics;
using System.Globalization;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// A one-shot transient timer of the user's systemd ("systemd-run --user --on-calendar=…") that
/// runs notify-send at the fire time. Every program is started with an argument list, never through
/// a shell. Runs on a worker thread so the game never waits for it; one request after another.
/// </summary>
public sealed class SystemdUserTimerScheduler : IReminderScheduler
{
    public const string UnitPrefix = "ringwing-reminder-";
    readonly string systemdRun, systemctl, notifySend;
    static readonly object s_Chain = new();
    /// <summary>
    /// Tail of the chain, replaced only under s_Chain. It starts as a finished task so the first
    /// request need not wait.
    /// </summary>
    static Task s_Last = Task.CompletedTask;

    SystemdUserTimerScheduler(string systemdRun, string systemctl, string notifySend)
    {
        this.systemdRun = systemdRun;
        this.systemctl = systemctl;
        this.notifySend = notifySend;
    }

    public static SystemdUserTimerScheduler? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !Directory.Exists(Path.Combine(runtime, "systemd"))) return null;
        var run = FindProgram("systemd-run");
        var ctl = FindProgram("systemctl");
        var notify = FindProgram("notify-send");
        if (run == null || ctl == null || notify == null) return null;
        return new SystemdUserTimerScheduler(run, ctl, notify);
    }

    /// <summary>
    /// The first match in PATH order wins; an unset PATH leaves no folders to search and gives
    /// null.
    /// </summary>
    static string? FindProgram(string name)
    {
        var pathVar = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in pathVar.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>The arguments of systemd-run for a reminder (without the program itself).</summary>
    public static List<string> ScheduleArguments(string unit, LocalNotification n, string? iconPath, string notifySend)
    {
        var args = new List<string>
        {
            "--user", "--quiet", "--collect",
            "--unit=" + unit,
            "--on-calendar=" + n.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1min",
        };
        // The timer's command starts from the user manager's environment, not the game's, so what
        // notify-send needs to reach the desktop is passed along.
        foreach (var v in new[] { "DISPLAY", "WAYLAND_DISPLAY", "DBUS_SESSION_BUS_ADDRESS" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(value)) args.Add("--setenv=" + v + "=" + value);
        }
        args.Add(notifySend);
        args.Add("--app-name=" + Product.Name);
        if (iconPath != null) args.Add("--icon=" + iconPath);
        // Ends notify-send's options, so a title that begins with a dash is still shown as text.
        args.Add("--");
        args.Add(n.Title);
        args.Add(n.Text);
        return args;
    }

    public string? Schedule(LocalNotification n, string? iconPath)
    {
        var unit = UnitPrefix + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        var args = ScheduleArguments(unit, n, iconPath, notifySend);
        Enqueue(() => Run(systemdRun, args));
        // The command may not have run yet, so a returned name does not prove that the timer
        // exists.
        return unit;
    }

    /// <summary>
    /// Other handles are ignored silently. systemctl expands patterns, so a handle of
    /// "ringwing-reminder-*" would otherwise stop every reminder.
    /// </summary>
    public void Cancel(string handle)
    {
        // only our own timers, named as we name them
        if (!handle.StartsWith(UnitPrefix, StringComparison.Ordinal)
            || handle.Any(ch => !char.IsAsciiLetterOrDigit(ch) && ch != '-'))
            return;
        Enqueue(() => Run(systemctl, new List<string> { "--user", "stop", handle + ".timer" }));
    }

    static void Enqueue(Action work)
    {
        // Without the lock two callers could continue from the same task, and their programs would
        // run side by side.
        lock (s_Chain) s_Last = s_Last.ContinueWith(_ => work(), TaskScheduler.Default);
    }

    static void Run(string program, List<string> args)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return;
            // Both pipes must be drained at once: a program blocked on a full error pipe would
            // never close its output.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10000))
            {
                try { p.Kill(); } catch { }
                Log.Warn($"{Path.GetFileName(program)} did not answer; the reminder is only recorded");
                return;
            }
            if (p.ExitCode != 0) Log.Warn($"{Path.GetFileName(program)} failed ({p.ExitCode}): {err.Result.Trim()}");
        }
        catch (Exception e)
        {
            Log.Warn($"cannot run {Path.GetFileName(program)}: {e.Message}; the reminder is only recorded");
        }
    }
}
