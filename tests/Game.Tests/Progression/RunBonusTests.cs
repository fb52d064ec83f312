/*
 * Checks how the catalogue rows of the selected pilot, ship and engine add up to the run bonuses,
 * and how lookups answer for unknown codes and rows. Each test starts a world without a scene,
 * writes small catalogues into its own asset folder, calls InfoManager.Update and reads the static
 * totals. Those totals change only after another Update, so it must follow each change of
 * selection or table.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Progression;

public class RunBonusTests
{
    /// <summary>No scene, and catalogues of the test's own.</summary>
    static readonly GameSetup OwnTables = new()
    {
        Scene = TestScene.None,
        Language = Language.Korean,
        OwnAssets = true,
    };

    const string Header =
        "# test catalogue\nIDX,CODE,MOVE_SPEED,UNIT_SIZE,SCORE_BONUS,STAR_BONUS,UNLOCK_TYPE,UNLOCK_VALUE,CHANCE\n";

    /// <summary>The bonuses of the selected items: speed, size, score and stars.</summary>
    static (int, int, int, int) Bonuses =>
        (InfoManager.MOVE_SPEED, InfoManager.UNIT_SIZE, InfoManager.SCORE_BONUS, InfoManager.STAR_BONUS);

    static GameFixture WorldWithCatalogues()
    {
        var w = new GameFixture(OwnTables);
        w.WriteAsset("Data/data_pilot.csv", Header + "0,20000,2,0,10,5,NONE,0,0\n1,20001,-4,1,0,0,COIN,10,5\n");
        w.WriteAsset("Data/data_ship.csv", Header + "0,30000,5,10,15,3,NONE,0,0\n1,30001,-20,14,-40,0,COIN,10,5\n");
        w.WriteAsset("Data/data_engine.csv", Header + "0,40000,-1,2,5,2,NONE,0,0\n1,40001,30,-3,0,1,PLAY,3,0\n");
        return w;
    }

    /// <summary>
    /// Each total is a plain sum over the three first rows: speed 2 + 5 - 1 = 6, score 10 + 15 + 5
    /// = 30.
    /// </summary>
    [Fact]
    public void Selected_items_give_the_run_bonuses()
    {
        using var w = WorldWithCatalogues();
        InfoManager.Update();
        Assert.Equal((6, 12, 30, 10), Bonuses);

        InfoManager.fPos = 690;
        Assert.Equal(6, InfoManager.GetScore());
        // 30 percent of 6 is 1.8 and 2 is expected, so the fraction is not simply cut off.
        Assert.Equal(2, InfoManager.GetBonusScore());
        InfoManager.nStar = 7;
        Assert.Equal(15, InfoManager.GetStar() + InfoManager.GetBonusStar());
    }

    [Fact]
    public void Changed_selection_and_unknown_codes()
    {
        using var w = WorldWithCatalogues();
        UserManager.SAVE_DATA.UsePilot = 20001;
        UserManager.SAVE_DATA.UseShip = 30001;
        UserManager.SAVE_DATA.UseEngine = 49999; // not in the catalogue: its first row counts
        InfoManager.Update();
        Assert.Equal((-25, 17, -35, 2), Bonuses);
        InfoManager.fPos = 1250;
        // The score bonus of -35 percent can be negative: 12 gives -4.2, expected as -4.
        Assert.Equal(-4, InfoManager.GetBonusScore());
        Assert.Same(EngineManager.GetFindCode(40000), EngineManager.GetFindCode(49999));
        // A row past the end gives a blank Book, while GetFindIndex below falls back to the first
        // row.
        Assert.Equal(0, EngineManager.GetBook(2).CODE);
        Assert.Equal("", EngineManager.GetBook(2).UNLOCK_TYPE);
        Assert.Equal(40001, EngineManager.GetFindIndex(1).CODE);
        Assert.Equal(40000, EngineManager.GetFindIndex(7).CODE);
    }

    [Fact]
    public void Empty_or_missing_catalogue_gives_no_bonus_and_is_read_again_later()
    {
        using var w = new GameFixture(OwnTables);
        w.WriteAsset("Data/data_ship.csv", Header);
        InfoManager.Update();
        Assert.Equal((0, 0, 0, 0), Bonuses);
        Assert.Equal(0, ShipManager.GetCount());
        Assert.Equal(0, ShipManager.GetFindCode(30000).CODE);

        w.WriteAsset("Data/data_ship.csv", Header + "0,30000,5,10,15,3,NONE,0,0\n");
        // No restart is needed, because an empty table is not kept as the final answer.
        Assert.Equal(1, ShipManager.GetCount());
        InfoManager.Update();
        Assert.Equal(15, InfoManager.SCORE_BONUS);
    }
}
