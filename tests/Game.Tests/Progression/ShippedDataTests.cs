/*
 * Checks the shipped catalogues, pictures, texts and fonts against what the game needs from them.
 * The catalogue tests take a kind name, turn it into a Kind through KindOf and read the CSV
 * directly with Table, so the managers can be compared with an independent reading. The text test
 * scans the game's sources for text numbers and looks each one up in Korean and English. Most
 * checks gather their failures in a list and assert once at the end, so one run reports every gap.
 * TextManager holds one loaded language at a time, so each lookup depends on the Load before it.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Ringwing.Engine;

namespace Ringwing.Tests.Progression;

/// <summary>The tables, pictures and texts that ship with the game.</summary>
public class ShippedDataTests
{
    static readonly GameSetup TablesOnly = new() { Scene = TestScene.None, Language = Language.Korean };

    /// <summary>
    /// First is both the code expected in row 0 and the lower end of the kind's code range. Picture
    /// is a path prefix to which the code is appended, and NameText maps a code to a text number,
    /// where 0 counts as no name.
    /// </summary>
    public sealed record Kind(
        string Name, string File, int First, int MinRows, string Picture, Func<int, int> NameText);

    /// <summary>
    /// Holds names instead of Kind records because xUnit can list strings as separate test cases,
    /// while a record with a delegate cannot be serialized for that.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "pilot", "ship", "engine" };

    /// <summary>
    /// The last arm takes any other name as the engine, so a kind added to Kinds needs its own arm
    /// here.
    /// </summary>
    static Kind KindOf(string name) => name switch
    {
        "pilot" => new Kind(name, PilotManager.FILE_NAME, PilotManager.DEFAULT_CODE, 20,
            PilotManager.PICTURE_PATH, TextId.PilotName),
        "ship" => new Kind(name, ShipManager.FILE_NAME, ShipManager.DEFAULT_CODE, 30,
            ShipManager.PICTURE_PATH, TextId.ShipName),
        _ => new Kind(name, EngineManager.FILE_NAME, EngineManager.DEFAULT_CODE, 15,
            EngineManager.PICTURE_PATH, TextId.EngineName),
    };

    /// <summary>
    /// Needs no running world, since it reads the file from the default asset folder. The assertion
    /// reports the full path before ReadAllText could throw.
    /// </summary>
    static List<Book> Table(string file)
    {
        var path = Path.Combine(HeadlessHost.DefaultAssetRoot, file + ".csv");
        Assert.True(File.Exists(path), $"{path} is missing");
        return CSVReader.MakeList<Book>(File.ReadAllText(path), 1);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Catalogue_is_complete(string kindName)
    {
        var kind = KindOf(kindName);
        var books = Table(kind.File);
        // Must come before books[0] is read, which would throw on an empty table.
        Assert.True(books.Count >= kind.MinRows,
            $"{kind.File} has {books.Count} rows, at least {kind.MinRows} are needed");
        Assert.Equal(kind.First, books[0].CODE);
        Assert.Equal(nameof(UNLOCK_TYPE.NONE), books[0].UNLOCK_TYPE);

        var problems = new List<string>();
        var codes = new HashSet<int>();
        for (int i = 0; i < books.Count; i++)
        {
            var b = books[i];
            if (b.IDX != i) problems.Add($"row {i}: IDX {b.IDX}");
            // Each kind owns a block of 10000 codes: for ships that is 30000 to 39999, so a code
            // also tells its kind.
            if (b.CODE < kind.First || b.CODE > kind.First + 9999) problems.Add($"row {i}: code {b.CODE} out of range");
            if (!codes.Add(b.CODE)) problems.Add($"row {i}: code {b.CODE} repeated");
            if (!Enum.GetNames<UNLOCK_TYPE>().Contains(b.UNLOCK_TYPE))
                problems.Add($"row {i}: unlock type \"{b.UNLOCK_TYPE}\"");
            // Row 0 is the start item with unlock type NONE and may have the value 0; later rows
            // need a positive one.
            if (i > 0 && b.UNLOCK_VALUE <= 0) problems.Add($"row {i}: unlock value {b.UNLOCK_VALUE}");
            if (b.CHANCE < 0) problems.Add($"row {i}: chance {b.CHANCE}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Looks at the table as a whole: every row can pass the checks above and this still fails
        // if no COIN item has a chance above 0.
        Assert.Contains(books, b => b.UNLOCK_TYPE == nameof(UNLOCK_TYPE.COIN) && b.CHANCE > 0);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_item_has_its_picture_and_name(string kindName)
    {
        var kind = KindOf(kindName);
        using var w = new GameFixture(TablesOnly);
        var missing = new List<string>();
        foreach (var b in Table(kind.File))
        {
            if (Resources.Load<Sprite>(kind.Picture + b.CODE) == null) missing.Add(kind.Picture + b.CODE + ".png");
            // Only ships have a second picture, the tail, under the same code.
            if (kindName == "ship" && Resources.Load<Sprite>("Images/Tail/tail" + b.CODE) == null)
                missing.Add("Images/Tail/tail" + b.CODE + ".png");
            int name = kind.NameText(b.CODE);
            foreach (var lang in new[] { Language.Korean, Language.English })
            {
                TextManager.Load(lang);
                // The test for 0 comes first, so a code without a text number is reported without
                // a lookup.
                if (name == 0 || TextManager.GetText(name).Length == 0)
                    missing.Add($"name text of {b.CODE} (text {name}, language {lang})");
            }
        }
        Assert.True(missing.Count == 0, "missing from the shipped assets:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Managers_read_the_shipped_tables()
    {
        using var w = new GameFixture(TablesOnly);
        Assert.Equal(Table(PilotManager.FILE_NAME).Count, PilotManager.GetCount());
        Assert.Equal(Table(ShipManager.FILE_NAME).Count, ShipManager.GetCount());
        Assert.Equal(Table(EngineManager.FILE_NAME).Count, EngineManager.GetCount());
        Assert.Equal(30000, ShipManager.GetFindIndex(0).CODE);
    }

    /// <summary>
    /// Walks up from the test binaries until a parent folder contains game/Game.csproj. It throws
    /// at the drive root, so the text scan only works inside a source tree.
    /// </summary>
    static string GameSourceDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var g = Path.Combine(d.FullName, "game");
            if (File.Exists(Path.Combine(g, "Game.csproj"))) return g;
        }
        throw new InvalidOperationException("the game's sources were not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Text numbers the game asks for: GetText(N) and nTextNumber = N literals, TextId names used, and
    /// every TextId number.
    /// </summary>
    static SortedDictionary<int, string> TextNumbersInCode()
    {
        // IsLiteral keeps the const fields only, whose values can be read without running any code
        // of the class.
        var ids = typeof(TextId).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        var used = new SortedDictionary<int, string>();
        // TryAdd keeps the first label, so a number with a TextId name is reported under that name
        // even if a source file also uses it as a literal.
        foreach (var kv in ids) used.TryAdd(kv.Value, "TextId." + kv.Key);
        // Matches GetText(12) or nTextNumber = 12; but not GetText(12 + n), because the digits
        // must be followed by a closing bracket, a semicolon or a comma.
        var literal = new Regex(@"(?:GetText\s*\(\s*|nTextNumber\s*=\s*)(\d+)\s*[);,]");
        var named = new Regex(@"TextId\.(\w+)");
        char sep = Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(GameSourceDir(), "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output. The separators on both sides keep a folder such as "cabin" from
            // matching.
            if (file.Contains(sep + "obj" + sep) || file.Contains(sep + "bin" + sep)) continue;
            var src = File.ReadAllText(file);
            foreach (Match m in literal.Matches(src)) used.TryAdd(int.Parse(m.Groups[1].Value), Path.GetFileName(file));
            // The pattern also catches members that are not int constants, such as
            // TextId.PilotName; the dictionary lookup drops them.
            foreach (Match m in named.Matches(src))
                if (ids.TryGetValue(m.Groups[1].Value, out var n)) used.TryAdd(n, Path.GetFileName(file));
        }
        return used;
    }

    [Fact]
    public void Every_text_number_in_code_exists_in_both_languages()
    {
        using var w = new GameFixture(TablesOnly);
        var used = TextNumbersInCode();
        // Guards against a scan that finds next to nothing, which would let the loops below pass
        // without testing much.
        Assert.True(used.Count > 50, "the scan found too few text numbers: " + used.Count);
        var missing = new List<string>();
        foreach (var lang in new[] { Language.Korean, Language.English })
        {
            TextManager.Load(lang);
            foreach (var (n, where) in used)
                if (TextManager.GetText(n).Trim().Length == 0)
                    missing.Add($"text {n} ({where}) is empty in language {lang}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));

        // Each language's own name proves that Load really switches the texts, which the checks
        // for empty texts cannot show.
        TextManager.Load(Language.Korean);
        Assert.Equal("한국어", TextManager.GetText(TextId.LanguageKorean));
        TextManager.Load(Language.English);
        Assert.Equal("English", TextManager.GetText(TextId.LanguageEnglish));
    }

    [Fact]
    public void Shipped_fonts_load()
    {
        using var w = new GameFixture(TablesOnly);
        var fm = FontManager.Instance;
        Assert.NotNull(fm.fontKorean);
        Assert.NotNull(fm.fontEnglish);
        Assert.NotSame(fm.fontKorean, fm.fontEnglish);
        Assert.Same(fm.fontKorean, fm.GetFont(Language.Korean));
        Assert.Same(fm.fontEnglish, fm.GetFont(Language.English));
        // A language without a font of its own gets the English one.
        Assert.Same(fm.fontEnglish, fm.GetFont(Language.Unknown));
    }
}
