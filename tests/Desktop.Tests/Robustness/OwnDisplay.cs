using System.Diagnostics;

namespace Ringwing.Desktop.Tests.Robustness;

/// <summary>
/// A virtual screen for these tests alone: an Xvfb of their own, so their clicks never land in
/// another test's window (the desktop tests run side by side). Falls back to the current display
/// only where Xvfb cannot be had.
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    private Process? xvfb;
    public string? Display { get; }
    public string? Why { get; }

    public OwnDisplay()
    {
        const string exe = "/usr/bin/Xvfb";
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && File.Exists(exe))
        {
            // the server takes the first free display itself and names it on its output, so two
            // fixtures starting at once never end up on one screen
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x1200x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int n) && !p.HasExited)
            {
                xvfb = p;
                Display = $":{n}";
                return;
            }
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (!string.IsNullOrEmpty(current)) { Display = current; return; }
        Why = File.Exists(exe) ? "Xvfb could not be started"
            : "no DISPLAY is set and /usr/bin/Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri)";
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

/// <summary>
/// The robustness tests run the real program for minutes and keep several cores busy: they run
/// on their own, after the other desktop tests, so the others' timings are not disturbed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RobustnessCollection
{
    public const string Name = "Robustness on the real program";
}
