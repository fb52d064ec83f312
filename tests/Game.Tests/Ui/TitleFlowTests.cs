using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

/// <summary>The title screen, the HUD and the pause popup in the whole game.</summary>
public class TitleFlowTests
{
    /// <summary>A point on the playfield that no control covers.</summary>
    static readonly Vector2 Empty = new(440, 60);

    static Vector2 CentreOf(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        return Vector2.Transform(rt.Rect.Center, go.Transform.WorldMatrix);
    }

    static GameObject Find(GameFixture g, string name) => g.World.Find(name) ?? throw new Xunit.Sdk.XunitException("no " + name);

    static void Tap(GameFixture g, Vector2 p) => g.Host.Tap(p.X, p.Y);

    static GameFixture Menu(bool tutorial = false)
    {
        var g = new GameFixture();
        if (!tutorial) PlayerPrefs.SetInt(GlobalStatic.PREF_TUTORIAL, 1);
        g.ToMenu();
        return g;
    }

    static void StartRun(GameFixture g, GameState until)
    {
        Tap(g, Empty);
        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == until, 300), "no " + until);
    }

    static int PausePopups(GameFixture g)
    {
        var list = new List<PopupPause>();
        foreach (var r in g.World.Roots) r.GetComponentsInChildren(list);
        return list.Count(p => p.Alive());
    }

    [Theory]
    [InlineData("ButtonSetting")]
    [InlineData("ButtonRecord")]
    [InlineData("ButtonPilot")]
    [InlineData("ButtonShip")]
    [InlineData("ButtonEngine")]
    [InlineData("ButtonMoreGame")]
    [InlineData("ButtonGPGS")]
    public void A_click_on_a_menu_button_never_starts_a_run(string button)
    {
        using var g = Menu();
        var at = CentreOf(Find(g, button));
        Assert.True(g.World.EventSystem.Raycast(at) != null, "the button is under the pointer");

        Tap(g, at);
        g.Host.RunSeconds(1f);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());

        // a press on the button released over the playfield does not start one either
        g.Host.Press(at.X, at.Y); g.Host.Step();
        g.Host.Move(Empty.X, Empty.Y); g.Host.Step();
        g.Host.Release(); g.Host.Step();
        g.Host.RunSeconds(0.5f);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
    }

    [Theory]
    [InlineData("ButtonSetting", "Prefabs/Popup/PopupSetting", true)]
    [InlineData("ButtonRecord", "Prefabs/Popup/PopupRecord", true)]
    [InlineData("ButtonPilot", "Prefabs/Popup/PopupPilot", false)]
    [InlineData("ButtonShip", "Prefabs/Popup/PopupShip", false)]
    [InlineData("ButtonEngine", "Prefabs/Popup/PopupEngine", false)]
    public void Menu_popups_hide_the_panels_they_cover_and_their_close_brings_them_back(string button, string path, bool coversTop)
    {
        using var g = Menu();
        ProbePopup? opened = null;
        g.World.Resources.Register(path, parent =>
        {
            var go = new GameObject("Probe", parent);
            go.AddComponent<RectTransform>().Stretch();
            opened = go.AddComponent<ProbePopup>();
            var panel = new GameObject("Panel", go.Transform);
            panel.AddComponent<RectTransform>();
            opened.objShowingPanel = panel;
            return go;
        });
        GameObject center = Find(g, "UITitleCenter"), left = Find(g, "UITitleLeft"), top = Find(g, "UITitleTop");

        Tap(g, CentreOf(Find(g, button)));
        Assert.NotNull(opened);
        Assert.Same(UIManager.Instance!.Transform, opened!.Transform.Parent);
        Assert.False(center.ActiveSelf);
        Assert.False(left.ActiveSelf);
        Assert.Equal(!coversTop, top.ActiveSelf);

        g.Host.RunSeconds(0.5f);
        g.Host.Key(Keys.Back);
        g.Host.RunSeconds(0.5f);
        Assert.False(opened.Alive());
        Assert.True(center.ActiveSelf && left.ActiveSelf && top.ActiveSelf);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
    }

    [Fact]
    public void A_click_between_two_menu_buttons_starts_no_run()
    {
        using var g = Menu();
        var a = CentreOf(Find(g, "ButtonPilot"));
        var b = CentreOf(Find(g, "ButtonShip"));
        Tap(g, (a + b) / 2);
        g.Host.RunSeconds(1f);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
    }

    [Fact]
    public void The_title_screen_answers_a_tap_on_the_playfield_with_a_run()
    {
        using var g = Menu();
        Assert.False(g.World.EventSystem.Raycast(Empty) != null);
        StartRun(g, GameState.GameReady);
        Assert.False(Find(g, "UITitleCenter").ActiveSelf);
        Assert.False(Find(g, "UITitleTop").ActiveSelf);
        Assert.True(Find(g, "UIScore").ActiveSelf);
    }

    [Fact]
    public void Back_key_in_a_run_opens_the_pause_popup_whose_menu_button_returns_to_the_menu()
    {
        using var g = Menu();
        StartRun(g, GameState.GamePlay);
        g.Host.Key(Keys.Back);
        g.Host.Step();
        Assert.Equal(1, PausePopups(g));
        Assert.Equal(0f, Time.TimeScale);

        Tap(g, CentreOf(Find(g, "ButtonMenu")));
        g.Host.Steps(2);
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        Assert.Equal(0, PausePopups(g));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Find(g, "UITitleCenter").ActiveSelf);
        Assert.False(Find(g, "UIScore").ActiveSelf);
    }

    [Fact]
    public void Back_key_on_the_pause_popup_resumes_the_run()
    {
        using var g = Menu();
        StartRun(g, GameState.GamePlay);
        g.Host.Key(Keys.Back); g.Host.Step();
        g.Host.Key(Keys.Back); g.Host.Step();
        Assert.Equal(0, PausePopups(g));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.GamePlay, GameManager.GetGameState());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Application_pause_opens_one_pause_popup_and_none_over_the_tutorial(bool tutorial)
    {
        using var g = Menu(tutorial);
        StartRun(g, GameState.GamePlay);
        g.Host.Step();
        Assert.Equal(tutorial, PopupTutorial.bPause);

        g.World.ApplicationPause(true);
        g.Host.Step();
        g.World.ApplicationPause(false);
        g.World.ApplicationPause(true);
        g.Host.Step();
        Assert.Equal(tutorial ? 0 : 1, PausePopups(g));
    }

    [Fact]
    public void Application_pause_in_the_menu_opens_nothing()
    {
        using var g = Menu();
        g.World.ApplicationPause(true);
        g.Host.Step();
        Assert.Equal(0, PausePopups(g));
    }

    [Fact]
    public void Centre_panel_shows_the_title_view_until_a_run_has_started_then_the_result_view()
    {
        using var g = Menu();
        Assert.True(Find(g, "Title").ActiveSelf);
        Assert.False(Find(g, "Result").ActiveSelf);

        StartRun(g, GameState.GamePlay);
        g.Host.Key(Keys.Back); g.Host.Step();
        g.Host.Steps(30); // a little of the run under the pause: nothing moves
        Tap(g, CentreOf(Find(g, "ButtonMenu")));
        g.Host.Steps(3);

        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        var result = Find(g, "Result");
        Assert.True(result.ActiveSelf);
        Assert.False(Find(g, "Title").ActiveSelf);
        int score = InfoManager.GetScore() + InfoManager.GetBonusScore();
        Assert.Equal(UITitleCenter.Format(score, InfoManager.GetBonusScore()), Find(g, "UITitleCenter").GetComponent<UITitleCenter>()!.textScore!.Value);
    }

    [Fact]
    public void Leaving_a_run_for_the_menu_at_once_still_ends_with_the_button_column_shown()
    {
        using var g = Menu();
        var left = Find(g, "UITitleLeft").GetComponent<UITitleLeft>()!;
        // the run starts: the column begins to slide out; the pause stops it half way
        StartRun(g, GameState.GameReady);
        g.Host.Steps(5);
        g.Host.Key(Keys.Back); g.Host.Step();
        Tap(g, CentreOf(Find(g, "ButtonMenu")));
        g.Host.RunSeconds(1.5f);

        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        Assert.True(left.objGroupButton!.ActiveInHierarchy);
        Assert.Equal(left.vMyStartPosition, left.objGroupButton.Transform.LocalPosition);
    }

    [Fact]
    public void Game_services_button_signs_in_when_signed_out_and_toggles_its_group_when_signed_in()
    {
        using var g = Menu();
        var gpgs = Find(g, "GPGS");
        var at = CentreOf(Find(g, "ButtonGPGS"));
        Assert.False(GPGSManager.Instance.isAuthenticated);
        Tap(g, at);
        Assert.False(gpgs.ActiveSelf);

        // the sign-in may take a while, or (with no account service) never come
        if (!g.Host.RunUntil(() => GPGSManager.Instance.isAuthenticated, 600)) return;
        g.Host.RunSeconds(1f);
        foreach (var p in g.World.Roots.SelectMany(r => { var l = new List<PopupText>(); r.GetComponentsInChildren(l); return l; }))
            GameObject.Destroy(p.GameObject);
        g.Host.Step();
        Tap(g, at);
        Assert.True(gpgs.ActiveSelf);
        Tap(g, at);
        Assert.False(gpgs.ActiveSelf);
    }
}
