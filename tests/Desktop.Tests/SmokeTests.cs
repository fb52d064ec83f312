/*
 * Runs the built game as a separate process on a real or virtual X display and judges it from
 * outside: by exit code, printed text, screenshots, files and trace events. DisplayFixture settles
 * which display the tests use, and a test that needs a window skips with the fixture's reason when
 * there is none. Run starts the program, drains its output and waits for its exit, so its
 * arguments must make the program end by itself. The click test calls Start directly, because it
 * has to act while the game is running. Each test has its own temporary directory for what the
 * game writes.
 */
using System.Diagnostics;
using Ringwing.Engine;

namespace Ringwing.Desktop.Tests;

/// <summary>A virtual screen for the window tests: the current display, or an Xvfb of our own.</summary>
public sealed class DisplayFixture : IDisposable
{
    /// <summary>
    /// Set only when this fixture started the server itself. With a display taken from the
    /// environment it stays null, so Dispose leaves that server running.
    /// </summary>
    private Process? xvfb;
    /// <summary>
    /// After the constructor exactly one of Display and Why is set, so a test can skip on a null
    /// Display and give Why as the reason.
    /// </summary>
    public string? Display { get; }
    public string? Why { get; }

    public DisplayFixture()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) { Display = env; return; }
        if (!OperatingSystem.IsLinux()) { Why = "no DISPLAY and no Xvfb on this system"; return; }
        const string exe = "/usr/bin/Xvfb";
        if (!File.Exists(exe))
        {
            Why = "no DISPLAY is set and /usr/bin/Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri)";
            return;
        }
        // A number whose server does not come up is given up and the next one tried. Another
        // fixture may be starting a server at the same time, which is why a free number seen here
        // is confirmed later by the process id in the lock file.
        for (int n = 90; n <= 99; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // The screen has to hold the largest window the tests open, and the fullscreen test
            // expects exactly 1600 x 1200.
            foreach (var a in new[] { $":{n}", "-screen", "0", "1600x1200x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Both pipes are redirected, so somebody has to read them: a server that filled one
            // would block on its next write. The lines themselves are dropped.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            // ready once the server has put its own number in the lock file and opened its socket
            Poll.Until(() => LockOwner(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}"), TimeSpan.FromSeconds(10), p);
            // the server gives no later sign than its socket; it takes clients a moment after
            if (!p.HasExited && LockOwner(n) == p.Id) { xvfb = p; Display = $":{n}"; Thread.Sleep(100); return; }
            // Reached when the server quit, lost the number to another one or was not ready in ten
            // seconds. It is ended before the next number is tried, so no failed attempt keeps
            // running.
            Stop(p);
        }
        Why = "Xvfb could not be started on any display from :90 to :99";
    }

    public void Dispose()
    {
        // Clearing the field after the stop makes a second call do nothing.
        if (xvfb == null) return;
        Stop(xvfb);
        xvfb = null;
    }

    /// <summary>
    /// A display is taken while its lock file names a live process; a stale lock the server clears itself.
    /// </summary>
    private static bool InUse(int n)
    {
        int owner = LockOwner(n);
        // Owner 0 has two meanings that the file's existence tells apart: no lock at all is a free
        // display, while a lock that cannot be read or parsed counts as taken.
        if (owner == 0) return File.Exists($"/tmp/.X{n}-lock");
        return Directory.Exists($"/proc/{owner}");
    }

    /// <summary>
    /// Returns 0 for a missing, unreadable or non-numeric lock file instead of throwing, so the
    /// start-up poll can call it before the server has written its number.
    /// </summary>
    private static int LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : 0; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which gives the server no chance to tidy up, so SIGTERM
    /// has to go through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);

    /// <summary>Ends the server politely (SIGTERM), so it removes its lock and socket; forcibly if it hangs.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // The result is not looked at: if the signal does not end the server, the wait
                // below runs out after five seconds and Kill follows.
                SysKill(p.Id, 15);
                if (!p.WaitForExit(5000)) p.Kill();
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}

/// <summary>Starts the built program as a player would and looks at what it leaves behind.</summary>
public sealed class SmokeTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps settings and logs
    /// saved by one test from reaching another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rw-smoke-" + Guid.NewGuid().ToString("N"));

    public SmokeTests(DisplayFixture display)
    {
        this.display = display;
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// A file that is still held open costs only a leftover temporary directory, not a failed test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>The program as the desktop project built it, next to this test's own build.</summary>
    internal static string ProgramDll()
    {
        // Configuration and framework are read from the path of the running tests, so tests built
        // as Release start the Release program.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // .../tests/Desktop.Tests/bin/<Configuration>/<tfm>/
        string tfm = here.Name, config = here.Parent!.Name;
        // Climbs until a directory holds the solution file. Without one, root ends as null and the
        // copy beside the tests is used.
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Ringwing.slnx"))) root = root.Parent;
        if (root != null)
        {
            var built = Path.Combine(root.FullName, "desktop", "bin", config, tfm, "Ringwing.dll");
            if (File.Exists(built)) return built;
        }
        // the referenced program is also copied next to the tests
        return Path.Combine(AppContext.BaseDirectory, "Ringwing.dll");
    }

    private sealed record Result(int ExitCode, string Stdout, string Stderr);

    private Result Run(string? displayName, params string[] args) => Run(displayName, null, args);

    /// <summary>
    /// Returns a running process whose two output pipes are redirected: the caller must read both
    /// and dispose it. A null displayName leaves the inherited DISPLAY as it is.
    /// </summary>
    private Process Start(string? displayName, Dictionary<string, string>? env, string[] args)
    {
        // The dotnet command line names its own executable in this variable, so the program runs
        // on the same host as the tests; when it is unset or empty, the one on the PATH is taken.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
            ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        psi.ArgumentList.Add(ProgramDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (displayName != null) psi.Environment["DISPLAY"] = displayName;
        // OpenAL's null driver lets the game run without a sound card.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // A data directory set in the tester's own environment must not reach the game; tests that
        // need one name it with --data-dir.
        psi.Environment.Remove(Product.DataDirVariable);
        // Applied last so that a test can override the settings above, as the sound test does with
        // ALSOFT_DRIVERS.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    private Result Run(string? displayName, Dictionary<string, string>? env, params string[] args)
    {
        using var p = Start(displayName, env, args);
        // Both reads begin before the wait. If the program filled a pipe that nobody was reading,
        // it would hang and look like one that never quits.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            // Kills the child processes too, so nothing goes on writing into the test's directory.
            p.Kill(true);
            throw new TimeoutException("the program did not quit by itself within 90 s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    private static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        // Four bytes a pixel, with alpha left out. The channels are packed into one number, so (1,
        // 2, 3) becomes 66051 and equal colours fall together in the set.
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    private static (byte r, byte g, byte b) Pixel(byte[] rgba, int w, int x, int y)
    {
        // Pixels are stored row by row: in a picture 1000 wide, (20, 20) starts at byte (20 * 1000
        // + 20) * 4 = 80080.
        int k = (y * w + x) * 4;
        return (rgba[k], rgba[k + 1], rgba[k + 2]);
    }

    [SkippableFact]
    public void The_game_opens_its_window_draws_frames_and_saves_a_screenshot()
    {
        Skip.If(display.Display == null, display.Why);
        var shot = Path.Combine(dir, "out.png");
        var r = Run(display.Display, "--data-dir", Path.Combine(dir, "data"), "--windowed", "540x960", "--exit-after",
            "4", "--screenshot", shot, "--stats");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        var frames = r.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("frames: ", StringComparison.Ordinal));
        Assert.True(frames != null, "no frames line in:\n" + r.Stdout);
        Assert.True(int.Parse(frames!["frames: ".Length..]) > 0, frames);
        // Only the presence of these figures is checked, since their values depend on the machine.
        foreach (var key in new[] { "fps_mean: ", "frame_ms_p99: ", "startup_ms: ", "first_frame_ms: " })
            Assert.Contains(key, r.Stdout);
        // nothing went wrong inside a frame of an ordinary start
        Assert.Contains("exceptions: 0\n", r.Stdout);

        Assert.True(File.Exists(shot), "no screenshot");
        var (w, h, px) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (w, h));
        // A window that was merely cleared would give a single colour.
        Assert.True(DistinctColours(px) > 16, $"the screenshot is nearly blank ({DistinctColours(px)} colours)");
        Assert.True(File.Exists(Path.Combine(dir, "data", "ringwing.log")), "no log in the data folder");
    }

    [SkippableFact]
    public void The_menu_drawn_from_its_kept_interface_picture_looks_as_the_menu_drawn_afresh()
    {
        Skip.If(display.Display == null, display.Why);
        // Both runs share the seed, size and duration but have separate data directories, so the
        // cache setting is the only intended difference between them.
        Result Menu(string name, Dictionary<string, string>? env) => Run(display.Display, env, "--data-dir",
            Path.Combine(dir, name), "--windowed", "540x960", "--exit-after", "3", "--seed", "7", "--screenshot",
            Path.Combine(dir, name + ".png"), "--stats");
        var kept = Menu("kept", null);
        var fresh = Menu("fresh", new Dictionary<string, string> { ["RINGWING_INTERFACE_CACHE"] = "off" });
        Assert.True(kept.ExitCode == 0 && fresh.ExitCode == 0, kept.Stderr + fresh.Stderr);
        // Throws when the line is missing, so a program that stops printing the count fails the
        // test rather than counting as 0.
        int Kept(Result r) => int.Parse(r.Stdout.Split('\n').First(l => l.StartsWith("interface_frames_kept: ",
            StringComparison.Ordinal))["interface_frames_kept: ".Length..]);
        // the menu keeps still: most of its frames come from the picture, and none with it switched off
        Assert.True(Kept(kept) > 60, kept.Stdout);
        Assert.Equal(0, Kept(fresh));

        var (w, h, a) = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "kept.png")));
        var (_, _, b) = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "fresh.png")));
        // the panel of the loadout, edges included: an edge a row out of place (the picture is
        // rasterised upside down) differs along its whole width, where the stars of the course
        // moving behind it change a few dots
        foreach (var (x0, y0, x1, y1) in new[] { (140, 360, 460, 690) })
        {
            int differ = 0, n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++, n++)
                {
                    int k = (y * w + x) * 4;
                    // The largest difference among the three channels decides, so a change in one
                    // colour alone counts; up to 8 steps of 255 are tolerated.
                    int most = Math.Max(Math.Abs(a[k] - b[k]),
                        Math.Max(Math.Abs(a[k + 1] - b[k + 1]), Math.Abs(a[k + 2] - b[k + 2])));
                    if (most > 8) differ++;
                }
            // Fewer than one pixel in 400 may differ. The area is 320 x 330 = 105600 pixels, so
            // 263 may differ and 264 fail; one misplaced edge row of 320 pixels is already too
            // many.
            Assert.True(differ * 400 < n, $"{differ} of {n} pixels differ in ({x0}, {y0})-({x1}, {y1}) of {w} x {h}");
        }
    }

    [SkippableFact]
    public void A_wide_window_shows_the_sky_dimmed_beside_the_play_area_and_its_size_is_remembered()
    {
        Skip.If(display.Display == null, display.Why);
        var data = Path.Combine(dir, "data");
        var first = Path.Combine(dir, "wide.png");
        var r = Run(display.Display, "--data-dir", data, "--windowed", "1000x700", "--exit-after", "2.5",
            "--screenshot", first);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        var (w, h, px) = Png.Decode(File.ReadAllBytes(first));
        Assert.Equal((1000, 700), (w, h));
        // play area 394 x 700 in the middle; beside it the sky goes on, dimmed: lighter than the
        // plain navy at the top, never as light as the play area itself
        static int Sum((byte, byte, byte) c) => c.Item1 + c.Item2 + c.Item3;
        // The three channels add up to 10 + 15 + 44 = 69, so a bar has to reach at least 76 to
        // count as more than plain navy.
        int navy = 0x0A + 0x0F + 0x2C;
        // The play area spans roughly x = 303 to 697, so x = 20 and x = 980 lie in the bars and x
        // = 500 in its middle.
        var side = Pixel(px, w, 20, 20);
        var inside = Pixel(px, w, 500, 4);
        Assert.True(Sum(side) > navy + 6, $"the bar is bare navy: {side}");
        Assert.True(Sum(side) < Sum(inside), $"the bar {side} is as light as the play area {inside}");
        Assert.True(Sum(Pixel(px, w, 980, 20)) > navy + 6, "the right bar is bare navy");
        Assert.True(File.Exists(Path.Combine(data, WindowSettings.FileName)), "window.json was not written");

        var second = Path.Combine(dir, "again.png");
        // Same data directory but no --windowed, so the size checked below has to come from what
        // the first run saved.
        r = Run(display.Display, "--data-dir", data, "--exit-after", "1.5", "--screenshot", second);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        var (w2, h2, _) = Png.Decode(File.ReadAllBytes(second));
        Assert.Equal((1000, 700), (w2, h2));
    }

    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--windowed", "big")]
    [InlineData("--no-such-option")]
    public void Bad_arguments_stop_the_program_with_code_2_and_one_line(params string[] args)
    {
        // No display is asked for, so this test also runs on machines without one.
        var r = Run(null, args);
        Assert.Equal(2, r.ExitCode);
        // Dropping empty entries keeps the line break at the end of the message from counting as a
        // second line.
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_cleanly()
    {
        var r = Run(null, "--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--exit-after", r.Stdout);
        Assert.Contains("--screenshot", r.Stdout);
    }

    /// <summary>The loudest sample of a WAV file that OpenAL's wave writer made (16-bit or float).</summary>
    private static double Peak(string wav)
    {
        var b = File.ReadAllBytes(wav);
        // Chunks begin after the 12-byte RIFF header. Each has a 4-byte name, a 4-byte length and
        // then its body.
        int bits = 16, pos = 12;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int len = BitConverter.ToInt32(b, pos + 4);
            // The sample size stands 14 bytes into the body of the format chunk, which has to come
            // before the data for this to take effect.
            if (id == "fmt ") bits = BitConverter.ToInt16(b, pos + 8 + 14);
            if (id == "data")
            {
                // the writer may not have filled in the length when it was stopped
                int end = len > 0 ? Math.Min(b.Length, pos + 8 + len) : b.Length;
                double peak = 0;
                // Channels are interleaved and treated alike, so the result is the peak over all
                // of them. An incomplete sample at the end is left out.
                for (int i = pos + 8; i + bits / 8 <= end; i += bits / 8)
                {
                    // Both formats end on the same scale, where 1.0 is full level: a 16-bit sample
                    // of -16384 gives 0.5.
                    double v = bits == 32 ? Math.Abs(BitConverter.ToSingle(b, i))
                        : Math.Abs(BitConverter.ToInt16(b, i) / 32768.0);
                    if (v > peak) peak = v;
                }
                return peak;
            }
            // Chunk bodies are padded to an even length, so a body of 5 bytes moves pos on by 8 +
            // 5 + 1 = 14.
            pos += 8 + len + (len & 1);
        }
        return 0;
    }

    [SkippableFact]
    public void Sound_reaches_the_device_and_mute_keeps_it_silent()
    {
        Skip.If(display.Display == null, display.Why);
        // Plays one run into a WAV file instead of a device and returns its peak. The WAV name is
        // new for each call, and the configuration is rewritten to point at it, so the muted run
        // cannot be measured on the first run's sound.
        double PlayedPeak(params string[] extra)
        {
            var wav = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".wav");
            var conf = Path.Combine(dir, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
            var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };
            var r = Run(display.Display, env,
                new[] { "--data-dir", Path.Combine(dir, "data"), "--exit-after", "4" }.Concat(extra).ToArray());
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
            // Skipping throws, so it leaves the whole test and not just this local function.
            Skip.IfNot(File.Exists(wav), "OpenAL's wave writer made no file here");
            return Peak(wav);
        }
        // 0.01 of full level is about 328 in 16-bit samples. The muted run must give exactly zero.
        Assert.True(PlayedPeak() > 0.01, "nothing audible reached the sound device");
        Assert.Equal(0.0, PlayedPeak("--mute"));
    }

    [SkippableFact]
    public void A_mouse_click_on_the_menu_starts_a_run()
    {
        Skip.If(display.Display == null, display.Why);
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool)");
        var trace = Path.Combine(dir, "trace.jsonl");
        using var game = Start(display.Display, null,
            new[] { "--data-dir", Path.Combine(dir, "data"), "--exit-after", "7", "--trace", trace, "--trace-frames" });
        // The text is not used; reading it keeps the game from blocking on a full pipe.
        var so = game.StandardOutput.ReadToEndAsync();
        var se = game.StandardError.ReadToEndAsync();
        try
        {
            var lines = new EndToEnd.TraceFile(trace);
            bool Seen(string state) => lines.Events.Any(e => e.IsState(state));
            Assert.True(Poll.Until(() => Seen("Menu"), TimeSpan.FromSeconds(8), game), "the menu never came");
            // the menu takes taps once it has been up for half a second
            var menu = lines.Events.First(e => e.IsState("Menu"));
            // Waits for the frame one second after the menu's own, twice the half second the menu
            // needs before it takes taps.
            Assert.True(lines.WaitShown(menu.Frame + EndToEnd.TraceFile.Frames(1.0), game),
                "the menu was not drawn for a second");
            // Searches by process id first and by window title only if that finds nothing. Several
            // matches come one to a line, and the first is taken.
            var win = XDo(display.Display!, "search", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n',
                StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
                ?? XDo(display.Display!, "search", "--onlyvisible", "--name", "^Ringwing$").Split('\n',
                    StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Assert.False(string.IsNullOrEmpty(win), "no game window found");
            // open sky between the menu panel and the "start" line of a 540 x 960 window, clear of buttons
            XDo(display.Display!, "mousemove", "--window", win!, "270", "730", "click", "1");
            Assert.True(Poll.Until(() => Seen("GameReady"), TimeSpan.FromSeconds(3), game),
                "a click did not start a run:\n" + string.Join("\n", lines.Events));
        }
        finally
        {
            // Also runs after a failed check: the game is given time to reach its own
            // --exit-after, and is killed only if it overstays.
            if (!game.WaitForExit(30_000)) game.Kill(true);
        }
        Assert.Equal(0, game.ExitCode);
    }

    internal static string ReadShared(string path)
    {
        // The game may still have the file open for writing, so this allows others to write and
        // delete, which File.ReadAllText does not.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        return r.ReadToEnd();
    }

    private static string XDo(string displayName, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = displayName;
        using var p = Process.Start(psi)!;
        // The exit code is not looked at: a search without a match shows up as empty text, which
        // the caller turns into its fallback.
        var o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return o;
    }
}
