/*
 * Pins down what CommandLine.Parse accepts and refuses: a good line gives options and a null
 * error, a bad one gives null and an error text. Most cases are written as one string that Split
 * cuts into arguments, while a few pass the array directly. Two further tests hold the usage text
 * against a list of names and the man page against the usage text, so an option added to the usage
 * must be described in the man page as well.
 */
namespace Ringwing.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Splitting an empty string would give one empty argument rather than none, so that case is
    /// handled apart. There is no quoting: a value with a space in it needs an array instead.
    /// </summary>
    private static string[] Split(string line) => line.Length == 0 ? Array.Empty<string>() : line.Split(' ');

    /// <summary>
    /// Each row fills the parameters of the test below by position, so a new column must go into
    /// every row and into the signature at the same place. Null stands for an option that was not
    /// given.
    /// </summary>
    public static IEnumerable<object?[]> Good => new[]
    {
        // command line, data dir, seed, window, fullscreen, mute, exit-after, screenshot, stats, autoplay, trace
        new object?[] { "", null, null, null, false, false, null, null, false, false, null },
        new object?[] { "--data-dir /tmp/x --seed 42", "/tmp/x", 42, null, false, false, null, null, false, false,
            null },
        new object?[] { "--seed -7", null, -7, null, false, false, null, null, false, false, null },
        new object?[] { "--windowed 540x960", null, null, "540x960", false, false, null, null, false, false, null },
        new object?[] { "--windowed 1280X720 --fullscreen", null, null, "1280x720", true, false, null, null, false,
            false, null },
        new object?[] { "--mute --stats --autoplay", null, null, null, false, true, null, null, true, true, null },
        new object?[] { "--exit-after 4 --screenshot out.png", null, null, null, false, false, 4.0, "out.png", false,
            false, null },
        new object?[] { "--exit-after 0.5 --trace t.jsonl", null, null, null, false, false, 0.5, null, false, false,
            "t.jsonl" },
        new object?[] { "--seed=3 --exit-after=2.25", null, 3, null, false, false, 2.25, null, false, false, null },
        // a later value wins
        new object?[] { "--seed 1 --seed 2", null, 2, null, false, false, null, null, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Good_command_lines_give_their_options(string line, string? dataDir, int? seed, string? window,
        bool fullscreen,
        bool mute, double? exitAfter, string? shot, bool stats, bool autoplay, string? trace)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.Equal(dataDir, c!.DataDir);
        Assert.Equal(seed, c.Seed);
        // Rebuilt from the parsed numbers, not from the text typed, which is why 1280X720 is
        // expected back as 1280x720. A null width means no window size was given.
        Assert.Equal(window, c.WindowWidth is int w ? $"{w}x{c.WindowHeight}" : null);
        Assert.Equal(fullscreen, c.Fullscreen);
        Assert.Equal(mute, c.Mute);
        // Compared without a tolerance: 4, 0.5 and 2.25 are exact in binary.
        Assert.Equal(exitAfter, c.ExitAfter);
        Assert.Equal(shot, c.ScreenshotPath);
        Assert.Equal(stats, c.Stats);
        Assert.Equal(autoplay, c.Autoplay);
        Assert.Equal(trace, c.TracePath);
        Assert.False(c.Help);
    }

    /// <summary>
    /// The second value is the text the error must contain: the option at fault, or the stray word
    /// itself. The rows cover a missing value, a malformed one and one out of range, such as
    /// 99999999999, which is beyond the int maximum of 2,147,483,647. In "--data-dir --mute" the
    /// next option must not be swallowed as the value, and "--mute=yes" gives a value to a switch
    /// that takes none. For the frame cap, 5 and 5000 are refused, while a later test accepts 75
    /// and 144.
    /// </summary>
    [Theory]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed abc", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--exit-after", "--exit-after")]
    [InlineData("--exit-after 0", "--exit-after")]
    [InlineData("--exit-after -3", "--exit-after")]
    [InlineData("--exit-after NaN", "--exit-after")]
    [InlineData("--exit-after 1,5", "--exit-after")]
    [InlineData("--windowed 540", "--windowed")]
    [InlineData("--windowed 540x", "--windowed")]
    [InlineData("--windowed x960", "--windowed")]
    [InlineData("--windowed 0x960", "--windowed")]
    [InlineData("--windowed -540x960", "--windowed")]
    [InlineData("--windowed 540x960x2", "--windowed")]
    [InlineData("--windowed 99999x960", "--windowed")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir --mute", "--data-dir")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--screenshot shots/", "--screenshot")]
    [InlineData("--trace", "--trace")]
    [InlineData("--trace-frames=yes", "--trace-frames")]
    [InlineData("--verify", "--verify")]
    [InlineData("--replay --mute", "--replay")]
    [InlineData("--mute=yes", "--mute")]
    [InlineData("--fly", "--fly")]
    [InlineData("stray", "stray")]
    [InlineData("--fps-cap", "--fps-cap")]
    [InlineData("--fps-cap -1", "--fps-cap")]
    [InlineData("--fps-cap 5", "--fps-cap")]
    [InlineData("--fps-cap 60.5", "--fps-cap")]
    [InlineData("--fps-cap 5000", "--fps-cap")]
    public void Bad_command_lines_give_a_one_line_error_naming_the_argument(string line, string named)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        // A refused line gives no options at all, not the ones read before the mistake.
        Assert.Null(c);
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// Covers both ways of giving a value, after a space and after an equals sign. Each row also
    /// checks that the other path stays null.
    /// </summary>
    [Theory]
    [InlineData("--verify run.rwr", "run.rwr", null)]
    [InlineData("--replay=runs/best.rwr --mute", null, "runs/best.rwr")]
    public void A_recording_to_check_or_to_watch_is_named_on_the_command_line(string line, string? verify,
        string? replay)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal(verify, c!.VerifyPath);
        Assert.Equal(replay, c.ReplayPath);
    }

    [Fact]
    public void Help_is_recognised_and_the_usage_lists_every_option()
    {
        var c = CommandLine.Parse(new[] { "--help" }, out var error);
        Assert.Null(error);
        Assert.True(c!.Help);
        // Kept by hand, so a new option has to be added here to be checked. RINGWING_DATA_DIR is
        // an environment variable that the usage must mention too.
        foreach (var opt in new[]
                 {
                     "--data-dir", "RINGWING_DATA_DIR", "--seed", "--windowed", "--fullscreen", "--mute", "--autoplay",
                     "--exit-after", "--screenshot", "--stats", "--trace", "--trace-frames", "--replay", "--verify",
                     "--help",
                 })
            Assert.Contains(opt, CommandLine.Usage);
    }

    /// <summary>
    /// The second row puts --trace-frames before --trace, so the switch must not depend on the path
    /// having been read already.
    /// </summary>
    [Theory]
    [InlineData("--trace t.jsonl", "t.jsonl", false)]
    [InlineData("--trace-frames --trace t.jsonl", "t.jsonl", true)]
    public void The_frames_shown_go_into_the_trace_only_when_asked(string line, string trace, bool frames)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal((trace, frames), (c!.TracePath, c.TraceFrames));
    }

    /// <summary>
    /// Null and 0 are different answers: null when the option is absent, 0 when it was asked for as
    /// such.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--fps-cap 144", 144)]
    [InlineData("--fps-cap=75", 75)]
    [InlineData("--fps-cap 0", 0)]
    public void The_frame_cap_is_a_rate_or_none(string line, int? cap)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal(cap, c!.FpsCap);
    }

    [Fact]
    public void The_man_page_describes_every_option()
    {
        // The tests run from a build output folder, so this climbs until a parent holds the man
        // page. GetDirectoryName gives null above the root, which ends the loop and fails the
        // assertion after it.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "packaging", "linux", "ringwing.6")))
            dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        // Man page source writes a hyphen as \-, so \-\-seed has to become --seed before it can be
        // compared.
        var man = File.ReadAllText(Path.Combine(dir!, "packaging", "linux", "ringwing.6")).Replace("\\-", "-");
        // The option names are drawn from the usage text itself, so no second list is needed here:
        // two hyphens, then lower-case letters and hyphens, which stops at the space in "--seed
        // 42".
        foreach (
            System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage,
            @"--[a-z-]+"))
            Assert.Contains(m.Value, man);
    }

    [Fact]
    public void A_data_dir_with_spaces_stays_one_value()
    {
        // Passed as an array, as a shell would after removing quotes; Split would cut the path in
        // two. The --mute behind it shows that parsing carries on at the right argument.
        var c = CommandLine.Parse(new[] { "--data-dir", "/tmp/my saves", "--mute" }, out _);
        Assert.Equal("/tmp/my saves", c!.DataDir);
        Assert.True(c.Mute);
    }
}
