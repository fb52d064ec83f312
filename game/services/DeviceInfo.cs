using System.Runtime.InteropServices;

namespace Ringwing;

/// <summary>What the support mail says about the machine: its model and its operating system.</summary>
public static class DeviceInfo
{
    static string? s_Model;

    internal static void ResetClassState() => s_Model = null;

    /// <summary>
    /// The computer's model as the host reads it from the firmware, else the processor kind and "PC" (or "Mac").
    /// </summary>
    public static string Model => s_Model ??= GameApp.Options.Platform?.DeviceModel ?? Generic();

    public static string OperatingSystem => RuntimeInformation.OSDescription.Trim();

    static string Generic() =>
        (System.OperatingSystem.IsMacOS() ? "Mac (" : "PC (") + RuntimeInformation.OSArchitecture + ")";
}
