/*
 * Runs the built program as a separate process under bad conditions and judges it by what it
 * leaves behind: exit code, console text, trace, log, screenshot and saved store. Tests that only
 * need the end result go through GameProcess.Run. Those that resize, click or change the disk
 * meanwhile use GameProcess.Start and read both output pipes in the background, so the program
 * can't block on a full pipe. The screen comes from the shared OwnDisplay fixture, and a test is
 * skipped when there is none. Files go under a folder made anew for the test, or on a TinyDisk
 * where the disk itself must fail.
 */
using Ringwing.Desktop.Tests.EndToEnd;
using Ringwing.Engine;
using Ringwing.Tests;

namespace Ringwing.Desktop.Tests.Robustness;

/// <summary>
/// The real program where things are not as they should be: no sound device, a data folder it
/// cannot write, a full disk, windows of extreme shapes. It keeps running, keeps what it had,
/// tells the player what the player must know and logs the rest.
/// </summary>
[Collection(RobustnessCollection.Name)]
public sealed class SurroundingsTests : IClassFixture<OwnDisplay>, IDisposable
{
    /// <summary>
    /// Matched as literal text against the trace, so it depends on the order and spacing of the
    /// fields the program writes. A change in either breaks the tests that look for the save
    /// notice.
    /// </summary>
    private const string SaveNotice = "\"event\":\"popup\",\"open\":\"PopupText\"";
    private readonly OwnDisplay display;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rw-env-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lies beside the data folder, not in it, so the trace can still be written when a test makes
    /// the data folder or its disk unusable.
    /// </summary>
    private string Trace => Path.Combine(dir, "trace.jsonl");

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so every case starts
    /// with an empty folder of its own, while the display is shared by the whole class.
    /// </summary>
    public SurroundingsTests(OwnDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// An IOException while deleting is swallowed, so a leftover file can't turn a passed test into
    /// a failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Counts matches that don't overlap, because the search resumes after the whole match: "aa" is
    /// found once in "aaa". The text sought must not be empty, or the search would never move
    /// forward.
    /// </summary>
    private static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length,
            StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>
    /// Needs a run with --stats and a line that holds nothing but a whole number after "frames: ".
    /// With no such line First throws, which fails the test too.
    /// </summary>
    private static int Frames(string stdout) =>
        int.Parse(stdout.Split('\n').First(l => l.StartsWith("frames: ",
            StringComparison.Ordinal))["frames: ".Length..]);

    /// <summary>
    /// Takes four bytes a pixel and packs the first three into one int, so 255, 0, 16 becomes
    /// 0xFF0010. The fourth byte is left out, so pixels that differ only in alpha count as one
    /// colour. A picture of a single flat colour gives 1.
    /// </summary>
    private static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_plays_silent_and_says_so_once_in_its_log()
    {
        Skip.If(display.Display == null, display.Why);
        var data = Path.Combine(dir, "data");
        // Start sets ALSOFT_DRIVERS to "null" for every run and applies this dictionary
        // afterwards, so the value here wins. A driver name that doesn't exist leaves OpenAL Soft
        // with no device to open, whereas "null" would give it a silent one.
        var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "nosuchdriver" };
        var r = GameProcess.Run(display.Display, dir, env, 60_000, "--data-dir", data, "--autoplay", "--exit-after",
            "7", "--trace", Trace, "--stats");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        // the built-in player started a run
        Assert.Contains("\"to\":\"GameReady\"", GameProcess.ReadShared(Trace));
        var log = GameProcess.ReadShared(Path.Combine(data, "ringwing.log"));
        Assert.Equal(1, Count(log, "no sound device"));
        // The missing device may be logged, but not at error level.
        Assert.Empty(GameProcess.LogLines(data, "error"));
    }

