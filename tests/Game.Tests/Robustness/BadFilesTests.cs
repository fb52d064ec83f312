/*
 * Damages the files a game reads from its data folder, starts the game on them and checks that it
 * still plays, saves and tells the player. Veteran gives a player with known records; a test then
 * shuts the game down, alters the store on disk, and starts it again, while other tests plant the
 * bad file before the first start. What could not be read must be set aside under a name with
 * ".unreadable-", either as a file or as a key in the store. Log.Recent is shared by the whole
 * process, so tests that inspect it clear it first.
 */
using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing.Tests.Robustness;

/// <summary>
/// Broken files where the game keeps its data: the game still starts, plays and records runs,
/// keeps every record that was still readable, and leaves the broken text where it can be found.
/// </summary>
public sealed class BadFilesTests
{
    private static string StorePath(GameFixture w) => Path.Combine(w.DataDir, KeyValueStore.FileName);

    /// <summary>
    /// The element is cloned because the document that owns its memory is disposed on return.
    /// </summary>
    private static JsonElement StoreStrings(GameFixture w)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(StorePath(w)));
        return doc.RootElement.GetProperty("strings").Clone();
    }

    /// <summary>A player with two runs behind them, a ship bought and selected, and 40 stars left.</summary>
    private static GameFixture Veteran()
    {
        // Stars and high score are set after the two runs, so they replace whatever those runs
        // brought in and later checks can rely on exact numbers. Ships and profile are saved
        // separately, as they lie under different keys of the store. The caller disposes the
        // fixture.
        var w = new GameFixture(RobustGame.English);
        w.PlayRun();
        w.PlayRun();
        ShipManager.AddHaveItem(30003, false);
        ShipManager.Save();
        var p = UserManager.SAVE_DATA;
        p.UseShip = 30003;
        p.CurrentStar = 40;
        p.HighScore = 500;
        UserManager.Save();
        return w;
    }

    /// <summary>
    /// "store" stands for the whole file; any other first value is the key of one record inside it.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "store", "truncated" },
        { "store", "garbage" },
        { "store", "empty" },
        { UserManager.SAVE_KEY, "garbage" },
        { UserManager.SAVE_KEY, "truncated" },
        { ShipManager.SAVE_KEY, "garbage" },
        { PilotManager.SAVE_KEY, "truncated" },
    };

    /// <summary>
    /// Truncating keeps the first half, so 100 characters become 50. Garbage ignores the old text,
    /// and any other word, "empty" among them, gives an empty string.
    /// </summary>
    private static string Break(string text, string how) => how switch
    {
        "truncated" => text[..(text.Length / 2)],
        "garbage" => "\u0001\u00ff#garbage" + new string('x', 40),
        _ => "",
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_record_costs_only_itself_and_the_game_plays_on(string what, string how)
    {
        using var w = Veteran();
        // The game is shut down before its files are touched, or it could write its own records
        // over the damage; the next Start then has to read them from disk.
        w.Host.Dispose();
        ClassState.Reset();
        var path = StorePath(w);
        string broken;
        if (what == "store")
        {
            broken = Break(File.ReadAllText(path), how);
            File.WriteAllText(path, broken);
        }
        else
        {
            // Going through KeyValueStore keeps the file itself well formed, so only the text of
            // this one record is broken.
            var store = new KeyValueStore(w.DataDir);
            broken = Break(store.GetString(what), how);
            store.SetString(what, broken);
        }
        // Clearing here makes sure that an error found below was logged by the start that follows.
        Log.Recent.Clear();

        w.Start();
        // the player is told, once, that the game starts fresh where records were lost
        w.ToMenu();
        // The notice is looked up once the game runs, as title and text, in the form Messages()
        // lists them.
        var notice = (TextManager.GetText(TextId.NoticeTitle), TextManager.GetText(TextId.RecordsUnreadable));
        Assert.Contains(notice, w.Messages());
        // The popups have to be closed before a run can be played, and the notice must not come
        // back after it.
        foreach (var m in w.Popups<PopupText>()) m.ButtonOK();
        w.Host.Steps(2);
        w.PlayRun();
        Assert.DoesNotContain(notice, w.Messages());

        var p = UserManager.SAVE_DATA;
        // A broken store loses every record, a broken key only its own. With the profile kept, the
        // two runs of Veteran and the one just played make 3; with it lost, only the last one
        // counts.
        bool profileLost = what is "store" or UserManager.SAVE_KEY;
        bool shipsLost = what is "store" or ShipManager.SAVE_KEY;
        // what was readable is still there; what was not starts over, and the run just played counts
        Assert.Equal(profileLost ? 1 : 3, p.GamePlay);
        // The exact figures hold because the run just played leaves the stars as they were.
        Assert.Equal(profileLost ? 0 : 40, p.CurrentStar);
        Assert.Equal(!shipsLost, ShipManager.IsHaveItem(30003));
        // The default ship and pilot must be owned even when the list that named them was lost.
        Assert.True(ShipManager.IsHaveItem(ShipManager.DEFAULT_CODE));
        Assert.True(PilotManager.IsHaveItem(PilotManager.DEFAULT_CODE));
        Assert.Contains(Log.Recent, l => l.Contains("[error]", StringComparison.Ordinal));

        // the broken text is kept, byte for byte, beside what replaced it
        if (what == "store")
        {
            // A store that is broken as a whole is kept as a file of its own beside the new one.
            var aside = Assert.Single(Directory.GetFiles(w.DataDir, KeyValueStore.FileName + ".unreadable-*"));
            Assert.Equal(broken, File.ReadAllText(aside));
        }
        else
        {
            var strings = StoreStrings(w);
            // A single broken record stays inside the store, under its old key with a suffix, so
            // no extra file appears for it.
            var aside = Assert.Single(strings.EnumerateObject(),
                e => e.Name.StartsWith(what + ".unreadable-", StringComparison.Ordinal));
            Assert.Equal(broken, aside.Value.GetString());
        }

        // and the records written since then are whole: a restart finds them all
        int runs = p.GamePlay;
        w.Restart();
        Assert.Equal(runs, UserManager.SAVE_DATA.GamePlay);
        if (what != "store") Assert.Empty(Directory.GetFiles(w.DataDir, "*.unreadable-*"));
    }

    /// <summary>
    /// Bytes from 0x80 up cannot stand alone in UTF-8, so they spoil the whole file as text. The
    /// letter f keeps it valid and turns HighScore into HighScorf, a field the profile does not
    /// know. Where the last column is empty, nothing may be lost, as the damage hits only the name
    /// of a section.
    /// </summary>
    public static TheoryData<string, string, int, byte, string> OneByte => new()
    {
        // where, the text the byte is in, how far into it, the byte put there, what is lost
        { "in the key of the owned ships", "\"data_ship.dat\"", 6, 0xFF, "ships" },
        { "in the name of the texts", "\"strings\"", 3, 0xC3, "" },
        { "in the name of the numbers", "\"ints\"", 2, 0x80, "" },
        { "inside the profile's field name", "HighScore", 4, 0xFE, "profile" },
        { "inside the profile's field name, as another letter", "HighScore", 8, (byte)'f', "profile" },
        { "in the value of the owned ships", "CODE\\\":30003", 8, 0xFF, "ships" },
    };

    [Theory]
    [MemberData(nameof(OneByte))]
    public void One_damaged_byte_costs_only_the_record_it_is_in_and_the_player_is_told_once(
        string where, string at, int into, byte with, string lost)
    {
        using var w = Veteran();
        // Numbers a fresh profile could not reach after one run, so a lost profile is easy to tell
        // from a kept one.
        UserManager.SAVE_DATA.GamePlay = 50;
        UserManager.SAVE_DATA.HighScore = 120;
        UserManager.Save();
        w.Host.Dispose();
        ClassState.Reset();
        var path = StorePath(w);
        var bytes = File.ReadAllBytes(path);
        // The search runs over bytes, not characters, so the index can be used directly to place
        // the damage. It finds the first match and gives -1 when there is none, which the next
        // line catches.
        int i = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(at));
        Assert.True(i >= 0, where);
        // One byte is replaced in place, so the file keeps its length. For "HighScore" with an
        // offset of 8 it is the final e.
        bytes[i + into] = with;
        File.WriteAllBytes(path, bytes);
        Log.Recent.Clear();

        w.Start();
        w.ToMenu();
        // a store that no longer reads as text carries on with what is whole; a damaged record starts fresh
        var told = with >= 0x80 ? TextId.RecordsPartlyRecovered : TextId.RecordsUnreadable;
        // Which text is expected follows from the byte: 0xFF asks for the partly recovered notice,
        // the letter f (0x66) for the unreadable one.
        var notice = (TextManager.GetText(TextId.NoticeTitle), TextManager.GetText(told));
        Assert.Single(w.Messages(), m => m == notice);
        foreach (var m in w.Popups<PopupText>()) m.ButtonOK();
        w.Host.Steps(2);
        w.PlayRun();
        Assert.DoesNotContain(notice, w.Messages());

        var p = UserManager.SAVE_DATA;
        // A kept profile goes from 50 to 51 runs; a lost one starts at 0 and counts only the run
        // just played.
        Assert.Equal(lost == "profile" ? 1 : 51, p.GamePlay);
        // Only a lower bound, because the run just played may have beaten 120.
        if (lost != "profile") Assert.True(p.HighScore >= 120, $"{where}: best {p.HighScore}");
        // This works both ways: a lost profile must also have fewer than 40 stars after its first
        // run.
        Assert.Equal(lost != "profile", p.CurrentStar >= 40);
        Assert.Equal(lost != "ships", ShipManager.IsHaveItem(30003));
        Assert.True(ShipManager.IsHaveItem(ShipManager.DEFAULT_CODE));
        Assert.Contains(Log.Recent, l => l.Contains("[error]", StringComparison.Ordinal)
            && l.Contains("could not be read", StringComparison.Ordinal));

        // the damaged bytes are kept: the whole file where it no longer reads as text, else the record's text
        var asideFiles = Directory.GetFiles(w.DataDir, KeyValueStore.FileName + ".unreadable-*");
        // The copy is compared as bytes, since reading it as text would replace the invalid byte
        // and hide a difference.
        if (with >= 0x80) Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(asideFiles)));
        else
        {
            // A file that is still valid text is not set aside; just the profile's record is,
            // under a key in the store, with the wrong letter still in it.
            Assert.Empty(asideFiles);
            var aside = Assert.Single(StoreStrings(w).EnumerateObject(),
                e => e.Name.StartsWith(UserManager.SAVE_KEY + ".unreadable-", StringComparison.Ordinal));
            Assert.Contains("HighScorf", aside.Value.GetString(), StringComparison.Ordinal);
        }

        // nothing more is set aside at the next start, and every run counted is still there
        int runs = p.GamePlay;
        w.Restart();
        Assert.Equal(runs, UserManager.SAVE_DATA.GamePlay);
        // Compared with the count from before the restart, so a start that sets the same damage
        // aside again would fail here.
        Assert.Equal(asideFiles.Length, Directory.GetFiles(w.DataDir, "*.unreadable-*").Length);
    }

    [Fact]
    public void A_selected_ship_that_is_no_longer_owned_still_flies()
    {
        // the owned list was lost, the profile still selects the bought ship
        using var w = Veteran();
        w.Host.Dispose();
        ClassState.Reset();
        var store = new KeyValueStore(w.DataDir);
        // This text is no JSON, so the owned ships are lost while the profile, untouched, still
        // has UseShip at 30003.
        store.SetString(ShipManager.SAVE_KEY, "not a list");

        w.Start();
        // first the notice that the owned ships could not be read
        w.ToMenu();
        foreach (var m in w.Popups<PopupText>()) m.ButtonOK();
        w.PlayRun();
        w.PlayRun();
        // Two runs from Veteran and two played here; the unowned ship stopped neither of them.
        Assert.Equal(4, UserManager.SAVE_DATA.GamePlay);
    }

    /// <summary>
    /// The first three rows spoil the data: no JSON at all, JSON cut off inside a string, and a
    /// sound outer object whose userdata is a list where an object belongs. The last cuts off the
    /// details file and leaves the data whole.
    /// </summary>
    public static TheoryData<string, string> SavedGames => new()
    {
        { "game_save_data.dat", "garbage \u0000\u0001" },
        { "game_save_data.dat", "{\"userdata\":\"{\\\"HighScore\\\":9" },
        { "game_save_data.dat", "{\"userdata\":\"[1,2]\",\"userpilot\":\"\",\"usership\":\"\",\"userengine\":\"\"}" },
        { "game_save_data.meta.json", "{\"PlayedTimeTicks\":" },
    };

    [Theory]
    [MemberData(nameof(SavedGames))]
    public void A_broken_saved_game_changes_nothing_when_loaded(string file, string content)
    {
        using var w = new GameFixture(RobustGame.English);
        w.ToMenu();
        // Signing in takes some steps to finish, and the test waits for it before it saves to the
        // cloud.
        GPGSManager.Instance.GPGSLogin();
        Assert.True(w.Host.RunUntil(() => GPGSManager.Instance.isAuthenticated, 120));
        // a good saved game first, then the records change, then the file breaks
        UserManager.SAVE_DATA.HighScore = 700;
        UserManager.Save();
        GPGSManager.Instance.SaveToCloud();
        // Saving also runs over several steps; breaking the file before bProgress is false could
        // let the save overwrite the damage.
        Assert.True(w.Host.RunUntil(() => !GPGSManager.Instance.bProgress, 300));
        foreach (var p in w.Popups<PopupText>()) p.ButtonOK();
        w.Host.Steps(2);
        // The saved game now says 700 and the records say 900, so the score after loading shows
        // whether the load took effect.
        UserManager.SAVE_DATA.HighScore = 900;
        UserManager.Save();
        File.WriteAllText(Path.Combine(w.DataDir, LocalGameServices.SAVES_FOLDER, file), content);
        Log.Recent.Clear();

        UIManager.Instance!.ButtonSetting();
        w.Host.Steps(2);
        var settings = Assert.IsType<PopupSetting>(w.World.FindObjectOfType<PopupSetting>());
        settings.ButtonLoad();
        w.Host.RunSeconds(1.5f);

        // True when only the details are broken: the data beside them still loads, and the score
        // goes back to 700.
        bool readable = file.EndsWith(".meta.json", StringComparison.Ordinal);
        // broken details only cost the play time; broken data is refused whole and the player is told
        Assert.Equal(readable ? 700 : 900, UserManager.SAVE_DATA.HighScore);
        var messages = w.MessageTexts();
        Assert.Contains(TextManager.GetText(readable ? TextId.CloudLoaded : TextId.CloudLoadFailed), messages);
        if (!readable) Assert.DoesNotContain(TextManager.GetText(TextId.CloudLoaded), messages);
        // Broken details are worth a warning, broken data an error.
        Assert.Contains(Log.Recent, l => l.Contains(readable ? "[warn]" : "[error]", StringComparison.Ordinal));
        // the game goes on
        foreach (var p in w.Popups<PopupText>()) p.ButtonOK();
        settings.ButtonClose();
        w.PlayRun();
    }

    private const string Board = "desktop.leaderboard.high_score";
    /// <summary>
    /// The quotes are part of the value, so it can be put straight into the JSON texts below.
    /// </summary>
    private const string Date = "\"2026-01-02T03:04:05\"";

    /// <summary>
    /// Files that parse but do not hold what they must: every file of the data folder the game reads.
    /// </summary>
    public static TheoryData<string, string> NullContents => new()
    {
        { LocalGameServices.STATE_FILE, "{\"Leaderboards\":{\"" + Board + "\":null},\"Achievements\":{}}" },
        {
            LocalGameServices.STATE_FILE,
            "{\"Leaderboards\":{\"" + Board + "\":{\"Best\":5,\"BestDate\":" + Date + ",\"History\":null}},"
                + "\"Achievements\":{}}"
        },
        {
            LocalGameServices.STATE_FILE,
            "{\"Leaderboards\":{\"" + Board + "\":{\"Best\":5,\"BestDate\":" + Date + ",\"History\":[null]}},"
                + "\"Achievements\":{}}"
        },
        { LocalGameServices.STATE_FILE, "{\"Leaderboards\":{},\"Achievements\":{\"desktop.achievement.1\":null}}" },
        { LocalGameServices.STATE_FILE, "{\"Leaderboards\":null,\"Achievements\":null}" },
        { LocalGameServices.STATE_FILE, "{\"Leaderboardz\":{},\"Achievements\":{}}" },
        { LocalGameServices.STATE_FILE, "null" },
        { "saves/game_save_data.meta.json", "null" },
        {
            "saves/game_save_data.meta.json",
            "{\"Description\":null,\"PlayedTimeTicks\":5,\"LastModified\":" + Date + "}"
        },
        { DesktopReminders.FILE_NAME, "null" },
        { DesktopReminders.FILE_NAME, "{\"Channel\":\"0\",\"Title\":null}" },
        { KeyValueStore.FileName, "null" },
        { KeyValueStore.FileName, "{\"strings\":null,\"ints\":null}" },
    };

    [Theory]
    [MemberData(nameof(NullContents))]
    public void A_file_that_parses_but_holds_nulls_is_set_aside_and_replaced_and_the_menu_works(
        string file, string content)
    {
        var files = new Dictionary<string, string> { [file] = content };
        // A details file describes a saved game, so an empty data file is placed beside it.
        if (file.StartsWith("saves/", StringComparison.Ordinal)) files["saves/game_save_data.dat"] = "";
        // The log is cleared ahead of the fixture because the planted file may be read while the
        // game boots.
        Log.Recent.Clear();
        using var w = new GameFixture(RobustGame.English with { Files = files });
        var path = Path.Combine(w.DataDir, file);
        w.ToMenu();
        GPGSManager.Instance.GPGSLogin();
        Assert.True(w.Host.RunUntil(() => GPGSManager.Instance.isAuthenticated, 120));
        foreach (var m in w.Popups<PopupText>()) m.ButtonOK();
        w.Host.Steps(2);
        // a run, its results and the menu again: the records go up to the game services there
        w.PlayRun();
        w.Host.RunSeconds(1f);
        GPGSManager.Instance.SaveToCloud();
        Assert.True(w.Host.RunUntil(() => !GPGSManager.Instance.bProgress, 300));

        var local = Assert.IsType<LocalGameServices>(PlatformServices.GameServices);
        // The planted leaderboard has at most a best of 5 and is set aside, so a score above 0 has
        // to come from the run just played.
        Assert.True(local.GetLeaderboards()[0].Best > 0, "the run's score did not reach the leaderboard");
        Assert.Equal(1, UserManager.SAVE_DATA.GamePlay);
        // Nulls must be noticed by a check; a caught null reference in the log would show that one
        // slipped through.
        Assert.DoesNotContain(Log.Recent, l => l.Contains("NullReference", StringComparison.Ordinal));
        // the file is kept as it was, and a sound one took its place
        var aside = Assert.Single(
            Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(file) + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        if (File.Exists(path)) Assert.NotEqual(content, File.ReadAllText(path));
        // The reminders file is the one that need not be there again at the end; each of the
        // others must have been written anew.
        Assert.True(File.Exists(path) || file == DesktopReminders.FILE_NAME, $"no new {file}");
    }

    /// <summary>
    /// The rows put the null at different depths: the whole file, one entry, both lists, and a
    /// single field of an otherwise complete entry.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"Next\":3,\"Entries\":[null],\"Sent\":[]}")]
    [InlineData("{\"Next\":3,\"Entries\":null,\"Sent\":null}")]
    [InlineData("{\"Next\":3,\"Entries\":[{\"Seq\":1,\"Kind\":null,\"Name\":\"a\",\"Data\":\"\"}],\"Sent\":[]}")]
    public void A_league_outbox_that_holds_nulls_is_kept_aside_and_a_fresh_one_used(string content)
    {
        var dir = GameFixture.NewTempDir("rw-outbox-");
        try
        {
            var path = Path.Combine(dir, LeagueOutbox.FILE);
            File.WriteAllText(path, content);
            // Constructing the outbox is enough to make it read the file and set it aside, so no
            // game is booted and the object is not kept.
            _ = new LeagueOutbox(dir);
            var aside = Assert.Single(Directory.GetFiles(dir, LeagueOutbox.FILE + ".unreadable-*"));
            Assert.Equal(content, File.ReadAllText(aside));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_broken_best_run_recording_is_kept_aside_and_the_next_run_takes_its_place()
    {
        // The path is relative to the data folder, because the fixture places its files there.
        var bestFile = Path.Combine(ReplayStore.FOLDER, "best" + ReplayStore.EXT);
        var files = new Dictionary<string, string> { [bestFile] = "not a recording" };
        using var w = new GameFixture(RobustGame.English with { Files = files });
        var best = Path.Combine(w.DataDir, bestFile);
        w.PlayRun();
        var aside = Assert.Single(
            Directory.GetFiles(Path.GetDirectoryName(best)!, Path.GetFileName(best) + ".unreadable-*"));
        Assert.Equal("not a recording", File.ReadAllText(aside));
        // A readable best here can only come from the run just played, as the planted text was no
        // recording.
        Assert.NotNull(ReplayStore.ReadBest());
    }

    /// <summary>
    /// The rows cover text cut short, text that is no JSON, an empty file, the wrong kind of value
    /// at the top, fields of the wrong type, and nulls both for the whole and for each field.
    /// </summary>
    public static TheoryData<string> BrokenSettings => new()
    {
        "{ \"supportMail\": \"x@y.z\", ",
        "\u00ef\u00bb\u00bf garbage",
        "",
        "[1, 2, 3]",
        "{ \"supportMail\": 5, \"achievements\": \"none\", "
            + "\"sponsorClipSeconds\": \"long\", \"analyticsEnabled\": \"yes\" }",
        "null",
        "{ \"supportMail\": null, \"achievements\": null, \"sponsorClipSeconds\": null, \"analyticsEnabled\": null }",
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void A_broken_settings_file_gives_the_built_in_settings(string content)
    {
        // the installed assets, with a broken settings file in place of the shipped one
        Log.Recent.Clear();
        using var w = new GameFixture(RobustGame.English with { Settings = content });
        w.PlayRun();
        var s = ServiceSettings.Current;
        // A newly made ServiceSettings holds the built-in values, so the test need not repeat them
        // and follows when they change.
        var builtIn = new ServiceSettings();
        Assert.Equal(builtIn.supportMail, s.supportMail);
        Assert.Equal(builtIn.achievements, s.achievements);
        Assert.Equal(builtIn.sponsorClipSeconds, s.sponsorClipSeconds);
        Assert.Equal(builtIn.analyticsEnabled, s.analyticsEnabled);
        // Read through GPGSManager to show that the built-in value also reaches the code that uses
        // it.
        Assert.Equal(builtIn.leaderboardHighScore, GPGSManager.Instance.leaderboard_high_score);
        Assert.Contains(Log.Recent,
            l => l.Contains("[warn]", StringComparison.Ordinal) && l.Contains("settings", StringComparison.Ordinal));
        // The run was played to its end and counted in spite of the broken settings.
        Assert.Equal(1, UserManager.SAVE_DATA.GamePlay);
    }
}
