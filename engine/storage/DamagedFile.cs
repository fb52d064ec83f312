using System.Globalization;

namespace Ringwing.Engine;

/// <summary>
/// A file in the data folder that cannot be read is never deleted or written over: it is renamed
/// to "name.unreadable-yyyyMMdd-HHmmss" (with "-1", "-2"… when that name is taken) beside where it was.
/// </summary>
public static class DamagedFile
{
    public const string Marker = ".unreadable-";

    /// <summary>Renames the file aside; the new path, or null (logged) when it could not be moved.</summary>
    public static string? KeepAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + Marker + stamp;
        for (int k = 1; File.Exists(aside) || Directory.Exists(aside); k++)
            aside = path + Marker + stamp + "-" + k.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot move the unreadable {path} aside: {e.Message}");
            return null;
        }
    }
}
