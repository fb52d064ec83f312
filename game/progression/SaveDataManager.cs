using Ringwing.Engine;

namespace Ringwing;

/// <summary>Packs the profile and the owned lists into one cloud bundle text, and unpacks one.</summary>
public static class SaveDataManager
{
    /// <summary>The bundle text of the current records.</summary>
    public static string SaveDataToCloudData()
    {
        var data = new CloudData
        {
            userdata = UserManager.SaveDataToString(),
            userpilot = PilotManager.SaveDataToString(),
            usership = ShipManager.SaveDataToString(),
            userengine = EngineManager.SaveDataToString(),
        };
        return Json.ToJson(data);
    }

    /// <summary>
    /// Unpacks a bundle into the profile and the three owned lists, storing each; a member that is
    /// empty leaves its record as it was. An empty text changes nothing. A bundle that cannot be read,
    /// or any of whose members is not the record it should be, changes nothing either and returns
    /// false: a broken save never replaces good data halfway.
    /// </summary>
    public static bool CloudDataToSaveData(string? _data)
    {
        if (string.IsNullOrEmpty(_data)) return false;
        if (!StoredRecord.TryParse<CloudData>(_data, out var cloud, out var error))
        {
            Log.Error($"the saved game could not be read ({error}); nothing was changed");
            return false;
        }
        if (!Check(cloud.userdata, UserManager.CanRead, "profile")
            || !Check(cloud.userpilot, PilotManager.CanRead, "pilots")
            || !Check(cloud.usership, ShipManager.CanRead, "ships")
            || !Check(cloud.userengine, EngineManager.CanRead, "engines"))
            return false;

        int language = UserManager.SAVE_DATA.LanguageType;
        UserManager.StringToSaveData(cloud.userdata);
        PilotManager.StringToSaveData(cloud.userpilot);
        ShipManager.StringToSaveData(cloud.usership);
        EngineManager.StringToSaveData(cloud.userengine);
        // the saved game may bring another language: the labels follow the profile, so the texts must too
        if (UserManager.SAVE_DATA.LanguageType != language && TextManager.mTexts.Count > 0)
            TextManager.Load(UserManager.SAVE_DATA.LanguageType);
        return true;
    }

    /// <summary>
    /// Whether <paramref name="_data"/> is a bundle that <see cref="CloudDataToSaveData"/> would take whole.
    /// </summary>
    public static bool CanRead(string? _data)
    {
        if (string.IsNullOrEmpty(_data) || !StoredRecord.TryParse<CloudData>(_data, out var cloud, out _)) return false;
        static bool Ok(string member, Reader canRead) => string.IsNullOrEmpty(member) || canRead(member, out _);
        return Ok(cloud.userdata, UserManager.CanRead) && Ok(cloud.userpilot, PilotManager.CanRead)
            && Ok(cloud.usership, ShipManager.CanRead) && Ok(cloud.userengine, EngineManager.CanRead);
    }

    delegate bool Reader(string json, out string error);

    static bool Check(string member, Reader canRead, string what)
    {
        if (string.IsNullOrEmpty(member)) return true;
        if (canRead(member, out var error)) return true;
        Log.Error($"the saved game's {what} could not be read ({error}); nothing was changed");
        return false;
    }
}
