/*
 * Checks how TextManager reads a small CSV table and hands out its texts by number. A test first
 * builds a fixture and writes the table into the fixture's own assets, then loads a language
 * explicitly or lets the first GetText do it. The loaded texts are static state, so the fixture
 * and its table must exist before the first lookup.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Text;

public class TextManagerTests
{
    /// <summary>No scene, and a text table of the test's own.</summary>
    static readonly GameSetup OwnTable = new() { Scene = TestScene.None, Language = Language.Korean, OwnAssets = true };

    // field 0 is not read: texts are numbered by their line
    const string Table =
        "# test texts\r\n" +
        "ID,KOREAN,ENGLISH\r\n" +
        "1,안녕,Hello\r\n" +
        "2,\"말하길 \"\"안녕\"\"\\n끝\",\"He said \"\"hi\"\"\\nend\"\r\n" +
        "3,\"\"따옴표\"\",\"\"quoted\"\"\r\n" +
        "4,a\\b\\c,back\\slash\r\n" +
        "5,only korean\r\n" +
        "6\r\n" +
        "99,세번째,\"a, b\",extra\r\n";

    static GameFixture WorldWithTable(int lang = Language.Korean)
    {
        // The with expression copies OwnTable, so the shared static setup keeps its Korean
        // default.
        var w = new GameFixture(OwnTable with { Language = lang });
        w.WriteAsset("Data/text_data.csv", Table);
        return w;
    }

    /// <summary>
    /// The id is the position among the data lines, so the line that begins with 99 is text 7. An
    /// unknown language falls back to the English column, but an empty English field stays empty,
    /// as text 5 shows. A backslash followed by n becomes a line break and other backslashes are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(Language.Korean, 1, "안녕")]
    [InlineData(Language.English, 1, "Hello")]
    [InlineData(15, 1, "Hello")]
    [InlineData(Language.Unknown, 1, "Hello")]
    [InlineData(0, 1, "Hello")]
    [InlineData(Language.Korean, 2, "말하길 \"안녕\"\n끝")]
    [InlineData(Language.English, 2, "He said \"hi\"\nend")]
    [InlineData(Language.Korean, 3, "따옴표")]
    [InlineData(Language.English, 3, "quoted")]
    [InlineData(Language.Korean, 4, "abc")]
    [InlineData(Language.English, 4, "backslash")]
    [InlineData(Language.Korean, 5, "only korean")]
    [InlineData(Language.English, 5, "")]
    [InlineData(Language.Korean, 6, "")]
    [InlineData(Language.Korean, 7, "세번째")]
    [InlineData(Language.English, 7, "a, b")]
    [InlineData(Language.English, 8, "")]
    [InlineData(Language.English, 1000, "")]
    [InlineData(Language.English, 0, "")]
    [InlineData(Language.English, -1, "")]
    public void Texts_are_cleaned_up_and_fall_back_to_english(int lang, int id, string expected)
    {
        using var w = WorldWithTable();
        TextManager.Load(lang);
        Assert.Equal(expected, TextManager.GetText(id));
    }

    [Fact]
    public void Short_lines_read_as_empty_and_are_reported()
    {
        using var w = WorldWithTable();
        // The log is shared, so older messages are cleared before the load under test.
        Log.Recent.Clear();
        TextManager.Load(Language.English);
        Assert.Contains(Log.Recent, l => l.Contains("text 5, 6 ") && l.Contains("fewer than three fields"));
    }

    [Fact]
    public void First_use_loads_the_profile_language_and_later_calls_do_not_reload()
    {
        using var w = WorldWithTable(Language.Korean);
        Assert.Equal("", TextManager.GetText(0));
        Assert.Equal("안녕", TextManager.GetText(1));

        TextManager.Load(Language.English);
        // The profile now disagrees with the loaded table. A reload inside GetText would turn text
        // 1 back into Korean.
        UserManager.SAVE_DATA.LanguageType = Language.Korean;
        Assert.Equal("", TextManager.GetText(-5));
        Assert.Equal("Hello", TextManager.GetText(1));
    }

    [Fact]
    public void Missing_table_gives_empty_texts()
    {
        using var w = new GameFixture(OwnTable);
        Assert.Equal("", TextManager.GetText(1));
        // Without a file the collection still holds one entry and is not left empty or null.
        Assert.Single(TextManager.mTexts);
        TextManager.Load(Language.English);
        Assert.Equal("", TextManager.GetText(TextId.Ok));
    }

    /// <summary>
    /// MAX is no language of its own and maps to the English code.
    /// </summary>
    [Theory]
    [InlineData(TextManager.Launage.Korean, 23)]
    [InlineData(TextManager.Launage.English, 10)]
    [InlineData(TextManager.Launage.MAX, 10)]
    public void Language_index_to_system_code(TextManager.Launage index, int code)
    {
        Assert.Equal(code, TextManager.GetSystemLanguage(index));
    }
}
