/*
 * Drives the game's league code through HeadlessGame, against the shared fixture server or a
 * LeagueProcess started on a chosen port, and tests the outbox on disk by itself. A data folder
 * stands for a machine: reopening a game on it is a restart, and copying the account file moves
 * the player elsewhere. Managers such as GPGSManager.Instance and UserManager.SAVE_DATA are
 * static, so a test closes one game before it opens the next. Pump runs the game until a condition
 * holds or the time is up, and results are read back from the game, the API or the database.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing.Server.Tests;

/// <summary>
/// The game's own online provider against the real server: the
/// outbox, the saved game between two machines, the screens.
/// </summary>
[Collection("league")]
public sealed class GameLeagueTests(LeagueFixture league) : IDisposable
{
    readonly List<string> dirs = new();

    /// <summary>
    /// Only picks and remembers a path. The folder is not created here, so the tests that use
    /// LeagueOutbox without a game create it first.
    /// </summary>
    string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "ringwing-machine-" + Guid.NewGuid().ToString("N"));
        dirs.Add(d);
        return d;
    }

    public void Dispose()
    {
        foreach (var d in dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the account file written by the game, so it throws for a folder on which no game has
    /// made an account yet.
    /// </summary>
    static string Secret(string dataDir) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, LeagueAccount.FILE)))
            .RootElement.GetProperty("Secret").GetString()!;

    [SkippableFact]
    public async Task Runs_flown_while_the_server_is_down_arrive_once_each_in_order_when_it_is_back()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        // a server of its own, so it can be stopped
        var port = PgCluster.FreePort();
        // Nothing listens on this port yet, so the first session finds no server. The
        // LeagueProcess started later takes the same port, which keeps this address valid for both
        // sessions.
        var url = $"http://127.0.0.1:{port}";
        var dir = NewDir();
        var flown = new List<byte[]>();
        using (var game = new HeadlessGame(url, dir, seed: 3, name: "Outbox"))
        {
            // A low ceiling on the retry delay makes the next attempts fall well inside the time
            // that Pump waits.
            game.League.MaxRetryDelay = TimeSpan.FromMilliseconds(200);
            game.FlyRuns(3);
            flown.AddRange(game.Runs.Select(r => r.ToBytes()));
            Assert.True(game.Pump(() => !game.League.Online, 10), "the game never noticed the server is down");
            Assert.Equal(3, game.League.Outbox.Snapshot().Count(e => e.Kind == LeagueOutbox.RUN));
            // the player is told quietly, not with an error box
            game.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 2000);
            // The notice may not exist yet while the menu comes up; the null-conditional compared
            // with true makes that count as not shown.
            Assert.True(game.Pump(() => GameObject.FindObjectOfType<LeagueNotice>()?.IsShown == true, 5));
            Assert.Contains("offline, will send later", TextManager.GetText(TextId.LeagueOffline));
        }
        // the game was closed offline: the outbox is on the disk, whole
        var onDisk = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, LeagueOutbox.FILE)))
            .RootElement.GetProperty("Entries");
        Assert.Equal(3, onDisk.EnumerateArray().Count(e => e.GetProperty("Kind").GetString() == LeagueOutbox.RUN));

        // The server uses the fixture's database, so the final query can go through the fixture's
        // connection string. The raised limit leaves room for the many accounts that tests make
        // from one address.
        using var server =
            new LeagueProcess(league.Db!.ConnectionString, port, "--limits:accountsPerAddressPerHour", "100000");
        // This session flies nothing, so whatever reaches the server must have come from the
        // outbox file in the folder.
        using (var game = new HeadlessGame(url, dir, seed: 4))
        {
            game.League.MaxRetryDelay = TimeSpan.FromMilliseconds(200);
            GPGSManager.Instance.GPGSLogin();
            game.League.Kick();
            Assert.True(game.Pump(() => game.League.Outbox.Count == 0, 30),
                $"{game.League.Outbox.Count} still waiting");
            Assert.True(game.League.Online);
            Assert.False(GameObject.FindObjectOfType<LeagueNotice>()!.IsShown);
        }

        // on the server: exactly those runs, once each, in the order they were flown
        await using var conn = new Npgsql.NpgsqlConnection(league.Db!.ConnectionString);
        await conn.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(
            "select r.recording_hash from runs r join accounts a on a.id = r.account_id where a.secret_hash = $1 " +
            "order by r.id", conn);
        // The account row is found by the SHA-256 of the decoded secret, so the base64url text is
        // first turned back into padded standard base64.
        string base64 = Secret(dir).Replace('-', '+').Replace('_', '/') + "=";
        cmd.Parameters.AddWithValue(SHA256.HashData(Convert.FromBase64String(base64)));
        var stored = new List<byte[]>();
        await using (var r = await cmd.ExecuteReaderAsync()) while (await r.ReadAsync()) stored.Add((byte[])r[0]);
        // Comparing the two sequences checks number, order and content at once: a run sent twice
        // would give four hashes against three, and a swapped pair would differ in place.
        Assert.Equal(flown.Select(b => Convert.ToHexString(SHA256.HashData(b))), stored.Select(Convert.ToHexString));
    }

    [SkippableFact]
    public async Task A_name_chosen_offline_waits_in_the_outbox_and_reaches_the_league_later()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        var port = PgCluster.FreePort();
        var url = $"http://127.0.0.1:{port}";
        var dir = NewDir();
        using (var game = new HeadlessGame(url, dir, seed: 5, name: "Before"))
        {
            game.League.MaxRetryDelay = TimeSpan.FromMilliseconds(200);
            // Both valid choices are accepted, but the second replaces the first in the outbox.
            // The refused "x" returns false and leaves the waiting name alone.
            Assert.True(DisplayName.Choose("먼저 이름"));
            Assert.True(DisplayName.Choose("하늘 비행사"));
            Assert.False(DisplayName.Choose("x"));
            // only the last name waits, and the game shows it at once
            Assert.Equal(new[] { "하늘 비행사" },
                game.League.Outbox.Snapshot().Where(e => e.Kind == LeagueOutbox.NAME).Select(e => e.Name));
            Assert.Equal("하늘 비행사", GPGSManager.Instance.PlayerName);
        }

        using var server =
            new LeagueProcess(league.Db!.ConnectionString, port, "--limits:accountsPerAddressPerHour", "100000");
        using (var game = new HeadlessGame(url, dir, seed: 6))
        {
            // the stored choice is the name of the next session, too
            Assert.Equal("하늘 비행사", game.League.Account.DisplayName);
            game.League.MaxRetryDelay = TimeSpan.FromMilliseconds(200);
            GPGSManager.Instance.GPGSLogin();
            game.League.Kick();
            Assert.True(game.Pump(() => game.League.Outbox.Count == 0, 30),
                $"{game.League.Outbox.Count} still waiting");
        }
        // Asks the server directly with the game's secret, so the check does not rest on what the
        // game believes it sent.
        using var p = new Player(url, secret: Secret(dir));
        Assert.Equal("하늘 비행사",
            (await p.Http.GetFromJsonAsync<JsonElement>("/v1/me")).GetProperty("displayName").GetString());

        // a --name given at start-up wins for its session
        using (var game = new HeadlessGame(url, dir, seed: 7, name: "Command Line"))
            Assert.Equal("Command Line", game.League.Account.DisplayName);
    }

    [SkippableFact]
    public async Task Two_machines_see_each_others_verified_scores_and_carry_one_saved_game()
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        string a = NewDir(), b = NewDir();
        int highA;
        using (var game = new HeadlessGame(league.Url, a, seed: 21, name: "기계하나"))
        {
            game.FlyRuns(2);
            // An empty outbox alone does not say that the runs were accepted, so the count of sent
            // runs is required too.
            Assert.True(game.Pump(() => game.League.Outbox.Count == 0 && game.League.SentRuns == 2, 30),
                "machine A's runs were not taken");
            // Kept in a local because SAVE_DATA is static and will hold another session's data
            // once this game is closed.
            highA = UserManager.SAVE_DATA.HighScore;
            Assert.Equal(game.Runs.Max(r => r.Score), highA);
            // the cloud save of the settings popup, through the league
            GPGSManager.Instance.SaveToCloud();
            // The save goes on while the game is pumped. Leaving the block before bProgress clears
            // would close the game with the save still under way.
            Assert.True(game.Pump(() => !GPGSManager.Instance.bProgress, 20));
        }
        using (var game = new HeadlessGame(league.Url, b, seed: 22, name: "MachineTwo"))
        {
            game.FlyRuns(1);
            Assert.True(game.Pump(() => game.League.SentRuns == 1, 30));

            // B's leaderboard screen lists A by name, with A's verified best
            GPGSManager.Instance.ShowReaderBoard();
            ServicesLeaderboardScreen? screen = null;
            // The screen is assigned inside the condition, so the last one found is still at hand
            // afterwards. The global entries arrive later than the screen itself, hence the
            // further checks, in an order that never touches a missing board.
            Assert.True(game.Pump(() => (screen = GameObject.FindObjectOfType<ServicesLeaderboardScreen>()) != null
                && screen.listBoards.Count > 0 && screen.listBoards[0].Global != null, 20),
                "the global board never came");
            var global = screen!.listBoards[0].Global!;
            Assert.Contains(global, e => e.Name == "기계하나" && e.Score >= highA);
            Assert.Contains(global, e => e.Name == "MachineTwo" && e.Mine);
            Assert.True(screen.listBoards[0].GlobalRank >= 1);
            Assert.Contains(screen.listHistory, h => h.score.Value == "기계하나");
        }

        // the player takes their account to machine B: the saved game comes with it
        File.Copy(Path.Combine(a, LeagueAccount.FILE), Path.Combine(b, LeagueAccount.FILE), overwrite: true);
        // With the account file overwritten, machine B now opens as A's player, but its local
        // progress is still its own. Only loading from the cloud can bring A's high score here.
        using (var game = new HeadlessGame(league.Url, b, seed: 23))
        {
            GPGSManager.Instance.GPGSLogin();
            game.Pump(() => GPGSManager.Instance.isAuthenticated, 5);
            string? loaded = null;
            GPGSManager.Instance.LoadFromCloud(text => { loaded = text; SaveDataManager.CloudDataToSaveData(text); });
            Assert.True(game.Pump(() => loaded != null, 20));
            Assert.Equal(highA, UserManager.SAVE_DATA.HighScore);
        }
        using var p = new Player(league.Url, secret: Secret(a));
        var versions = await p.Http.GetFromJsonAsync<JsonElement>("/v1/save/versions");
        // One SaveToCloud made one version; loading it on the other machine must not write
        // another.
        Assert.Equal(1, versions.GetProperty("versions").GetArrayLength());
    }

    /// <summary>
    /// The game opens the save at version 0, another client writes version 1, and the game then
    /// commits on what it opened. Its copy has 30 minutes of play. Against 90 minutes the other
    /// copy stays and the version remains 1; against 5 minutes the game's copy is written as
    /// version 2.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_save_from_a_stale_version_keeps_the_copy_with_the_longer_play_time(bool otherPlayedLonger)
    {
        Skip.If(LeagueFixture.Missing != null, LeagueFixture.Missing);
        var dir = NewDir();
        using var game = new HeadlessGame(league.Url, dir, seed: 31);
        GPGSManager.Instance.GPGSLogin();
        game.Pump(() => GPGSManager.Instance.isAuthenticated, 5);
        var league_ = game.League;

        SavedGameMetadata? opened = null;
        league_.OpenWithAutomaticConflictResolution("game_save_data", ConflictResolutionStrategy.UseLongestPlaytime,
            (s, m) => opened = m);
        Assert.True(game.Pump(() => opened != null, 10));
        // The version is kept with its quotes, in the same form the If-Match header takes.
        Assert.Equal("\"0\"", opened!.Version);

        // meanwhile another machine of the same account writes version 1
        UserManager.SAVE_DATA.PlayTime = TimeSpan.FromMinutes(30).Ticks;
        // PlayTime has to be set before this call, which turns the current save data into the text
        // that is sent.
        var ours = SaveDataManager.SaveDataToCloudData();
        // Both play times are in TimeSpan ticks; a different unit on one side would decide the
        // comparison wrongly.
        long theirTime = otherPlayedLonger ? TimeSpan.FromMinutes(90).Ticks : TimeSpan.FromMinutes(5).Ticks;
        using var other = new Player(league.Url, secret: Secret(dir));
        var put = new HttpRequestMessage(HttpMethod.Put, "/v1/save")
        {
            Content = JsonContent.Create(new { data = "{\"other\":true}", playTime = theirTime }),
        };
        put.Headers.TryAddWithoutValidation("If-Match", "\"0\"");
        Assert.True((await other.Http.SendAsync(put)).IsSuccessStatusCode);

        SavedGameRequestStatus? status = null;
        league_.CommitUpdate(opened, SavedGameMetadataUpdate.Empty, ExFunction.StringToBytes(ours),
            (s, _) => status = s);
        Assert.True(game.Pump(() => status != null, 10));
        // Success is expected in both cases, even when the other copy wins, so the status does not
        // tell the caller whose data was kept.
        Assert.Equal(SavedGameRequestStatus.Success, status);

        var now = await other.Http.GetFromJsonAsync<JsonElement>("/v1/save");
        if (otherPlayedLonger)
        {
            Assert.Equal("{\"other\":true}", now.GetProperty("data").GetString());
            Assert.Equal(1, now.GetProperty("version").GetInt32());
        }
        else
        {
            Assert.Equal(ours, now.GetProperty("data").GetString());
            Assert.Equal(2, now.GetProperty("version").GetInt32());
            // the other machine's copy is still kept as the version before
            var v1 = await other.Http.GetFromJsonAsync<JsonElement>("/v1/save/versions/1");
            Assert.Equal("{\"other\":true}", v1.GetProperty("data").GetString());
        }
    }

    /// <summary>
    /// A plain Fact, as this needs neither server nor database and can run when the fixture reports
    /// something missing.
    /// </summary>
    [Fact]
    public void The_outbox_is_bounded_and_survives_a_restart_in_order()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var box = new LeagueOutbox(dir);
        // Each run stores its own index, low byte first, so that the survivors can be recognised:
        // 300 becomes 44 and 1, since 300 = 256 + 44.
        for (int i = 0; i < LeagueOutbox.MAX_ENTRIES + 5; i++) box.AddRun(new[] { (byte)(i & 0xFF), (byte)(i >> 8) });
        Assert.True(box.AddAchievement("ringwing.achievement.pilots_5"));
        // An achievement that is already waiting is not queued twice, and the return value says
        // so.
        Assert.False(box.AddAchievement("ringwing.achievement.pilots_5"));
        Assert.Equal(LeagueOutbox.MAX_ENTRIES, box.Count);

        var again = new LeagueOutbox(dir);
        var entries = again.Snapshot();
        Assert.Equal(LeagueOutbox.MAX_ENTRIES, entries.Count);
        // the oldest runs made room; the rest keep their order
        Assert.Equal(entries.Select(e => e.Seq).OrderBy(s => s), entries.Select(e => e.Seq));
        Assert.Equal(LeagueOutbox.ACHIEVEMENT, entries[^1].Kind);
        var first = Convert.FromBase64String(entries[0].Data);
        // MAX_ENTRIES + 5 runs and one achievement are six entries too many, so runs 0 to 5 were
        // dropped and the first one left is number 6.
        Assert.Equal(6, first[0] | first[1] << 8);

        // An accepted achievement stays known on disk: a new outbox on the same folder still
        // refuses it, so it is not sent again after a restart.
        again.Done(entries[^1], accepted: true);
        Assert.False(new LeagueOutbox(dir).AddAchievement("ringwing.achievement.pilots_5"));
        // No temporary file may be left behind by the writes above.
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_outbox_is_kept_aside_and_the_game_goes_on()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        // Half a JSON document, like the remains of a write that was cut short.
        File.WriteAllText(Path.Combine(dir, LeagueOutbox.FILE), "{\"Entries\":[{\"Seq\":1,");
        var box = new LeagueOutbox(dir);
        Assert.Equal(0, box.Count);
        // The damaged file is moved to a name with a suffix instead of being overwritten, so its
        // contents can still be looked at.
        Assert.Single(Directory.GetFiles(dir, LeagueOutbox.FILE + ".unreadable-*"));
        box.AddRun(new byte[] { 1 });
        // A second outbox on the folder reads the new run, which shows that saving works again
        // after the damaged file was set aside.
        Assert.Equal(1, new LeagueOutbox(dir).Count);
    }
}
