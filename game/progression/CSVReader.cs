using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Ringwing;

/// <summary>
/// Turns a comma-separated table into typed records: the text is split into rows (one map from
/// column name to cell value per data line), and each row map is poured into a record whose
/// public fields are matched to the column names, ignoring letter case.
/// Numbers are read in the invariant format: the tables ship with the game and must read the
/// same under every locale.
/// </summary>
public static class CSVReader
{
    /// <summary>Line separators: CR LF, LF CR, LF and CR.</summary>
    public static readonly string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";

    /// <summary>Cell separators: a comma with an even number of double quotes after it on the line.</summary>
    public static readonly string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";

    /// <summary>Stripped from both ends of every cell.</summary>
    public static readonly char[] TRIM_CHARS = { '"' };

    static readonly Regex s_LineSplit = new(LINE_SPLIT_RE);
    static readonly Regex s_CellSplit = new(SPLIT_RE);

    static readonly Dictionary<Type, FieldInfo[]> s_Fields = new();

    internal static void ResetClassState() => s_Fields.Clear();

    /// <summary>The table's lines.</summary>
    public static string[] SplitLines(string _data) => s_LineSplit.Split(_data ?? "");

    /// <summary>One line's cells (unaltered).</summary>
    public static string[] SplitCells(string _line) => s_CellSplit.Split(_line ?? "");

    /// <summary>One row map per data line after the header line, in file order.</summary>
    public static List<OrderedDictionary<string, object>> Read(string _data, int _headerIdx)
    {
        var list = new List<OrderedDictionary<string, object>>();
        var lines = SplitLines(_data);
        if (lines.Length < 2) return list;
        if (_headerIdx < 0 || _headerIdx >= lines.Length)
            throw new ArgumentOutOfRangeException(nameof(_headerIdx), _headerIdx,
                $"the table has {lines.Length} lines");

        var header = SplitCells(lines[_headerIdx]);
        for (int i = _headerIdx + 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var values = SplitCells(lines[i]);
            var entry = new OrderedDictionary<string, object>(StringComparer.Ordinal);
            for (int j = 0; j < header.Length && j < values.Length; j++)
                entry[header[j]] = ConvertCell(values[j]);
            list.Add(entry);
        }
        return list;
    }

    /// <summary>Reads the table and builds one record per data line; the row maps do not outlive the call.</summary>
    public static List<T> MakeList<T>(string _data, int _headerIdx) where T : new()
    {
        var rows = Read(_data, _headerIdx);
        var result = new List<T>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            result.Add(DictionaryToObject<T>(rows[i]));
            rows[i].Clear();
            rows[i] = null!;
        }
        rows.Clear();
        return result;
    }

    /// <summary>One record per row map; the maps are left as they are.</summary>
    public static List<T> MakeList<T>(List<OrderedDictionary<string, object>> _data) where T : new()
    {
        var result = new List<T>(_data.Count);
        foreach (var row in _data) result.Add(DictionaryToObject<T>(row));
        return result;
    }

    /// <summary>
    /// Builds one record from one row map. Fields may be int, float or string
    /// (or int?/float?). A non-empty cell that cannot become its field's type
    /// throws a <see cref="FormatException"/> (or <see cref="OverflowException"/>).
    /// </summary>
    public static T DictionaryToObject<T>(OrderedDictionary<string, object> _data) where T : new()
    {
        var record = new T();
        object boxed = record;
        foreach (var field in FieldsOf(typeof(T)))
        {
            if (!TryFind(_data, field.Name, out var cell)) continue;
            var target = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            if (target == typeof(string))
            {
                field.SetValue(boxed, TextOf(cell));
                continue;
            }
            if (TextOf(cell).Length == 0) continue;
            field.SetValue(boxed, ConvertTo(cell, target, field.Name));
        }
        return (T)boxed;
    }

    /// <summary>Cell text to its value: an integer, else a float, else the cleaned-up text.</summary>
    public static object ConvertCell(string _cell)
    {
        var s = _cell.Trim(TRIM_CHARS);
        if (TryInt(s, out var n)) return n;
        if (TryFloat(s, out var f)) return f;
        return s.Replace("\\n", "\n").Replace("\\", "").Replace("\"\"", "\"");
    }

    static bool TryInt(string s, out int n) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);

    // finite values only: the words for infinity and not-a-number, and overflowing exponents, stay text
    static bool TryFloat(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out f)
            && float.IsFinite(f);

    static string TextOf(object cell) => cell switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        string s => s,
        _ => Convert.ToString(cell, CultureInfo.InvariantCulture) ?? "",
    };

    static bool TryFind(OrderedDictionary<string, object> row, string name, out object cell)
    {
        foreach (var kv in row)
        {
            if (string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                cell = kv.Value;
                return true;
            }
        }
        cell = "";
        return false;
    }

    static object ConvertTo(object cell, Type target, string column)
    {
        if (target == typeof(int))
        {
            switch (cell)
            {
                case int i: return i;
                case float f: return ToInt(f, column);
                case string s:
                    if (TryInt(s, out var n)) return n;
                    throw new FormatException($"column {column}: \"{s}\" is not an integer");
            }
        }
        else if (target == typeof(float))
        {
            switch (cell)
            {
                case int i: return (float)i;
                case float f: return f;
                case string s:
                    if (TryFloat(s, out var v)) return v;
                    throw new FormatException($"column {column}: \"{s}\" is not a number");
            }
        }
        throw new NotSupportedException($"column {column}: fields of type {target.Name} cannot be read from a table");
    }

    // nearest integer, halves to the even neighbour
    static int ToInt(float f, string column)
    {
        double r = Math.Round((double)f, MidpointRounding.ToEven);
        if (r < int.MinValue || r > int.MaxValue)
            throw new OverflowException(
                $"column {column}: {f.ToString(CultureInfo.InvariantCulture)} is out of the integer range");
        return (int)r;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_Fields)
        {
            if (!s_Fields.TryGetValue(t, out var f))
            {
                f = t.GetFields(BindingFlags.Public | BindingFlags.Instance);
                Array.Sort(f, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                s_Fields[t] = f;
            }
            return f;
        }
    }
}
