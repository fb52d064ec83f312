using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringwing.Desktop.Tests.EndToEnd;

/// <summary>
/// The game's store (store.json in the data directory: {"strings":{…},"ints":{…}}) read and
/// written from outside, as a player's saved data would be found on the disk.
/// </summary>
public sealed class StoreFile
{
    public const string FileName = "store.json";
    public const string ProfileKey = "user_save.dat";
    public const string PilotsKey = "data_pilot.dat";
    public const string ShipsKey = "data_ship.dat";
    public const string EnginesKey = "data_engine.dat";
    public const string TutorialKey = "PREF_TUTORIAL";

    public Dictionary<string, string> Strings { get; } = new();
    public Dictionary<string, int> Ints { get; } = new();

    public static StoreFile Read(string dataDir)
    {
        var s = new StoreFile();
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, FileName)))!.AsObject();
        if (root["strings"] is JsonObject strings) foreach (var (k, v) in strings) s.Strings[k] = v!.GetValue<string>();
        if (root["ints"] is JsonObject ints) foreach (var (k, v) in ints) s.Ints[k] = v!.GetValue<int>();
        return s;
    }

    public void Write(string dataDir)
    {
        var root = new JsonObject
        {
            ["strings"] = new JsonObject(Strings.Select(kv => KeyValuePair.Create(kv.Key,
                (JsonNode?)JsonValue.Create(kv.Value)))),
            ["ints"] = new JsonObject(Ints.Select(kv => KeyValuePair.Create(kv.Key,
                (JsonNode?)JsonValue.Create(kv.Value)))),
        };
        File.WriteAllText(Path.Combine(dataDir, FileName), root.ToJsonString(), new UTF8Encoding(false));
    }

    /// <summary>The player's profile record.</summary>
    public JsonElement Profile => JsonDocument.Parse(Strings[ProfileKey]).RootElement;

    public int ProfileInt(string field) => Profile.GetProperty(field).GetInt32();

    /// <summary>
    /// Codes of the owned items under one key, in the order they were obtained, with their new marks.
    /// </summary>
    public List<(int code, bool isNew)> Owned(string key)
    {
        var list = new List<(int, bool)>();
        foreach (var item in JsonDocument.Parse(Strings[key]).RootElement.GetProperty("itemdata").EnumerateArray())
            list.Add((item.GetProperty("CODE").GetInt32(), item.GetProperty("ICON_NEW").GetBoolean()));
        return list;
    }

    /// <summary>
    /// A returning player's store: English, the how-to-play pages turned off, the start items,
    /// <paramref name="stars"/> to spend and <paramref name="runs"/> runs already played (so the
    /// first run's unlock is already owned when runs &gt; 0).
    /// </summary>
    public static StoreFile Returning(int stars = 0, int runs = 1)
    {
        var s = new StoreFile();
        var profile = new JsonObject
        {
            ["LanguageType"] = 10,
            ["LastSaveTime"] = 0L,
            ["UsePilot"] = 20000,
            ["UseShip"] = 30000,
            ["UseEngine"] = 40000,
            ["CurrentStar"] = stars,
            ["HighScore"] = runs > 0 ? 20 : 0,
            ["TotalScore"] = runs * 20,
            ["GamePlay"] = runs,
            ["PlayTime"] = runs * 50_000_000L,
            ["TotalStar"] = stars,
        };
        s.Strings[ProfileKey] = profile.ToJsonString();
        var pilots = runs > 0 ? "[{\"CODE\":20000,\"ICON_NEW\":false},{\"CODE\":20001,\"ICON_NEW\":false}]"
            : "[{\"CODE\":20000,\"ICON_NEW\":false}]";
        s.Strings[PilotsKey] = "{\"itemdata\":" + pilots + "}";
        s.Strings[ShipsKey] = "{\"itemdata\":[{\"CODE\":30000,\"ICON_NEW\":false}]}";
        s.Strings[EnginesKey] = "{\"itemdata\":[{\"CODE\":40000,\"ICON_NEW\":false}]}";
        s.Ints[TutorialKey] = 1;
        return s;
    }
}
