/*
 * Pins the exact text that Json writes for plain records and the values it reads back, including
 * what it does with missing, null, unknown and malformed input. The nested classes are the records
 * under test, and their public fields in declaration order give the key order of the output. Most
 * checks compare whole strings, so adding, moving or renaming a field changes the expected text
 * too. Input that cannot be read as the requested type must end in a JsonRecordException.
 */
using Ringwing.Engine;

namespace Ringwing.Tests;

public class JsonTests
{
    public class Pilot
    {
        public int Id;
        public string Nick = "";
    }

    public enum Mode { Off, Easy, Hard }

    /// <summary>
    /// Holds one field of each shape the main tests need: numbers, text, an enum, lists, an array
    /// and a nested record. Its field order must match SampleJson.
    /// </summary>
    public class Save
    {
        public int Level;
        public long Ticks;
        public bool Sound;
        public string Name = "";
        public float Volume;
        public Mode Mode;
        public List<int> Items = new();
        public Pilot[] Pilots = Array.Empty<Pilot>();
        public List<Pilot> Team = new();
        public Pilot Leader = new();
    }

    /// <summary>
    /// Lives and Title start with values other than zero and empty, which lets a test see whether a
    /// missing key keeps them (3, "untitled") or clears them.
    /// </summary>
    public class Counts
    {
        public int Lives = 3;
        public string Title = "untitled";
        public byte Small;
        public short Medium;
        public uint Unsigned;
        public ulong Huge;
        public double Precise;
    }

    public class Special : Basic
    {
        public int Extra;
        public string Tag = "";
    }

    // declared after the record that extends it
    public class Basic
    {
        public int Id;
        public string Name = "";
    }

    /// <summary>
    /// A record that contains its own type, so nesting has no natural end.
    /// </summary>
    public class Node
    {
        public int Value;
        public Node? Next;
    }

    /// <summary>
    /// The values are picked to be awkward: quotes and a backslash in the text, int.MaxValue in a
    /// list, and a Ticks value above 2^53, which would lose digits if it passed through a double.
    /// </summary>
    private static Save Sample() => new()
    {
        Level = 12,
        Ticks = 638_712_345_678_901_234,
        Sound = true,
        Name = "say \"hi\" \\ 한국어",
        Volume = 0.5f,
        Mode = Mode.Hard,
        Items = new() { 3, -1, 2147483647 },
        Pilots = new[] { new Pilot { Id = 1, Nick = "별" }, new Pilot { Id = 2, Nick = "" } },
        Team = new() { new Pilot { Id = 7, Nick = "ace" } },
        Leader = new Pilot { Id = 9, Nick = "\"Top\"" },
    };

    /// <summary>
    /// Must stay in step with Sample and Save. The enum is written as its number, so Hard becomes
    /// 2, and there are no spaces between the parts.
    /// </summary>
    private const string SampleJson =
        "{\"Level\":12,\"Ticks\":638712345678901234,\"Sound\":true,\"Name\":\"say \\\"hi\\\" \\\\ " +
        "한국어\",\"Volume\":0.5,\"Mode\":2," +
        "\"Items\":[3,-1,2147483647]," +
        "\"Pilots\":[{\"Id\":1,\"Nick\":\"별\"},{\"Id\":2,\"Nick\":\"\"}]," +
        "\"Team\":[{\"Id\":7,\"Nick\":\"ace\"}]," +
        "\"Leader\":{\"Id\":9,\"Nick\":\"\\\"Top\\\"\"}}";

    [Fact]
    public void Record_is_written_compact_in_declaration_order()
    {
        Assert.Equal(SampleJson, Json.ToJson(Sample()));
    }

