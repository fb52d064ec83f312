/*
 * Checks how ScrollRectSnap places, wraps, snaps and reports its items, first in the real ship
 * screen and then in small scrollers of CountingItem from BuildScroller. Items have fixed places
 * in the row and the row itself moves: an item at X is centred when the row stands at minus X, so
 * with a spacing of 200 item 5 needs -1000. A built scroller starts on its first step, so tests
 * step once before they move it.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Collections;

public class ScrollerTests
{
    /// <summary>
    /// The item's place within the row, which scrolling does not change; only wrapping does.
    /// </summary>
    static float X(GameObject item) => item.GetComponent<RectTransform>()!.AnchoredPosition.X;

    [Fact]
    public void Opening_the_ship_screen_starts_on_the_selected_ship_without_moving_and_clears_its_new_mark()
    {
        using var w = new CollectionWorld();
        var row = ShipManager.GetBook(3);
        // Marked as new on purpose, so that the test can see the mark being cleared.
        ShipManager.AddHaveItem(row.CODE, true);
        ShipManager.Save();
        UserManager.SAVE_DATA.UseShip = row.CODE;
        UserManager.Save();

        w.Ui.ButtonShip();
        var screen = w.Single<PopupShip>();
        var snap = screen.objScroll!;
        float interval = snap.fItemInterval;
        int scrolls = w.Sounds(SoundManager.SE.SCROLL);

        var seen = new List<float>();
        // Every frame is recorded, since a slide or a jump that ends in the right place would not
        // show in the last position alone.
        for (int i = 0; i < 30; i++)
        {
            w.Host.Step();
            seen.Add(snap.parentScroll!.AnchoredPosition.X);
        }
        Assert.All(seen, x => Assert.Equal(-interval * row.IDX, x));
        Assert.Equal(row.IDX, snap.nItemNearest);
        Assert.Equal(scrolls, w.Sounds(SoundManager.SE.SCROLL));
        Assert.False(ShipManager.IsNewItem(row.CODE));
        Assert.Contains("{\"CODE\":" + row.CODE + ",\"ICON_NEW\":false}",
            w.Host.World.Store!.GetString(ShipManager.SAVE_KEY));
        var item = snap.listItem[row.IDX].GetComponent<Item>()!;
        Assert.False(item.imgIconNew!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Items_are_named_and_spaced_by_their_index_and_the_template_goes()
    {
        using var w = new CollectionWorld();
        var snap = w.BuildScroller(12, 0);
        // Kept in a variable now, because the template is destroyed in the first step.
        var template = snap.objItem;
        Assert.Equal(12, snap.listItem.Count);
        Assert.Equal("Item000", snap.listItem[0].Name);
        Assert.Equal("Item011", snap.listItem[11].Name);
        // Read before the first step, while the items still stand in plain index order and none
        // has been wrapped round.
        Assert.Equal(200f * 7, X(snap.listItem[7]));
        w.Host.Step();
        Assert.False(template.Alive());
    }

    [Fact]
    public void Five_endless_items_wrap_around_the_centre()
    {
        using var w = new CollectionWorld();
        var snap = w.BuildScroller(5, 0);
        w.Host.Step();
        // from the start 0 1 2 3 4 the two furthest right move round to the left: 3 4 0 1 2
        Assert.Equal(new[] { 0f, 200, 400, -400, -200 }, snap.listItem.Select(X).ToArray());

        // an item more than two intervals left of the centre jumps five intervals to the right
        snap.bDragging = true;
        // Item 0 is now 420 left of the centre, past the limit of 400, and item 2 at 400 is the
        // nearest, only 20 away.
        snap.parentScroll!.AnchoredPosition = new Vector2(-420, 0);
        w.Host.Step();
        Assert.Equal(1000f, X(snap.listItem[0]));
        Assert.Equal(2, snap.nItemNearest);
    }

    [Fact]
    public void Without_wrap_the_ends_stay_where_they_are()
    {
        using var w = new CollectionWorld();
        var snap = w.BuildScroller(5, 0, endless: false);
        w.Host.Step();
        snap.bDragging = true;
        // This is 100 beyond the last item at 800, and the nearest item must still be the last
        // one.
        snap.parentScroll!.AnchoredPosition = new Vector2(-900, 0);
        w.Host.Step();
        Assert.Equal(new[] { 0f, 200, 400, 600, 800 }, snap.listItem.Select(X).ToArray());
        Assert.Equal(4, snap.nItemNearest);
    }

    [Fact]
    public void Dragging_across_three_items_clicks_three_times_and_settles_on_the_third_once()
    {
        using var w = new CollectionWorld();
        var snap = w.BuildScroller(12, 2);
        w.Host.Step();
        w.Host.Steps(5);
        var item5 = snap.listItem[5].GetComponent<CountingItem>()!;
        var item2 = snap.listItem[2].GetComponent<CountingItem>()!;
        // Coming to rest at the start has already been reported once, so the check at the end
        // expects this single entry and no second one.
        Assert.Equal(new[] { 2 }, item2.Reports);
        int before = w.Sounds(SoundManager.SE.SCROLL);

        // drag the row 600 units to the left, slowly, and hold still before letting go
        w.Host.Press(660, 640);
        w.Host.Step();
        // Forty frames of 15 units make 600, three intervals, taking the row from -400 to -1000
        // past items 3, 4 and 5.
        for (float x = 660; x > 60; x -= 15) { w.Host.Move(x, 640); w.Host.Step(); }
        w.Host.Move(60, 640);
        w.Host.Steps(40);
        Assert.True(snap.bDragging);
        Assert.Equal(5, snap.nItemNearest);
        // Item 5 is in the centre but still held, and a report is due only after the release.
        Assert.Empty(item5.Reports);
        w.Host.Release();
        w.Host.RunSeconds(2f);

        Assert.Equal(before + 3, w.Sounds(SoundManager.SE.SCROLL));
        Assert.False(snap.bDragging);
        Assert.Equal(-1000f, snap.parentScroll!.AnchoredPosition.X);
        Assert.Equal(new[] { 5 }, item5.Reports);
        Assert.Equal(new[] { 2 }, item2.Reports);
    }

    /// <summary>
    /// Right and a wheel turn of -1 go forward to item 1. Left and +1 go back from item 0, which
    /// wraps to item 4.
    /// </summary>
    [Theory]
    [InlineData(Keys.Right, 0f, 1)]
    [InlineData(Keys.Left, 0f, 4)]
    [InlineData(Keys.None, -1f, 1)]
    [InlineData(Keys.None, 1f, 4)]
    public void Arrow_keys_and_the_wheel_step_one_item_with_one_click(Keys key, float wheel, int expected)
    {
        using var w = new CollectionWorld();
        var snap = w.BuildScroller(5, 0);
        w.Host.Steps(3);
        int before = w.Sounds(SoundManager.SE.SCROLL);
        if (key != Keys.None) w.Host.Key(key);
        // the wheel goes to the scroller under the pointer
        w.Host.Move(360, 640);
        if (wheel != 0) w.Host.Wheel(wheel);
        w.Host.Step();
        w.Host.RunSeconds(2f);

        Assert.Equal(expected, snap.nItemNearest);
        Assert.Equal(before + 1, w.Sounds(SoundManager.SE.SCROLL));
        // Item 4 has been wrapped to -200, so the row moves one step to 200 instead of running
        // across the whole list to -800.
        Assert.Equal(-X(snap.listItem[expected]), snap.parentScroll!.AnchoredPosition.X);
        Assert.Equal(new[] { expected }, snap.listItem[expected].GetComponent<CountingItem>()!.Reports);
    }
}
