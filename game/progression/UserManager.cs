using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The player's profile: language, selected items, stars to spend and the lifetime records. One
/// record per process, set up on first use from the store; whoever changes it calls <see cref="Save"/>.
/// </summary>
public static class UserManager
{
    public const string SAVE_KEY = "user_save.dat";

    /// <summary>The profile record; stored as JSON with one key per field in this order.</summary>
    public class Data
    {
        /// <summary>Interface language as a system-language code (23 Korean, 10 English).</summary>
        public int LanguageType;
        /// <summary>Local time of the last cloud save, in 100 ns ticks.</summary>
        public long LastSaveTime;
        public int UsePilot = PilotManager.DEFAULT_CODE;
        public int UseShip = ShipManager.DEFAULT_CODE;
        public int UseEngine = EngineManager.DEFAULT_CODE;
        /// <summary>Stars available to spend.</summary>
        public int CurrentStar;
        public int HighScore;
        public int TotalScore;
        /// <summary>Number of runs played.</summary>
        public int GamePlay;
        /// <summary>Total time played, in 100 ns ticks.</summary>
        public long PlayTime;
        /// <summary>All stars ever earned.</summary>
        public int TotalStar;
    }

    static bool s_Ready;
    static Data s_Data = new();

    /// <summary>The profile of this process. Read and write its fields directly, then <see cref="Save"/>.</summary>
    public static Data SAVE_DATA
    {
        get { Init(); return s_Data; }
        set { Init(); s_Data = value ?? FirstRun(); }
    }

    static void Init()
    {
        if (s_Ready) return;
        s_Ready = true;
        s_Data = FirstRun();
        Load();
    }

    /// <summary>The profile of a fresh install, in the device's language.</summary>
    static Data FirstRun() => new()
    {
        LanguageType = Application.SystemLanguage,
        LastSaveTime = 0,
        UsePilot = PilotManager.DEFAULT_CODE,
        UseShip = ShipManager.DEFAULT_CODE,
        UseEngine = EngineManager.DEFAULT_CODE,
    };

    /// <summary>Back to program start: the next use reads the profile from the store again.</summary>
    internal static void ResetClassState()
    {
        s_Ready = false;
        s_Data = new Data();
    }

    public static void Save()
    {
        Init();
        PlayerPrefs.SetString(SAVE_KEY, SaveDataToString());
    }

    /// <summary>
    /// Restores the profile from the store. Nothing stored: the first-run profile is written. A stored
    /// text that cannot be read is kept aside under a dated key and the first-run profile is used.
    /// </summary>
    public static void Load()
    {
        Init();
        var text = PlayerPrefs.GetString(SAVE_KEY, "");
        if (text.Length == 0)
        {
            Save();
            return;
        }
        if (!StoredRecord.TryParse<Data>(text, out var data, out var error))
        {
            StoredRecord.KeepAside(SAVE_KEY, text, error);
            s_Data = FirstRun();
            Save();
            return;
        }
        s_Data = data;
        if (CorrectSelection(s_Data) | KeepInRange(s_Data, "the stored profile")) Save();
    }

    /// <summary>
    /// Counts, scores, stars and times below zero are no record the game keeps (an edited file, or
    /// a counter wrapped round by an older version): each is read as 0, the nearest value that
    /// makes sense, and the change is logged. The largest values stay: additions stop there.
    /// True when something was changed.
    /// </summary>
    internal static bool KeepInRange(Data d, string from)
    {
        bool changed = false;
        long AtLeastZero(long v, string name)
        {
            if (v >= 0) return v;
            Log.Warn($"{from} holds {name} {v}; it is read as 0");
            changed = true;
            return 0;
        }
        // an int in, the same int or 0 out
        d.CurrentStar = (int)AtLeastZero(d.CurrentStar, nameof(Data.CurrentStar));
        d.HighScore = (int)AtLeastZero(d.HighScore, nameof(Data.HighScore));
        d.TotalScore = (int)AtLeastZero(d.TotalScore, nameof(Data.TotalScore));
        d.GamePlay = (int)AtLeastZero(d.GamePlay, nameof(Data.GamePlay));
        d.TotalStar = (int)AtLeastZero(d.TotalStar, nameof(Data.TotalStar));
        d.PlayTime = AtLeastZero(d.PlayTime, nameof(Data.PlayTime));
        d.LastSaveTime = AtLeastZero(d.LastSaveTime, nameof(Data.LastSaveTime));
        return changed;
    }

    /// <summary>
    /// A selected pilot, ship or engine whose code the catalogue does not have (an older or edited
    /// profile) becomes the catalogue's first one, so a run always has a ship to fly and bonuses
    /// to use. Logged when corrected (the correction is stored, so once). True when something was corrected.
    /// </summary>
    internal static bool CorrectSelection(Data d)
    {
        bool changed = false;
        d.UsePilot = Known(d.UsePilot, PilotManager.GetBooks(), "pilot", ref changed);
        d.UseShip = Known(d.UseShip, ShipManager.GetBooks(), "ship", ref changed);
        d.UseEngine = Known(d.UseEngine, EngineManager.GetBooks(), "engine", ref changed);
        return changed;
    }

    static int Known(int code, List<Book> books, string kind, ref bool changed)
    {
        // no catalogue to check against (a world without its tables): leave the choice as it is
        if (books.Count == 0) return code;
        foreach (var b in books) if (b.CODE == code) return code;
        Log.Warn($"the selected {kind} {code} is not in the catalogue; the first {kind} ({books[0].CODE}) is used");
        changed = true;
        return books[0].CODE;
    }

    public static string SaveDataToString()
    {
        Init();
        return Json.ToJson(s_Data);
    }

    /// <summary>
    /// Replaces the whole profile with the one in <paramref name="_json"/> and stores it. An empty
    /// text, or one that is not a profile, changes nothing (false).
    /// </summary>
    public static bool StringToSaveData(string? _json)
    {
        Init();
        if (string.IsNullOrEmpty(_json)) return false;
        if (!StoredRecord.TryParse<Data>(_json, out var data, out var error))
        {
            Log.Error($"a profile text could not be read ({error}); nothing was changed");
            return false;
        }
        KeepInRange(data, "the profile brought in");
        s_Data = data;
        CorrectSelection(s_Data);
        Save();
        return true;
    }

    /// <summary>
    /// Whether <paramref name="_json"/> is a profile (used to check a cloud bundle before applying it).
    /// </summary>
    internal static bool CanRead(string _json, out string error) =>
        StoredRecord.TryParse<Data>(_json, out _, out error);
}
