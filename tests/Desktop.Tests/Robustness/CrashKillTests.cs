/*
 * Starts the program over and over on one data folder, kills it at varied moments and checks after
 * each kill that its files parse and its records have not shrunk. The test method runs one Play
 * loop per player in parallel; each loop has its own data folder and trace names and carries the
 * last Records into the next life as the baseline. ReadStore and CheckOtherFiles may only run once
 * the killed process is gone. After the last life the loop also demands that enough lives changed
 * something, that the log holds no errors and that an ordinary start still works.
 */
using System.Diagnostics;
using System.Text.Json;
using Ringwing.Engine;
using Xunit.Abstractions;

namespace Ringwing.Desktop.Tests.Robustness;

/// <summary>
/// The real program killed outright (SIGKILL) at random moments, again and again on one data
/// folder: what it saved is always whole, and no record ever goes back.
/// </summary>
[Collection(RobustnessCollection.Name)]
public sealed class CrashKillTests : IClassFixture<OwnDisplay>, IDisposable
{
    /// <summary>Two players, each on a data folder of their own, so the kills come twice as fast.</summary>
    private const int Sequences = 2;
    /// <summary>
    /// With two players this makes 110 kills. Play demands changed records in at least 5 of these
    /// lives, so a much lower number could fail that check by chance.
    /// </summary>
    private const int LivesEach = 55;
    private readonly OwnDisplay display;
    private readonly ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rw-crash-" + Guid.NewGuid().ToString("N"));

