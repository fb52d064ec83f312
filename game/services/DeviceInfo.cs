using System.Runtime.InteropServices;

namespace Ringwing;

/// <summary>What the support mail says about the machine: its model and its operating system.</summary>
public static class DeviceInfo
{
    static string? s_Model;

    internal static void ResetClassState() => s_Model = null;

    /// <summary>The computer's model as its firmware names it (Linux), else the processor kind and "PC".</summary>
    public static string Model => s_Model ??= ReadModel();

    public static string OperatingSystem => RuntimeInformation.OSDescription.Trim();

    static string ReadModel()
    {
        if (System.OperatingSystem.IsLinux())
        {
            try
            {
                var dmi = "/sys/devices/virtual/dmi/id/";
                var vendor = File.Exists(dmi + "sys_vendor") ? File.ReadAllText(dmi + "sys_vendor").Trim() : "";
                var product = File.Exists(dmi + "product_name") ? File.ReadAllText(dmi + "product_name").Trim() : "";
                var name = (vendor + " " + product).Trim();
                if (name.Length > 0) return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (System.OperatingSystem.IsMacOS()) return "Mac (" + RuntimeInformation.OSArchitecture + ")";
        return "PC (" + RuntimeInformation.OSArchitecture + ")";
    }
}
