using System.Globalization;
using System.Runtime.InteropServices;

namespace Ringwing.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file next to
/// the target, are flushed to the disk and renamed over the old file; where the system allows it
/// (Linux, macOS) the folder is synced too, so the rename itself survives a power cut. A failed
/// write leaves the old file as it was, removes its temporary file and throws.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// The temporary file for <paramref name="path"/>: named after this process and thread, so no
    /// other writer (another copy of the game, another thread) can ever take it over.
    /// </summary>
    public static string TempPathFor(string path) =>
        path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
        + "-" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + ".tmp";

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, bytes.AsSpan());

    /// <summary>
    /// Writes <paramref name="bytes"/> as one whole file, straight from the caller's memory: no
    /// copy of them and no stream buffer is made, so a save in the middle of the game costs little.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) =>
        Commit(path, bytes, unbuffered: true, static (fs, b) => fs.Write(b));

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        using var bytes = Utf8Buffer.Of(text);
        WriteAllBytes(path, bytes.Span);
    }

    /// <summary>Writes whatever <paramref name="write"/> puts into the stream, as one whole file.</summary>
    public static void Write(string path, Action<Stream> write) =>
        Commit(path, write, unbuffered: false, static (fs, w) => w(fs));

    private delegate void Writer<T>(FileStream fs, T state) where T : allows ref struct;

    /// <summary>
    /// The temporary file written by <paramref name="write"/>, flushed to the disk and renamed over
    /// the target; on a failure the temporary file goes and the target stays as it was. Without a
    /// stream buffer (<paramref name="unbuffered"/>) the caller's bytes are written as they are.
    /// </summary>
    private static void Commit<T>(string path, T state, bool unbuffered, Writer<T> write)
        where T : allows ref struct
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(full);
        try
        {
            using (var fs = unbuffered
                ? new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0)
                : new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs, state);
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            Discard(tmp);
            throw;
        }
        SyncFolder(dir);
    }

    private static void Discard(string tmp)
    {
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Flushes the folder's entries (the rename) to the disk; best effort, where the system has it.</summary>
    private static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = Posix.Open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.FSync(fd);
            Posix.Close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private static class Posix
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        internal static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        internal static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        internal static extern int Close(int fd);
    }
}
