namespace Ringwing.Engine;

/// <summary>
/// One game per data folder: the game holds "ringwing.lock" in the folder open with no sharing for
/// as long as it runs. The operating system takes the lock back when the process ends however it
/// ends (a crash, a kill), so a folder is never left locked; the file itself stays, empty.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "ringwing.lock";

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Taken,
        /// <summary>Another running game holds it.</summary>
        HeldElsewhere,
        /// <summary>
        /// The lock cannot be had here (a folder that cannot be written,
        /// a file system without locks): the game runs without it.
        /// </summary>
        Unavailable,
    }

    private FileStream? file;

    public string FilePath { get; }

    private DataFolderLock(string path, FileStream file)
    {
        FilePath = path;
        this.file = file;
    }

    /// <summary>
    /// Takes the folder for this process; <paramref name="why"/> says what stood in the way when it was not taken.
    /// </summary>
    public static Outcome TryTake(string dataDir, out DataFolderLock? taken, out string why)
    {
        taken = null;
        why = "";
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // an existing lock file is only opened, so a second start changes nothing in the folder
            if (!File.Exists(path)) Directory.CreateDirectory(dataDir);
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            taken = new DataFolderLock(path, f);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            why = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>
    /// The error of a file another process holds without sharing (EWOULDBLOCK from flock, or a sharing violation).
    /// </summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        if (OperatingSystem.IsLinux()) return e.HResult == 11;
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) return e.HResult == 35;
        return false;
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
