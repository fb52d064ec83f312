/*
 * Starts the built desktop program as a separate process on its own virtual X screen, lets it play
 * by itself with a fixed seed, and checks over HTTP that its runs reached the league's boards. The
 * test reads the secret from the account file the game writes, which lets it ask the boards as
 * that same player. It then compares the boards with the scores in the game's trace file.
 * VirtualScreen supplies the display and must outlive the game. The test skips when the fixture,
 * the built program or Xvfb is missing.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;

namespace Ringwing.Server.Tests;

/// <summary>
/// The real program in a window, playing on its own against the league, and its verified scores on the board.
/// </summary>
[Collection("league")]
public sealed class EndToEndTests(LeagueFixture league) : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ringwing-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A skipped test never creates the folder. The resulting DirectoryNotFoundException is an
    /// IOException, so it is swallowed here as well.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The test's own output folder ends in configuration and target framework, and the same two
    /// names are reused for the desktop build, so a Release test run looks for a Release program.
    /// The root is the nearest parent holding Ringwing.slnx. With no such parent the path starts at
    /// the current folder, and the caller skips if no file is there.
    /// </summary>
    static string ProgramDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Ringwing.slnx"))) root = root.Parent;
        return Path.Combine(root?.FullName ?? ".", "desktop", "bin", config, tfm, "Ringwing.dll");
    }

    [SkippableFact]
    public async Task The_game_in_a_window_with_autoplay_puts_its_verified_runs_on_the_global_board()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        Skip.IfNot(File.Exists(ProgramDll()), "the desktop program is not built: " + ProgramDll());
        // a virtual screen of its own, so this window never takes the focus from another test's
        using var screen = VirtualScreen.Start();
        Skip.If(screen == null, "Xvfb is not installed (apt-get install xvfb): the window test is skipped");
        var display = screen!.Display;

        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var trace = Path.Combine(dir, "trace.jsonl");
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true
        };
        foreach (var a in new[] { ProgramDll(), "--data-dir", data, "--windowed", "540x960", "--autoplay", "--mute",
            "--seed", "17",
                     "--server", league.Url, "--name", "창가의 조종사", "--trace", trace, "--exit-after", "120" })
            psi.ArgumentList.Add(a);
        // These settings change only the child's environment. OpenAL Soft's null driver needs no
        // sound device, and removing RINGWING_DATA_DIR keeps a value from the developer's shell
        // from competing with --data-dir.
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("RINGWING_DATA_DIR");
        using var game = Process.Start(psi)!;
        // Both streams are redirected, so they have to be drained; a full pipe would block the
        // game in the middle of a run.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // the game makes its account on first connection; read its secret once the file is there
            var accountFile = Path.Combine(data, LeagueAccount.FILE);
            var sw = Stopwatch.StartNew();
            // An early exit of the game ends the wait at once instead of using up the 30 seconds.
            while (!File.Exists(accountFile) && sw.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
                await Task.Delay(200);
            Assert.True(File.Exists(accountFile), "no league account was made");
            var secret = JsonDocument.Parse(await File.ReadAllTextAsync(accountFile)).RootElement.GetProperty("Secret")
                .GetString()!;
            using var me = new Player(league.Url, secret: secret);

            // wait for three runs to have been verified and ranked (this seed's first three end within a minute)
            long plays = 0;
            // The stopwatch has been running since the wait for the account file, so the 110
            // seconds cover both waits together.
            while (sw.Elapsed < TimeSpan.FromSeconds(110) && !game.HasExited)
            {
                // 401 until the game's first request has made the account
                var res = await me.Http.GetAsync("/v1/boards/ringwing.leaderboard.game_play/me");
                if (res.IsSuccessStatusCode)
                {
                    var mine = await res.Content.ReadFromJsonAsync<JsonElement>();
                    // While the player has no entry, best is not an object and asking it for a
                    // score would throw, so that counts as 0. The score on this board is the
                    // number of runs taken.
                    plays = mine.GetProperty("best").ValueKind == JsonValueKind.Object
                        ? mine.GetProperty("best").GetProperty("score").GetInt64() : 0;
                }
                if (plays >= 3) break;
                await Task.Delay(500);
            }
            string log = Path.Combine(data, "ringwing.log");
            Assert.True(plays >= 3,
                $"only {plays} runs reached the league\n" + (File.Exists(log) ? File.ReadAllText(log) : ""));

            // the scores the game itself showed, against the board's
            var flown = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.TryGetProperty("event", out var k) && k.GetString() == "run"
                    || e.TryGetProperty("type", out var t) && t.GetString() == "run")
                .Select(e => e.GetProperty("score").GetInt64()).ToList();
            // A trace line is a run if its event or its type says so. The game flies on while the
            // test reads, so the trace may list more runs than the board counted, and only the
            // first ones are compared. With plays at 3 and scores 500, 900, 700, 400 the expected
            // best is 900 and the total 2100.
            Assert.True(flown.Count >= plays, $"the trace lists {flown.Count} runs");
            var best = (await me.Http.GetFromJsonAsync<JsonElement>("/v1/boards/ringwing.leaderboard.high_score/me"))
                .GetProperty("best");
            Assert.Equal(flown.Take((int)plays).Max(), best.GetProperty("score").GetInt64());
            var total = (await me.Http.GetFromJsonAsync<JsonElement>("/v1/boards/ringwing.leaderboard.total_score/me"))
                .GetProperty("best");
            Assert.Equal(flown.Take((int)plays).Sum(), total.GetProperty("score").GetInt64());
            var top = await me.Http.GetFromJsonAsync<JsonElement>("/v1/boards/ringwing.leaderboard.high_score");
            Assert.Contains(top.GetProperty("entries").EnumerateArray(),
                e => e.GetProperty("name").GetString() == "창가의 조종사");
        }
        finally
        {
            // This also runs after a failed assertion, so the game does not outlive the test.
            // Passing true ends its child processes too.
            try { if (!game.HasExited) game.Kill(true); } catch (InvalidOperationException) { }
        }
    }
}

/// <summary>An Xvfb screen on a free display number, stopped on dispose.</summary>
sealed class VirtualScreen : IDisposable
{
    readonly Process process;
    public string Display { get; }

    VirtualScreen(Process p, string display) { process = p; Display = display; }

    /// <summary>
    /// Returns null when Xvfb is not installed or no number from 240 to 299 works; the caller turns
    /// that into a skip. The caller owns the returned screen and must dispose it to stop the
    /// process.
    /// </summary>
    public static VirtualScreen? Start()
    {
        const string xvfb = "/usr/bin/Xvfb";
        if (!File.Exists(xvfb)) return null;
        for (int n = 240; n < 300; n++)
        {
            // Either the lock file or the socket marks a display number as taken.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true
            };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1024x1100x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            // The socket appearing is the sign that clients can connect. If the process exits
            // first, perhaps because another one took the number meanwhile, the loop cleans up and
            // tries the next number.
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualScreen(p, ":" + n);
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        return null;
    }

    public void Dispose()
    {
        // Kill does not wait, so up to five seconds are allowed for the process to be gone before
        // its handle is released.
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
