using System.Globalization;

namespace Ringwing.Tests.Progression;

public class CSVReaderTests
{
    /// <summary>A record with one field of every kind the reader fills.</summary>
    public class Rec
    {
        public int A;
        public float F;
        public string? S;
        public int? O;
    }

    /// <summary>
    /// Writes a record as A|F|S|O and joins records with semicolons. A null text prints as null and
    /// an empty one as nothing, so a missing cell differs from an empty one. Numbers use the
    /// invariant culture, because the locale test calls this while another culture is active.
    /// </summary>
    static string Show(List<Rec> rows) => string.Join(";", rows.Select(r =>
    {
        var s = r.S == null ? "null" : r.S.Replace("\n", "<LF>");
        var o = r.O.HasValue ? r.O.Value.ToString(CultureInfo.InvariantCulture) : "-";
        return $"{r.A}|{r.F.ToString(CultureInfo.InvariantCulture)}|{s}|{o}";
    }));

    // line 0 is skipped, line 1 is the header (as the catalogues are read)
    [Theory]
    [InlineData("trailing line break makes no row", "x\nA,S\n1,a\n", "1|0|a|-")]
    [InlineData("CR LF, LF CR and CR all end lines", "x\r\nA,S\n\r1,a\r2,b\r\n3,c", "1|0|a|-;2|0|b|-;3|0|c|-")]
    [InlineData("empty lines are skipped", "x\nA\n\n\n4\n", "4|0|null|-")]
    [InlineData("a line of commas: numbers stay 0, text empty", "x\nA,F,S,O\n,,,", "0|0||-")]
    [InlineData("quoted comma stays in one cell", "x\nA,S,F\n3,\"x,y\",1", "3|1|x,y|-")]
    [InlineData("backslash-n twice gives two line feeds", "x\nS\n\\n\\n", "0|0|<LF><LF>|-")]
    [InlineData("doubled quote inside reads as one", "x\nS\na\"\"b", "0|0|a\"b|-")]
    [InlineData("all quotes at both ends are stripped", "x\nS,A\n\"\"\"q\"\"\",\"5\"", "5|0|q|-")]
    [InlineData("other backslashes are dropped", "x\nS\na\\b", "0|0|ab|-")]
    [InlineData("number-like text keeps the number's text", "x\nS\n007\nx\n1.50", "0|0|7|-;0|0|x|-;0|0|1.5|-")]
    [InlineData("float under int rounds half to even", "x\nA\n2.5\n3.5\n-2.5\n2.6",
        "2|0|null|-;4|0|null|-;-2|0|null|-;3|0|null|-")]
    [InlineData("int too big for 32 bits reads as float", "x\nF,S\n3000000000,3000000000", "0|3E+09|3E+09|-")]
    [InlineData("optional int", "x\nO,A\n7,\n,1", "0|0|null|7;1|0|null|-")]
    [InlineData("repeated header: last column wins", "x\nA,A\n1,2", "2|0|null|-")]
    [InlineData("header differing in case: earlier column wins", "x\nA,a\n1,2", "1|0|null|-")]
    [InlineData("header with a leading blank matches nothing", "x\n A,S\n5,t", "0|0|t|-")]
    [InlineData("extra cells ignored, missing cells keep zero", "x\nA,S\n1,t,extra\n2", "1|0|t|-;2|0|null|-")]
    [InlineData("spaces around numbers are allowed", "x\nA,F\n 12 , -1.25e1 ", "12|-12.5|null|-")]
    [InlineData("the words for infinity and NaN are texts", "x\nS\nInfinity\nNaN", "0|0|Infinity|-;0|0|NaN|-")]
    [InlineData("header only", "x\nA,S", "")]
    [InlineData("one line", "A,S", "")]
    [InlineData("empty text", "", "")]
    public void Reads(string what, string table, string expected)
    {
        // Reading before converting shows in the results: 007 becomes the number 7 and then the
        // text "7", and 2.5 becomes a float that rounds to the even 2 in an int field.
        var shown = Show(CSVReader.MakeList<Rec>(table, 1));
        Assert.True(expected == shown, what + ": " + shown);
    }

    /// <summary>
    /// German and French write decimals with a comma, and Turkish has its own casing of i. In the
    /// second row 1e3 is read as a number, so its text is 1000.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("tr-TR")]
    public void Numbers_read_the_same_under_every_locale(string culture)
    {
        var saved = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            var rows = CSVReader.MakeList<Rec>("x\nA,F,S\n2.5,2.5,1.50\n1,-0.75,1e3", 1);
            Assert.Equal("2|2.5|1.5|-;1|-0.75|1000|-", Show(rows));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = saved;
        }
    }

    /// <summary>
    /// Text in a number field is a format error. 1e20 does read as a float but does not fit an int,
    /// hence the overflow.
    /// </summary>
    [Theory]
    [InlineData("A", "abc", typeof(FormatException))]
    [InlineData("F", "1.2.3", typeof(FormatException))]
    [InlineData("O", "x", typeof(FormatException))]
    [InlineData("A", "1e20", typeof(OverflowException))]
    public void Cell_that_cannot_be_its_field_fails_the_whole_call(string column, string cell, Type error)
    {
        // good rows around the bad one: no partial list comes back
        Assert.Throws(error, () => CSVReader.MakeList<Rec>($"x\n{column}\n1\n{cell}\n2", 1));
    }

    [Fact]
    public void Header_line_past_the_end_is_the_callers_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CSVReader.Read("a\nb", 2));
    }

    [Fact]
    public void Row_maps_keep_header_order_and_cell_kinds()
    {
        // The second B overwrites the first one's value but keeps its place: the keys stay B, A
        // and B holds "t".
        var rows = CSVReader.Read("x\nB,A,B\n1,2.5,t", 1);
        var row = Assert.Single(rows);
        Assert.Equal(new[] { "B", "A" }, row.Keys);
        Assert.Equal("t", row["B"]);
        Assert.Equal(2.5f, row["A"]);
        // B has no field in Rec and is ignored; 2.5 rounds to 2. The conversion leaves the map
        // itself with both entries.
        var recs = CSVReader.MakeList<Rec>(rows);
        Assert.Equal(2, recs[0].A);
        Assert.Equal(2, row.Count);
    }
}
