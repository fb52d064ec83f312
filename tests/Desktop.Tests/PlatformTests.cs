/*
 * Checks two desktop services on made-up input: the argument list for a systemd user timer is
 * inspected as a list, and the machine's name is read from a temporary folder filled by the test.
 */
namespace Ringwing.Desktop.Tests;

/// <summary>The desktop's side of the game services: the reminder's user timer and the machine's name.</summary>
public class PlatformTests
{
    [Fact]
    public void The_user_timer_gets_the_texts_as_single_arguments_never_through_a_shell()
    {
        var n = new LocalNotification
        {
            Title = "Ring \"wing\"; rm -rf ~", Text = "$(reboot) `x` & more",
            FireTime = new DateTime(2031, 2, 3, 4, 5, 6)
        };
        var args = SystemdUserTimerScheduler.ScheduleArguments("ringwing-reminder-1", n, "/icons/a b.png",
            "/usr/bin/notify-send");
        Assert.Equal(new[] { "--user", "--quiet", "--collect", "--unit=ringwing-reminder-1",
            "--on-calendar=2031-02-03 04:05:06" }, args.Take(5));
        // What follows the command's path belongs to the command, so the list is split there. The
        // "--" before the title keeps a text that starts with a dash from being read as an option.
        int cmd = args.IndexOf("/usr/bin/notify-send");
        Assert.True(cmd > 0);
        Assert.Equal(new[] { "--app-name=Ringwing", "--icon=/icons/a b.png", "--", n.Title, n.Text },
            args.Skip(cmd + 1));
    }

    [Theory]
    [InlineData("LENOVO\n", "20XW\n", "LENOVO 20XW")]
    [InlineData("  QEMU  ", null, "QEMU")]
    [InlineData(null, "Standard PC", "Standard PC")]
    [InlineData("", " \n", null)]
    [InlineData(null, null, null)]
    public void The_machine_is_named_from_its_firmware_table(string? vendor, string? product, string? expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rw-dmi-" + Guid.NewGuid().ToString("N")) + "/";
        Directory.CreateDirectory(dir);
        try
        {
            // Null leaves the file out, while "" writes an empty one; with a blank product that
            // case must give null, not an empty name.
            if (vendor != null) File.WriteAllText(dir + "sys_vendor", vendor);
            if (product != null) File.WriteAllText(dir + "product_name", product);
            Assert.Equal(expected, DesktopPlatform.ReadDmi(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
