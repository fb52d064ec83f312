using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing.Tests.Robustness;

/// <summary>
/// A data folder the game cannot write to: it plays on with what it has in memory, tells the
/// player once that saving failed, logs the rest, and never harms the last good save.
/// </summary>
public sealed class SaveFailureTests
{
    private static readonly (string, string) SaveFailed = ("Notice",
        "Your progress could not be written to the disk.\n"
        + "Check the free space and the folder's permissions; the game goes on.");

    private static int StoredRuns(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, KeyValueStore.FileName)));
        var profile = doc.RootElement.GetProperty("strings").GetProperty(UserManager.SAVE_KEY).GetString()!;
        using var p = JsonDocument.Parse(profile);
        return p.RootElement.GetProperty("GamePlay").GetInt32();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_told_once_and_the_game_plays_on()
    {
        // the data folder's parent is a file: nothing can ever be written there (not even by root)
        var parent = Path.Combine(Path.GetTempPath(), "rw-notadir-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(parent, "a file, not a folder");
        try
        {
            Log.Recent.Clear();
            using var w = new GameFixture(RobustGame.English with { DataDir = Path.Combine(parent, "data") });
            w.ToMenu();
            // the first start's records could not be written: the player hears of it in the menu
            Assert.Equal(new[] { SaveFailed }, w.Messages());
            w.Popups<PopupText>()[0].ButtonOK();
            w.Host.Steps(2);
            Assert.Empty(w.Messages());

            // runs go on, counted in memory; no second message and one line in the log for the whole streak
            w.PlayRun();
            w.PlayRun();
            Assert.Equal(2, UserManager.SAVE_DATA.GamePlay);
            Assert.Empty(w.Messages());
            Assert.Single(Log.Recent, l => l.Contains("[error]", StringComparison.Ordinal)
                && l.Contains("cannot save", StringComparison.Ordinal));
            Assert.False(Directory.Exists(Path.Combine(parent, "data")));
        }
        finally { File.Delete(parent); }
    }

    [Fact]
    public void A_notice_of_a_failed_save_over_the_results_still_closes_with_the_back_key_in_the_menu()
    {
        var dir = GameFixture.NewTempDir("rw-gone");
        try
        {
            using var w = new GameFixture(RobustGame.English with { DataDir = dir });
            w.ToMenu();
            Assert.Empty(w.Messages());
            // the folder goes away under the game (a removed stick, a cleaned-up folder):
            // the run's record cannot be written
            Directory.Delete(dir, true);
            File.WriteAllText(dir, "a file, not a folder");
            w.Host.Tap(360, 300);
            Assert.True(w.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 3600));
            // the notice comes with the results and is left open while they play out
            Assert.True(w.Host.RunUntil(() =>
            {
                foreach (var p in w.Popups<Popup>()) if (p is PopupGetReward or PopupLuckyChance) p.ButtonClose();
                return GameManager.GetGameState() == GameState.Menu;
            }, 3600));
            w.Host.Steps(2);
            Assert.Equal(new[] { SaveFailed }, w.Messages());

            // the back key closes the notice, and opens no quit box over it
            w.Host.Key(Keys.Back);
            w.Host.Steps(2);
            Assert.Empty(w.Messages());
        }
        finally { if (File.Exists(dir)) File.Delete(dir); }
    }

    [SkippableFact]
    public void A_full_disk_keeps_the_last_good_save_and_the_game_catches_up_when_there_is_room()
    {
        using var disk = new TinyDisk();
        Skip.IfNot(disk.Ready, disk.Why);
        var data = Path.Combine(disk.Mount, "data");
        using var w = new GameFixture(RobustGame.English with { DataDir = data });
        w.PlayRun();
        Assert.Equal(1, StoredRuns(data));
        var good = File.ReadAllText(Path.Combine(data, KeyValueStore.FileName));

        // the disk fills up from elsewhere; the next start still reads everything
        w.Host.Dispose();
        disk.Fill();
        Log.Recent.Clear();
        w.Start();
        w.ToMenu();
        Assert.Empty(w.Messages());
        Assert.Equal(1, UserManager.SAVE_DATA.GamePlay);

        // a run ends: its save fails, the player is told after the run, the old file stays whole
        w.Host.Tap(360, 300);
        Assert.True(w.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 600));
        Assert.True(w.Host.RunUntil(() => GameManager.GetGameState() == GameState.GameOver, 3600));
        w.Host.Steps(2);
        Assert.Equal(new[] { SaveFailed }, w.Messages());
        Assert.Equal(good, File.ReadAllText(Path.Combine(data, KeyValueStore.FileName)));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        foreach (var p in w.Popups<PopupText>()) p.ButtonOK();
        // a lucky-chance offer may come first, as the random draw has it
        Assert.True(w.Host.RunUntil(() =>
        {
            foreach (var p in w.Popups<PopupLuckyChance>()) p.ButtonClose();
            return GameManager.GetGameState() == GameState.Menu || w.Popups<PopupGetReward>().Count > 0;
        }, 3600));
        Assert.Equal(2, UserManager.SAVE_DATA.GamePlay);

        // room again: the next save writes everything the game kept in memory
        disk.Free();
        w.PlayRun();
        Assert.Equal(3, UserManager.SAVE_DATA.GamePlay);
        Assert.Equal(3, StoredRuns(data));
        Assert.Empty(w.Messages());

        // and a new failure after a good save is told again
        disk.Fill();
        w.PlayRun();
        Assert.Equal(new[] { SaveFailed }, w.Messages());
        Assert.Equal(3, StoredRuns(data));
    }
}
