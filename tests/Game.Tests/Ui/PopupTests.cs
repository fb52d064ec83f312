using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

public class PopupTests
{
    [Theory]
    [InlineData(10, "Reward", "50 stars")]
    [InlineData(23, "보상", "별 50개")]
    public void A_star_reward_is_headed_and_named_as_stars_not_as_a_new_item(int language, string heading, string name)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        UserManager.SAVE_DATA.LanguageType = language;
        TextManager.Load(language);
        RewardScene.RegisterTemplates(w.Host.World.Resources);
        var popup = w.Open<PopupGetReward>("Prefabs/Popup/PopupGetReward");
        popup.SetItem(1, 50, true);
        w.Host.Step();
        Assert.Equal(heading, popup.textTitle!.Value);
        Assert.True(popup.textItemName!.GameObject.ActiveSelf);
        Assert.Equal(name, popup.textItemName.Value);
    }

    /// <summary>
    /// An item's bonuses on the reward popup follow its own collection: a pilot or an engine shows
    /// only the bonuses it has (never "Size 0.0"), a ship all four.
    /// </summary>
    [Theory]
    [InlineData(20001, "InfoScoreBonus InfoStarBonus")]
    [InlineData(20003, "InfoStarBonus")]
    [InlineData(30001, "InfoMoveSpeed InfoShipSize InfoScoreBonus InfoStarBonus")]
    [InlineData(40002, "InfoMoveSpeed InfoScoreBonus")]
    public void A_reward_shows_the_bonuses_its_collection_shows(int code, string shown)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        RewardScene.RegisterTemplates(w.Host.World.Resources);
        var popup = w.Open<PopupGetReward>("Prefabs/Popup/PopupGetReward");
        popup.SetItem(code, 0, false);
        w.Host.Step();
        var info = popup.objInfo!;
        var groups = new[] { info.InfoMoveSpeed!, info.InfoShipSize!, info.InfoScoreBonus!, info.InfoStarBonus! };
        Assert.Equal(shown, string.Join(" ", groups.Where(g => g.ActiveSelf).Select(g => g.Name)));
    }

    /// <summary>
    /// The reward popup is kept and opened again for the next reward: what one reward changed
    /// (a star prize's gold name and "Reward" heading, a purchase's heading, an unlock's figures,
    /// the parts shown) must not show on the next, which looks as a newly built popup does.
    /// </summary>
    [Theory]
    [InlineData(1, "purchase", 20001, "unlock")]
    [InlineData(30001, "unlock", 1, "star")]
    [InlineData(1, "star", 40002, "purchase")]
    [InlineData(20003, "purchase", 30001, "unlock")]
    public void A_reward_popup_opened_again_looks_as_a_new_one(int firstCode, string firstWay, int nextCode,
        string nextWay)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        RewardScene.RegisterTemplates(w.Host.World.Resources);
        var first = OpenReward(w, firstCode, firstWay);
        w.Host.Steps(30);
        first.ButtonClose();
        Assert.True(w.Host.RunUntil(() => !first.Alive(), 120), "the first reward did not close");

        var again = OpenReward(w, nextCode, nextWay);
        Assert.Same(first, again); // the kept popup, not a new build
        var fresh = OpenReward(w, nextCode, nextWay);
        Assert.NotSame(again, fresh);
        w.Host.Steps(60);
        Assert.Equal(Look(fresh.GameObject), Look(again.GameObject));
    }

    /// <summary>
    /// The lucky chance's offer is kept the same way: a star prize's gold name stays with that offer.
    /// </summary>
    [Theory]
    [InlineData(1, 20001)]
    [InlineData(30001, 1)]
    [InlineData(1, 40002)]
    public void A_lucky_chance_offered_again_looks_as_a_new_one(int firstCode, int nextCode)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        CollectionScene.RegisterTemplates(w.Host.World.Resources);
        var first = w.Open<PopupLuckyChance>(CollectionScene.PATH_LUCKY);
        first.SetItem(firstCode);
        w.Host.Steps(30);
        first.ButtonNo();
        Assert.True(w.Host.RunUntil(() => !first.Alive(), 120), "the first offer did not close");

        var again = w.Open<PopupLuckyChance>(CollectionScene.PATH_LUCKY);
        Assert.Same(first, again);
        var fresh = w.Open<PopupLuckyChance>(CollectionScene.PATH_LUCKY);
        // the same draw of stars for both, so their counts agree
        Rand.SetSeed(5);
        again.SetItem(nextCode);
        Rand.SetSeed(5);
        fresh.SetItem(nextCode);
        w.Host.Steps(60);
        Assert.Equal(Look(fresh.GameObject), Look(again.GameObject));
        Assert.False(again.bYes);
    }

    /// <summary>
    /// The how-to-play card is kept too, and opens from a run (with its don't-show-again box) and
    /// from the settings (without, its close button moved up): each opening looks as a new card does.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_how_to_play_card_opened_again_looks_as_a_new_one(bool firstInRun, bool nextInRun)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        UiScene.RegisterTemplates(w.Host.World.Resources);
        var first = w.Open<PopupTutorial>(UiScene.PATH_TUTORIAL);
        first.Set(firstInRun);
        first.ButtonRight();
        first.ButtonCheck();
        w.Host.Steps(5);
        first.ButtonCloseNoSound();
        Assert.True(w.Host.RunUntil(() => !first.Alive(), 120), "the first card did not close");

        var again = w.Open<PopupTutorial>(UiScene.PATH_TUTORIAL);
        Assert.Same(first, again);
        again.Set(nextInRun);
        var fresh = w.Open<PopupTutorial>(UiScene.PATH_TUTORIAL);
        fresh.Set(nextInRun);
        w.Host.Steps(5);
        Assert.Equal(Look(fresh.GameObject), Look(again.GameObject));
        Assert.Equal(fresh.rtClose!.AnchoredPosition, again.rtClose!.AnchoredPosition);
    }

    static PopupGetReward OpenReward(GameFixture w, int code, string way)
    {
        var p = w.Open<PopupGetReward>(RewardScene.PATH_GET_REWARD);
        p.SetItem(code, code == 1 ? 50 : 0, false);
        if (way == "unlock") p.SetUnlock("HIGH SCORE", "152/100");
        else p.SetUnlock("", "");
        if (way == "purchase") PopupGetReward.SetHeading(p.textTitle, TextId.Purchased);
        return p;
    }

    /// <summary>What a player sees of a tree: which objects show, with their size, texts and pictures.</summary>
    static string Look(GameObject go)
    {
        var sb = new System.Text.StringBuilder();
        void Walk(GameObject g, string at)
        {
            sb.Append(at).Append(g.Name);
            // a hidden part shows nothing of what it holds
            if (!g.ActiveSelf) { sb.Append(" off\n"); return; }
            var sc = g.Transform.LocalScale;
            sb.Append(" scale ").Append(sc.X.ToString("0.00")).Append(',').Append(sc.Y.ToString("0.00"));
            if (g.GetComponent<Ringwing.Engine.Text>() is { } t)
                sb.Append(" text '").Append(t.Value).Append("' ").Append(t.Color);
            if (g.GetComponent<Image>() is { } i)
                sb.Append(" image ").Append(i.Sprite?.Path).Append(' ').Append(i.Tint);
            sb.Append('\n');
            for (int k = 0; k < g.Transform.ChildCount; k++) Walk(g.Transform.GetChild(k).GameObject, at + "  ");
        }
        Walk(go, "");
        return sb.ToString();
    }

    static float Scale(Popup p) => p.objShowingPanel!.Transform.LocalScale.X;

    /// <summary>
    /// Steps until the popup's panel scale stops changing (or the popup is gone), recording every frame.
    /// </summary>
    static List<float> Record(GameFixture w, Popup p, int frames)
    {
        var seen = new List<float> { Scale(p) };
        for (int i = 0; i < frames && p.Alive(); i++)
        {
            w.Host.Step();
            seen.Add(Scale(p));
        }
        return seen;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Show_pops_from_zero_over_1_1_and_0_9_to_rest_in_game_time(int fps)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        w.Host.FrameTime = 1f / fps;
        var p = w.Build<ProbePopup>((_, _) => { });
        var seen = Record(w, p, 60);

        Assert.Equal(0f, seen[0]);
        int peak = seen.IndexOf(1.1f), rest = seen.FindLastIndex(s => s != 1.0f) + 1;
        Assert.True(peak > 0 && rest > peak, string.Join(" ", seen));
        Assert.True(seen.Take(peak).Max() > 1.1f, "it passes the overshoot bound by a step before it is clamped");
        // the undershoot: below 0.9 for one frame, then clamped to 0.9 and settling from there in the same frame
        int low = peak + seen.Skip(peak).Take(rest - peak).Select((s, i) => (s, i)).MinBy(x => x.s).i;
        Assert.True(seen[low] < 0.9f);
        Assert.Equal(0.9f + 5f / fps, seen[low + 1], 4);
        Assert.All(seen.Skip(rest), s => Assert.Equal(1.0f, s));
        // 1.1 at 10/s, 0.2 down and 0.1 up at 5/s: 0.17 s of movement plus the frames spent on the bounds
        float restTime = rest / (float)fps;
        Assert.InRange(restTime, 0.17f, 0.17f + 5f / fps);
    }

    [Fact]
    public void Hide_dips_swells_vanishes_then_runs_the_close_action_and_destroys()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var p = w.Build<ProbePopup>((_, _) => { });
        w.Host.RunSeconds(0.5f);
        int ran = 0;
        p.SetActionClose(() => { ran++; p.Log.Add("action"); });

        p.ButtonCloseNoSound();
        var seen = new List<float> { Scale(p) };
        while (p.Alive())
        {
            Assert.Equal(0, ran);
            w.Host.Step();
            seen.Add(Scale(p));
            Assert.True(seen.Count < 100);
        }
        int dip = seen.IndexOf(0.9f), swell = seen.IndexOf(1.1f), gone = seen.LastIndexOf(0f);
        Assert.Equal(1.0f, seen[0]);
        Assert.True(dip > 0 && swell > dip && gone > swell, string.Join(" ", seen));
        Assert.InRange((seen.Count - 1) / 60f, 0.17f, 0.17f + 6f / 60f);
        Assert.Equal(new[] { "action", "destroyed" }, p.Log);
    }

    [Fact]
    public void Animations_stand_still_while_game_time_is_stopped()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var p = w.Build<ProbePopup>((_, _) => { });
        w.Host.Steps(3);
        float s = Scale(p);
        Time.TimeScale = 0f;
        w.Host.Steps(30);
        Assert.Equal(s, Scale(p));

        Time.TimeScale = 1f;
        w.Host.RunSeconds(0.5f);
        Time.TimeScale = 0f;
        p.ButtonCloseNoSound();
        w.Host.Steps(120);
        Assert.True(p.Alive(), "a hide started while time stands still does not finish");
        Time.TimeScale = 1f;
        w.Host.RunSeconds(0.5f);
        Assert.False(p.Alive());
    }

    [Fact]
    public void Two_close_requests_destroy_once_and_run_the_close_action_once()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var p = w.Build<ProbePopup>((_, _) => { });
        w.Host.RunSeconds(0.5f);
        int ran = 0;
        p.SetActionClose(() => ran++);

        p.ButtonClose();
        w.Host.Steps(3);
        w.Back(); // the back key during the hide: a second hide starts
        w.Host.RunSeconds(1f);

        Assert.False(p.Alive());
        Assert.Equal(1, ran);
        Assert.Equal(new[] { "destroyed" }, p.Log);
        Assert.Empty(AndroidKeyMgr.mBackKeyCallback);
    }

    [Fact]
    public void Without_a_showing_panel_the_popup_closes_in_the_same_frame_action_first()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var p = w.Build<ProbePopup>((_, _) => { }, panel: false);
        p.SetActionClose(() => p.Log.Add("action"));
        w.Host.Step();

        p.ButtonCloseNoSound();
        Assert.Equal(new[] { "action" }, p.Log);
        w.Host.Step();
        Assert.False(p.Alive());
        Assert.Equal(new[] { "action", "destroyed" }, p.Log);
    }

    [Fact]
    public void SetActionClose_drops_the_old_action_and_StartActionClose_runs_once_keeping_the_popup()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var p = w.Build<ProbePopup>((_, _) => { }, panel: false);
        var log = new List<string>();
        p.SetActionClose(() => log.Add("old"));
        p.SetActionClose(() => log.Add("new"));
        p.StartActionClose();
        p.StartActionClose();
        w.Host.Step();
        Assert.Equal(new[] { "new" }, log);
        Assert.True(p.Alive());
        Assert.Null(p.GetActionClose());
    }
}
