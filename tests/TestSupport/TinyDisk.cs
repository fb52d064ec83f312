using System.Diagnostics;

namespace Ringwing.Tests;

/// <summary>
/// A small disk of the test's own (a tmpfs) that can be filled up or made read-only; not
/// <see cref="Ready"/> where mounting is not allowed, and <see cref="Why"/> says why.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    public string Mount { get; }
    public string? Why { get; }
    public bool Ready { get; }

    public TinyDisk(string size = "64k")
    {
        Mount = Path.Combine(Path.GetTempPath(), "rw-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Mount);
        if (!OperatingSystem.IsLinux()) { Why = "tmpfs needs Linux"; return; }
        var (code, err) = Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", Mount);
        if (code != 0) { Why = $"cannot mount a tmpfs here ({err.Trim()})"; return; }
        Ready = true;
    }

    public void ReadOnly(bool on)
    {
        var (code, err) = Run("mount", "-o", on ? "remount,ro" : "remount,rw", Mount);
        if (code != 0) throw new InvalidOperationException($"remount failed: {err}");
    }

    /// <summary>Takes every free byte of the disk.</summary>
    public void Fill()
    {
        // unbuffered, so the last short write fails here and not when the file is closed
        var filler = Path.Combine(Mount, "filler-" + Guid.NewGuid().ToString("N"));
        using var f = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try { while (true) f.Write(block); }
        catch (IOException) { }
        try { while (true) f.WriteByte(0); }
        catch (IOException) { }
    }

    public void Free() { foreach (var f in Directory.GetFiles(Mount, "filler-*")) File.Delete(f); }

    private static (int code, string err) Run(string exe, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, err);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }

    public void Dispose()
    {
        if (Ready) Run("umount", "-l", Mount);
        try { Directory.Delete(Mount, true); } catch (IOException) { }
    }
}