    public CrashKillTests(OwnDisplay display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// An IOException is swallowed so that a folder that can't be removed doesn't fail a finished
    /// test; other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>The records that may only grow.</summary>
    private sealed record Records(int GamePlay, int TotalScore, int HighScore, int TotalStar, long PlayTime,
        string[] Pilots, string[] Ships, string[] Engines)
    {
        /// <summary>
        /// Serves as the baseline for the first life and as ReadStore's starting value, so a store
        /// without a profile reads as zeros.
        /// </summary>
        public static readonly Records None = new(0, 0, 0, 0, 0, [], [], []);
        /// <summary>
        /// The record's built-in equality compares arrays by reference and would call two equal
        /// reads different, hence the lengths. Play asks this only after checking that no owned
        /// code was lost. HighScore and PlayTime take no part, so a life that moved only those
        /// counts as unchanged.
        /// </summary>
        public bool SameAs(Records o) =>
            GamePlay == o.GamePlay && TotalScore == o.TotalScore && TotalStar == o.TotalStar
            && Pilots.Length == o.Pilots.Length && Ships.Length == o.Ships.Length && Engines.Length == o.Engines.Length;
        public override string ToString() =>
            $"runs {GamePlay}, total {TotalScore}, best {HighScore}, stars {TotalStar}, owned " +
            $"{Pilots.Length}/{Ships.Length}/{Engines.Length}";
    }

    /// <summary>Reads the store the way a fresh start would, failing on anything that is not whole.</summary>
    private static Records ReadStore(string data, int life)
    {
        var path = Path.Combine(data, KeyValueStore.FileName);
        // Play writes this file before the first life, so a missing one was lost, not merely never
        // made.
        Assert.True(File.Exists(path), $"life {life}: the store is gone");
        var text = File.ReadAllText(path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            throw new Xunit.Sdk.XunitException($"life {life}: the store does not parse ({e.Message}):\n{text}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            Assert.Equal(JsonValueKind.Object, root.ValueKind);
            var strings = root.GetProperty("strings");
            Assert.Equal(JsonValueKind.Object, root.GetProperty("ints").ValueKind);
            foreach (var p in strings.EnumerateObject())
                Assert.False(p.Name.Contains(".unreadable-", StringComparison.Ordinal),
                    $"life {life}: a record was set aside as unreadable: {p.Name}");

            int Int(JsonElement o, string name) => o.GetProperty(name).GetInt32();
            var r = Records.None;
            // The profile is JSON text held as a string inside the store's JSON, so it is parsed a
            // second time. It may be absent after an early kill; the zeros then stand, and NotBack
            // fails if an earlier life had reached more.
            if (strings.TryGetProperty("user_save.dat", out var profileText))
            {
                using var profile = JsonDocument.Parse(profileText.GetString()!);
                var o = profile.RootElement;
                r = r with
                {
                    GamePlay = Int(o, "GamePlay"),
                    TotalScore = Int(o, "TotalScore"),
                    HighScore = Int(o, "HighScore"),
                    TotalStar = Int(o, "TotalStar"),
                    PlayTime = o.GetProperty("PlayTime").GetInt64(),
                };
            }
            // A missing key gives an empty list, which is fine until something was owned: with 1
            // and 2 before and nothing now, Play reports both as lost.
            string[] Owned(string key)
            {
                if (!strings.TryGetProperty(key, out var t)) return [];
                using var list = JsonDocument.Parse(t.GetString()!);
                return list.RootElement.GetProperty("itemdata").EnumerateArray()
                    .Select(e => e.GetProperty("CODE").GetInt32().ToString()).ToArray();
            }
            return r with
            {
                Pilots = Owned("data_pilot.dat"),
                Ships = Owned("data_ship.dat"),
                Engines = Owned("data_engine.dat")
            };
        }
    }

    /// <summary>
    /// Every other whole-file record the program keeps (game services,
    /// saved games, window, reminder, recorded runs) reads too.
    /// </summary>
    private static void CheckOtherFiles(string data, int life)
    {
        foreach (var f in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(f);
            Assert.False(name.Contains(".unreadable-", StringComparison.Ordinal),
                $"life {life}: the store had to be set aside: {name}");
            // the runs' recordings and the ghost's paths are whole files too
            if (name.EndsWith(ReplayStore.EXT, StringComparison.Ordinal)
                || name.EndsWith(ReplayStore.TRACK_EXT, StringComparison.Ordinal))
            {
                // Decoding is itself the check and its result is dropped. RecordingFormatException
                // is turned into a message that names the file; any other exception fails the test
                // as it comes.
                try
                {
                    if (name.EndsWith(ReplayStore.EXT, StringComparison.Ordinal))
                        RunRecording.FromBytes(File.ReadAllBytes(f));
                    else GhostTrack.Decode(File.ReadAllBytes(f));
                }
                catch (RecordingFormatException e)
                {
                    throw new Xunit.Sdk.XunitException(
                        $"life {life}: {Path.GetRelativePath(data, f)} is broken ({e.Message})");
                }
                continue;
            }
            // A .dat file counts as JSON only directly inside a folder named saves: saves/a.dat is
            // parsed, other/a.dat is passed over. Files with other endings are not opened here.
            bool json = name.EndsWith(".json", StringComparison.Ordinal)
                || (name.EndsWith(".dat", StringComparison.Ordinal)
                && Path.GetFileName(Path.GetDirectoryName(f)) == "saves");
            if (!json) continue;
            var text = File.ReadAllText(f);
            try { using var _ = JsonDocument.Parse(text); }
            catch (JsonException e)
            {
                throw new Xunit.Sdk.XunitException(
                    $"life {life}: {Path.GetRelativePath(data, f)} is broken ({e.Message}):\n{text}");
            }
        }
    }

    /// <summary>
    /// Equal values pass, since a life killed in the menu may change nothing. The int records widen
    /// to long, so one method also serves the play time.
    /// </summary>
    private static void NotBack(string where, string what, long before, long after) =>
        Assert.True(after >= before, $"{where}: {what} went back from {before} to {after}");

    [SkippableFact]
    public void Killed_at_random_moments_the_program_keeps_whole_records_that_never_go_back()
    {
        Skip.If(display.Display == null, display.Why);
        Skip.IfNot(GameProcess.HasXdotool,
            "xdotool is not installed (apt-get install xdotool); the runs need clicks to end quickly");
        var total = Stopwatch.StartNew();
        var players = Enumerable.Range(1, Sequences).Select(n => Task.Run(() => Play(n))).ToArray();
        // WaitAll waits for both players and wraps their failures; rethrowing the first inner one
        // puts the failed assertion itself in the report. If both fail, only one is shown.
        try { Task.WaitAll(players); }
        catch (AggregateException e) { throw e.InnerExceptions[0]; }
        total.Stop();
        output.WriteLine($"{Sequences * LivesEach} kills in {total.Elapsed.TotalSeconds:0} s");
        foreach (var p in players) output.WriteLine(p.Result);
    }

    /// <summary>One data folder, killed and started again <see cref="LivesEach"/> times.</summary>
    private string Play(int player)
    {
        var data = Path.Combine(dir, $"data-{player}");
        Directory.CreateDirectory(data);
        // a player past the first-run tutorial, so runs end and get recorded within a short life
        File.WriteAllText(Path.Combine(data, KeyValueStore.FileName),
            "{\"strings\":{},\"ints\":{\"PREF_TUTORIAL\":1}}\n");

        // A fixed seed per player repeats the same draws in each test run, though what the program
        // is doing when the kill lands still depends on the machine's speed.
        var rnd = new Random(20240611 + player);
        var prev = Records.None;
        int changedLives = 0, runLives = 0;
        for (int life = 1; life <= LivesEach; life++)
        {
            // a third of the lives play until a run is recorded and die somewhere in its results;
            // the rest die at any moment of the start-up, the menu or the first run
            bool toRun = rnd.NextDouble() < 0.35;
            // The second draw happens only when toRun is false, so a life takes three or four
            // numbers from rnd; adding or moving a draw shifts all later lives. Autoplay comes to
            // 0.65 * 0.3, about one life in five.
            bool autoplay = !toRun && rnd.NextDouble() < 0.3;
            // Ranges from 0.3 up to 3 seconds: a draw of 0.5 gives 0.3 + 1.35 = 1.65.
            double shortLife = 0.3 + rnd.NextDouble() * 2.7;
            double afterRun = rnd.NextDouble() * 3.0;
            // A trace for each life keeps the search for a run event from finding one left by an
            // earlier life.
            var trace = Path.Combine(dir, $"trace-{player}-{life}.jsonl");
            var args = new List<string> { "--data-dir", data, "--windowed", "540x960", "--seed", life.ToString(),
                "--trace", trace };
            if (autoplay) args.Add("--autoplay");

            using var game = GameProcess.Start(display.Display, dir, null, args.ToArray());
            // Both pipes are drained from the start, because a program that fills an unread pipe
            // blocks.
            var so = game.StandardOutput.ReadToEndAsync();
            var se = game.StandardError.ReadToEndAsync();
            var started = Stopwatch.StartNew();
            using var stopClicks = new CancellationTokenSource();
            var clicker = autoplay ? Task.CompletedTask
                : Task.Run(() => GameProcess.Click(display.Display!, game, stopClicks.Token));

            if (toRun)
            {
                // The answer is not used: if no run is recorded in 20 seconds, the life is killed
                // all the same.
                Poll.Until(() => GameProcess.ReadShared(trace).Contains("\"event\":\"run\"", StringComparison.Ordinal),
                    TimeSpan.FromSeconds(20), game, everyMs: 20);
                // the kill's moment is what the test draws lots for: real time, not the game's
                Thread.Sleep(TimeSpan.FromSeconds(afterRun));
            }
            else
            {
                // Time since the start counts towards the short life: of 1.65 seconds with 0.05
                // gone, 1.6 are slept. A negative rest must not reach Thread.Sleep, which rejects
                // it or, at -1 ms, waits forever.
                var rest = TimeSpan.FromSeconds(shortLife) - started.Elapsed;
                if (rest > TimeSpan.Zero) Thread.Sleep(rest);
            }
            // Noted before the kill, since afterwards HasExited is true either way.
            bool ranOut = game.HasExited;
            try { game.Kill(); } catch (InvalidOperationException) { }
            // Kill returns before the process is gone, and the files must not be read while it
            // could still write.
            game.WaitForExit();
            stopClicks.Cancel();
            clicker.Wait();
            string where = $"player {player}, life {life}";
            // The message is built even when the check passes, so ExitCode and se.Result are read
            // in every life; both need the process to have ended.
            Assert.False(ranOut,
                $"{where}: the program ended by itself before it was killed (code {game.ExitCode}):\n{se.Result}");
            if (GameProcess.ReadShared(trace).Contains("\"event\":\"run\"", StringComparison.Ordinal)) runLives++;

            var now = ReadStore(data, life);
            CheckOtherFiles(data, life);
            NotBack(where, "runs played", prev.GamePlay, now.GamePlay);
            NotBack(where, "total score", prev.TotalScore, now.TotalScore);
            NotBack(where, "best score", prev.HighScore, now.HighScore);
            NotBack(where, "stars earned", prev.TotalStar, now.TotalStar);
            NotBack(where, "play time", prev.PlayTime, now.PlayTime);
            foreach (var (kind, before, after) in new[] { ("pilots", prev.Pilots, now.Pilots),
                ("ships", prev.Ships, now.Ships), ("engines", prev.Engines, now.Engines) })
            {
                // Compared by code, not by count, so a swap is caught too: 1 and 2 before, 1 and 3
                // after, reports 2 as lost.
                var lost = before.Except(after).ToArray();
                Assert.True(lost.Length == 0, $"{where}: owned {kind} lost: {string.Join(", ", lost)}");
            }
            // Must come before prev moves on, or each life would be compared with itself.
            if (!now.SameAs(prev)) changedLives++;
            prev = now;
        }

        // the test only means something if the kills fell among real saves
        Assert.True(changedLives >= 5,
            $"player {player}: the records changed in only {changedLives} of {LivesEach} lives");
        var errors = GameProcess.LogLines(data, "error");
        Assert.True(errors.Count == 0, $"player {player}: errors in the log:\n" + string.Join('\n', errors.Take(5)));

        // and the next start takes it all as it is
        var r = GameProcess.Run(display.Display, dir, null, 60_000, "--data-dir", data, "--exit-after", "2.5");
        Assert.True(r.ExitCode == 0, $"player {player}: exit code {r.ExitCode}\n{r.Stderr}");
        // Equality is asked for here, not just no loss: this short start gets neither clicks nor
        // autoplay, so a higher count fails as well. The life number 56 only labels messages.
        Assert.Equal(prev.GamePlay, ReadStore(data, LivesEach + 1).GamePlay);
        return $"player {player}: a run was recorded in {runLives} lives, " +
            $"the records changed in {changedLives}; last: {prev}";
    }
}