    [SkippableFact]
    public void A_trace_onto_a_full_disk_stops_with_one_error_and_the_game_ends_cleanly()
    {
        Skip.If(display.Display == null, display.Why);
        // Linux's /dev/full opens normally and fails each write with "no space left", so the trace
        // breaks while being written, not while being opened.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        var data = Path.Combine(dir, "data");
        var r = GameProcess.Run(display.Display, dir, null, 60_000, "--data-dir", data, "--autoplay", "--exit-after",
            "4", "--trace", "/dev/full");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        Assert.Equal(1, Count(r.Stderr, "cannot write the trace"));
        // The same failure is checked in two places: once on stderr above, and here as the only
        // error line in the log, however many trace lines were lost.
        var errors = GameProcess.LogLines(data, "error");
        Assert.Single(errors);
        Assert.Contains("cannot write the trace", errors[0], StringComparison.Ordinal);
        // the game itself went on: it saved and got to the menu
        Assert.True(File.Exists(Path.Combine(data, KeyValueStore.FileName)));
    }

    /// <summary>
    /// Asked-for sizes and the window they give on the 1600 x
    /// 1200 screen (a window fits the screen, keeping its shape).
    /// </summary>
    public static TheoryData<string, string> ExtremeWindows => new()
    {
        { "2000x300", "1600x240" },
        { "300x2000", "171x1140" },
        { "90x100", "90x100" },
        { "16384x16384", "1140x1140" },
    };

    /// <summary>
    /// The expected sizes follow from limits of 1600 wide and 1140 high, with one scale for both
    /// sides. 2000x300 is scaled by 1600/2000, which gives 1600x240; 300x2000 by 1140/2000, which
    /// gives 171x1140. 90x100 is within both limits and stays as it is.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ExtremeWindows))]
    public void A_window_of_an_extreme_shape_shows_the_game_and_it_plays(string asked, string size)
    {
        Skip.If(display.Display == null, display.Why);
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(display.Display, dir, null, 60_000, "--data-dir", data, "--windowed", asked,
            "--autoplay", "--exit-after", "6", "--screenshot", shot, "--trace", Trace, "--stats");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("\"to\":\"GameReady\"", GameProcess.ReadShared(Trace));
        // the picture is the window's, fitted to the screen: it costs what a screen's worth costs,
        // however large the size asked for
        var (w, h, px) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal(size, $"{w}x{h}");
        // A window that was only cleared would show one colour, so more than 8 means that
        // something was really drawn.
        Assert.True(DistinctColours(px) > 8, $"the {size} window is nearly blank");
        Assert.Empty(GameProcess.LogLines(data, "error"));
    }

    [SkippableFact]
    public void Resized_to_extremes_while_it_runs_the_game_goes_on_and_the_next_start_is_sane()
    {
        Skip.If(display.Display == null, display.Why);
        Skip.IfNot(GameProcess.HasXdotool, "xdotool is not installed (apt-get install xdotool)");
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "tiny.png");
        using var game = GameProcess.Start(display.Display, dir, null, "--data-dir", data, "--windowed", "540x960",
            "--autoplay", "--exit-after", "9", "--screenshot", shot, "--trace", Trace, "--trace-frames", "--stats");
        var so = game.StandardOutput.ReadToEndAsync();
        var se = game.StandardError.ReadToEndAsync();
        // The window must be found before the first resize, since xdotool addresses it by this id.
        // Null means it didn't show within ten seconds.
        var win = GameProcess.FindWindow(display.Display!, game, TimeSpan.FromSeconds(10));
        Assert.NotNull(win);
        var frames = new TraceFile(Trace);
        // The order matters: 60x100 has to come last, because the closing screenshot and the size
        // remembered for the next start are both checked against it.
        foreach (var (w, h) in new[] { (2000, 300), (300, 2000), (60, 100) })
        {
            GameProcess.XDo(display.Display!, "windowsize", win!, w.ToString(), h.ToString());
            // frames keep coming at that size: a second and a half of the game's time reaches the screen
            bool drawn = frames.WaitShown(Math.Max(0, frames.LastShown) + TraceFile.Frames(1.5), game);
            // Looked at before the frame check, so a crash is reported with its exit code and
            // output instead of as missing frames. Reading the two results can't hang here, as the
            // program has already ended.
            if (game.HasExited)
                Assert.Fail(
                    $"the program ended after a resize to {w}x{h} (code {game.ExitCode}):\n{se.Result}\n{so.Result}");
            Assert.True(drawn,
                $"no frames came after a resize to {w}x{h} (the last shown is frame {frames.LastShown})");
        }
        Assert.True(game.WaitForExit(60_000), "the program did not quit by itself");
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{se.Result}");
        Assert.Contains("\"to\":\"GameReady\"", GameProcess.ReadShared(Trace));
        var (sw, sh, px) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((60, 100), (sw, sh));
        Assert.True(DistinctColours(px) > 4, "the tiny window is blank");

