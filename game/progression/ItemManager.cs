using Ringwing.Engine;

namespace Ringwing;

/// <summary>The constants that tell one kind of item (pilots, ships, engines) from another.</summary>
public interface IItemKind
{
    /// <summary>Store key of the owned list.</summary>
    static abstract string SaveKey { get; }
    /// <summary>Resource path of the catalogue table.</summary>
    static abstract string FileName { get; }
    /// <summary>The item every player owns from the first start.</summary>
    static abstract int DefaultCode { get; }
}

/// <summary>
/// One kind of item: the read-only catalogue, read from its table on first need, and the owned
/// list with its new marks, kept in the store as JSON and written back after every change made
/// here. All state is class-wide and set up on first use; <typeparamref name="TKind"/> supplies
/// the constants. Use it through <see cref="PilotManager"/>, <see cref="ShipManager"/> and
/// <see cref="EngineManager"/>.
/// </summary>
public abstract class ItemManager<TKind> where TKind : IItemKind
{
    /// <summary>The stored record: the owned items in the order they were obtained.</summary>
    public class Data
    {
        public List<HaveItem> itemdata = new();
    }

    static bool s_Ready;
    static Data s_SaveData = new();
    static List<HaveItem> s_Items = new();
    static List<Book> s_Books = new();

    protected ItemManager() { }

    /// <summary>The snapshot that is serialised.</summary>
    internal static Data SAVE_DATA { get { Init(); return s_SaveData; } }
    /// <summary>The working owned list.</summary>
    internal static List<HaveItem> ITEM_DATA { get { Init(); return s_Items; } }
    /// <summary>The catalogue; empty until first read.</summary>
    internal static List<Book> mBooks { get { Init(); return s_Books; } }

    static void Init()
    {
        if (s_Ready) return;
        s_Ready = true;
        s_SaveData = new Data();
        s_Items = new List<HaveItem>();
        s_Books = new List<Book>();
        AddHaveItem(TKind.DefaultCode, false);
        Load();
    }

    /// <summary>Back to program start: the next use sets the manager up again from the store.</summary>
    internal static void ResetClassState()
    {
        s_Ready = false;
        s_SaveData = new Data();
        s_Items = new List<HaveItem>();
        s_Books = new List<Book>();
    }

    public static void Save()
    {
        Init();
        s_SaveData.itemdata = new List<HaveItem>(s_Items);
        PlayerPrefs.SetString(TKind.SaveKey, Json.ToJson(s_SaveData));
    }

    /// <summary>
    /// Restores the owned list from the store. Nothing stored: the start item alone is written. A
    /// stored text that cannot be read is kept aside under a dated key and the start item alone is used.
    /// </summary>
    public static void Load()
    {
        Init();
        var text = PlayerPrefs.GetString(TKind.SaveKey, "");
        if (text.Length == 0)
        {
            Save();
            return;
        }
        if (!StoredRecord.TryParse<Data>(text, out var data, out var error))
        {
            StoredRecord.KeepAside(TKind.SaveKey, text, error);
            s_Items = new List<HaveItem> { new() { CODE = TKind.DefaultCode, ICON_NEW = false } };
            Save();
            return;
        }
        Apply(data);
    }

    public static string SaveDataToString()
    {
        Init();
        return Json.ToJson(s_SaveData);
    }

    /// <summary>
    /// Replaces the owned list with the one in <paramref name="_json"/> and stores it. An empty text,
    /// or one that is not an owned list, changes nothing (false).
    /// </summary>
    public static bool StringToSaveData(string? _json)
    {
        Init();
        if (string.IsNullOrEmpty(_json)) return false;
        if (!StoredRecord.TryParse<Data>(_json, out var data, out var error))
        {
            Log.Error($"an owned-item list for {TKind.SaveKey} could not be read ({error}); nothing was changed");
            return false;
        }
        Apply(data);
        Save();
        return true;
    }

    /// <summary>
    /// Whether <paramref name="_json"/> is an owned-item list (used to check a cloud bundle before applying it).
    /// </summary>
    internal static bool CanRead(string _json, out string error) =>
        StoredRecord.TryParse<Data>(_json, out _, out error);

    static void Apply(Data data)
    {
        data.itemdata ??= new List<HaveItem>();
        for (int i = 0; i < data.itemdata.Count; i++) data.itemdata[i] ??= new HaveItem();
        s_SaveData = data;
        s_Items = new List<HaveItem>(data.itemdata);
    }

    /// <summary>The catalogue, read from the table on first need (and again while it is empty).</summary>
    public static List<Book> GetBooks()
    {
        Init();
        if (s_Books.Count == 0) s_Books = CSVReader.MakeList<Book>(FileLoad(TKind.FileName), 1);
        return s_Books;
    }

