/*
 * Plays runs through the headless host to a forced crash and checks what follows: the stored
 * record, the game-over sounds, the queue of unlocked items with its reward popups, and the lucky
 * draw. Most tests seed the save record, call PlayAndCrash to reach GameOver, and may then call
 * FinishResults to close popups until the menu is back. The save record, InfoManager and
 * GameManager are reached through statics, so records are seeded after the fixture exists and a
 * replaced InfoManager.Now is put back in a finally block. The restart tests dispose the host and
 * open a second fixture on the same data directory.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>What happens between the crash and the menu: the record, the effects, the rewards.</summary>
public class RunEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own game. TutorialSeen
    /// keeps the tutorial from stopping time at the start of a run.
    /// </summary>
    private readonly GameFixture game = new(new GameSetup { TutorialSeen = true });
    private HeadlessHost Host => game.Host;
    private static GameState State => GameManager.GetGameState();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Starts a run, flies it to <paramref name="height"/> and crashes with <paramref name="stars"/> stars.
    /// </summary>
    private void PlayAndCrash(float height, int stars)
    {
        game.ToMenu();
        // This point is in the lower middle of the play area, away from any button, because a tap
        // on the UI would not start a run.
        Host.Tap(360, 140);
        Assert.True(Host.RunUntil(() => State == GameState.GamePlay, 200));
        Host.Step();
        var player = PlayerManager.Instance!;
        // The score comes from fPos, and the frame of death does no scoring, so the height written
        // here is the one recorded. The ship is moved to the same height to keep the two in step.
        InfoManager.fPos = height;
        InfoManager.nStar = stars;
        player.Transform.LocalPosition = new Vector3(0, height, 0);
        player.bDie = true;
        Host.RunUntil(() => State == GameState.GameOver, 5);
    }

    /// <summary>
    /// Closes every reward popup as it comes, until the menu is back; returns the codes shown in order.
    /// </summary>
    private List<int> FinishResults(int maxFrames = 1200)
    {
        var shown = new List<int>();
        // a popup is kept and opened again: each opening is the popup with its object's generation
        var closing = new HashSet<(Popup, int)>();
        // The loop also ends when the frames run out, returning what was seen so far, so a caller
        // that depends on the menu has to check the state itself.
        for (int i = 0; i < maxFrames && State != GameState.Menu; i++)
        {
            var popup = Host.World.FindObjectOfType<PopupGetReward>();
            // Add returns false for an opening already handled, so a popup that can still be found
            // in the frames after its close call is listed and closed once.
            if (popup != null && !popup.IsDestroyed && closing.Add((popup, popup.GameObject.Generation)))
            {
                shown.Add(popup.nCode);
                popup.ButtonCloseNoSound();
            }
            // A lucky chance is closed to let the flow go on, but it adds nothing to the returned
            // list, which holds reward codes only.
            var lucky = Host.World.FindObjectOfType<PopupLuckyChance>();
            if (lucky != null && !lucky.IsDestroyed && closing.Add((lucky, lucky.GameObject.Generation)))
                lucky.ButtonCloseNoSound();
            Host.Step();
        }
        return shown;
    }

    [Fact]
    public void The_run_is_recorded_and_stored_in_the_frame_of_death()
    {
        // This clock advances 166,667 ticks of 100 ns a frame, a sixtieth of a second, so the play
        // time depends on frames and not on the speed of the machine.
        InfoManager.Now = () => 1_000_000_000L + Time.FrameCount * 166_667L;
        try
        {
            PlayAndCrash(1234, 3);
            // base 12, star bonus doubles the stars collected
            var p = UserManager.SAVE_DATA;
            Assert.Equal(12, p.HighScore);
            Assert.Equal(12, p.TotalScore);
            Assert.Equal(1, p.GamePlay);
            Assert.Equal(6, p.CurrentStar);
            Assert.Equal(6, p.TotalStar);
            Assert.True(p.PlayTime > 0);
            // The stored text is read with no further step after GameOver, so the save must
            // already have been written by then. The comma after each number keeps 12 from
            // matching 120.
            var stored = PlayerPrefs.GetString("user_save.dat");
            Assert.Contains("\"HighScore\":12,", stored);
            Assert.Contains("\"GamePlay\":1,", stored);
        }
        finally { InfoManager.Now = InfoManager.MonotonicTicks; }
    }

    /// <summary>A clock that jumps by <paramref name="jumpTicks"/> in the middle of a run.</summary>
    [Theory]
    [InlineData(-36_000_000_000L)] // set back an hour (daylight saving ends)
    [InlineData(-600_000_000L)]    // set back a minute, the run lasted less
    [InlineData(0L)]
    public void PlayTimeNeverGoesBackwardsWhenTheClockJumps(long jumpTicks)
    {
        // Stays 0 until play begins. The lambda captures the variable, so setting it later arms
        // the jump, which then comes more than 30 frames into the 60 flown.
        long start = 0;
        InfoManager.Now = () =>
        {
            long jump = start != 0 && Time.FrameCount > start + 30 ? jumpTicks : 0;
            return 5_000_000_000_000L + Time.FrameCount * 166_667L + jump;
        };
        try
        {
            // The lifetime total starts at 1,000 seconds, so a negative run length would show as a
            // drop instead of being hidden by an empty record.
            UserManager.SAVE_DATA.PlayTime = 10_000_000_000L;
            game.ToMenu();
            Host.Tap(360, 140);
            Assert.True(Host.RunUntil(() => State == GameState.GamePlay, 200));
            start = Time.FrameCount;
            Host.Steps(60);
            PlayerManager.Instance!.bDie = true;
            Assert.True(Host.RunUntil(() => State == GameState.GameOver, 5));
            long added = UserManager.SAVE_DATA.PlayTime - 10_000_000_000L;
            Assert.True(added >= 0, $"the lifetime play time went down by {-added} ticks");
            // Sixty frames of 166,667 ticks make 10,000,020; the range leaves about six frames
            // either way for the start and end of the run. After a jump, only a total that does
            // not shrink is required.
            if (jumpTicks == 0) Assert.InRange(added, 9_000_000L, 11_000_000L);
        }
        finally { InfoManager.Now = InfoManager.MonotonicTicks; }
    }

    /// <summary>
    /// The score is the height divided by 100 without the fraction: the first run's 1234 gives 12,
    /// and 900, 1200 and 1500 give 9, 12 and 15.
    /// </summary>
    [Theory]
    [InlineData(900, 12, 12)]   // a lower score keeps the best
    [InlineData(1200, 12, 12)]  // an equal score keeps it too
    [InlineData(1500, 12, 15)]  // a higher one replaces it
    public void TheBestScoreOnlyGrows(float secondHeight, int first, int expected)
    {
        PlayAndCrash(1234, 0);
        // The second run starts from the menu, so the results of the first have to be closed
        // before it.
        FinishResults();
        Assert.Equal(first, UserManager.SAVE_DATA.HighScore);
        PlayAndCrash(secondHeight, 0);
        Assert.Equal(expected, UserManager.SAVE_DATA.HighScore);
        Assert.Equal(2, UserManager.SAVE_DATA.GamePlay);
    }

    [Fact]
    public void The_record_survives_a_restart()
    {
        PlayAndCrash(2500, 4);
        var dir = game.DataDir;
        // Only the host is disposed, and the next fixture gets the same directory, so the new game
        // starts from what the first one stored: 2500 scores 25, and 4 stars doubled make 8.
        Host.Dispose();
        using var again = new GameFixture(new GameSetup { DataDir = dir });
        Assert.Equal(25, UserManager.SAVE_DATA.HighScore);
        Assert.Equal(8, UserManager.SAVE_DATA.CurrentStar);
        Assert.Equal(1, UserManager.SAVE_DATA.GamePlay);
    }

    [Fact]
    public void Game_over_timeline()
    {
        PlayAndCrash(500, 0);
        var rec = Host.World.Audio.Recorder!;
        long start = Time.FrameCount;
        // Counts are running totals since the crash. The one frame of slack takes in a sound
        // played just before PlayAndCrash returned.
        int Count(string clip) => rec.Count(r => r.Clip == clip && r.Frame >= start - 1);
        Assert.Equal(1, Count("se_explosion0"));
        // The waits add up to 0.95, 1.05, 1.35 and 2.95 seconds: the fail sound falls between the
        // first two, the fourth small explosion comes by the third, and GameOver still holds at
        // the last.
        Host.RunSeconds(0.95f);
        Assert.Equal(0, Count("se_fail"));
        Assert.Equal(3, Count("se_explosion1"));
        Host.RunSeconds(0.1f);
        Assert.Equal(1, Count("se_fail"));
        Host.RunSeconds(0.3f);
        Assert.Equal(4, Count("se_explosion1"));
        Assert.Equal(GameState.GameOver, State);
        Host.RunSeconds(1.6f);
        Assert.Equal(GameState.GameOver, State);
        Assert.True(Host.RunUntil(() => State == GameState.ResultReward, 10));
        // RunUntil stops on reaching ResultReward, so the previous state shows that the flow
        // passed through InterstitialADS on its way from GameOver.
        Assert.Equal(GameState.InterstitialADS, GameManager.GetPrevState());
    }

    [Fact]
    public void The_first_run_unlocks_the_item_for_one_game_played_and_owned_items_are_never_queued()
    {
        // The code is looked up in the books, so the test follows the game data; 0 means no such
        // item, which the next line rules out.
        int firstPlayItem = FirstCode(b => b.UNLOCK_TYPE == "PLAY" && b.UNLOCK_VALUE == 1);
        Assert.NotEqual(0, firstPlayItem);
        PlayAndCrash(300, 0);
        var shown = FinishResults();
        Assert.Contains(firstPlayItem, shown);
        Assert.True(Owns(firstPlayItem));
        Assert.True(GameManager.Instance!.bGetUnlock);
        PlayAndCrash(300, 0);
        var second = FinishResults();
        // Two games played still satisfy a threshold of one, so only ownership can keep the item
        // out of the second queue.
        Assert.DoesNotContain(firstPlayItem, second);
    }

    /// <summary>
    /// What unlocked an item reads in the player's language, in the same words for pilots, ships and engines.
    /// </summary>
    [Theory]
    [InlineData(23, "최고 점수", "누적 점수", "플레이 횟수")]
    [InlineData(10, "HIGH SCORE", "TOTAL SCORE", "GAMES PLAYED")]
    public void Unlock_labels_are_the_same_localized_words_for_every_kind(
        int language, string high, string total, string played)
    {
        // The queue holds the label texts themselves, so the language has to be loaded before the
        // run fills it.
        UserManager.SAVE_DATA.LanguageType = language;
        TextManager.Load(language);
        UserManager.SAVE_DATA.TotalScore = 1_000_000;
        UserManager.SAVE_DATA.HighScore = 1_000_000;
        UserManager.SAVE_DATA.GamePlay = 100_000;
        PlayAndCrash(300, 0);
        Assert.True(Host.RunUntil(() => Host.World.FindObjectOfType<PopupGetReward>() != null, 400));
        var gm = GameManager.Instance!;
        // The two lists run in parallel, a code and its label at the same index. Dividing a code
        // by 10000 gives its kind, so 20000 to 29999 fall under 2.
        var byKind = gm.listCode.Zip(gm.listType)
            .GroupBy(e => e.First / 10000)
            .ToDictionary(g => g.Key, g => g.Select(e => e.Second).Distinct().OrderBy(t => t).ToList());
        var expected = new[] { high, total, played }.OrderBy(t => t).ToList();
        Assert.Equal(new[] { 2, 3, 4 }, byKind.Keys.OrderBy(k => k));
        foreach (var (kind, labels) in byKind)
            Assert.True(labels.All(expected.Contains), $"kind {kind}: {string.Join(", ", labels)}");
        // A single kind may use fewer than three labels, but all kinds together must use each of
        // them.
        Assert.Equal(expected, byKind.Values.SelectMany(l => l).Distinct().OrderBy(t => t));
    }

    [Fact]
    public void Several_thresholds_give_popups_in_queue_order()
    {
        UserManager.SAVE_DATA.TotalScore = 1_000_000;
        UserManager.SAVE_DATA.HighScore = 1_000_000;
        UserManager.SAVE_DATA.GamePlay = 100_000;
        PlayAndCrash(300, 0);
        // One run queues every record-based item here, so closing all the popups needs far more
        // frames than the default limit.
        var shown = FinishResults(20000);
        var expected = new List<int>();
        // The queue order is pilots, ships, engines, each in book order. Items with another unlock
        // type are left out, since records do not unlock them.
        foreach (var books in new[] { PilotManager.GetBooks(), ShipManager.GetBooks(), EngineManager.GetBooks() })
            foreach (var b in books)
                if (b.UNLOCK_TYPE is "PLAY" or "HIGH_SCORE" or "TOTAL_SCORE") expected.Add(b.CODE);
        Assert.Equal(expected, shown);
        Assert.Equal(GameState.Menu, State);
    }

    [Fact]
    public void Items_still_queued_when_the_game_ends_are_queued_again_after_the_next_run()
    {
        // records that reach every threshold: the first run queues many items at once
        UserManager.SAVE_DATA.TotalScore = 1_000_000;
        UserManager.SAVE_DATA.HighScore = 1_000_000;
        UserManager.SAVE_DATA.GamePlay = 100_000;
        PlayAndCrash(300, 0);
        // the game ends while the first reward is on screen: that one is granted, the rest still wait in the queue
        Assert.True(Host.RunUntil(() => Host.World.FindObjectOfType<PopupGetReward>() != null, 400));
        var queue = GameManager.Instance!.listCode;
        Assert.True(queue.Count >= 2, "the records should queue several items");
        // The codes are copied out as numbers before the host goes away, to be compared with the
        // second game.
        int shownFirst = queue[0], waiting = queue[1];
        var dir = game.DataDir;
        Host.Dispose();

        using var again = new GameFixture(new GameSetup { DataDir = dir, TutorialSeen = true });
        Assert.True(Owns(shownFirst), "the reward on screen is granted when it shows");
        Assert.False(Owns(waiting), "an item that never showed must not be granted");
        again.ToMenu();
        again.Host.Tap(360, 140);
        Assert.True(again.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 200));
        // The stored records still pass the thresholds, so this crash queues the unowned items
        // again, and the one already granted no longer stands in front.
        PlayerManager.Instance!.bDie = true;
        Assert.True(again.Host.RunUntil(() => again.World.FindObjectOfType<PopupGetReward>() != null, 600));
        // the waiting item heads the new queue and is the reward now on screen
        Assert.Equal(waiting, GameManager.Instance!.listCode[0]);
        Assert.Equal(waiting, again.World.FindObjectOfType<PopupGetReward>()!.nCode);
        Assert.True(Owns(waiting));
    }

    /// <summary>
    /// The rows fit a running sum in which the first candidate whose sum is at least r wins.
    /// Weights 5, 3, 2 sum to 5, 8, 10, so r from 0 to 5 picks the first, 6 to 8 the second and 9
    /// the third.
    /// </summary>
    public static TheoryData<int[], int, int> WalkCases => new()
    {
        // weights, r, chosen index (-1 = none)
        { new[] { 5, 3, 2 }, 0, 0 },
        { new[] { 5, 3, 2 }, 5, 0 },   // the first candidate wins one value more than its weight
        { new[] { 5, 3, 2 }, 6, 1 },
        { new[] { 5, 3, 2 }, 8, 1 },
        { new[] { 5, 3, 2 }, 9, 2 },   // the last one wins one value fewer
        { new[] { 0, 0, 0 }, 0, 0 },   // all weights zero: the first is chosen
        { new int[0], 0, -1 },         // no candidates: no offer
    };

    [Theory]
    [MemberData(nameof(WalkCases))]
    public void The_lucky_draw_walks_the_weights(int[] weights, int r, int chosen)
    {
        var codes = weights.Select((_, i) => 100 + i).ToList();
        int code = GameManager.WalkCandidates(weights.ToList(), codes, r);
        // Candidate codes start at 100, so the 0 returned for no candidate cannot be mistaken for
        // one of them.
        Assert.Equal(chosen < 0 ? 0 : 100 + chosen, code);
    }

    [Fact]
    public void A_run_that_unlocks_something_offers_no_lucky_chance_even_with_a_video_ready()
    {
        game.ToMenu();
        // Without a loaded clip the offer could be missing for that reason alone, and the test
        // would prove nothing about unlocks.
        Assert.True(Host.RunUntil(() => AdsManager.Instance.IsLoadedRewardVideo(), 600),
            "the sponsor clip should load in the menu");
        PlayAndCrash(300, 0);
        for (int i = 0; i < 600 && State != GameState.Menu; i++)
        {
            Assert.Null(Host.World.FindObjectOfType<PopupLuckyChance>());
            var popup = Host.World.FindObjectOfType<PopupGetReward>();
            if (popup != null && popup.GetActionClose() != null) popup.StartActionClose();
            Host.Step();
        }
        // Confirms the premise that this run did unlock something; reaching the menu then shows
        // the whole results flow was watched.
        Assert.True(GameManager.Instance!.bGetUnlock);
        Assert.Equal(GameState.Menu, State);
    }

    /// <summary>
    /// Searches pilots, then ships, then engines, and returns 0 when no book matches.
    /// </summary>
    private static int FirstCode(Func<Book, bool> pred)
    {
        foreach (var books in new[] { PilotManager.GetBooks(), ShipManager.GetBooks(), EngineManager.GetBooks() })
            foreach (var b in books) if (pred(b)) return b.CODE;
        return 0;
    }

    private static bool Owns(int code) =>
        PilotManager.IsHaveItem(code) || ShipManager.IsHaveItem(code) || EngineManager.IsHaveItem(code);
}