    /// <summary>
    /// Covers both ends of the range and a round number that must not turn into an exponent form.
    /// The first row also shows that zero fields are written out, not left out.
    /// </summary>
    [Theory]
    [InlineData(0L, "{\"Level\":0,\"Ticks\":0,")]
    [InlineData(long.MaxValue, "\"Ticks\":9223372036854775807,")]
    [InlineData(long.MinValue, "\"Ticks\":-9223372036854775808,")]
    [InlineData(1_000_000_000_000L, "\"Ticks\":1000000000000,")]
    public void Long_ticks_are_plain_decimal(long ticks, string part)
    {
        var s = Json.ToJson(new Save { Ticks = ticks });
        Assert.Contains(part, s);
        Assert.Equal(ticks, Json.FromJson<Save>(s).Ticks);
    }

    /// <summary>
    /// Only quotes, backslashes and control characters are escaped; angle brackets, apostrophes,
    /// Korean text and emoji stay as they are. Reading the text back must undo the escapes.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a \"b\"", "\"a \\\"b\\\"\"")]
    [InlineData("한국어", "\"한국어\"")]
    [InlineData("line\nnext\ttab", "\"line\\nnext\\ttab\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("\u0001", "\"\\u0001\"")]
    [InlineData("<&'>", "\"<&'>\"")]
    [InlineData("★ ✓ 🚀", "\"★ ✓ 🚀\"")]
    public void Text_is_written_as_itself_with_only_the_needed_escapes(string text, string written)
    {
        var s = Json.ToJson(new Pilot { Nick = text });
        Assert.Equal("{\"Id\":0,\"Nick\":" + written + "}", s);
        Assert.Equal(text, Json.FromJson<Pilot>(s).Nick);
    }

