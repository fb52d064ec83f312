/*
 * Checks which callbacks a rewarded-advert flow gives through AdsManager.StartReward, in what
 * order, and when the next clip is requested. The first class installs a FakeAds before the first
 * frame, so a test chooses what the network reports and then runs frames for AdsManager to act on
 * it. The second keeps the desktop's own SponsorClipVideo and lets game time pass instead. Flows
 * are judged by the words their callbacks append to a list, so a wrong order, a repeat or an
 * omission shows in one comparison.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Services;

public class RewardFlowTests
{
    /// <summary>
    /// The fake must be in place before the first frame because the game requests a clip at
    /// start-up. That request is still unanswered on return, so ads.Loads is 1 and the test reports
    /// its outcome. The caller disposes the game.
    /// </summary>
    static (GameFixture game, FakeAds ads) Start()
    {
        var ads = new FakeAds();
        var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g => PlatformServices.Ads = ads,
        });
        game.ToMenu();
        return (game, ads);
    }

    internal static void StartFlow(List<string> log) => AdsManager.Instance.StartReward(
        () => log.Add("notReachable"), () => log.Add("start"), () => log.Add("loaded"),
        () => log.Add("failed"), () => log.Add("reward"), () => log.Add("close"));

    /// <summary>
    /// Each script step names what the network reports (L loaded, F failed, R rewarded, C closed,
    /// B the back key pressed) before one frame runs.
    /// </summary>
    static void Play(GameFixture game, FakeAds ads, string[] script)
    {
        foreach (var step in script)
        {
            // Letters in one step are reported before the same frame: RC brings reward and close
            // together, while R then C puts a frame between them. An empty step reports nothing
            // and only lets a frame pass.
            foreach (char c in step)
            {
                switch (c)
                {
                    case 'L': ads.Loaded(); break;
                    case 'F': ads.Failed(); break;
                    case 'R': ads.Rewarded(); break;
                    case 'C': ads.Closed(); break;
                    case 'B': game.Host.Key(Keys.Back); break;
                }
            }
            game.Host.Steps(1);
        }
    }

    /// <summary>
    /// With L, C, R the close is acted on in the second frame, so the reward reported before the
    /// third adds nothing. With B, L the clip arrives after the cancel, so loaded stays out of the
    /// log.
    /// </summary>
    [Theory]
    [InlineData("watched to the reward", new[] { "L", "RC", "", "" }, "start loaded reward close")]
    [InlineData("reward reported, closed a frame later", new[] { "L", "R", "C", "" }, "start loaded reward close")]
    [InlineData("closed early", new[] { "L", "C", "", "" }, "start loaded close")]
    [InlineData("reward after the close was seen is too late", new[] { "L", "C", "R", "" }, "start loaded close")]
    [InlineData("load failed", new[] { "F", "", "" }, "start failed close")]
    [InlineData("back key while loading", new[] { "B", "L", "", "" }, "start close")]
    public void Callbacks_come_in_the_order_of_the_outcome(string outcome, string[] script, string expected)
    {
        var (game, ads) = Start();
        using var _ = game;
        var log = new List<string>();
        StartFlow(log);
        Assert.Equal(new[] { "start" }, log);
        Play(game, ads, script);
        // Spare frames give a late or repeated callback time to show up in the log.
        game.Host.Steps(3);
        Assert.True(expected == string.Join(" ", log), $"{outcome}: {string.Join(" ", log)}");
        // the flow's back-key handler is gone, the menu's own is the newest again
        Assert.DoesNotContain((Action)AdsManager.Instance.routineRewardBackkey, AndroidKeyMgr.mBackKeyCallback);
    }

    /// <summary>
    /// A flow that ends asks for the next clip; one cancelled while its clip loads lets that load go on.
    /// </summary>
    [Theory]
    [InlineData("watched to the reward", new[] { "L", "RC", "", "" }, 2)]
    [InlineData("closed early", new[] { "L", "C", "", "" }, 2)]
    [InlineData("load failed", new[] { "F", "", "" }, 2)]
    [InlineData("back key while loading", new[] { "B", "", "" }, 1)]
    public void The_next_clip_is_asked_for_when_a_flow_ends(string outcome, string[] script, int requests)
    {
        var (game, ads) = Start();
        using var _ = game;
        ads.Failed(); // the request at start-up came to nothing
        game.Host.Steps(1);
        // Counted after the failure, so the start-up request is left out. A flow that runs to its
        // end then adds two, one for its own clip and one for the next; a cancelled flow adds only
        // its own.
        int before = ads.Loads;
        StartFlow(new List<string>());
        Play(game, ads, script);
        Assert.True(before + requests == ads.Loads, $"{outcome}: {ads.Loads - before} requests");
        // LOADING fits both outcomes: either the next request is under way, or the cancelled
        // flow's request was not withdrawn.
        Assert.Equal(AdsManager.StateReward.LOADING, AdsManager.Instance.GetStateRewardVideo());
    }

    [Fact]
    public void The_results_ask_for_a_clip_when_none_is_loaded_or_loading()
    {
        var (game, ads) = Start();
        using var _ = game;
        PlayerPrefs.SetInt(GlobalStatic.PREF_TUTORIAL, 1);
        ads.Failed();
        game.Host.Steps(1);
        int before = ads.Loads;
        for (int run = 1; run <= 2; run++)
        {
            game.Host.Tap(440, 60);
            Assert.True(game.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 200));
            PlayerManager.Instance!.bDie = true;
            Assert.True(game.Host.RunUntil(() => GameManager.GetGameState() == GameState.ResultReward, 400));
            // the first results ask again after the failure; the second find that request still under way
            Assert.Equal(before + 1, ads.Loads);
            // The condition acts as well as tests: each time it is evaluated it closes whichever
            // of the two result popups exists, until the game is back in the menu.
            Assert.True(game.Host.RunUntil(() =>
            {
                var results = new Popup?[]
                {
                    game.World.FindObjectOfType<PopupGetReward>(),
                    game.World.FindObjectOfType<PopupLuckyChance>(),
                };
                foreach (var p in results)
                    if (p != null && !p.IsDestroyed) p.ButtonCloseNoSound();
                return GameManager.GetGameState() == GameState.Menu;
            }, 3000));
            // Gives the menu time to take taps again before the next round.
            game.Host.RunSeconds(0.7f);
        }
    }

    /// <summary>
    /// The outcome is spread over two frames: the first frame after the report runs failed, and
    /// only the next one runs close.
    /// </summary>
    [Fact]
    public void Failed_load_closes_one_frame_after_the_failed_callback()
    {
        var (game, ads) = Start();
        using var _ = game;
        var log = new List<string>();
        StartFlow(log);
        ads.Failed();
        game.Host.Steps(1);
        Assert.Equal("start failed", string.Join(" ", log));
        game.Host.Steps(1);
        Assert.Equal("start failed close", string.Join(" ", log));
    }

    [Fact]
    public void Without_a_connection_only_the_not_reachable_callback_runs_and_nothing_is_requested()
    {
        var (game, ads) = Start();
        using var _ = game;
        // Both counts are taken before the connection drops, so the start-up request and the
        // handlers already registered are not charged to the flow.
        int loadsBefore = ads.Loads;
        int handlersBefore = AndroidKeyMgr.mBackKeyCallback.Count;
        game.Host.Services.IsNetworkReachable = false;
        var log = new List<string>();
        StartFlow(log);
        game.Host.Steps(5);
        Assert.Equal(new[] { "notReachable" }, log);
        Assert.Equal(loadsBefore, ads.Loads);
        Assert.Equal(handlersBefore, AndroidKeyMgr.mBackKeyCallback.Count);
    }

    /// <summary>
    /// No frame runs between StartFlow and the checks, so loaded and the show must both happen
    /// inside the call. Loads staying at 1 means the flow used the clip at hand and requested no
    /// other.
    /// </summary>
    [Fact]
    public void A_loaded_video_is_shown_inside_StartReward()
    {
        var (game, ads) = Start();
        using var _ = game;
        Assert.Equal(1, ads.Loads); // the first request at start-up
        ads.Loaded();
        Assert.True(AdsManager.Instance.IsLoadedRewardVideo());
        var log = new List<string>();
        StartFlow(log);
        Assert.Equal("start loaded", string.Join(" ", log));
        Assert.Equal(1, ads.Shows);
        Assert.Equal(1, ads.Loads);
        // after the show nothing is loaded until a flow asks again
        Assert.False(AdsManager.Instance.IsLoadedRewardVideo());
    }

    /// <summary>
    /// A clip outlives the flow that wanted it: loaded while no flow runs, it is kept unshown for
    /// the next one. The first log is compared again at the end because the cancelled flow's
    /// callbacks must not hear of the second flow.
    /// </summary>
    [Fact]
    public void A_video_that_loads_after_a_cancelled_flow_stays_and_the_next_flow_shows_it_at_once()
    {
        var (game, ads) = Start();
        using var _ = game;
        var first = new List<string>();
        StartFlow(first);
        game.Host.Key(Keys.Back);
        game.Host.Steps(1);
        Assert.Equal("start close", string.Join(" ", first));
        ads.Loaded();
        game.Host.Steps(2);
        Assert.Equal(0, ads.Shows);
        var second = new List<string>();
        StartFlow(second);
        Assert.Equal("start loaded", string.Join(" ", second));
        Assert.Equal(1, ads.Shows);
        Assert.Equal("start close", string.Join(" ", first));
    }

    /// <summary>
    /// The game is built by hand because Start would run frames up to the menu, and the flow has to
    /// begin before any frame.
    /// </summary>
    [Fact]
    public void A_flow_before_the_ad_services_are_up_fails_and_closes()
    {
        var ads = new FakeAds();
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g => PlatformServices.Ads = ads,
        });
        var log = new List<string>();
        // before the first frame: no consent yet, no video object
        StartFlow(log);
        game.Host.Steps(3);
        Assert.Equal("start failed close", string.Join(" ", log));
    }
}

/// <summary>The desktop's sponsor clip end to end: it loads after a moment, plays, pays and closes.</summary>
public class SponsorClipTests
{
    /// <summary>
    /// Fails the test if AdsADX.rewardedVideo holds any other type, so each call checks the
    /// provider as well as returning it.
    /// </summary>
    static SponsorClipVideo Video() => Assert.IsType<SponsorClipVideo>(AdsADX.rewardedVideo);

    [Fact]
    public void A_clip_watched_to_the_end_pays_and_closes_by_itself()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        Assert.True(game.Host.RunUntil(() => AdsManager.Instance.IsLoadedRewardVideo(), 300));
        var log = new List<string>();
        RewardFlowTests.StartFlow(log);
        Assert.Equal("start loaded", string.Join(" ", log));
        // Kept in a local because the video's Card is null once the clip has closed, as checked at
        // the end.
        var card = Video().Card;
        Assert.NotNull(card);
        var s = ServiceSettings.Current;
        // Stops half a second before the end, and the next wait goes half a second past it, so
        // IsFinished must change within that one second. The third wait covers the automatic
        // close.
        game.Host.RunSeconds(s.sponsorClipSeconds - 0.5f);
        Assert.False(card!.IsFinished);
        Assert.Equal("start loaded", string.Join(" ", log));
        game.Host.RunSeconds(1f);
        Assert.True(card.IsFinished);
        game.Host.RunSeconds(s.sponsorClipAutoCloseSeconds + 0.5f);
        Assert.Equal("start loaded reward close", string.Join(" ", log));
        Assert.Null(Video().Card);
        Assert.Null(game.World.Find("SponsorClipCanvas"));
        Assert.False(AdsManager.Instance.IsLoadedRewardVideo());
    }

    [Fact]
    public void Closing_the_clip_before_its_end_gives_no_reward()
    {
        using var game = new GameFixture(GameSetup.English);
        game.ToMenu();
        Assert.True(game.Host.RunUntil(() => AdsManager.Instance.IsLoadedRewardVideo(), 300));
        var log = new List<string>();
        AdsManager.Instance.StartReward(null, () => log.Add("start"), () => log.Add("loaded"),
            () => log.Add("failed"), () => log.Add("reward"), () => log.Add("close"));
        game.Host.RunSeconds(2f);
        var close = game.World.Find("SponsorClipCanvas")!.GetComponentInChildren<SponsorClipCard>()!
            .GameObject.Transform.Find("Close")!.GameObject.GetComponent<Button>()!;
        close.Click();
        // Waits a full clip length after the close, so a countdown that was still running would
        // reveal itself as a reward.
        game.Host.RunSeconds(ServiceSettings.Current.sponsorClipSeconds + 1f);
        Assert.Equal("start loaded close", string.Join(" ", log));
    }

    [Fact]
    public void The_fail_setting_makes_every_load_fail()
    {
        // Set before the first frame so that the start-up request already fails; the flow further
        // down then makes a request of its own, which needs its own loading time.
        using var game = new GameFixture(GameSetup.English with
        {
            BeforeFirstFrame = g => ServiceSettings.Current.sponsorClipFailToLoad = true,
        });
        game.ToMenu();
        game.Host.RunSeconds(ServiceSettings.Current.sponsorClipLoadSeconds + 0.5f);
        Assert.False(AdsManager.Instance.IsLoadedRewardVideo());
        Assert.Equal(AdsManager.StateReward.FAIL, AdsManager.Instance.GetStateRewardVideo());
        var log = new List<string>();
        AdsManager.Instance.StartReward(null, () => log.Add("start"), () => log.Add("loaded"),
            () => log.Add("failed"), () => log.Add("reward"), () => log.Add("close"));
        game.Host.RunSeconds(ServiceSettings.Current.sponsorClipLoadSeconds + 0.5f);
        Assert.Equal("start failed close", string.Join(" ", log));
    }
}