    /// <summary>The text of the text resource at <paramref name="_filename"/>; empty if there is none.</summary>
    public static string FileLoad(string _filename)
    {
        var asset = Resources.Load<TextAsset>(_filename);
        if (asset == null) return "";
        var text = asset.Text;
        Resources.UnloadAsset(asset);
        return text;
    }

    public static int GetCount() => GetBooks().Count;

    /// <summary>Row <paramref name="_id"/> of the catalogue; an empty row past the end.</summary>
    public static Book GetBook(int _id)
    {
        var books = GetBooks();
        return _id >= 0 && _id < books.Count ? books[_id] : new Book();
    }

    /// <summary>The first row with this IDX; else the first row (an empty row when there is no catalogue).</summary>
    public static Book GetFindIndex(int _nIdx)
    {
        var books = GetBooks();
        foreach (var b in books)
            if (b.IDX == _nIdx) return b;
        return books.Count > 0 ? books[0] : new Book();
    }

    /// <summary>The first row with this code; else the first row (an empty row when there is no catalogue).</summary>
    public static Book GetFindCode(int _nCode)
    {
        var books = GetBooks();
        foreach (var b in books)
            if (b.CODE == _nCode) return b;
        return books.Count > 0 ? books[0] : new Book();
    }

    /// <summary>Adds an owned item unless that code is owned already (its mark then stays). Does not store.</summary>
    public static void AddHaveItem(int _nCode, bool _bNewIcon)
    {
        Init();
        foreach (var item in s_Items)
            if (item.CODE == _nCode) return;
        s_Items.Add(new HaveItem { CODE = _nCode, ICON_NEW = _bNewIcon });
        s_SaveData.itemdata = new List<HaveItem>(s_Items);
    }

    public static bool IsHaveItem(int _nCode)
    {
        Init();
        foreach (var item in s_Items)
            if (item.CODE == _nCode) return true;
        return false;
    }

    public static bool IsNewItem(int _nCode)
    {
        Init();
        foreach (var item in s_Items)
            if (item.CODE == _nCode) return item.ICON_NEW;
        return false;
    }

    /// <summary>Clears the new mark of the first owned entry with that code whose mark is set, then stores.</summary>
    public static void DisableNewIcon(int _nCode)
    {
        Init();
        foreach (var item in s_Items)
        {
            if (item.CODE == _nCode && item.ICON_NEW)
            {
                item.ICON_NEW = false;
                break;
            }
        }
        Save();
    }

    public static bool IsNewItemAll()
    {
        Init();
        foreach (var item in s_Items)
            if (item.ICON_NEW) return true;
        return false;
    }

    public static int GetCollectCount()
    {
        Init();
        return s_Items.Count;
    }
}

/// <summary>Pilots: codes 20000 to 29999.</summary>
public sealed class PilotManager : ItemManager<PilotManager>, IItemKind
{
    public const string SAVE_KEY = "data_pilot.dat";
    public const string FILE_NAME = "Data/data_pilot";
    public const int DEFAULT_CODE = 20000;
    /// <summary>Picture of an item: this path followed by its code.</summary>
    public const string PICTURE_PATH = "Images/Pilot/pilot";

    static string IItemKind.SaveKey => SAVE_KEY;
    static string IItemKind.FileName => FILE_NAME;
    static int IItemKind.DefaultCode => DEFAULT_CODE;

    PilotManager() { }
}

/// <summary>Ships: codes 30000 to 39999.</summary>
public sealed class ShipManager : ItemManager<ShipManager>, IItemKind
{
    public const string SAVE_KEY = "data_ship.dat";
    public const string FILE_NAME = "Data/data_ship";
    public const int DEFAULT_CODE = 30000;
    /// <summary>Picture of an item: this path followed by its code.</summary>
    public const string PICTURE_PATH = "Images/Ship/ship";

    static string IItemKind.SaveKey => SAVE_KEY;
    static string IItemKind.FileName => FILE_NAME;
    static int IItemKind.DefaultCode => DEFAULT_CODE;

    ShipManager() { }
}

/// <summary>Engines: codes 40000 to 49999.</summary>
public sealed class EngineManager : ItemManager<EngineManager>, IItemKind
{
    public const string SAVE_KEY = "data_engine.dat";
    public const string FILE_NAME = "Data/data_engine";
    public const int DEFAULT_CODE = 40000;
    /// <summary>Picture of an item: this path followed by its code.</summary>
    public const string PICTURE_PATH = "Images/Engine/engine";

    static string IItemKind.SaveKey => SAVE_KEY;
    static string IItemKind.FileName => FILE_NAME;
    static int IItemKind.DefaultCode => DEFAULT_CODE;

    EngineManager() { }
}
