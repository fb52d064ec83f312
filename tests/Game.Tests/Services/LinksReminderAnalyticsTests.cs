/*
 * Checks what the game passes to the desktop and what it reads from its settings: mail and store
 * links, the comeback reminder, the event log and the settings file, along with a few helpers of
 * ExFunction. Links are not opened but collected by the test host, and reminders go to a scheduler
 * that only takes notes. Events are read back from the file in the data folder. Tests that change
 * ServiceSettings.Current do so in BeforeFirstFrame, before the game's first frame runs.
 */
using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing.Tests.Services;

public class MailAndLinkTests
{
    /// <summary>
    /// Form encoding would write a space as a plus, which a mail program may show as it stands. So
    /// a space becomes %20 and a typed plus %2B: "1 + 1" turns into 1%20%2B%201. Other characters
    /// are escaped byte by byte in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("Ringwing Support", "Ringwing%20Support")]
    [InlineData("1 + 1", "1%20%2B%201")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("line\nnext", "line%0Anext")]
    [InlineData("x&y=z?", "x%26y%3Dz%3F")]
    [InlineData("링윙", "%EB%A7%81%EC%9C%99")]
    public void Mail_texts_are_escaped_with_spaces_as_percent_20_and_a_typed_plus_kept(string text, string escaped)
    {
        // The address is escaped as well, so its @ appears as %40.
        Assert.Equal("mailto:a%40b.c?subject=" + escaped + "&body=" + escaped, ExFunction.MailUrl("a@b.c", text, text));
    }

    [Fact]
    public void The_support_mail_goes_to_the_address_of_the_settings_with_the_machine_details()
    {
        // The outer spaces and the line break are trimmed off, while the space inside the address
        // is kept and escaped.
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g => ServiceSettings.Current.supportMail = "  help me@example.org \n",
        });
        ExFunction.OpenMail();
        var url = Assert.Single(game.Host.Services.OpenedUrls);
        Assert.StartsWith(
            "mailto:help%20me%40example.org?subject=Ringwing%20Support&body=Device%20Model%20%3A%20", url);
        Assert.Contains("%0A%0ADevice%20OS%20%3A%20", url);
        // The body ends with a line break after the prompt, so the player's text starts on a line
        // of its own.
        Assert.EndsWith("%0A%0A%0AType%20your%20message%20here%3A%0A", url);
        Assert.DoesNotContain("+", url);
    }

    [Fact]
    public void More_games_opens_the_store_page_of_the_settings()
    {
        using var game = new GameFixture(GameSetup.English);
        ExFunction.OpenMoreGame();
        Assert.Equal(new[] { ServiceSettings.Current.moreGamesUrl }, game.Host.Services.OpenedUrls);
        Assert.StartsWith("https://", ServiceSettings.Current.moreGamesUrl);
    }

    /// <summary>
    /// A link the desktop cannot open is told, with the address to use instead; one that opens is not.
    /// </summary>
    [Theory]
    [InlineData("more games", false, "Could not open a browser.")]
    [InlineData("support", false, "Could not open a mail program.")]
    [InlineData("more games", true, null)]
    [InlineData("support", true, null)]
    public void A_link_that_cannot_be_opened_says_so_with_the_address(string link, bool opens, string? told)
    {
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g => ServiceSettings.Current.supportMail = "help@example.org",
        });
        game.ToMenu();
        // Only the outcome of opening changes. The host notes the address either way, which is why
        // exactly one is expected in each case.
        game.Host.Services.CanOpenUrls = opens;
        if (link == "more games") UIManager.Instance!.ButtonMoreGame();
        else ExFunction.OpenMail();
        game.Host.Steps(2);
        Assert.Single(game.Host.Services.OpenedUrls);
        var messages = game.MessageTexts();
        // No expected text means that the link opened, and then the player must not be told
        // anything.
        if (told == null) { Assert.Empty(messages); return; }
        var message = Assert.Single(messages);
        Assert.StartsWith(told, message);
        Assert.EndsWith(link == "more games" ? ServiceSettings.Current.moreGamesUrl : "help@example.org", message);
    }

    [Fact]
    public void Bytes_and_texts_round_trip_through_utf8()
    {
        var text = "{\"userdata\":\"링윙 \\\"기록\\\"\"} ✓";
        Assert.Equal(text, ExFunction.BytesToString(ExFunction.StringToBytes(text)));
        // Missing bytes become an empty text and not an exception.
        Assert.Equal("", ExFunction.BytesToString(null));
    }

    [Fact]
    public void DeleteChild_leaves_no_children_and_does_nothing_without_any()
    {
        using var game = new GameFixture(GameSetup.English);
        var parent = new GameObject("Parent");
        // The first call runs without children and must neither throw nor touch the parent.
        ExFunction.DeleteChild(parent);
        Assert.Equal(0, parent.Transform.ChildCount);
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("Child" + i, parent.Transform)).ToList();
        ExFunction.DeleteChild(parent);
        Assert.Equal(0, parent.Transform.ChildCount);
        // The children leave the parent within the call, but they are checked as destroyed only
        // after a frame has run.
        game.Host.Steps(1);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Combined_silhouettes_are_black_where_any_sprite_has_a_pixel()
    {
        // a 2 x 1 sprite with only its left pixel visible
        var s = new Sprite(2, 1, new byte[] { 255, 0, 0, 255, 255, 255, 255, 0 });
        var columns = new List<List<Sprite>> { new() { s, s }, new() { s } };
        // The result is 4 by 2 pixels, made of cells of 2 by 1. Column 0 stacks two sprites and
        // column 1 has one.
        var combined = ExFunction.CombineSpriteArray(columns, 4, 2, 2, 1);
        Assert.Equal(100f, combined.PixelsPerUnit);
        // rows top to bottom: top row is y = 1 (second sprite of column 0), bottom row y = 0
        byte A(int x, int yUp) => combined.Pixels[((1 - yUp) * 4 + x) * 4 + 3];
        Assert.Equal(new byte[] { 255, 0, 255, 0 }, new[] { A(0, 0), A(1, 0), A(2, 0), A(3, 0) });
        // Column 1 has no second sprite, so its cell in the top row stays transparent.
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, new[] { A(0, 1), A(1, 1), A(2, 1), A(3, 1) });
        Assert.Equal(0, combined.Pixels[(1 * 4 + 0) * 4]); // black, not the sprite's red
    }
}

