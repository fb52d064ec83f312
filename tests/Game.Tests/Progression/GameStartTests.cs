using Ringwing.Engine;

namespace Ringwing.Tests.Progression;

/// <summary>The real program's start-up with the progression data.</summary>
public class GameStartTests
{
    [Fact]
    public void ProfileAndItemsSurviveARestartOfTheGame()
    {
        Application.SystemLanguageOverride = Language.Korean;
        try
        {
            string dir;
            using (var game = new GameFixture())
            {
                dir = game.DataDir;
                game.ToMenu();
                Assert.True(FontManager.HasInstance);
                Assert.NotNull(FontManager.Instance.fontKorean);
                Assert.Equal(23, UserManager.SAVE_DATA.LanguageType);
                Assert.True(ShipManager.GetCount() >= 30);

                var s = game.World.Store!;
                Assert.StartsWith("{\"LanguageType\":23,", s.GetString(UserManager.SAVE_KEY));
                Assert.Equal("{\"itemdata\":[{\"CODE\":20000,\"ICON_NEW\":false}]}", s.GetString(PilotManager.SAVE_KEY));

                UserManager.SAVE_DATA.UseShip = 30002;
                UserManager.SAVE_DATA.CurrentStar = 40;
                UserManager.Save();
                ShipManager.AddHaveItem(30002, true);
                ShipManager.Save();
                game.Host.Steps(2);
                var ship = ShipManager.GetFindCode(30002);
                var pilot = PilotManager.GetFindCode(20000);
                var engine = EngineManager.GetFindCode(40000);
                Assert.Equal(ship.SCORE_BONUS + pilot.SCORE_BONUS + engine.SCORE_BONUS, InfoManager.SCORE_BONUS);
                Assert.Equal(ship.MOVE_SPEED + pilot.MOVE_SPEED + engine.MOVE_SPEED, InfoManager.MOVE_SPEED);

                // keep the folder for the second start
                dir = Path.Combine(Path.GetTempPath(), "ringwing-restart-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(dir);
                File.Copy(s.FilePath, Path.Combine(dir, KeyValueStore.FileName));
            }

            using (var again = new GameFixture(dataDir: dir))
            {
                again.ToMenu();
                Assert.Equal(30002, UserManager.SAVE_DATA.UseShip);
                Assert.Equal(40, UserManager.SAVE_DATA.CurrentStar);
                Assert.True(ShipManager.IsNewItem(30002));
                Assert.Equal(ShipManager.GetFindCode(30002).SCORE_BONUS + PilotManager.GetFindCode(20000).SCORE_BONUS + EngineManager.GetFindCode(40000).SCORE_BONUS, InfoManager.SCORE_BONUS);
            }
        }
        finally
        {
            Application.SystemLanguageOverride = null;
        }
    }
}
