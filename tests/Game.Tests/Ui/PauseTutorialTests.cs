/*
 * Checks the pause and how-to-play popups, which share two habits: they stop game time while open,
 * and the back key closes them. Further tests cover the order of menu action and closing, the box
 * that decides whether the tutorial is shown again, and the paging. The popups' state is partly
 * static (the bPause flags, Time.TimeScale, the back-key list), so closing has to put all of it
 * back.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

public class PauseTutorialTests
{
    [Theory]
    [InlineData(UiScene.PATH_PAUSE)]
    [InlineData(UiScene.PATH_TUTORIAL)]
    public void Stops_game_time_while_open_and_restores_exactly_1(string path)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        // Half speed is set so that the check after closing can tell a fixed 1 from a restored
        // earlier value.
        Time.TimeScale = 0.5f;
        var p = w.Open<Popup>(path);
        Assert.Equal(0f, Time.TimeScale);
        // The path decides which of the two flags is set; after closing both must be clear.
        Assert.True(PopupPause.bPause || PopupTutorial.bPause);
        Assert.Null(p.objShowingPanel);
        w.Host.Steps(10);
        Assert.Equal(0f, Time.TimeScale);

        w.Back(); // both take the back key as their close
        w.Host.Step();
        Assert.False(p.Alive());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PopupPause.bPause);
        Assert.False(PopupTutorial.bPause);
        Assert.Empty(AndroidKeyMgr.mBackKeyCallback);
    }

    [Fact]
    public void Pause_menu_button_runs_the_menu_action_then_closes()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var p = w.Open<PopupPause>(UiScene.PATH_PAUSE);
        var log = new List<string>();
        // Alive() is logged from inside the action, so "menu True" shows that it ran before the
        // popup closed, and the single entry that it ran once.
        p.SetActionMenu(() => log.Add("menu " + p.Alive()));
        p.ButtonMenu();
        w.Host.Step();
        Assert.Equal(new[] { "menu True" }, log);
        Assert.False(p.Alive());
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// In a run the box starts empty whatever was stored: a stored 1 with no tick becomes 0, and
    /// two ticks also give 0. When browsing, the stored value comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, 1)]   // ticked at the start of a run: not again
    [InlineData(true, 2, 1, 0)]   // ticked twice is unticked
    [InlineData(true, 0, 1, 0)]
    [InlineData(false, 0, 1, 1)]  // browsing from the settings keeps "don't show again"
    [InlineData(false, 0, 0, 0)]  // and keeps "show it"
    public void Tutorial_stores_its_box_on_every_close_and_browsing_keeps_the_choice(
        bool game, int ticks, int before, int expected)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        PlayerPrefs.SetInt(GlobalStatic.PREF_TUTORIAL, before);
        var t = w.Open<PopupTutorial>(UiScene.PATH_TUTORIAL);
        t.Set(game);
        Assert.Equal(game, t.objCheckParent!.ActiveSelf);
        // The background is transparent over a run and opaque when opened from the settings.
        Assert.Equal(game ? 0f : 1f, t.imgBackground!.Color.A);
        for (int i = 0; i < ticks; i++) t.ButtonCheck();
        w.Host.Step();
        Assert.Equal(t.bCheck, t.objCheckOn!.ActiveSelf);
        Assert.Equal(!t.bCheck, t.objCheckOff!.ActiveSelf);

        t.ButtonClose();
        w.Host.Step();
        Assert.False(t.Alive());
        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal(expected, PlayerPrefs.GetInt(GlobalStatic.PREF_TUTORIAL, -1));
    }

    [Fact]
    public void Page_counter_wraps_at_both_ends_and_shows_only_the_current_page()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var t = w.Open<PopupTutorial>(UiScene.PATH_TUTORIAL);
        t.Set(true);
        int n = t.imgTutorial.Count;
        // With four pages or more, the first, second and last are different pages, so the checks
        // below cannot pass by accident.
        Assert.True(n >= 4);
        Assert.Equal($"1/{n}", t.textCount!.Value);

        // Left from the first page goes to the last. The counter is one-based and the list
        // zero-based, so page n is index n - 1. Comparing all active indexes also shows that the
        // other pages are hidden.
        t.ButtonLeft();
        Assert.Equal($"{n}/{n}", t.textCount.Value);
        Assert.Equal(new[] { n - 1 }, Enumerable.Range(0, n).Where(i => t.imgTutorial[i].ActiveSelf));
        t.ButtonRight();
        Assert.Equal($"1/{n}", t.textCount.Value);
        t.ButtonRight();
        w.Host.Step();
        Assert.Equal($"2/{n}", t.textCount.Value);
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, n).Where(i => t.imgTutorial[i].ActiveSelf));

        // The arrow key pages too: from 2 to 1, and then round to the last page.
        w.Host.Key(Keys.Left); w.Host.Step();
        w.Host.Key(Keys.Left); w.Host.Step();
        Assert.Equal($"{n}/{n}", t.textCount.Value);
    }
}