public class ReminderTests
{
    /// <summary>
    /// Stands in for the system's scheduler and notes each call. Handles are numbered in order, so
    /// a test can tell which reminder was cancelled.
    /// </summary>
    sealed class FakeScheduler : IReminderScheduler
    {
        public readonly List<string> Scheduled = new();
        public readonly List<string> Cancelled = new();
        public readonly List<LocalNotification> Notes = new();
        public string? Schedule(LocalNotification n, string? iconPath)
        {
            Notes.Add(n);
            var h = "handle" + Scheduled.Count;
            Scheduled.Add(h);
            return h;
        }
        public void Cancel(string handle) => Cancelled.Add(handle);
    }

    [Fact]
    public void A_second_start_replaces_the_pending_reminder_with_one_due_71_and_a_half_hours_later()
    {
        // Created outside the fixture, the scheduler lives on through the restart, while
        // DesktopReminders is built anew. The second instance has to find handle0 without having
        // scheduled it itself.
        var scheduler = new FakeScheduler();
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g => PlatformServices.Reminders = new DesktopReminders(g.DataDir, scheduler),
        });
        game.Host.Steps(2);
        game.Restart();
        // Taken before the frames that schedule the second reminder, so the due time is measured
        // from this start and not from the first.
        var start = DateTime.Now;
        game.Host.Steps(2);
        Assert.Equal(new[] { "handle0", "handle1" }, scheduler.Scheduled);
        Assert.Equal(new[] { "handle0" }, scheduler.Cancelled);
        var pending = ((DesktopReminders)PlatformServices.Reminders).Pending();
        Assert.NotNull(pending);
        Assert.Equal("handle1", pending!.Scheduled);
        Assert.Equal("0", pending.Channel);
        Assert.Equal("VELTO Notification", pending.ChannelName);
        Assert.Equal(TextManager.GetText(TextId.GameName), pending.Title);
        Assert.Equal(TextManager.GetText(TextId.ReminderBody), pending.Text);
        var due = TimeSpan.FromHours(71.5);
        Assert.InRange(pending.FireTime - start, due - TimeSpan.FromMinutes(1), due + TimeSpan.FromSeconds(1));
        Assert.Equal(ServiceSettings.Current.notificationLargeIcon, pending.LargeIcon);
        // The second reminder takes the place of the first on the disk too, leaving a single file.
        Assert.Single(Directory.EnumerateFiles(game.DataDir, "reminder*"));
    }

    [Fact]
    public void Headless_runs_only_record_the_reminder()
    {
        using var game = new GameFixture(GameSetup.English);
        // Without a scheduler there is nobody to show the reminder, yet it still has to be
        // recorded as pending.
        Assert.Null(DesktopReminders.DefaultScheduler());
        game.Host.Steps(2);
        Assert.NotNull(((DesktopReminders)PlatformServices.Reminders).Pending());
    }
}

