/*
 * Checks how the profile and the three lists of owned items are created, saved, read back,
 * exchanged as a cloud bundle and protected from unreadable text. The managers are static and hold
 * their records in memory, while the fixture's Store holds the saved texts, so many tests compare
 * both sides. Restart drops the memory and makes the managers read the same data folder again.
 * Records returns the stored texts in the order profile, pilots, ships, engines, and the
 * comparisons rely on that order.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Progression;

public class StoreTests
{
    /// <summary>The store and the tables without the scene, on a Korean device.</summary>
    static readonly GameSetup StoreOnly = new() { Scene = TestScene.None, Language = Language.Korean };

    /// <summary>
    /// Compared character by character, so key order and the absence of spaces count as part of the
    /// stored format. The 23 is the language of the Korean device set in StoreOnly.
    /// </summary>
    const string FreshProfile23 =
        "{\"LanguageType\":23,\"LastSaveTime\":0,\"UsePilot\":20000,\"UseShip\":30000,\"UseEngine\":40000,"
        + "\"CurrentStar\":0,\"HighScore\":0,\"TotalScore\":0,\"GamePlay\":0,\"PlayTime\":0,\"TotalStar\":0}";

    /// <summary>
    /// Makes all four managers load their records, which on a fresh install also stores the
    /// first-run ones. Call it before taking a snapshot, or a later first read could look like a
    /// change.
    /// </summary>
    static void TouchAll()
    {
        _ = UserManager.SAVE_DATA;
        PilotManager.GetCollectCount();
        ShipManager.GetCollectCount();
        EngineManager.GetCollectCount();
    }

    [Fact]
    public void Fresh_install_stores_the_first_run_records_exactly()
    {
        using var w = new GameFixture(StoreOnly);
        TouchAll();
        Assert.Equal(new[]
        {
            FreshProfile23,
            "{\"itemdata\":[{\"CODE\":20000,\"ICON_NEW\":false}]}",
            "{\"itemdata\":[{\"CODE\":30000,\"ICON_NEW\":false}]}",
            "{\"itemdata\":[{\"CODE\":40000,\"ICON_NEW\":false}]}",
        }, w.Records());
        Assert.Equal(1, PilotManager.GetCollectCount());
        Assert.Equal(1, ShipManager.GetCollectCount());
        Assert.Equal(1, EngineManager.GetCollectCount());
        Assert.True(PilotManager.IsHaveItem(20000) && ShipManager.IsHaveItem(30000) && EngineManager.IsHaveItem(40000));
        Assert.False(PilotManager.IsNewItem(20000) || ShipManager.IsNewItem(30000) || EngineManager.IsNewItem(40000));
        // Ownership is kept per kind: the pilot's start code means nothing to the ship list.
        Assert.False(ShipManager.IsHaveItem(20000));

        // the same bytes reach the disk: a new process reads them back unchanged
        var before = w.Records();
        w.Restart();
        Assert.Equal(before, w.Records());
    }

    /// <summary>
    /// The device language is stored as it is, even when it is Unknown; nothing is replaced by a
    /// default at this point.
    /// </summary>
    [Theory]
    [InlineData(Language.English)]
    [InlineData(15)]
    [InlineData(Language.Unknown)]
    public void Fresh_profile_takes_the_device_language(int lang)
    {
        using var w = new GameFixture(StoreOnly with { Language = lang });
        Assert.Equal(lang, UserManager.SAVE_DATA.LanguageType);
        // Reads the stored text as well, since the check above only sees the record in memory.
        Assert.StartsWith("{\"LanguageType\":" + lang + ",", w.Store.GetString(UserManager.SAVE_KEY));
    }

    [Fact]
    public void Profile_and_owned_items_survive_a_restart()
    {
        using var w = new GameFixture(StoreOnly);
        var p = UserManager.SAVE_DATA;
        p.LanguageType = 10;
        // This value and PlayTime below do not fit in 32 bits, so they fail if a long is narrowed
        // anywhere on the way to disk and back.
        p.LastSaveTime = 638_700_000_000_000_000L;
        p.UseShip = 30004;
        p.CurrentStar = 321;
        p.HighScore = 87;
        p.TotalScore = 4_000_000;
        p.GamePlay = 12;
        p.PlayTime = 9_876_543_210_123L;
        p.TotalStar = 999;
        UserManager.Save();
        // The second argument sets the new mark. Adding and saving are separate steps, so each
        // list is saved before the snapshot.
        ShipManager.AddHaveItem(30004, true);
        ShipManager.Save();
        PilotManager.AddHaveItem(20003, false);
        PilotManager.Save();
        var stored = w.Records();

        w.Restart();
        Assert.Equal(stored, w.Records());
        Assert.Equal(
            UserManagerText(10, 638_700_000_000_000_000L, 30004, 321, 87, 4_000_000, 12, 9_876_543_210_123L, 999),
            UserManager.SaveDataToString());
        Assert.True(ShipManager.IsHaveItem(30004));
        Assert.True(ShipManager.IsNewItem(30004));
        // True although the start ship 30000 is not new: IsNewItemAll asks whether at least one
        // owned item is new, not whether all are.
        Assert.True(ShipManager.IsNewItemAll());
        Assert.False(PilotManager.IsNewItemAll());
        Assert.Equal(2, PilotManager.GetCollectCount());
        Assert.Equal("{\"itemdata\":[{\"CODE\":30000,\"ICON_NEW\":false},{\"CODE\":30004,\"ICON_NEW\":true}]}",
            w.Store.GetString(ShipManager.SAVE_KEY));
    }

    /// <summary>
    /// Builds the expected profile text in the stored key order. Pilot and engine are fixed at
    /// their start codes, so it only suits a profile that changes neither; the doubled braces give
    /// single ones.
    /// </summary>
    static string UserManagerText(
        int lang, long last, int ship, int cur, int high, int total, int plays, long time, int stars) =>
        $"{{\"LanguageType\":{lang},\"LastSaveTime\":{last},\"UsePilot\":20000,\"UseShip\":{ship},"
        + $"\"UseEngine\":40000,\"CurrentStar\":{cur},\"HighScore\":{high},\"TotalScore\":{total},"
        + $"\"GamePlay\":{plays},\"PlayTime\":{time},\"TotalStar\":{stars}}}";

    [Fact]
    public void Disable_new_icon_persists()
    {
        using var w = new GameFixture(StoreOnly);
        EngineManager.AddHaveItem(40002, true);
        EngineManager.AddHaveItem(40003, true);
        EngineManager.Save();
        // No Save follows before the restart, so DisableNewIcon has to store the change itself.
        EngineManager.DisableNewIcon(40002);
        Assert.False(EngineManager.IsNewItem(40002));
        Assert.True(EngineManager.IsNewItem(40003));

        w.Restart();
        Assert.True(EngineManager.IsHaveItem(40002));
        Assert.False(EngineManager.IsNewItem(40002));
        Assert.True(EngineManager.IsNewItem(40003));
        EngineManager.DisableNewIcon(40003);
        Assert.False(EngineManager.IsNewItemAll());
        w.Restart();
        Assert.False(EngineManager.IsNewItemAll());
        // The start engine plus the two added ones: clearing the mark does not remove an item.
        Assert.Equal(3, EngineManager.GetCollectCount());
    }

    [Fact]
    public void An_owned_item_does_not_become_new_again()
    {
        using var w = new GameFixture(StoreOnly);
        ShipManager.AddHaveItem(30001, false);
        // The first entry wins: adding an owned code again neither changes its mark nor makes a
        // second entry, so the count below is 2, for 30000 and 30001.
        ShipManager.AddHaveItem(30001, true);
        ShipManager.AddHaveItem(30000, true);
        ShipManager.Save();
        Assert.False(ShipManager.IsNewItem(30001));
        Assert.False(ShipManager.IsNewItem(30000));
        Assert.Equal(2, ShipManager.GetCollectCount());
        // A code that is not owned is not new either.
        Assert.False(ShipManager.IsNewItem(39999));
    }

    [Fact]
    public void Stored_records_replace_the_first_run_values_whole()
    {
        using var w = new GameFixture(StoreOnly);
        // written by an earlier version: UseShip missing, an unknown key, a list without the start item
        w.Store.SetString(UserManager.SAVE_KEY,
            "{\"LanguageType\":10,\"UsePilot\":20002,\"Extra\":[1,2],\"HighScore\":40}");
        // Written straight to the store, behind the managers' backs, so only the restart below
        // makes them read it.
        w.Store.SetString(ShipManager.SAVE_KEY, "{\"itemdata\":[{\"CODE\":30007,\"ICON_NEW\":true}],\"more\":1}");
        w.Restart();
        // a missing selection reads as no item at all, which the catalogue lacks: the first of its kind flies
        Assert.Equal(30000, UserManager.SAVE_DATA.UseShip);
        Assert.Equal(40000, UserManager.SAVE_DATA.UseEngine);
        Assert.Equal(20002, UserManager.SAVE_DATA.UsePilot);
        Assert.Equal(40, UserManager.SAVE_DATA.HighScore);
        // The stored list is not merged with the first-run list, so the start ship is not put
        // back.
        Assert.False(ShipManager.IsHaveItem(30000));
        Assert.True(ShipManager.IsNewItem(30007));
        Assert.Equal(1, ShipManager.GetCollectCount());
    }

    [Fact]
    public void Empty_texts_change_nothing()
    {
        using var w = new GameFixture(StoreOnly);
        TouchAll();
        var before = w.Records();
        // Counting writes also catches a rewrite with identical text, which comparing the records
        // would miss. TouchAll has to run first, because creating the first-run records writes
        // too.
        long writes = w.Store.WriteCount;
        Assert.False(SaveDataManager.CloudDataToSaveData(""));
        Assert.False(SaveDataManager.CloudDataToSaveData(null));
        Assert.False(UserManager.StringToSaveData(""));
        Assert.False(ShipManager.StringToSaveData(""));
        Assert.Equal(before, w.Records());
        Assert.Equal(writes, w.Store.WriteCount);
        Assert.Equal(1, ShipManager.GetCollectCount());
    }

    /// <summary>
    /// The bundle is one JSON object whose four members are strings, each holding a whole record as
    /// text. No TouchAll is needed: building the bundle brings in the first-run records itself.
    /// </summary>
    [Fact]
    public void Cloud_bundle_holds_the_four_records_as_escaped_texts()
    {
        using var w = new GameFixture(StoreOnly);
        // Escaping the quotes is enough here because these records contain no backslashes or
        // control characters.
        static string Esc(string s) => s.Replace("\"", "\\\"");
        var expected = "{\"userdata\":\"" + Esc(FreshProfile23) + "\""
            + ",\"userpilot\":\"" + Esc("{\"itemdata\":[{\"CODE\":20000,\"ICON_NEW\":false}]}") + "\""
            + ",\"usership\":\"" + Esc("{\"itemdata\":[{\"CODE\":30000,\"ICON_NEW\":false}]}") + "\""
            + ",\"userengine\":\"" + Esc("{\"itemdata\":[{\"CODE\":40000,\"ICON_NEW\":false}]}") + "\"}";
        Assert.Equal(expected, SaveDataManager.SaveDataToCloudData());
    }

    [Fact]
    public void Cloud_round_trip_leaves_everything_unchanged()
    {
        using var w = new GameFixture(StoreOnly);
        var p = UserManager.SAVE_DATA;
        // LastSaveTime ends in 1 and lies far above 2^53, so passing it through a double would
        // turn the last digit into 0 and break the comparison.
        p.CurrentStar = 55; p.HighScore = 120; p.PlayTime = 123_456_789_012L; p.LastSaveTime = 638_000_000_000_000_001L;
        UserManager.Save();
        PilotManager.AddHaveItem(20005, true); PilotManager.Save();
        EngineManager.AddHaveItem(40001, false); EngineManager.Save();
        TouchAll();
        var stored = w.Records();
        // A function, not a stored array, so that each call serializes the records in memory
        // again.
        static string[] Texts() => new[]
        {
            UserManager.SaveDataToString(),
            PilotManager.SaveDataToString(),
            ShipManager.SaveDataToString(),
            EngineManager.SaveDataToString(),
        };
        var texts = Texts();

        var bundle = SaveDataManager.SaveDataToCloudData();
        Assert.True(SaveDataManager.CloudDataToSaveData(bundle));
        Assert.Equal(stored, w.Records());
        Assert.Equal(texts, Texts());
        Assert.Equal(bundle, SaveDataManager.SaveDataToCloudData());

        // on another machine (a fresh install), the bundle brings back the same store entries
        using var other = new GameFixture(StoreOnly with { Language = Language.English });
        TouchAll();
        Assert.True(SaveDataManager.CloudDataToSaveData(bundle));
        Assert.Equal(stored, other.Records());
        other.Restart();
        Assert.Equal(stored, other.Records());
        Assert.True(PilotManager.IsNewItem(20005));
        Assert.Equal(55, UserManager.SAVE_DATA.CurrentStar);
    }

    [Fact]
    public void Bundle_with_one_empty_member_restores_the_other_three()
    {
        using var w = new GameFixture(StoreOnly with { Language = Language.English });
        ShipManager.AddHaveItem(30009, true);
        ShipManager.Save();
        var shipsBefore = w.Store.GetString(ShipManager.SAVE_KEY);
        // Shows that English texts are loaded beforehand, so the Korean name further down can only
        // come from applying the bundle.
        Assert.Equal("Ringwing", TextManager.GetText(TextId.GameName));
        // An empty member and an empty list mean different things. The empty usership text is
        // skipped and the ships stay, while the userengine text is a valid record without items
        // and clears the list.
        var bundle = "{\"userdata\":\"{\\\"LanguageType\\\":23,\\\"UseShip\\\":30002,\\\"HighScore\\\":7}\","
            + "\"userpilot\":\"{\\\"itemdata\\\":[{\\\"CODE\\\":20000,\\\"ICON_NEW\\\":false},"
            + "{\\\"CODE\\\":20001,\\\"ICON_NEW\\\":true}]}\","
            + "\"usership\":\"\","
            + "\"userengine\":\"{\\\"itemdata\\\":[]}\"}";
        Assert.True(SaveDataManager.CloudDataToSaveData(bundle));
        Assert.Equal(shipsBefore, w.Store.GetString(ShipManager.SAVE_KEY));
        Assert.True(ShipManager.IsHaveItem(30009));
        Assert.Equal(23, UserManager.SAVE_DATA.LanguageType);
        Assert.Equal(20000, UserManager.SAVE_DATA.UsePilot);
        // re-serialised from the parsed record: absent keys written as 0, an absent selection as the first item
        Assert.Equal(
            "{\"LanguageType\":23,\"LastSaveTime\":0,\"UsePilot\":20000,\"UseShip\":30002,\"UseEngine\":40000,"
            + "\"CurrentStar\":0,\"HighScore\":7,\"TotalScore\":0,\"GamePlay\":0,\"PlayTime\":0,\"TotalStar\":0}",
            w.Store.GetString(UserManager.SAVE_KEY));
        Assert.True(PilotManager.IsNewItem(20001));
        Assert.Equal("{\"itemdata\":[]}", w.Store.GetString(EngineManager.SAVE_KEY));
        // the bundle switched the language to Korean: the loaded texts follow
        Assert.Equal("링윙", TextManager.GetText(TextId.GameName));
        // The start engine is not added back to an empty list.
        Assert.Equal(0, EngineManager.GetCollectCount());
    }

    /// <summary>
    /// Pairs a record with a text it must refuse: cut off, the wrong root, or a wrong type such as
    /// a string for a number, 1 for a bool or 20001.5 for a code. The text null is valid JSON and
    /// is refused as well.
    /// </summary>
    public static TheoryData<string, string> UnreadableStoredTexts => new()
    {
        { UserManager.SAVE_KEY, "{\"LanguageType\":23,\"UseShip\":" },
        { UserManager.SAVE_KEY, "{\"UseShip\":\"30001\"}" },
        { UserManager.SAVE_KEY, "[1,2,3]" },
        { UserManager.SAVE_KEY, "not json at all" },
        { ShipManager.SAVE_KEY, "{\"itemdata\":5}" },
        { ShipManager.SAVE_KEY, "{\"itemdata\":[{\"CODE\":30001,\"ICON_NEW\":1}]}" },
        { PilotManager.SAVE_KEY, "{\"itemdata\":[{\"CODE\":20001.5}]}" },
        { EngineManager.SAVE_KEY, "\u0000garbage" },
        { EngineManager.SAVE_KEY, "null" },
    };

    /// <summary>
    /// Breaks one record, restarts, and expects three things: the first-run text under that key,
    /// the other three records untouched, and the bad text kept under a new key named in the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableStoredTexts))]
    public void Unreadable_stored_text_is_kept_aside_and_the_first_run_record_used(string key, string bad)
    {
        using var w = new GameFixture(StoreOnly);
        TouchAll();
        var fresh = w.Records();
        // the other records hold good data that must survive
        UserManager.SAVE_DATA.HighScore = key == UserManager.SAVE_KEY ? 0 : 77;
        UserManager.Save();
        ShipManager.AddHaveItem(30003, true);
        ShipManager.Save();
        w.Store.SetString(key, bad);
        // Taken after the bad text is written, so the entry for the broken key holds that text;
        // the loop below compares that one with fresh instead.
        var good = w.Records();
        // Emptied so that the error line found later must come from the restart.
        Log.Recent.Clear();

        w.Restart();
        TouchAll();
        var records = w.Records();
        // Must keep the order of Records, because the loop matches both by index.
        var keys = new[] { UserManager.SAVE_KEY, PilotManager.SAVE_KEY, ShipManager.SAVE_KEY, EngineManager.SAVE_KEY };
        for (int i = 0; i < 4; i++)
            Assert.Equal(keys[i] == key ? fresh[i] : good[i], records[i]);

        // The end of the new key is not known in advance, so it is found by its prefix among the
        // keys in the store file.
        var aside = ReadStoreFile(w).Where(k => k.StartsWith(key + ".unreadable-", StringComparison.Ordinal)).ToList();
        var asideKey = Assert.Single(aside);
        Assert.Matches(@"\.unreadable-\d{8}-\d{6}$", asideKey);
        Assert.Equal(bad, w.Store.GetString(asideKey));
        Assert.Contains(Log.Recent, l => l.Contains("[error]") && l.Contains(key) && l.Contains(asideKey));

        // a second bad start does not overwrite the first copy
        w.Store.SetString(key, bad + " ");
        w.Restart();
        TouchAll();
        Assert.Equal(bad, w.Store.GetString(asideKey));
        Assert.Equal(2, ReadStoreFile(w).Count(k => k.StartsWith(key + ".unreadable-", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Reads the key names from the file on disk, under its "strings" object, so it sees what was
    /// really written.
    /// </summary>
    static List<string> ReadStoreFile(GameFixture w)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(w.Store.FilePath));
        return doc.RootElement.GetProperty("strings").EnumerateObject().Select(p => p.Name).ToList();
    }

    /// <summary>
    /// The last three bundles mix a good member with a bad one, in either order. Reading has to
    /// succeed for all members before any is applied; otherwise HighScore would become 1 although
    /// the call returns false.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"userdata\":5}")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"userdata\":\"{\\\"HighScore\\\":1}\",\"usership\":\"{\\\"itemdata\\\":\\\"x\\\"}\"}")]
    [InlineData("{\"userdata\":\"{\\\"HighScore\\\":1}\",\"userengine\":\"not json\"}")]
    [InlineData("{\"userpilot\":\"{\\\"itemdata\\\":[]}\",\"userdata\":\"[]\"}")]
    public void UnreadableBundleChangesNothing(string bundle)
    {
        using var w = new GameFixture(StoreOnly);
        UserManager.SAVE_DATA.HighScore = 50;
        UserManager.Save();
        TouchAll();
        var before = w.Records();
        var bundleBefore = SaveDataManager.SaveDataToCloudData();
        long writes = w.Store.WriteCount;

        Assert.False(SaveDataManager.CloudDataToSaveData(bundle));
        Assert.Equal(before, w.Records());
        Assert.Equal(bundleBefore, SaveDataManager.SaveDataToCloudData());
        // No write at all is allowed, not even one that puts the old text back.
        Assert.Equal(writes, w.Store.WriteCount);
        Assert.Equal(50, UserManager.SAVE_DATA.HighScore);
    }

    /// <summary>
    /// Each text goes to both the profile and the ship list, so it must be unreadable for both. The
    /// third, for example, has a text as CODE for the ships and an array as GamePlay for the
    /// profile.
    /// </summary>
    [Theory]
    [InlineData("{\"HighScore\":")]
    [InlineData("{\"HighScore\":true,\"itemdata\":5}")]
    [InlineData("{\"itemdata\":[{\"CODE\":\"a\"}],\"GamePlay\":[]}")]
    [InlineData("42")]
    public void UnreadableRecordTextChangesNothing(string json)
    {
        using var w = new GameFixture(StoreOnly);
        UserManager.SAVE_DATA.HighScore = 50;
        UserManager.Save();
        ShipManager.AddHaveItem(30002, false);
        ShipManager.Save();
        var before = w.Records();
        Assert.False(UserManager.StringToSaveData(json));
        Assert.False(ShipManager.StringToSaveData(json));
        Assert.Equal(before, w.Records());
        Assert.Equal(50, UserManager.SAVE_DATA.HighScore);
        Assert.True(ShipManager.IsHaveItem(30002));
    }
}
