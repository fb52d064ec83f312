namespace Ringwing.Tests.Robustness;

public static class RobustGame
{
    /// <summary>The whole game in English, past the first-run tutorial, so a tap plays a run at once.</summary>
    public static readonly GameSetup English = GameSetup.English with { TutorialSeen = true };

    /// <summary>
    /// From the menu: one tap, then no input, so the ship flies straight on into the course and the
    /// run ends; closes the screens the results bring, and waits for the menu again.
    /// </summary>
    public static void PlayRun(this GameFixture game)
    {
        game.ToMenu();
        game.Host.Tap(360, 300);
        Assert.True(game.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 3600),
            "the run did not end");
        Assert.True(game.Host.RunUntil(() =>
        {
            if (GameManager.GetGameState() == GameState.Menu) return true;
            foreach (var p in game.Popups<Popup>()) if (p is PopupGetReward or PopupLuckyChance) p.ButtonClose();
            return false;
        }, 3600), "the results never ended");
    }
}
