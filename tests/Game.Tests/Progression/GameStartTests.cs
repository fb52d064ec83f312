/*
 * Starts the whole game twice on the same stored data and checks what the second start makes of
 * it. The first start reaches the menu, changes the profile in UserManager.SAVE_DATA and saves it;
 * the second loads it, either from the same data directory or from a copy of the store's text. The
 * selected pilot, ship and engine are then looked up in their catalogues, and their summed bonuses
 * appear in InfoManager. Changes must follow ToMenu and precede Save to reach the second start.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Progression;

/// <summary>The real program's start-up with the progression data.</summary>
public class GameStartTests
{
    /// <summary>
    /// A stored selection the catalogue lacks (an older or edited profile): the first item of that
    /// kind takes its place, the stored profile is corrected, and a run has a ship and ends.
    /// </summary>
    [Theory]
    [InlineData(20000, 39999, 40000)]
    [InlineData(29999, 30000, 40000)]
    [InlineData(20000, 30000, 49999)]
    [InlineData(29999, 39999, 49999)]
    public void An_unknown_stored_item_falls_back_to_the_first_of_its_kind_and_the_run_still_ends(
        int pilot, int ship, int engine)
    {
        using var first = new GameFixture();
        first.ToMenu();
        var p = UserManager.SAVE_DATA;
        (p.UsePilot, p.UseShip, p.UseEngine) = (pilot, ship, engine);
        // Writes the codes as they are, unknown ones included; the correction is left to the next
        // start.
        UserManager.Save();
        // the program ends; the next start finds the stored selection
        first.Host.Dispose();
        var dir = first.DataDir;
        // The log outlives the first game, so it is emptied to count only the second start's
        // messages.
        Log.Recent.Clear();
        using var game = new GameFixture(new GameSetup { DataDir = dir, TutorialSeen = true });
        game.ToMenu();
        var d = UserManager.SAVE_DATA;
        Assert.Equal((20000, 30000, 40000), (d.UsePilot, d.UseShip, d.UseEngine));
        // Looks into the store as well as the loaded profile: a correction held only in memory
        // would be needed again at the next start.
        Assert.Contains("\"UsePilot\":20000,\"UseShip\":30000,\"UseEngine\":40000",
            game.World.Store!.GetString(UserManager.SAVE_KEY));
        // One message is expected for each unknown code: 29999, 39999, 49999 gives three, while
        // 20000, 39999, 40000 gives one for the ship alone.
        int unknown = (pilot != 20000 ? 1 : 0) + (ship != 30000 ? 1 : 0) + (engine != 40000 ? 1 : 0);
        int logged = Log.Recent.Count(l => l.Contains("not in the catalogue", StringComparison.Ordinal));
        Assert.True(unknown == logged, string.Join("\n", Log.Recent));
        // Row 0 of each catalogue is the fallback, so the bonus must be the sum of those three
        // rows.
        var firstRows = (PilotManager.GetBook(0), ShipManager.GetBook(0), EngineManager.GetBook(0));
        Assert.Equal(firstRows.Item1.SCORE_BONUS + firstRows.Item2.SCORE_BONUS + firstRows.Item3.SCORE_BONUS,
            InfoManager.SCORE_BONUS);
        Assert.NotNull(game.World.Find("UITitleCenter")!.GetComponent<UITitleCenter>()!.imgShip!.Sprite);

        // the run has a ship, and a ship flying straight on meets the course and ends the run
        game.Host.Tap(360, 300);
        Assert.True(game.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 200));
        Assert.NotNull(PlayerManager.Instance!.objCharacter);
        // 3600 frames are a minute of game time at 60 steps a second, flown without further input.
        Assert.True(game.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 3600),
            "the run never ended");
    }

    [Fact]
    public void Profile_and_items_survive_a_restart_of_the_game()
    {
        var korean = new GameSetup { Language = Language.Korean };
        string store;
        using (var game = new GameFixture(korean))
        {
            game.ToMenu();
            Assert.True(FontManager.HasInstance);
            Assert.NotNull(FontManager.Instance.fontKorean);
            Assert.Equal(23, UserManager.SAVE_DATA.LanguageType);
            Assert.True(ShipManager.GetCount() >= 30);

            var s = game.World.Store!;
            Assert.StartsWith("{\"LanguageType\":23,", s.GetString(UserManager.SAVE_KEY));
            // A new profile owns the starting pilot, which is not marked as new.
            Assert.Equal("{\"itemdata\":[{\"CODE\":20000,\"ICON_NEW\":false}]}", s.GetString(PilotManager.SAVE_KEY));

            UserManager.SAVE_DATA.UseShip = 30002;
            UserManager.SAVE_DATA.CurrentStar = 40;
            UserManager.Save();
            // The true flag marks the ship as new; owned items are saved apart from the profile,
            // so both Save calls are needed.
            ShipManager.AddHaveItem(30002, true);
            ShipManager.Save();
            // The totals in InfoManager are expected to follow the changed selection within two
            // frames, with no call from here.
            game.Host.Steps(2);
            var ship = ShipManager.GetFindCode(30002);
            var pilot = PilotManager.GetFindCode(20000);
            var engine = EngineManager.GetFindCode(40000);
            Assert.Equal(ship.SCORE_BONUS + pilot.SCORE_BONUS + engine.SCORE_BONUS, InfoManager.SCORE_BONUS);
            Assert.Equal(ship.MOVE_SPEED + pilot.MOVE_SPEED + engine.MOVE_SPEED, InfoManager.MOVE_SPEED);

            // keep the store for the second start
            store = File.ReadAllText(s.FilePath);
        }

        var stored = new Dictionary<string, string> { [KeyValueStore.FileName] = store };
        // Same setup and language, but the store file is in place before the game starts, so the
        // values below can only come from that text.
        using (var again = new GameFixture(korean with { Files = stored }))
        {
            again.ToMenu();
            Assert.Equal(30002, UserManager.SAVE_DATA.UseShip);
            Assert.Equal(40, UserManager.SAVE_DATA.CurrentStar);
            Assert.True(ShipManager.IsNewItem(30002));
            int bonus = ShipManager.GetFindCode(30002).SCORE_BONUS + PilotManager.GetFindCode(20000).SCORE_BONUS
                + EngineManager.GetFindCode(40000).SCORE_BONUS;
            Assert.Equal(bonus, InfoManager.SCORE_BONUS);
        }
    }
}