    [Fact]
    public void Reading_gives_back_what_was_written()
    {
        var back = Json.FromJson<Save>(SampleJson);
        // These classes have no value equality, so the result is compared by writing it out again.
        Assert.Equal(SampleJson, Json.ToJson(back));
        Assert.Equal("별", back.Pilots[0].Nick);
        Assert.Equal(7, back.Team[0].Id);
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_unknown_keys_are_ignored()
    {
        // The value of an unknown key is skipped whole, however deeply it nests. "Names" resembles
        // Name but must not overwrite it; Name keeps its "x".
        var s = Json.FromJson<Save>(
            "{\"Level\":4,\"Bonus\":{\"deep\":[1,{\"x\":null}]},\"Name\":\"x\",\"Old\":true,\"Names\":\"y\"}");
        Assert.Equal(4, s.Level);
        Assert.Equal("x", s.Name);
        Assert.Equal(0, s.Ticks);
        Assert.False(s.Sound);
        Assert.Empty(s.Items);
        Assert.Empty(s.Pilots);
        Assert.Empty(s.Team);
        Assert.Equal(0, s.Leader.Id);
        Assert.Equal("", s.Leader.Nick);

        // reading replaces the whole record: the defaults in code do not fill the gaps
        var c = Json.FromJson<Counts>("{}");
        Assert.Equal(0, c.Lives);
        Assert.Equal("", c.Title);
    }

    /// <summary>
    /// Null becomes an empty string, an empty list or an empty record, and a null string is written
    /// as "". Numbers differ: a null Level is among the errors in the theory below.
    /// </summary>
    [Fact]
    public void Nulls_read_as_zero()
    {
        var s = Json.FromJson<Save>("{\"Name\":null,\"Items\":null,\"Leader\":null}");
        Assert.Equal("", s.Name);
        Assert.Empty(s.Items);
        Assert.NotNull(s.Leader);
        Assert.Equal("{\"Id\":0,\"Nick\":\"\"}", Json.ToJson(new Pilot { Nick = null! }));
    }

    /// <summary>
    /// Apart from wrong kinds, broken syntax and a repeated key, the rows hold a fraction for an
    /// int and 3000000000, which is beyond int.MaxValue. "Levex", "Leve", "Levels" and "Nock" are
    /// one letter away from a field that is absent and are refused, whereas "Names" is ignored in
    /// the test above, where Name itself is present.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\":\"3\"}")]
    [InlineData("{\"Level\":3.5}")]
    [InlineData("{\"Level\":3000000000}")]
    [InlineData("{\"Level\":null}")]
    [InlineData("{\"Sound\":1}")]
    [InlineData("{\"Name\":5}")]
    [InlineData("{\"Items\":{}}")]
    [InlineData("{\"Items\":[1,\"2\"]}")]
    [InlineData("{\"Pilots\":[3]}")]
    [InlineData("{\"Leader\":[]}")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("{\"Level\":1,}")]
    [InlineData("{\"Levex\":4,\"Name\":\"x\"}")]
    [InlineData("{\"Leve\":4}")]
    [InlineData("{\"Levels\":4}")]
    [InlineData("{\"Team\":[{\"Id\":1,\"Nock\":\"a\"}]}")]
    [InlineData("{\"Level\":1,\"Level\":2}")]
    public void TextOfTheWrongShapeIsARecordError(string json)
    {
        Assert.Throws<JsonRecordException>(() => Json.FromJson<Save>(json));
    }

    [Fact]
    public void Other_number_kinds_round_trip()
    {
        // The values need the full width of their types: 4000000000 does not fit an int, and
        // ulong.MaxValue does not fit a long.
        var c = new Counts
        {
            Lives = -5,
            Title = "t",
            Small = 250,
            Medium = -300,
            Unsigned = 4_000_000_000,
            Huge = ulong.MaxValue,
            Precise = 0.1
        };
        var s = Json.ToJson(c);
        Assert.Equal(
            "{\"Lives\":-5,\"Title\":\"t\",\"Small\":250,\"Medium\":-300," +
            "\"Unsigned\":4000000000,\"Huge\":18446744073709551615,\"Precise\":0.1}", s);
        var back = Json.FromJson<Counts>(s);
        Assert.Equal(s, Json.ToJson(back));
        // 300 is over the byte limit of 255 and must raise an error rather than wrap round to 44.
        Assert.Throws<JsonRecordException>(() => Json.FromJson<Counts>("{\"Small\":300}"));
    }

    [Fact]
    public void List_of_records_at_the_top_round_trips()
    {
        var list = new List<Pilot> { new() { Id = 1, Nick = "a" }, new() { Id = 2, Nick = "b" } };
        var s = Json.ToJson(list);
        Assert.Equal("[{\"Id\":1,\"Nick\":\"a\"},{\"Id\":2,\"Nick\":\"b\"}]", s);
        var back = Json.FromJson<List<Pilot>>(s);
        Assert.Equal(new[] { 1, 2 }, back.Select(p => p.Id));
        var arr = Json.FromJson<Pilot[]>(s);
        Assert.Equal("b", arr[1].Nick);
        // An object where a list is asked for is an error, not a list of one.
        Assert.Throws<JsonRecordException>(() => Json.FromJson<List<Pilot>>("{\"Id\":1}"));
    }

    [Fact]
    public void Self_nesting_record_does_not_run_away()
    {
        var n = Json.FromJson<Node>("{\"Value\":1,\"Next\":{\"Value\":2}}");
        Assert.Equal(2, n.Next!.Value);
        // A missing Leader in Save is filled with an empty record; doing the same for Next would
        // never end, so it stays null and is written as null.
        Assert.Equal("{\"Value\":1,\"Next\":null}", Json.ToJson(new Node { Value = 1 }));
    }

    [Fact]
    public void Base_record_fields_come_first()
    {
        // Basic's Id and Name are expected ahead of the fields that Special adds, even though
        // Special stands first in the source.
        var s = Json.ToJson(new Special { Id = 1, Name = "n", Extra = 2, Tag = "t" });
        Assert.Equal("{\"Id\":1,\"Name\":\"n\",\"Extra\":2,\"Tag\":\"t\"}", s);
        var back = Json.FromJson<Special>(s);
        Assert.Equal((1, "n", 2, "t"), (back.Id, back.Name, back.Extra, back.Tag));
    }
}