        // the remembered tiny size is too small to start with: the next start uses the default and says why
        var shot2 = Path.Combine(dir, "next.png");
        // Uses the same data folder but passes no --windowed, so the size remembered from the
        // first run is what this start has to deal with.
        var r = GameProcess.Run(display.Display, dir, null, 60_000, "--data-dir", data, "--exit-after", "2",
            "--screenshot", shot2);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        var (nw, nh, _) = Png.Decode(File.ReadAllBytes(shot2));
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (nw, nh));
        // The warning has to name the settings file; other warnings are allowed beside it, but no
        // errors.
        Assert.Contains(GameProcess.LogLines(data, "warn"),
            l => l.Contains(WindowSettings.FileName, StringComparison.Ordinal));
        Assert.Empty(GameProcess.LogLines(data, "error"));
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_made_is_told_in_the_menu_and_the_game_runs()
    {
        Skip.If(display.Display == null, display.Why);
        // the folder's parent is a file: no one, not even root, can make the folder
        var parent = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(parent, "a file");
        var r = GameProcess.Run(display.Display, dir, null, 60_000,
            "--data-dir", Path.Combine(parent, "data"), "--exit-after", "5", "--trace", Trace, "--trace-frames",
            "--stats");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        Assert.True(Frames(r.Stdout) > 0, r.Stdout);
        var lines = new TraceFile(Trace);
        // The first Menu event gives the frame to measure from. If the menu was never reached this
        // is null, and the next check says so.
        var menu = lines.Events.FirstOrDefault(e => e.IsState("Menu"));
        Assert.True(menu != null, "the menu never came");
        // and the menu went on being drawn: a second of the game's time after it reached the screen
        Assert.True(lines.IsShown(menu.Frame + TraceFile.Frames(1.0)), $"the frames stopped at {lines.LastShown}");
        var trace = string.Join("\n", lines.Events);
        Assert.Equal(1, Count(trace, SaveNotice));
        // the log has nowhere to go but the console: one line for the failed saves, however many there were
        Assert.Equal(1, Count(r.Stderr, "cannot save to"));
        // The file standing in the folder's place must be neither replaced nor changed by the
        // attempts to save.
        Assert.Equal("a file", File.ReadAllText(parent));
    }

    /// <summary>
    /// These texts are also the labels the test switches on. "screenshot into a file" has no case
    /// of its own and takes the default branch, as would any new entry added without one.
    /// </summary>
    public static TheoryData<string> BadSideFiles =>
        new() { "garbage window size", "trace into a file", "screenshot into a file" };

    [SkippableTheory]
    [MemberData(nameof(BadSideFiles))]
    public void A_broken_or_unwritable_side_file_is_logged_and_the_game_runs(string what)
    {
        Skip.If(display.Display == null, display.Why);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var aFile = Path.Combine(dir, "a-file");
        File.WriteAllText(aFile, "a file");
        var shot = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--data-dir", data, "--exit-after", "2.5" };
        string logged;
        switch (what)
        {
            case "garbage window size":
                // JSON cut off after the colon, so it can't be parsed.
                File.WriteAllText(Path.Combine(data, WindowSettings.FileName), "{\"Width\":");
                args.AddRange(new[] { "--screenshot", shot });
                logged = WindowSettings.FileName;
                break;
            case "trace into a file":
                // The parent of the trace path is a plain file, so the trace can't be created. The
                // screenshot goes to a good path, to prove that the game still drew.
                args.AddRange(new[] { "--trace", Path.Combine(aFile, "trace.jsonl"), "--screenshot", shot });
                logged = "trace";
                break;
            default:
                args.AddRange(new[] { "--screenshot", Path.Combine(aFile, "shot.png") });
                logged = "screenshot";
                break;
        }
        var r = GameProcess.Run(display.Display, dir, null, 60_000, args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        // A bad settings file is expected as a warning, a trace or screenshot that can't be
        // written as an error.
        Assert.Contains(GameProcess.LogLines(data, what == "garbage window size" ? "warn" : "error"),
            l => l.Contains(logged, StringComparison.Ordinal));
        // Two of the cases ask for a picture at this path, and it must have the default size. The
        // else branch accepts a missing picture only in the case that never asked for one here, so
        // a lost screenshot still fails the others.
        if (File.Exists(shot))
        {
            var (w, h, _) = Png.Decode(File.ReadAllBytes(shot));
            Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (w, h));
        }
        else Assert.Equal("screenshot into a file", what);
        Assert.Equal("a file", File.ReadAllText(aFile));
    }

    [SkippableFact]
    public void A_log_on_a_full_disk_is_said_once_and_gets_every_line_once_there_is_room_again()
    {
        Skip.If(display.Display == null, display.Why);
        // Only the data folder lives on the small disk. The trace and the screenshot go to the
        // ordinary temp folder and stay writable while this disk is full.
        using var disk = new TinyDisk("256k");
        Skip.IfNot(disk.Ready, disk.Why);
        var data = Path.Combine(disk.Mount, "data");
        // This run makes the log while there is still room, so the later one has an existing file
        // to append to.
        var first = GameProcess.Run(display.Display, dir, null, 60_000, "--data-dir", data, "--exit-after", "1.5");
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.Stderr}");
        var logPath = Path.Combine(data, "ringwing.log");
        // the log up to the end of its last page, so a full disk has no room left in it either
        long length = new FileInfo(logPath).Length;
        // With a length of 5000, 5000 % 4096 is 904, so 3192 newlines bring it to 8192. A length
        // already on a page boundary gets one whole page more and still ends on a boundary.
        File.AppendAllText(logPath, new string('\n', (int)(4096 - length % 4096)));
        long before = new FileInfo(logPath).Length;

        disk.Fill();
        var shot = Path.Combine(dir, "shot.png");
        using var game = GameProcess.Start(display.Display, dir, null,
            "--data-dir", data, "--exit-after", "9", "--screenshot", shot, "--trace", Trace);
        var se = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // the start-up is said while the disk is full: the menu comes after it
        bool menu() => GameProcess.ReadShared(Trace).Contains("\"to\":\"Menu\"", StringComparison.Ordinal);
        Assert.True(Poll.Until(menu, TimeSpan.FromSeconds(20), game), "the menu never came");
        // room again while the game runs: the lines it said meanwhile, and the later ones, reach the file
        disk.Free();
        Assert.True(game.WaitForExit(60_000), "the program did not quit by itself");
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{se.Result}");
        Assert.Equal(1, Count(se.Result, "cannot write the log file"));
        // Looks only at what came after the padding, since the first run's lines could otherwise
        // satisfy the checks. The offset was measured in bytes and is used in characters, which
        // agree while the older text is made of one-byte characters.
        var added = GameProcess.ReadShared(logPath)[(int)before..];
        // The three texts stand for three moments: said while the disk was full and kept until
        // later, the recovery itself, and ordinary logging after it.
        Assert.Contains("started; data in", added, StringComparison.Ordinal);
        Assert.Contains("can be written again", added, StringComparison.Ordinal);
        Assert.Contains("screenshot saved", added, StringComparison.Ordinal);
    }

    /// <summary>
    /// The test compares with "full" and treats any other value as read-only, both when it spoils
    /// the disk and when it restores it.
    /// </summary>
    public static TheoryData<string> UnwritableDisks => new() { "read-only", "full" };

    [SkippableTheory]
    [MemberData(nameof(UnwritableDisks))]
    public void A_disk_that_stops_taking_saves_keeps_the_last_good_one_and_the_player_is_told(string how)
    {
        Skip.If(display.Display == null, display.Why);
        Skip.IfNot(GameProcess.HasXdotool,
            "xdotool is not installed (apt-get install xdotool); the run needs clicks to end quickly");
        using var disk = new TinyDisk("256k");
        Skip.IfNot(disk.Ready, disk.Why);
        var data = Path.Combine(disk.Mount, "data");
        Directory.CreateDirectory(data);
        var storePath = Path.Combine(data, KeyValueStore.FileName);
        // a player with five runs behind them, past the tutorial
        const string profile =
            "{\\\"LanguageType\\\":10,\\\"LastSaveTime\\\":0,\\\"UsePilot\\\":20000,\\\"UseShip\\\":30000," +
            "\\\"UseEngine\\\":40000,\\\"CurrentStar\\\":12,\\\"HighScore\\\":123,\\\"TotalScore\\\":400," +
            "\\\"GamePlay\\\":5,\\\"PlayTime\\\":0,\\\"TotalStar\\\":12}";
        // The profile is JSON held as a string inside the store's JSON, which is why its quotes
        // carry an extra backslash in the file.
        File.WriteAllText(storePath,
            "{\"strings\":{\"user_save.dat\":\"" + profile + "\"},\"ints\":{\"PREF_TUTORIAL\":1}}\n");
        var r = GameProcess.Run(display.Display, dir, null, 60_000, "--data-dir", data, "--exit-after", "2");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        // Taken after a normal run rather than from the handwritten text, so the later comparison
        // is with a store the program itself left. The check on GamePlay shows that it accepted
        // the five runs and didn't begin a new player.
        var good = File.ReadAllText(storePath);
        Assert.Contains("\\\"GamePlay\\\":5", good);

        if (how == "full") disk.Fill(); else disk.ReadOnly(true);
        using (var game = GameProcess.Start(display.Display, dir, null,
                   "--data-dir", data, "--windowed", "540x960", "--exit-after", "20",
                   "--trace", Trace, "--trace-frames"))
        {
            var so = game.StandardOutput.ReadToEndAsync();
            var se = game.StandardError.ReadToEndAsync();
            using var stop = new CancellationTokenSource();
            // The clicks start a run and let it end, which gives the program something new to save
            // on the spoiled disk.
            var clicks = Task.Run(() => GameProcess.Click(display.Display!, game, stop.Token));
            var lines = new TraceFile(Trace);
            bool told() => lines.Events.Any(e => e.ToString().Contains(SaveNotice, StringComparison.Ordinal));
            // The result is not used: if the notice never comes, the trace checks further down
            // fail and print the whole trace. The 18 seconds stay within the program's own limit
            // of 20.
            Poll.Until(told, TimeSpan.FromSeconds(18), game);
            stop.Cancel();
            // The clicker keeps asking the process whether it has exited, so it must be finished
            // before the using block disposes of the process.
            clicks.Wait();
            // and it plays on past the notice
            lines.WaitShown(Math.Max(0, lines.LastShown) + TraceFile.Frames(0.5), game);
            Assert.False(game.HasExited,
                $"the program ended (code {(game.HasExited ? game.ExitCode : 0)}):\n{se.Result}");
            // it goes on until asked to stop, then quits cleanly
            GameProcess.Terminate(game);
            Assert.True(game.WaitForExit(30_000), "the program did not stop when asked");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{se.Result}");
            var trace = string.Join("\n", lines.Events);
            Assert.True(trace.Contains("\"event\":\"run\"", StringComparison.Ordinal), "no run ended:\n" + trace);
            Assert.True(trace.Contains(SaveNotice, StringComparison.Ordinal),
                "the player was not told that saving failed:\n" + trace);
            // the run was counted in memory: the sixth
            Assert.Contains("\"runs\":6", trace);
            // Checked on stderr because the log is on the same disk that takes no writes. Repeated
            // failures must still give one line.
            Assert.Equal(1, Count(se.Result, "cannot save to"));
        }
        // The store must be the same to the last character, and no temporary file may be left
        // beside it, so a failed save leaves no trace in the folder.
        Assert.Equal(good, File.ReadAllText(storePath));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));

        // room again: the next start reads the last good save as it was
        if (how == "full") disk.Free(); else disk.ReadOnly(false);
        r = GameProcess.Run(display.Display, dir, null, 60_000, "--data-dir", data, "--exit-after", "2");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        // The old store must be read as valid, not put aside under another name. GamePlay is 5
        // again, because the sixth run was counted in memory and never reached the disk.
        Assert.Empty(Directory.GetFiles(data, "*.unreadable-*"));
        Assert.Contains("\\\"GamePlay\\\":5", File.ReadAllText(storePath));
    }
}