public class AnalyticsTests
{
    /// <summary>
    /// Reads one JSON object per line. A missing file counts as no events, and Clone detaches each
    /// element from the document it was parsed from.
    /// </summary>
    static List<JsonElement> Lines(string dataDir)
    {
        var f = Path.Combine(dataDir, JsonLinesAnalytics.FILE_NAME);
        if (!File.Exists(f)) return new();
        return File.ReadAllLines(f).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Start_up_and_every_finished_run_write_their_events()
    {
        using var game = new GameFixture(GameSetup.English with { TutorialSeen = true });
        game.ToMenu();
        var lines = Lines(game.DataDir);
        Assert.Equal(new[] { "fb_mobile_activate_app" }, lines.Select(l => l.GetProperty("event").GetString()));

        // a run: a tap starts it; the ship flies into a wall on its own
        game.Host.Tap(360, 140);
        // The limit is 60 * 120 = 7200, ample for a ship that nobody steers to hit a wall.
        Assert.True(game.Host.RunUntil(() => GameManager.GetGameState() == GameState.ResultReward, 60 * 120));
        game.Host.Steps(1);
        // The events carry the final result, so the bonus has to be added to the plain score.
        int score = InfoManager.GetScore() + InfoManager.GetBonusScore();
        lines = Lines(game.DataDir);
        Assert.Equal(new[] { "fb_mobile_activate_app", "post_score", "fb_mobile_level_achieved" },
            lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(score, lines[1].GetProperty("score").GetInt64());
        Assert.Equal(score, lines[2].GetProperty("Score").GetInt32());
        Assert.Equal((float)score, lines[2].GetProperty("valueToSum").GetSingle());
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void The_setting_turns_the_log_off()
    {
        // Turned off before the first frame, so the start-up event is suppressed as well as the
        // two sent directly below.
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g => ServiceSettings.Current.analyticsEnabled = false,
        });
        game.ToMenu();
        Analytics.PostScore(5);
        Analytics.LogLevelAchieved(5, 5);
        Assert.Empty(Lines(game.DataDir));
    }
}

public class SettingsTests
{
    [Fact]
    public void The_shipped_settings_name_every_identifier()
    {
        Log.ToConsole = false;
        var text = File.ReadAllText(Path.Combine(HeadlessHost.DefaultAssetRoot, "settings.json"));
        // Parsing reports problems as warnings and does not throw, so an unchanged count is the
        // sign that the shipped file was accepted in full.
        int warnings = Log.Recent.Count;
        var s = ServiceSettings.Parse(text);
        Assert.Equal(warnings, Log.Recent.Count);
        // Counting distinct values finds an identifier that was entered twice, which would make
        // two achievements unlock as one.
        Assert.Equal(17, s.achievements.Distinct().Count());
        var boards = new[] { s.leaderboardHighScore, s.leaderboardTotalScore, s.leaderboardGamePlay };
        Assert.Equal(3, boards.Distinct().Count());
        Assert.Contains("@", s.supportMail);
        Assert.False(s.sponsorClipFailToLoad);
    }

    /// <summary>
    /// The three rows break in different ways: text that is not JSON, a list where an object
    /// belongs, and values of the wrong type. A list with a single achievement is refused as a
    /// whole and not filled up.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"supportMail\": 5, \"achievements\": [\"only one\"], \"sponsorClipSeconds\": \"long\"}")]
    public void Broken_settings_fall_back_to_the_built_in_values_with_a_warning(string text)
    {
        Log.ToConsole = false;
        int before = Log.Recent.Count;
        var s = ServiceSettings.Parse(text);
        var d = new ServiceSettings();
        Assert.Equal(d.supportMail, s.supportMail);
        Assert.Equal(d.achievements, s.achievements);
        Assert.Equal(d.sponsorClipSeconds, s.sponsorClipSeconds);
        // The search starts one line before the old count, so it still finds the warning if the
        // list has dropped a line at its front. Max keeps the start at 0 for an empty log.
        Assert.Contains(Log.Recent.Skip(Math.Max(0, before - 1)), l => l.Contains("[warn]") && l.Contains("settings"));
    }

    [Fact]
    public void A_missing_settings_file_gives_the_built_in_values_with_a_warning()
    {
        // an asset folder without the settings file
        using var game = new GameFixture(new GameSetup { Scene = TestScene.None, OwnAssets = true });
        var s = ServiceSettings.Load();
        Assert.Equal(new ServiceSettings().moreGamesUrl, s.moreGamesUrl);
        Assert.Contains(Log.Recent, l => l.Contains("settings.json is missing"));
    }
}
