/*
 * Drives sign-in, cloud saves, leaderboards and achievements through a running game, mostly by way
 * of GPGSManager.Instance. The provider behind it sits in PlatformServices.GameServices, and a
 * test that needs refusals or failures swaps it in BeforeFirstFrame, which runs again after a
 * restart. Requests finish in later frames, so a test starts one, steps the host until a callback
 * has run or bProgress has cleared, and only then looks at the records, the files or the messages.
 * The second group of tests writes saved-game files by hand and opens them directly at the
 * provider to see how conflicting copies are settled.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Services;

public class GameServicesTests
{
    /// <summary>
    /// Looks the provider up on each use, so after a restart it gives the one now installed. It
    /// fails the test when another kind of provider has been put in place.
    /// </summary>
    static LocalGameServices Local => Assert.IsType<LocalGameServices>(PlatformServices.GameServices);

    /// <summary>
    /// GPGSLogin only starts the sign-in; the result arrives while the host runs. The game must
    /// have been started first, and a sign-in that is still missing when the limit is reached fails
    /// the calling test.
    /// </summary>
    static void SignIn(GameFixture game)
    {
        GPGSManager.Instance.GPGSLogin();
        Assert.True(game.Host.RunUntil(() => GPGSManager.Instance.isAuthenticated, 30));
    }

    /// <summary>
    /// Gives false when the request is still running at the limit, which is why callers assert the
    /// result. A true result only means that the request has ended: bProgress also clears after a
    /// refused sign-in.
    /// </summary>
    static bool RunUntilDone(GameFixture game) => game.Host.RunUntil(() => !GPGSManager.Instance.bProgress, 120);

    /// <summary>
    /// The wish to be signed in lives in PlayerPrefs under GPGSAUTOLOGIN: a successful sign-in
    /// stores 1, a logout stores 0, and the next start follows that value.
    /// </summary>
    [Fact]
    public void A_player_who_signed_in_is_signed_in_again_after_a_restart_and_one_who_signed_out_is_not()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        Assert.False(GPGSManager.Instance.isAuthenticated);
        SignIn(game);
        Assert.True(GPGSManager.Instance.GetGPGSAutoLogin());

        // No login is called after this restart, so being signed in at the menu can only come from
        // the stored flag.
        game.Restart();
        game.ToMenu();
        Assert.True(GPGSManager.Instance.isAuthenticated);
        Assert.Equal(1, PlayerPrefs.GetInt("GPGSAUTOLOGIN"));

        GPGSManager.Instance.GPGSLogout();
        // No frame is run between the logout and these checks, so both the state and the stored
        // flag have to change within the call itself.
        Assert.False(GPGSManager.Instance.isAuthenticated);
        Assert.Equal(0, PlayerPrefs.GetInt("GPGSAUTOLOGIN"));
        game.Restart();
        game.ToMenu();
        Assert.False(GPGSManager.Instance.isAuthenticated);
    }

    /// <summary>The game-services button signs in when signed out, and says how it went.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_services_button_says_who_signed_in_or_that_it_failed(bool refuse)
    {
        // The provider has to be replaced before the first frame so that the start-up code already
        // works with the one that refuses or accepts.
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g =>
                PlatformServices.GameServices = new LocalGameServices(g.DataDir) { RefuseSignIn = refuse },
        });
        game.ToMenu();
        UIManager.Instance!.ButtonGPGS();
        game.Host.Steps(3);
        Assert.Equal(!refuse, GPGSManager.Instance.isAuthenticated);
        // The player name is read only after the sign-in has had its frames, and only the accepted
        // case uses it.
        var told = refuse ? "Could not sign in." : $"Signed in as {GPGSManager.Instance.PlayerName}.";
        // Comparing the whole list also rules out a second message, such as a success text
        // following the failure.
        Assert.Equal(new[] { told }, game.MessageTexts());
    }

    /// <summary>
    /// Three starts: the first stores the flag, the second has its automatic sign-in refused, and
    /// the third would be accepted but must not try.
    /// </summary>
    [Fact]
    public void A_failed_automatic_sign_in_is_not_tried_again_at_the_next_start()
    {
        // The lambda captures this variable, not its value, so changing it before a restart
        // decides which provider the next start gets.
        bool refuse = false;
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g =>
            {
                if (refuse) PlatformServices.GameServices = new LocalGameServices(g.DataDir) { RefuseSignIn = true };
            },
        });
        game.ToMenu();
        SignIn(game);
        refuse = true;
        game.Restart();
        game.ToMenu();
        Assert.False(GPGSManager.Instance.isAuthenticated);
        // The refused automatic attempt has to clear the flag itself, as nobody has logged out
        // here.
        Assert.False(GPGSManager.Instance.GetGPGSAutoLogin());
        // With the ordinary provider back, a sign-in would succeed. Staying signed out therefore
        // shows that the cleared flag stopped the attempt, not another refusal.
        refuse = false;
        game.Restart();
        game.ToMenu();
        Assert.False(GPGSManager.Instance.isAuthenticated);
    }

    [Fact]
    public void Save_then_load_restores_the_records()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        SignIn(game);
        var d = UserManager.SAVE_DATA;
        d.HighScore = 4321; d.TotalScore = 98765; d.GamePlay = 42; d.CurrentStar = 77; d.TotalStar = 300;
        UserManager.Save();
        ShipManager.AddHaveItem(30003, false);
        ShipManager.Save();
        // Lower bound for the save date. Taken just before the save, it makes the range below
        // prove that LastSaveTime was stamped by this save and not by an earlier one.
        long before = DateTime.Now.Ticks;

        GPGSManager.Instance.SaveToCloud();
        Assert.True(RunUntilDone(game));
        Assert.Contains(TextManager.GetText(TextId.CloudSaved), game.MessageTexts());
        Assert.InRange(UserManager.SAVE_DATA.LastSaveTime, before, DateTime.Now.Ticks);
        var file = Path.Combine(game.DataDir, "saves", "game_save_data.dat");
        var saved = File.ReadAllText(file, System.Text.Encoding.UTF8);
        // The file holds exactly the text that the manager keeps in szloadedData, with no wrapper
        // around it.
        Assert.Equal(GPGSManager.Instance.szloadedData, saved);

        // the local records change; the load brings back the saved ones
        d.HighScore = 1; d.TotalScore = 2; d.GamePlay = 3; d.CurrentStar = 4;
        // The changed values are stored locally as well, so the old ones can return only through
        // the load.
        UserManager.Save();
        int calls = 0;
        // LoadFromCloud only hands over the text; applying it to the records is the job of the
        // action. The counter shows how often that action runs.
        GPGSManager.Instance.LoadFromCloud(text => { calls++; SaveDataManager.CloudDataToSaveData(text); });
        Assert.True(game.Host.RunUntil(() => calls > 0, 120));
        // RunUntil stops at the first call. The extra frames give a wrong second call the chance
        // to show up, and give the message time to appear.
        game.Host.Steps(3);
        Assert.Equal(1, calls);
        Assert.Contains(TextManager.GetText(TextId.CloudLoaded), game.MessageTexts());
        // SAVE_DATA is fetched again instead of trusting the old reference, since a load may put
        // another object in its place.
        d = UserManager.SAVE_DATA;
        Assert.Equal((4321, 98765, 42, 77), (d.HighScore, d.TotalScore, d.GamePlay, d.CurrentStar));
        Assert.True(ShipManager.IsHaveItem(30003));

        // and the restored records survive a restart
        game.Restart();
        // No load is requested after the restart, so the restored score must have reached the
        // local storage too.
        Assert.Equal(4321, UserManager.SAVE_DATA.HighScore);
    }

    [Fact]
    public void The_settings_popup_saves_and_loads_through_the_connecting_indicator()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        UserManager.SAVE_DATA.HighScore = 777;
        UserManager.Save();
        UIManager.Instance!.ButtonSetting();
        game.Host.Steps(2);
        // IsType also fails on null, so this checks that the popup opened at all.
        var settings = Assert.IsType<PopupSetting>(game.World.FindObjectOfType<PopupSetting>());

        // signed out: the save signs in first
        settings.ButtonSave();
        game.Host.Steps(1);
        Assert.NotNull(game.World.FindObjectOfType<PopupConnect>());
        // bIgnore is set for as long as the connecting indicator is up and is released together
        // with it, as the check after the wait shows.
        Assert.True(AndroidKeyMgr.Instance.bIgnore);
        game.Host.RunSeconds(0.3f);
        Assert.NotNull(game.World.FindObjectOfType<PopupConnect>()); // at least half a second
        // Together with the 0.3 seconds already run this makes about 0.8, which is past the half
        // second the indicator must stay.
        game.Host.RunSeconds(0.5f);
        Assert.Null(game.World.FindObjectOfType<PopupConnect>());
        Assert.False(AndroidKeyMgr.Instance.bIgnore);
        Assert.True(GPGSManager.Instance.isAuthenticated);
        Assert.Contains(TextManager.GetText(TextId.CloudSaved), game.MessageTexts());

        // Overwrites the score both in memory and in the local storage, so that the 777 below can
        // come only from the saved game.
        UserManager.SAVE_DATA.HighScore = 1;
        UserManager.Save();
        // The player is signed in by now, so this load covers the way through the popup without a
        // sign-in before it.
        settings.ButtonLoad();
        game.Host.RunSeconds(1f);
        Assert.Null(game.World.FindObjectOfType<PopupConnect>());
        Assert.Equal(777, UserManager.SAVE_DATA.HighScore);
        Assert.Contains(TextManager.GetText(TextId.CloudLoaded), game.MessageTexts());
    }

    [Fact]
    public void Saving_while_signed_out_and_refusing_the_sign_in_changes_nothing()
    {
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g =>
                PlatformServices.GameServices = new LocalGameServices(g.DataDir) { RefuseSignIn = true },
        });
        game.ToMenu();
        // The profile as text lets one comparison cover everything that SaveDataToString writes,
        // including a save date if it holds one.
        var profile = UserManager.SaveDataToString();
        GPGSManager.Instance.SaveToCloud();
        // Checked without running a frame: the request has to mark itself as running inside the
        // call, or RunUntilDone could end before anything had happened.
        Assert.True(GPGSManager.Instance.bProgress);
        Assert.True(RunUntilDone(game));
        game.Host.Steps(3);
        Assert.Equal(profile, UserManager.SaveDataToString());
        // A missing key and a stored 0 both count as no automatic sign-in, so either passes.
        Assert.False(PlayerPrefs.HasKey("GPGSAUTOLOGIN") && PlayerPrefs.GetInt("GPGSAUTOLOGIN") != 0);
        var saves = Path.Combine(game.DataDir, "saves");
        // The folder may be missing or empty. The order of the test matters, because enumerating a
        // missing folder throws.
        Assert.False(Directory.Exists(saves) && Directory.EnumerateFiles(saves).Any());
        // A refusal on the way to a save stays silent, unlike the game-services button, which
        // answers with "Could not sign in."
        Assert.Empty(game.MessageTexts());
    }

    [Fact]
    public void Loading_a_saved_game_with_no_data_hands_over_an_empty_text_and_changes_nothing()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        SignIn(game);
        UserManager.SAVE_DATA.HighScore = 555;
        UserManager.Save();
        // Collects the texts of all four record managers. Tuples compare by value, so one
        // comparison finds a change in any of them.
        static (string, string, string, string) Records() => (UserManager.SaveDataToString(),
            PilotManager.SaveDataToString(), ShipManager.SaveDataToString(), EngineManager.SaveDataToString());
        var records = Records();
        var got = new List<string>();
        // The action passes on whatever it gets, as the game's own load would, so
        // CloudDataToSaveData has to cope with a text that holds no records.
        GPGSManager.Instance.LoadFromCloud(text => { got.Add(text); SaveDataManager.CloudDataToSaveData(text); });
        Assert.True(game.Host.RunUntil(() => got.Count > 0, 120));
        game.Host.Steps(3);
        // One entry means one call: a load that finds nothing still has to end by running its
        // action.
        Assert.Equal(new[] { "" }, got);
        Assert.Equal(records, Records());
        // the player hears that there was nothing to load, not that it loaded
        Assert.Equal(new[] { TextManager.GetText(TextId.NoSavedGame) }, game.MessageTexts());
    }

    /// <summary>A save whose open or commit fails tells so, and the profile keeps its old "last save".</summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_save_is_reported_and_dated_only_when_the_commit_went_through(
        bool failOpen, bool failCommit, bool saved)
    {
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g =>
                PlatformServices.GameServices =
                    new FaultySaves(g.DataDir) { FailOpen = failOpen, FailCommit = failCommit },
        });
        game.ToMenu();
        // A tick count far below the present one, so a fresh date is certain to be larger and an
        // untouched one is easy to recognise.
        const long earlier = 630_000_000_000_000_000L;
        UserManager.SAVE_DATA.LastSaveTime = earlier;
        UserManager.Save();
        // Taken after the local save, as the reference for what PlayerPrefs should still hold once
        // the cloud save is over.
        var stored = PlayerPrefs.GetString(UserManager.SAVE_KEY);
        GPGSManager.Instance.SaveToCloud();
        Assert.True(RunUntilDone(game));
        game.Host.Steps(2);
        var told = TextManager.GetText(saved ? TextId.CloudSaved : TextId.CloudSaveFailed);
        Assert.Equal(new[] { told }, game.MessageTexts());
        if (saved) Assert.True(UserManager.SAVE_DATA.LastSaveTime > earlier);
        else Assert.Equal(earlier, UserManager.SAVE_DATA.LastSaveTime);
        // This holds in the successful case as well: the cloud save does not rewrite the local
        // profile, and the new date is seen only in SAVE_DATA.
        Assert.Equal(stored, PlayerPrefs.GetString(UserManager.SAVE_KEY));
    }

    /// <summary>The local saved games, with an open or a commit that fails on demand.</summary>
    sealed class FaultySaves : IGameServicesProvider
    {
        /// <summary>
        /// Keeps its own sign-in state, which the IsAuthenticated of the wrapper does not reflect.
        /// </summary>
        readonly LocalGameServices inner;
        public bool FailOpen, FailCommit;
        public FaultySaves(string dir) { inner = new LocalGameServices(dir); }
        public void Activate(bool savedGames, bool debugLog) => inner.Activate(savedGames, debugLog);
        /// <summary>
        /// Fixed to true, so a save goes straight to the open and a failure in the test cannot come
        /// from the sign-in.
        /// </summary>
        public bool IsAuthenticated => true;
        public string PlayerName => "tester";
        public void Authenticate(Action<bool> callback) => ServiceHost.Post(() => callback(true));
        public void SignOut() { }
        /// <summary>
        /// A failing open answers with TimeoutError and no metadata, and the inner provider never
        /// hears of it. Otherwise the call is passed on with the caller's own callback.
        /// </summary>
        public void OpenWithAutomaticConflictResolution(string filename, ConflictResolutionStrategy strategy,
            Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
        {
            if (FailOpen) ServiceHost.Post(() => callback(SavedGameRequestStatus.TimeoutError, null));
            else
            {
                // The wrapper claims to be signed in without having signed in the inner provider,
                // so that is made up for here. The open is posted instead of called, which puts it
                // behind this sign-in.
                inner.Authenticate(_ => { });
                ServiceHost.Post(() => inner.OpenWithAutomaticConflictResolution(filename, strategy, callback));
            }
        }
        /// <summary>
        /// On a failing commit the data is dropped before it reaches the inner provider, so the
        /// open succeeds but nothing is written.
        /// </summary>
        public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
            Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
        {
            if (FailCommit) ServiceHost.Post(() => callback(SavedGameRequestStatus.InternalError, null));
            else inner.CommitUpdate(game, update, data, callback);
        }
        public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback) =>
            inner.ReadBinaryData(game, callback);
        /// <summary>
        /// Scores and achievement progress are dropped and their callbacks never run, so code that
        /// waits for an answer cannot be tested with this class.
        /// </summary>
        public void ReportScore(long score, string leaderboardId, Action<bool>? callback) { }
        public void ReportProgress(string achievementId, double progress, Action<bool>? callback) { }
        public void ShowLeaderboardUI() { }
        public void ShowAchievementsUI() { }
    }

    [Fact]
    public void Two_loads_in_a_row_each_end_with_one_call_of_their_own_action()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        SignIn(game);
        // Puts a saved game in place first, so that both loads have a text to bring back.
        GPGSManager.Instance.SaveToCloud();
        Assert.True(RunUntilDone(game));
        var first = new List<string>();
        var second = new List<string>();
        // Each load gets the Add of its own list. A manager that kept a single action for both
        // would leave one list empty or give the other two entries.
        GPGSManager.Instance.LoadFromCloud(first.Add);
        GPGSManager.Instance.LoadFromCloud(second.Add);
        // Runs for a fixed time and does not stop at the first result, so a late or repeated call
        // is still counted.
        game.Host.RunSeconds(2f);
        Assert.Single(first);
        Assert.Single(second);
        Assert.NotEqual("", second[0]);
    }

    /// <summary>
    /// A refused sign-in ends the request without running the action. A saved game that cannot be
    /// opened is different: there the action does run, as the test with the broken provider shows.
    /// </summary>
    [Fact]
    public void A_load_whose_sign_in_is_refused_never_runs_its_action()
    {
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g =>
                PlatformServices.GameServices = new LocalGameServices(g.DataDir) { RefuseSignIn = true },
        });
        game.ToMenu();
        int calls = 0;
        GPGSManager.Instance.LoadFromCloud(_ => calls++);
        Assert.True(RunUntilDone(game));
        game.Host.Steps(5);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Adds count items with consecutive codes, so Own(20000, 5, ...) adds 20000 to 20004.
    /// </summary>
    static void Own(int firstCode, int count, Action<int, bool> add)
    {
        for (int i = 0; i < count; i++) add(firstCode + i, false);
    }

    [Fact]
    public void The_achievement_list_holds_the_met_conditions_in_table_order()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        var d = UserManager.SAVE_DATA;
        d.TotalScore = 10000;
        d.TotalStar = 99;
        Own(20000, 5, PilotManager.AddHaveItem);
        Own(30000, 9, ShipManager.AddHaveItem);
        Own(40000, 15, EngineManager.AddHaveItem);
        // The collection counts are checked first, so a wrong list below points at the conditions
        // and not at the items.
        Assert.Equal((5, 9, 15),
            (PilotManager.GetCollectCount(), ShipManager.GetCollectCount(), EngineManager.GetCollectCount()));
        var s = ServiceSettings.Current;
        // The score of 10000 meets 1 and 2, while 99 stars fall one short of 5. The remaining four
        // come from the collected items. Gaps in the numbers are left out, and the order stays
        // that of the table.
        Assert.Equal(new[] { 1, 2, 9, 15, 16, 17 }.Select(s.Achievement), GPGSManager.Instance.GetMetAchievements());
    }

    /// <summary>
    /// The rows sit on or just beside a limit: 999 points and 99 stars meet nothing, 1000 points
    /// meet 1, and 100 stars meet 5. A total also meets all lower steps of its kind, so 1000000
    /// points give 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(999, 99, "")]
    [InlineData(1000, 0, "1")]
    [InlineData(99999, 0, "1 2")]
    [InlineData(1000000, 0, "1 2 3 4")]
    [InlineData(0, 100, "5")]
    [InlineData(0, 4999, "5 6")]
    [InlineData(0, 10000, "5 6 7 8")]
    public void Thresholds_are_inclusive(int totalScore, int totalStar, string expected)
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        UserManager.SAVE_DATA.TotalScore = totalScore;
        UserManager.SAVE_DATA.TotalStar = totalStar;
        var s = ServiceSettings.Current;
        // Turns each identifier back into its place in the table, counted from 1. An identifier
        // that is not in the table would show up as 0, and an empty list joins to an empty text.
        var numbers = GPGSManager.Instance.GetMetAchievements().Select(id => Array.IndexOf(s.achievements, id) + 1);
        Assert.Equal(expected, string.Join(" ", numbers));
    }

    [Fact]
    public void Entering_the_menu_signed_in_uploads_the_records_and_the_screens_show_them()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        var d = UserManager.SAVE_DATA;
        d.HighScore = 1234; d.TotalScore = 1500; d.GamePlay = 12;
        UserManager.Save();
        // The records are set before the sign-in because no upload is called here: the values
        // checked below arrive as a result of signing in.
        SignIn(game);
        var s = ServiceSettings.Current;
        var boards = Local.GetLeaderboards();
        // The boards come in a fixed order: high score, total score, games played, daily. No daily
        // value was set, so the last is 0.
        Assert.Equal(new long[] { 1234, 1500, 12, 0 }, boards.Select(b => b.Best));
        var ids = new[] { s.leaderboardHighScore, s.leaderboardTotalScore, s.leaderboardGamePlay, s.leaderboardDaily };
        Assert.Equal(ids, boards.Select(b => b.Id));
        // 1500 points pass the 1000 of the first achievement and reach no other.
        Assert.Equal(new[] { s.Achievement(1) }, Local.GetAchievements().Where(a => a.Unlocked).Select(a => a.Id));

        // a better run is added to the history on the next upload; a worse one is not
        d.HighScore = 2000;
        GPGSManager.Instance.UploadReaderboard();
        d.HighScore = 1800;
        GPGSManager.Instance.UploadReaderboard();
        // The 1800 is missing because it does not beat 2000, although it was the current high
        // score at the second upload.
        Assert.Equal(new long[] { 2000, 1234 }, Local.GetLeaderboards()[0].History.Select(h => h.score));

        GPGSManager.Instance.ShowReaderBoard();
        var board = Assert.IsType<ServicesLeaderboardScreen>(game.World.FindObjectOfType<ServicesLeaderboardScreen>());
        game.Host.Steps(2);
        // The screen writes scores with a thousands separator. Its rows follow the order of the
        // boards, so index 2 is the number of games.
        Assert.Equal("2,000", board.textValues[0]!.Value);
        Assert.Equal("12", board.textValues[2]!.Value);
        // On a machine without a user name this looks for an empty text, which every text
        // contains, so the check then passes.
        Assert.Contains(Environment.UserName.Length > 0 ? Environment.UserName : "", board.textPlayer!.Value);
        game.Host.Key(Keys.Back);
        // Closing with the Back key is given a second, because the screen need not be gone in the
        // same frame.
        game.Host.RunSeconds(1f);
        Assert.Null(game.World.FindObjectOfType<ServicesLeaderboardScreen>());

        GPGSManager.Instance.ShowAchievementUI();
        var ach = Assert.IsType<ServicesAchievementScreen>(game.World.FindObjectOfType<ServicesAchievementScreen>());
        game.Host.Steps(2);
        Assert.Equal(17, ach.listAchievements.Count);
        Assert.Equal(1, ach.UnlockedCount);
        Assert.Equal(TextManager.GetText(TextId.AchievementUnlocked), ach.listRows[0].status.Value);
        Assert.Equal(TextManager.GetText(TextId.AchievementLocked), ach.listRows[1].status.Value);

        // kept across a restart
        game.Restart();
        // The last high score in memory was 1800 and the last one stored by this test 1234, so
        // 2000 can come only from the provider's own records.
        Assert.Equal(2000, Local.GetLeaderboards()[0].Best);
    }

    [Fact]
    public void The_screens_ask_for_a_sign_in_first_and_open_only_when_it_succeeds()
    {
        bool refuse = true;
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g =>
                PlatformServices.GameServices = new LocalGameServices(g.DataDir) { RefuseSignIn = refuse },
        });
        game.ToMenu();
        GPGSManager.Instance.ShowReaderBoard();
        // While signed out, asking for the screen starts a sign-in at once and leaves the opening
        // to its result.
        Assert.True(GPGSManager.Instance.bProgress);
        Assert.True(RunUntilDone(game));
        game.Host.Steps(2);
        Assert.Null(game.World.FindObjectOfType<ServicesLeaderboardScreen>());
        // Changes the provider in use, so the next attempt succeeds without a restart.
        Local.RefuseSignIn = false;
        GPGSManager.Instance.ShowAchievementUI();
        Assert.True(RunUntilDone(game));
        game.Host.Steps(2);
        Assert.NotNull(game.World.FindObjectOfType<ServicesAchievementScreen>());
        // A sign-in made on the way to a screen counts like one from the button: it too turns on
        // the automatic sign-in.
        Assert.True(GPGSManager.Instance.GetGPGSAutoLogin());
    }
}

/// <summary>The local saved games on their own: copies in conflict, broken files.</summary>
public class LocalSavedGameTests
{
    [Fact]
    public void Of_two_copies_the_one_with_the_longer_play_time_wins_and_the_other_is_kept_aside()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        var saves = Path.Combine(game.DataDir, "saves");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "game_save_data.dat"), "short");
        // The main copy is newer but was played less, and the conflict copy below is older but was
        // played more. Choosing by date would give "short", so only the play time leads to "long".
        File.WriteAllText(Path.Combine(saves, "game_save_data.meta.json"),
            "{\"Description\":\"\",\"PlayedTimeTicks\":100,\"LastModified\":\"2030-01-01T00:00:00\"}");
        File.WriteAllText(Path.Combine(saves, "game_save_data (conflicted copy).dat"), "long");
        File.WriteAllText(Path.Combine(saves, "game_save_data (conflicted copy).meta.json"),
            "{\"Description\":\"\",\"PlayedTimeTicks\":900,\"LastModified\":\"2020-01-01T00:00:00\"}");
        var local = (LocalGameServices)PlatformServices.GameServices;
        // The provider is used directly below, so the sign-in has to be done beforehand.
        GPGSManager.Instance.GPGSLogin();
        game.Host.Steps(3);
        string? read = null;
        var longest = ConflictResolutionStrategy.UseLongestPlaytime;
        // The read is nested because it needs the metadata that the open hands over. The variable
        // stays null until both steps have answered.
        local.OpenWithAutomaticConflictResolution("game_save_data", longest, (status, meta) =>
        {
            Assert.Equal(SavedGameRequestStatus.Success, status);
            local.ReadBinaryData(meta!, (_, bytes) => read = ExFunction.BytesToString(bytes));
        });
        Assert.True(game.Host.RunUntil(() => read != null, 10));
        Assert.Equal("long", read);
        Assert.Equal("long", File.ReadAllText(Path.Combine(saves, "game_save_data.dat")));
        // The winning content now has the main name, and the set-aside files no longer end in
        // .dat, so just one file matches.
        Assert.Single(Directory.EnumerateFiles(saves, "*.dat"));
        // The file looked for is the conflict copy itself: even the winner's own file is moved
        // aside and not deleted.
        Assert.Contains(Directory.EnumerateFiles(saves), f => f.Contains("conflicted copy).dat.resolved-"));
    }

    [Fact]
    public void A_losing_main_copy_is_kept_aside_and_no_copy_set_aside_is_ever_overwritten()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        var saves = Path.Combine(game.DataDir, "saves");
        Directory.CreateDirectory(saves);
        var local = (LocalGameServices)PlatformServices.GameServices;
        GPGSManager.Instance.GPGSLogin();
        game.Host.Steps(3);
        // Writes a content file and its metadata under one stem. The modification date is the same
        // for all copies, so only the play time can decide between them.
        void Copy(string stem, string content, long played)
        {
            File.WriteAllText(Path.Combine(saves, stem + ".dat"), content);
            File.WriteAllText(Path.Combine(saves, stem + ".meta.json"),
                "{\"Description\":\"\",\"PlayedTimeTicks\":" + played + ",\"LastModified\":\"2030-01-01T00:00:00\"}");
        }
        // Opens the saved game, which settles any conflict on the way, and returns the content
        // that won.
        string Open()
        {
            string? read = null;
            local.OpenWithAutomaticConflictResolution("game_save_data", ConflictResolutionStrategy.UseLongestPlaytime,
                (_, meta) => local.ReadBinaryData(meta!, (_, bytes) => read = ExFunction.BytesToString(bytes)));
            Assert.True(game.Host.RunUntil(() => read != null, 10));
            return read!;
        }

        // twice in the same second a conflict copy beats the main copy
        Copy("game_save_data", "main one", 100);
        Copy("game_save_data (conflicted copy)", "copy one", 900);
        Assert.Equal("copy one", Open());
        // Reuses the name of the first conflict copy. That file was moved aside by the open
        // before, so a second one with the same base name now has to be set aside next to it.
        Copy("game_save_data (conflicted copy)", "copy two", 5000);
        Assert.Equal("copy two", Open());

        // every content that ever lost, or won from a copy, is still on the disk beside the saved game
        var kept = Directory.EnumerateFiles(saves)
            .Where(f => f.Contains(".dat.resolved-"))
            .Select(File.ReadAllText)
            .OrderBy(t => t)
            .ToList();
        // The first open sets aside "main one" and the file of "copy one". By the second, "copy
        // one" is the main copy and loses to 5000 ticks, so it is kept again together with the
        // file of "copy two".
        Assert.Equal(new[] { "copy one", "copy one", "copy two", "main one" }, kept);
        Assert.Equal("copy two", File.ReadAllText(Path.Combine(saves, "game_save_data.dat")));
    }

    [Fact]
    public void Opening_while_signed_out_fails_and_the_save_shows_its_failure_message()
    {
        // This provider reports that it is signed in, so the save and the load both reach the
        // open, which fails with InternalError.
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g =>
                PlatformServices.GameServices = new SignedInButBroken(g.DataDir),
        });
        game.ToMenu();
        GPGSManager.Instance.SaveToCloud();
        Assert.True(game.Host.RunUntil(() => !GPGSManager.Instance.bProgress, 60));
        game.Host.Steps(2);
        Assert.Contains(TextManager.GetText(TextId.CloudSaveFailed), game.MessageTexts());
        int calls = 0;
        string? got = null;
        GPGSManager.Instance.LoadFromCloud(t => { calls++; got = t; });
        Assert.True(game.Host.RunUntil(() => calls > 0, 60));
        // A load that fails at the open still runs its action, with an empty text, so a caller
        // waiting for the action is not left hanging.
        Assert.Equal("", got);
        Assert.Contains(TextManager.GetText(TextId.CloudLoadFailed), game.MessageTexts());
    }

    /// <summary>Signed in, but the saved game cannot be opened.</summary>
    sealed class SignedInButBroken : IGameServicesProvider
    {
        readonly LocalGameServices inner;
        public SignedInButBroken(string dir) { inner = new LocalGameServices(dir); }
        public void Activate(bool savedGames, bool debugLog) => inner.Activate(savedGames, debugLog);
        public bool IsAuthenticated => true;
        public string PlayerName => "tester";
        public void Authenticate(Action<bool> callback) => ServiceHost.Post(() => callback(true));
        public void SignOut() { }
        /// <summary>
        /// Answers through ServiceHost.Post and not inside the call, so the caller meets the
        /// failure as a later callback.
        /// </summary>
        public void OpenWithAutomaticConflictResolution(string filename, ConflictResolutionStrategy strategy,
            Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
            ServiceHost.Post(() => callback(SavedGameRequestStatus.InternalError, null));
        /// <summary>
        /// Never answers. That is enough here because no open succeeds, so a caller gets no
        /// metadata to commit or read with.
        /// </summary>
        public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
            Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
        { }
        public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback) { }
        public void ReportScore(long score, string leaderboardId, Action<bool>? callback) { }
        public void ReportProgress(string achievementId, double progress, Action<bool>? callback) { }
        public void ShowLeaderboardUI() { }
        public void ShowAchievementsUI() { }
    }
}
