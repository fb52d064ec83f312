namespace Ringwing.Desktop;

/// <summary>The desktop's side of the game services: the reminder timer and the machine's name.</summary>
public sealed class DesktopPlatform : IPlatformHost
{
    public IReminderScheduler? CreateReminderScheduler() => SystemdUserTimerScheduler.TryCreate();

    /// <summary>Vendor and product from the firmware's DMI table (Linux); null elsewhere or when it is empty.</summary>
    public string? DeviceModel => OperatingSystem.IsLinux() ? ReadDmi("/sys/devices/virtual/dmi/id/") : null;

    internal static string? ReadDmi(string dir)
    {
        try
        {
            var vendor = File.Exists(dir + "sys_vendor") ? File.ReadAllText(dir + "sys_vendor").Trim() : "";
            var product = File.Exists(dir + "product_name") ? File.ReadAllText(dir + "product_name").Trim() : "";
            var name = (vendor + " " + product).Trim();
            return name.Length > 0 ? name : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
