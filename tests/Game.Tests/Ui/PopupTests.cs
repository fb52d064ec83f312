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
