/*
 * Drives the pilot, ship and engine collection screens in a headless game and checks both what the
 * player sees and what gets saved. Each test builds its own CollectionWorld first, then sets up
 * the profile through the static managers, and only after that opens a screen, since the screen is
 * judged on the state it opened with. Ship tests that need a certain item go through OpenShips,
 * which leaves that item resting in the centre. From there a test clicks, steps frames and
 * compares the visible buttons, the profile in memory and the stored text.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Collections;

public class CollectionScreenTests
{
    /// <summary>
    /// Calls the Button component directly instead of sending a pointer press, so no screen
    /// position is involved. A missing object or component ends the test with an exception.
    /// </summary>
    static void Click(GameObject? go) => go!.GetComponent<Button>()!.Click();

    /// <summary>
    /// The step between the menu button and the lookup gives the popup a frame before its scroller
    /// is moved. The centre argument is a row's IDX, its place in the list, and not its CODE.
    /// </summary>
    static PopupShip OpenShips(CollectionWorld w, int centre)
    {
        w.Ui.ButtonShip();
        w.Host.Step();
        var screen = w.Single<PopupShip>();
        w.Centre(screen.objScroll!, centre);
        return screen;
    }

    /// <summary>
    /// Looks at the whole parent chain, so a button under a hidden panel counts as not shown even
    /// if its own flag is on. Null counts as not shown too.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    [Fact]
    public void Buying_with_exactly_enough_stars_pays_selects_shows_the_reward_and_reopens_on_the_item()
    {
        using var w = new CollectionWorld();
        var row = ShipManager.GetFindCode(30004);
        // Guards the premise: ship 30004 must be one sold for stars, or the rest of the test would
        // mean nothing.
        Assert.Equal("COIN", row.UNLOCK_TYPE);
        // Having exactly the price is the edge case: the purchase must go through and leave 0. The
        // next test takes the other side of the edge, one star less.
        UserManager.SAVE_DATA.CurrentStar = row.UNLOCK_VALUE;
        UserManager.Save();

        var screen = OpenShips(w, row.IDX);
        Assert.True(Shown(screen.objButtonStar!.GameObject));
        Assert.Equal(row.UNLOCK_VALUE.ToString(), screen.objButtonStar.textCount!.Value);
        Assert.False(Shown(screen.objButtonQuest!.GameObject));

        Click(screen.objButtonStar.GameObject);

        // No frame is stepped after the click, so payment, ownership, selection and the save must
        // all be finished when the click returns.
        Assert.Equal(0, UserManager.SAVE_DATA.CurrentStar);
        Assert.True(ShipManager.IsHaveItem(row.CODE));
        Assert.False(ShipManager.IsNewItem(row.CODE));
        Assert.Equal(row.CODE, UserManager.SAVE_DATA.UseShip);
        // Matches three neighbouring fields in their stored order. The comma after the 0 matters:
        // it proves the whole number is 0.
        Assert.Contains("\"UseShip\":" + row.CODE + ",\"UseEngine\":40000,\"CurrentStar\":0,",
            w.Host.World.Store!.GetString(UserManager.SAVE_KEY));
        // The old screen is only hidden at this point; it goes away later, along with the reward
        // popup.
        Assert.False(screen.GameObject.ActiveSelf);
        var reward = w.Single<PopupGetReward>();
        Assert.Equal(row.CODE, reward.nCode);
        Assert.Equal(TextManager.GetText(TextId.Purchased), reward.textTitle!.Value);

        w.Host.Step();
        reward.ButtonClose();
        // Both popups must be gone before the next lookup, because Single fails if the old screen
        // is still found beside the new one.
        Assert.True(w.Host.RunUntil(() => !screen.Alive() && !reward.Alive(), 300));
        w.Host.Steps(2);
        var fresh = w.Single<PopupShip>();
        Assert.True(fresh.GameObject.ActiveSelf);
        // Nothing was centred by hand this time, so the new screen has found the bought ship by
        // itself.
        Assert.Equal(row.IDX, fresh.objScroll!.nItemNearest);
        Assert.True(Shown(fresh.objButtonSelected));
        Assert.False(Shown(fresh.objButtonStar!.GameObject));
    }

    [Fact]
    public void One_star_short_buys_nothing()
    {
        using var w = new CollectionWorld();
        var row = ShipManager.GetFindCode(30004);
        UserManager.SAVE_DATA.CurrentStar = row.UNLOCK_VALUE - 1;
        var screen = OpenShips(w, row.IDX);
        Click(screen.objButtonStar!.GameObject);
        w.Host.Step();
        // A refused purchase must leave no trace: the balance, the ownership and the starting ship
        // 30000 are as before, and the star button is still offered.
        Assert.Equal(row.UNLOCK_VALUE - 1, UserManager.SAVE_DATA.CurrentStar);
        Assert.False(ShipManager.IsHaveItem(row.CODE));
        Assert.Equal(30000, UserManager.SAVE_DATA.UseShip);
        Assert.True(Shown(screen.objButtonStar.GameObject));
        Assert.Empty(w.Find<PopupGetReward>());
    }

    [Fact]
    public void A_purchase_short_of_stars_says_so_for_a_moment()
    {
        using var w = new CollectionWorld();
        var row = ShipManager.GetFindCode(30004);
        UserManager.SAVE_DATA.CurrentStar = row.UNLOCK_VALUE - 1;
        var screen = OpenShips(w, row.IDX);
        w.Host.Step();
        // Checked before the click as well, so that the later check proves the click brought the
        // message up.
        Assert.False(Shown(screen.textNotEnough!.GameObject));
        Click(screen.objButtonStar!.GameObject);
        w.Host.Step();
        Assert.True(Shown(screen.textNotEnough.GameObject));
        Assert.Equal(TextManager.GetText(TextId.NotEnoughStars), screen.textNotEnough.Value);
        // No input is given during these two seconds, so the message has to go away by itself.
        w.Host.RunSeconds(2f);
        Assert.False(Shown(screen.textNotEnough.GameObject));
    }

    /// <summary>
    /// Each case pairs a ship with the one counter its quest reads and a value below the goal. A
    /// reached value of 7 must read as 7, a slash and the row's UNLOCK_VALUE. The counter is set
    /// before the screen opens.
    /// </summary>
    [Theory]
    [InlineData(30006, "PLAY", TextId.UnlockGamePlay, 7)]
    [InlineData(30002, "HIGH_SCORE", TextId.UnlockHighScore, 12)]
    [InlineData(30003, "TOTAL_SCORE", TextId.UnlockTotalScore, 150)]
    public void A_locked_item_shows_its_quest_and_the_progress_towards_it(
        int code, string type, int textId, int reached)
    {
        using var w = new CollectionWorld();
        var row = ShipManager.GetFindCode(code);
        Assert.Equal(type, row.UNLOCK_TYPE);
        var p = UserManager.SAVE_DATA;
        if (type == "PLAY") p.GamePlay = reached;
        if (type == "HIGH_SCORE") p.HighScore = reached;
        if (type == "TOTAL_SCORE") p.TotalScore = reached;

        var screen = OpenShips(w, row.IDX);
        var quest = screen.objButtonQuest!;
        Assert.True(Shown(quest.GameObject));
        Assert.False(Shown(screen.objButtonStar!.GameObject));
        Assert.False(Shown(screen.objButtonSelect));
        Assert.False(Shown(screen.objButtonSelected));
        Assert.Equal(TextManager.GetText(textId), quest.textType!.Value);
        // Without this, the comparison above would also pass if the text were missing and both
        // sides came out empty.
        Assert.NotEqual("", quest.textType.Value);
        Assert.Equal(reached + "/" + row.UNLOCK_VALUE, quest.textCount!.Value);

        // The scroller's list is in IDX order, so the row's IDX finds its item directly.
        var item = screen.objScroll!.listItem[row.IDX].GetComponent<Item>()!;
        Assert.Equal(Item.COLOR_NOT_HAVE, item.imgItem!.Color);
        Assert.True(item.imgLock!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Selecting_an_owned_ship_puts_it_in_use_and_the_title_screen_shows_it_after_closing()
    {
        using var w = new CollectionWorld();
        // A fresh profile already owns one ship, so this second one makes the collection counter
        // start with 2. The save below puts it in the store before the screen opens.
        ShipManager.AddHaveItem(30005, false);
        ShipManager.Save();
        var screen = OpenShips(w, ShipManager.GetFindCode(30005).IDX);
        Assert.True(Shown(screen.objButtonSelect));
        Assert.False(Shown(screen.objButtonSelected));
        Assert.Equal("2/" + ShipManager.GetCount(), screen.textCollectCount!.Value);
        var item = screen.objScroll!.listItem[ShipManager.GetFindCode(30005).IDX].GetComponent<Item>()!;
        Assert.Equal(Item.COLOR_HAVE, item.imgItem!.Color);
        Assert.False(item.imgLock!.GameObject.ActiveSelf);

        Click(screen.objButtonSelect);
        w.Host.Step();
        Assert.Equal(30005, UserManager.SAVE_DATA.UseShip);
        Assert.Contains("\"UseShip\":30005", w.Host.World.Store!.GetString(UserManager.SAVE_KEY));
        // The select and selected buttons swap places on the open screen, without it being
        // reopened.
        Assert.True(Shown(screen.objButtonSelected));
        Assert.False(Shown(screen.objButtonSelect));

        // Leaving by the back key must destroy the screen and bring the title panel back with the
        // new ship's picture.
        w.Host.Key(Keys.Back);
        w.Host.Steps(3);
        Assert.False(screen.Alive());
        var centre = w.Ui.objUITitleCenter!;
        Assert.True(centre.GameObject.ActiveSelf);
        Assert.Equal("Images/Ship/ship30005", centre.imgShip!.Sprite!.Path);
    }

    [Theory]
    [InlineData("pilot")]
    [InlineData("ship")]
    [InlineData("engine")]
    public void Each_screen_lists_its_whole_catalogue_with_pictures_and_starts_on_the_item_in_use(string kind)
    {
        using var w = new CollectionWorld();
        // The three popups are different types with separate managers, so the switch reduces them
        // to the shared base class, a count and a picture path, and one set of checks serves them
        // all.
        PopupCollection screen;
        int count;
        string picture;
        switch (kind)
        {
            case "pilot":
                w.Ui.ButtonPilot(); w.Host.Step();
                screen = w.Single<PopupPilot>();
                count = PilotManager.GetCount();
                picture = "Images/Pilot/pilot20001";
                break;
            case "ship":
                w.Ui.ButtonShip(); w.Host.Step();
                screen = w.Single<PopupShip>();
                count = ShipManager.GetCount();
                picture = "Images/Ship/ship30001";
                break;
            default:
                w.Ui.ButtonEngine(); w.Host.Step();
                screen = w.Single<PopupEngine>();
                count = EngineManager.GetCount();
                picture = "Images/Engine/engine40001";
                break;
        }
        var items = screen.objScroll!.listItem;
        Assert.Equal(count, items.Count);
        // A fresh profile owns and uses just the first item of each kind, hence index 0 and a
        // counter beginning with 1.
        Assert.Equal(0, screen.objScroll.nItemNearest);
        Assert.Equal("1/" + count, screen.textCollectCount!.Value);
        // Item 1 is not owned yet, so this also shows that locked items get their picture.
        Assert.Equal(picture, items[1].GetComponent<Item>()!.imgItem!.Sprite!.Path);
        Assert.True(Shown(screen.objButtonSelected));
        Assert.NotEqual("", screen.textItemName!.Value);
    }
}
