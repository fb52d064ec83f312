/*
 * Checks who gets the back key and what the popups do with it. AndroidKeyMgr keeps a static list
 * of handlers and a press runs the newest one, so an open popup takes the key before the menu
 * does. The connecting indicator uses the bIgnore flag instead, which blocks the key altogether.
 * The last test covers the callbacks of the message box buttons.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

public class BackKeyTests
{
    [Fact]
    public void Back_key_closes_the_newest_popup_first_then_reaches_the_menu_handler()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        int menu = 0;
        // Registered before the popups, so it is reached last. It stays registered after it has
        // run, which is why a further press counts to 2.
        AndroidKeyMgr.Instance.AddBackKeyEvent(() => menu++);
        var a = w.Build<ProbePopup>((_, _) => { });
        int noOrYes = 0;
        var b = w.Open<PopupText>(UiScene.PATH_TEXT);
        // Both answers raise the same counter, so a 0 later shows that closing by the back key
        // runs neither of them.
        b.Set("t", "i", () => noOrYes++, () => noOrYes++);
        w.Host.RunSeconds(0.5f);

        w.Back();
        w.Host.Step();
        Assert.False(b.Alive());
        Assert.True(a.Alive());
        Assert.Equal(0, noOrYes);

        w.Back();
        w.Host.RunSeconds(0.5f);
        Assert.False(a.Alive());
        Assert.Equal(0, menu);

        w.Back();
        Assert.Equal(1, menu);
        w.Back();
        Assert.Equal(2, menu);
    }

    [Fact]
    public void Handlers_of_the_same_object_and_operation_are_one_entry()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        // Each mention of p.ButtonClose creates a new delegate, so the list has to compare target
        // and method. The count stays at 1 after the second add, one removal empties the list, and
        // removing once more does nothing.
        var p = w.Build<ProbePopup>((_, _) => { }, panel: false);
        var mgr = AndroidKeyMgr.Instance;
        mgr.AddBackKeyEvent(p.ButtonClose); // already registered by the popup itself
        Assert.Single(AndroidKeyMgr.mBackKeyCallback);
        mgr.RemoveBackKeyEvent(p.ButtonClose);
        Assert.Empty(AndroidKeyMgr.mBackKeyCallback);
        mgr.RemoveBackKeyEvent(p.ButtonClose);
        Assert.Empty(AndroidKeyMgr.mBackKeyCallback);
    }

    [Fact]
    public void Connecting_indicator_switches_the_back_key_off_and_its_end_switches_it_on()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        int menu = 0;
        AndroidKeyMgr.Instance.AddBackKeyEvent(() => menu++);
        var first = w.Open<PopupConnect>(UiScene.PATH_CONNECT);
        var second = w.Open<PopupConnect>(UiScene.PATH_CONNECT);
        Assert.True(AndroidKeyMgr.Instance.bIgnore);
        // The indicator adds no handler of its own; the flag alone keeps the key from the menu.
        Assert.DoesNotContain(AndroidKeyMgr.mBackKeyCallback, h => h.Target is PopupConnect);

        w.Back();
        Assert.Equal(0, menu);

        GameObject.Destroy(first.GameObject);
        // The flag is read after a frame has run, so that the destroyed popup has had its cleanup.
        w.Host.Step();
        Assert.False(AndroidKeyMgr.Instance.bIgnore);
        w.Back(); // a plain flag: the other indicator no longer blocks
        Assert.Equal(1, menu);
        Assert.True(second.Alive());
    }

    [Fact]
    public void Message_box_buttons_run_each_callback_at_most_once_and_do_not_close_it()
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var log = new List<string>();
        var two = w.Open<PopupText>(UiScene.PATH_TEXT);
        // Two callbacks show the pair of buttons, a single one shows OK alone.
        two.Set("", "?", () => log.Add("no"), () => log.Add("yes"));
        Assert.False(two.objButtonOne!.ActiveSelf);
        Assert.True(two.objButtonTwo!.ActiveSelf);
        // The second press of each button must do nothing, yet No must not use up the callback of
        // Yes.
        two.ButtonNo(); two.ButtonNo(); two.ButtonYes(); two.ButtonYes();

        var one = w.Open<PopupText>(UiScene.PATH_TEXT);
        one.Set("t", "i", () => log.Add("ok"));
        Assert.True(one.objButtonOne!.ActiveSelf);
        Assert.False(one.objButtonTwo!.ActiveSelf);
        Assert.Equal("i", one.textInfo!.Value);
        one.ButtonOK(); one.ButtonOK();
        w.Host.Step();

        Assert.Equal(new[] { "no", "yes", "ok" }, log);
        Assert.True(two.Alive() && one.Alive());
    }
}
