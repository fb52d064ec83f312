namespace Ringwing.Engine;

/// <summary>The per-user data folder of a program, where each system keeps one.</summary>
public static class DataDirectory
{
    /// <param name="folderName">the folder's name on macOS and Windows</param>
    /// <param name="unixFolderName">its name under the XDG data folder (Linux, BSD)</param>
    /// <param name="environmentVariable">a variable that, when set, names the folder instead</param>
    public static string Default(string folderName, string unixFolderName, string environmentVariable)
    {
        var env = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrEmpty(env)) return env;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, unixFolderName);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share",
                unixFolderName);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library",
                "Application Support", folderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
    }
}
