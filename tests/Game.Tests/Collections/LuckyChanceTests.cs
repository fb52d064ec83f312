/*
 * Checks the lucky-chance offer from the drawn prize to the moment the results screen may go on,
 * with the ad clip watched, closed early, cancelled, failed or outliving the popup. The nested
 * Offer boots a world with a FakeAds, opens the popup for a prize code and counts its close
 * callback in Closed. Tests press the popup's buttons, raise ad events in the order a network
 * would and step frames so the game can react. Ignoring and Muted read singletons shared by the
 * whole game, so each path that shows a clip must end with both off.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Collections;

public class LuckyChanceTests
{
    /// <summary>The game at the menu with a hand-driven ad network, and a lucky-chance offer open.</summary>
    sealed class Offer : IDisposable
    {
        /// <summary>
        /// Set by an initialiser, so it exists before the constructor body hands it to the game.
        /// </summary>
        public readonly FakeAds Ads = new();
        public readonly CollectionWorld W;
        public readonly PopupLuckyChance Popup;
        public int Closed;

        /// <summary>
        /// Code 1 offers stars, while an item code such as 30007 offers that item.
        /// </summary>
        public Offer(int code)
        {
            // The callback runs after the boot and before the first frame, so the fake network is
            // in place when the first frame runs.
            W = new CollectionWorld(() => PlatformServices.Ads = Ads);
            W.Host.Step();
            var t = Resources.Load<Template>("Prefabs/Popup/PopupLuckyChance")!;
            Popup = GameObject.Instantiate(t, W.Ui.Transform).GetComponent<PopupLuckyChance>()!;
            Popup.SetItem(code);
            Popup.SetActionClose(() => Closed++);
            W.Host.RunSeconds(1f);
        }

        /// <summary>
        /// Gives null once the popup is gone, so a test can ask for the indicator at any time
        /// without reading a destroyed popup.
        /// </summary>
        public GameObject? Connect => Popup.Alive() ? Popup.objPopupConnect : null;
        public bool Ignoring => AndroidKeyMgr.Instance.bIgnore;
        public bool Muted => SoundManager.Instance.bMuteAds;
        public void Back() { W.Host.Key(Keys.Back); W.Host.Step(); }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The cases sit on both sides of each step: 59 still gives 20 and 60 gives 50, 89 still gives
    /// 50 and 90 gives 100.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(59, 20)]
    [InlineData(60, 50)]
    [InlineData(89, 50)]
    [InlineData(90, 100)]
    [InlineData(99, 100)]
    public void A_star_prize_is_20_50_or_100_by_the_draw(int r, int stars) =>
        Assert.Equal(stars, PopupLuckyChance.StarPrize(r));

    [Fact]
    public void A_watched_clip_pays_the_stars_and_the_reward_popup_carries_the_results_on()
    {
        using var o = new Offer(1);
        var p = UserManager.SAVE_DATA;
        // Different starting values keep the two counters apart: a prize of 20 must give 25
        // current and 27 total stars.
        p.CurrentStar = 5;
        p.TotalStar = 7;
        // The size of the prize is drawn when the offer is made, so the test reads it and works
        // out the sums from it.
        int n = o.Popup.nStarCount;
        Assert.Contains(n, new[] { 20, 50, 100 });
        Assert.Equal("x" + n, o.Popup.textStarCount!.Value);
        Assert.True(o.Popup.imgStar!.GameObject.ActiveSelf);
        Assert.False(o.Popup.imgShip!.GameObject.ActiveSelf);

        o.Popup.ButtonYes();
        Assert.True(o.Connect.Alive());
        // While the clip is still loading the back key has to work, since it cancels the wait. It
        // is blocked only once the clip shows.
        Assert.False(o.Ignoring);
        o.Ads.Loaded();
        o.W.Host.Step();
        Assert.Equal(1, o.Ads.Shows);
        Assert.True(o.Ignoring);
        Assert.True(o.Muted);

        // the back key does nothing while the clip plays
        o.Back();
        o.Back();
        Assert.True(o.Popup.Alive());
        Assert.Equal(0, o.Closed);

        // The reward is reported before the close; a close without it pays nothing, as a later
        // test shows.
        o.Ads.Rewarded();
        o.Ads.Closed();
        o.Ads.Left();
        o.W.Host.Step();
        Assert.Equal(5 + n, p.CurrentStar);
        Assert.Equal(7 + n, p.TotalStar);
        Assert.Contains("\"CurrentStar\":" + (5 + n) + ",", o.W.Host.World.Store!.GetString(UserManager.SAVE_KEY));
        Assert.False(o.Ignoring);
        Assert.False(o.Muted);
        Assert.True(o.W.Host.RunUntil(() => !o.Popup.Alive(), 300));
        o.W.Host.Step();

        var reward = o.W.Single<PopupGetReward>();
        Assert.Equal(1, reward.nCode);
        // The offer is gone but its close callback has not run: it is passed on to the reward
        // popup, and runs once when that one closes.
        Assert.Equal(0, o.Closed);
        reward.ButtonClose();
        Assert.True(o.W.Host.RunUntil(() => !reward.Alive(), 300));
        Assert.Equal(1, o.Closed);
        // Repeated after the reward popup has closed, to prove that it only displays the prize and
        // does not pay it again.
        Assert.Equal(5 + n, p.CurrentStar);
    }

    [Fact]
    public void A_watched_clip_grants_an_item_prize_once_and_marked_new()
    {
        using var o = new Offer(30007);
        Assert.True(o.Popup.imgShip!.GameObject.ActiveSelf);
        Assert.Equal("Images/Ship/ship30007", o.Popup.imgShip.Sprite!.Path);
        Assert.True(o.Popup.objInfo!.GameObject.ActiveSelf);
        Assert.False(o.Popup.imgStar!.GameObject.ActiveSelf);
        int stars = UserManager.SAVE_DATA.CurrentStar;

        o.Popup.ButtonYes();
        o.Ads.Loaded();
        o.W.Host.Step();
        o.Ads.Rewarded();
        o.Ads.Closed();
        o.Ads.Left();
        Assert.True(o.W.Host.RunUntil(() => !o.Popup.Alive(), 300));
        o.W.Host.Steps(2);

        Assert.True(ShipManager.IsHaveItem(30007));
        Assert.True(ShipManager.IsNewItem(30007));
        // The starting ship and the prize make 2.
        Assert.Equal(2, ShipManager.GetCollectCount());
        Assert.Equal(stars, UserManager.SAVE_DATA.CurrentStar);
        Assert.Equal(30007, o.W.Single<PopupGetReward>().nCode);
        Assert.Equal(0, o.Closed);
    }

    [Fact]
    public void A_clip_closed_early_pays_nothing_and_the_offer_stays()
    {
        using var o = new Offer(1);
        int stars = UserManager.SAVE_DATA.CurrentStar;
        o.Popup.ButtonYes();
        o.Ads.Loaded();
        o.W.Host.Step();
        // Closing with no reward reported before it is what marks the clip as not watched to the
        // end.
        o.Ads.Closed();
        o.Ads.Left();
        o.W.Host.Steps(3);
        Assert.True(o.Popup.Alive());
        // The acceptance is taken back along with the indicator, the key block and the mute, and
        // the offer stays open.
        Assert.False(o.Popup.bYes);
        Assert.False(o.Connect.Alive());
        Assert.False(o.Ignoring);
        Assert.False(o.Muted);
        Assert.Equal(stars, UserManager.SAVE_DATA.CurrentStar);
    }

    [Fact]
    public void Declining_closes_the_offer_and_the_results_go_on_at_once()
    {
        using var o = new Offer(1);
        int stars = UserManager.SAVE_DATA.CurrentStar;
        o.Popup.ButtonNo();
        Assert.True(o.W.Host.RunUntil(() => !o.Popup.Alive(), 300));
        o.W.Host.Step();
        // With no reward popup in between, the callback runs as soon as the offer has closed.
        Assert.Equal(1, o.Closed);
        Assert.Equal(stars, UserManager.SAVE_DATA.CurrentStar);
        Assert.Empty(o.W.Find<PopupGetReward>());
        Assert.Equal(0, o.Ads.Shows);
    }

    [Fact]
    public void The_back_key_while_the_clip_loads_cancels_the_wait_and_a_second_press_declines()
    {
        using var o = new Offer(1);
        o.Popup.ButtonYes();
        o.W.Host.Step();
        Assert.True(o.Connect.Alive());

        // The first press is used up by the loading indicator, so the offer survives it and
        // nothing is reported as closed.
        o.Back();
        o.W.Host.Step();
        Assert.False(o.Connect.Alive());
        Assert.True(o.Popup.Alive());
        Assert.Equal(0, o.Closed);
        // the clip that finishes loading later does not pay anything
        o.Ads.Loaded();
        o.W.Host.Steps(2);
        Assert.Equal(0, o.Ads.Shows);
        Assert.False(o.Ignoring);

        o.Back();
        Assert.True(o.W.Host.RunUntil(() => !o.Popup.Alive(), 300));
        Assert.Equal(1, o.Closed);
        Assert.False(o.Popup.bYes);
    }

    /// <summary>
    /// Without a connection the message comes with no ad event at all; with one, it takes a failed
    /// load. Both must end in the same state and differ only in the text.
    /// </summary>
    [Theory]
    [InlineData(false, TextId.NoInternet)]
    [InlineData(true, TextId.VideoFailed)]
    public void No_connection_or_no_clip_says_so_and_the_offer_stays(bool connected, int message)
    {
        using var o = new Offer(1);
        o.W.Host.Services.IsNetworkReachable = connected;
        o.Popup.ButtonYes();
        if (connected) o.Ads.Failed();
        o.W.Host.Steps(3);

        var msg = o.W.Single<PopupText>();
        // The message hangs under the offer, so closing it leads back to the offer.
        Assert.Same(o.Popup.Transform, msg.Transform.Parent);
        Assert.Equal(TextManager.GetText(TextId.NoticeTitle), msg.textTitle!.Value);
        Assert.Equal(TextManager.GetText(message), msg.textInfo!.Value);
        Assert.False(o.Connect.Alive());
        Assert.False(o.Ignoring);
        Assert.True(o.Popup.Alive());
        Assert.Equal(0, o.Closed);

        msg.ButtonOK();
        o.W.Host.Step();
        Assert.False(msg.Alive());
        Assert.True(o.Popup.Alive());
    }

    [Fact]
    public void A_clip_that_closes_after_the_offer_is_gone_still_gives_back_the_key_and_the_sound()
    {
        using var o = new Offer(1);
        o.Popup.ButtonYes();
        o.Ads.Loaded();
        o.W.Host.Step();
        Assert.True(o.Ignoring && o.Muted);
        // Destroys the popup while its clip is showing, without going through its buttons. The
        // step after it lets the destruction take effect.
        GameObject.Destroy(o.Popup.GameObject);
        o.W.Host.Step();
        Assert.False(o.Popup.Alive());

        o.Ads.Closed();
        o.Ads.Left();
        o.W.Host.Steps(2);
        // Both flags outlive the popup, so if they stayed set the back key and the sound would be
        // dead for the rest of the game.
        Assert.False(o.Ignoring);
        Assert.False(o.Muted);
        Assert.Empty(o.W.Find<PopupGetReward>());
    }
}
