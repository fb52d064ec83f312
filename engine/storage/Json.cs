using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Ringwing.Engine;

/// <summary>
/// JSON for plain records: every public instance field is one key, in declaration order, named
/// exactly like the field. Compact output; integers (64-bit too) in plain decimal; booleans as
/// true/false; a double quote inside a string as \"; Korean and other non-ASCII text as itself.
/// Reading builds a whole new record: absent keys read as zero (empty text, empty list), unknown
/// keys are ignored; a value of the wrong kind, a key given twice and a key that is an absent
/// field's name with one letter damaged are errors.
/// </summary>
public static class Json
{
    private static readonly Dictionary<Type, FieldInfo[]> s_Fields = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_Fields)
        {
            if (!s_Fields.TryGetValue(t, out var f))
            {
                f = t.GetFields(BindingFlags.Public | BindingFlags.Instance);
                // a base record's fields come first, then each class's in the order they are declared
                Array.Sort(f, (a, b) =>
                {
                    int da = Depth(a.DeclaringType), db = Depth(b.DeclaringType);
                    return da != db ? da.CompareTo(db) : a.MetadataToken.CompareTo(b.MetadataToken);
                });
                s_Fields[t] = f;
            }
            return f;
        }
    }

    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t != null; t = t.BaseType) d++;
        return d;
    }

    public static string ToJson(object record)
    {
        // one builder a thread, kept: a record saved during the game costs only its text
        var sb = s_Builder ??= new StringBuilder(512);
        sb.Clear();
        WriteValue(sb, record, record.GetType());
        var text = sb.ToString();
        if (sb.Capacity > KeptBuilderChars) s_Builder = null;
        return text;
    }

    [ThreadStatic] private static StringBuilder? s_Builder;
    // a builder grown past this for one big record is let go rather than kept for good
    private const int KeptBuilderChars = 64 * 1024;

    public static T FromJson<T>(string json) where T : class => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type t)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new JsonRecordException($"not valid JSON: {e.Message}", e); }
        using (doc)
        {
            bool listType = t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
            var want = listType ? JsonValueKind.Array : JsonValueKind.Object;
            if (doc.RootElement.ValueKind != want)
                throw new JsonRecordException(listType ? "the text is not a list" : "the text is not a record");
            return ReadValue(doc.RootElement, t, "$")!;
        }
    }

    /// <summary>A record with every field at zero: numbers 0, false, empty texts, empty lists and arrays.</summary>
    public static object NewZero(Type t) => NewZero(t, null);

    /// <summary>
    /// A record that holds a record of its own kind (directly or further down) gets null there, not an endless chain.
    /// </summary>
    private static object NewZero(Type t, List<Type>? path)
    {
        var o = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
        var fields = FieldsOf(t);
        if (fields.Length == 0) return o;
        path ??= new List<Type>(4);
        path.Add(t);
        foreach (var f in fields) f.SetValue(o, ZeroOf(f.FieldType, path));
        path.RemoveAt(path.Count - 1);
        return o;
    }

    private static object? ZeroOf(Type t, List<Type>? path = null)
    {
        if (t == typeof(string)) return "";
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 0);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(t);
        if (t.IsValueType) return Activator.CreateInstance(t);
        if (t.IsClass) return path != null && path.Contains(t) ? null : NewZero(t, path);
        return null;
    }

    private static void WriteValue(StringBuilder sb, object? v, Type t)
    {
        switch (v)
        {
            case null:
                if (t == typeof(string)) sb.Append("\"\"");
                else if (t.IsArray || typeof(IList).IsAssignableFrom(t)) sb.Append("[]");
                else sb.Append("null");
                return;
            case string s: WriteString(sb, s); return;
            case bool b: sb.Append(b ? "true" : "false"); return;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); return;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); return;
            case short sh: sb.Append(sh.ToString(CultureInfo.InvariantCulture)); return;
            case byte by: sb.Append(by.ToString(CultureInfo.InvariantCulture)); return;
            case uint ui: sb.Append(ui.ToString(CultureInfo.InvariantCulture)); return;
            case ulong ul: sb.Append(ul.ToString(CultureInfo.InvariantCulture)); return;
            case float f: sb.Append(FormatFloat(f)); return;
            case double d: sb.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "0"); return;
            case Enum e:
                sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                return;
            case IList list:
            {
                var et =
                    t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteValue(sb, list[i], et);
                }
                sb.Append(']');
                return;
            }
        }
        sb.Append('{');
        bool first = true;
        foreach (var f in FieldsOf(v.GetType()))
        {
            if (!first) sb.Append(',');
            first = false;
            WriteString(sb, f.Name);
            sb.Append(':');
            WriteValue(sb, f.GetValue(v), f.FieldType);
        }
        sb.Append('}');
    }

    private static string FormatFloat(float f)
    {
        if (!float.IsFinite(f)) return "0";
        return f.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A JSON string literal: \" and \\ escaped, control characters escaped, everything else as itself.
    /// </summary>
    public static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    private static object? ReadValue(JsonElement e, Type t, string where)
    {
        try
        {
            if (t == typeof(string))
            {
                if (e.ValueKind == JsonValueKind.Null) return "";
                if (e.ValueKind != JsonValueKind.String) throw Wrong(where, "a text");
                return e.GetString() ?? "";
            }
            if (t == typeof(bool))
            {
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Wrong(where, "true or false"),
                };
            }
            if (t == typeof(int))
            {
                Num(e, where);
                return e.TryGetInt32(out var i) ? i : throw Wrong(where, "a 32-bit integer");
            }
            if (t == typeof(long))
            {
                Num(e, where);
                return e.TryGetInt64(out var l) ? l : throw Wrong(where, "a 64-bit integer");
            }
            if (t == typeof(short))
            {
                Num(e, where);
                return e.TryGetInt16(out var v) ? v : throw Wrong(where, "a 16-bit integer");
            }
            if (t == typeof(byte))
            {
                Num(e, where);
                return e.TryGetByte(out var v) ? v : throw Wrong(where, "an integer from 0 to 255");
            }
            if (t == typeof(uint))
            {
                Num(e, where);
                return e.TryGetUInt32(out var v) ? v : throw Wrong(where, "an unsigned 32-bit integer");
            }
            if (t == typeof(ulong))
            {
                Num(e, where);
                return e.TryGetUInt64(out var v) ? v : throw Wrong(where, "an unsigned 64-bit integer");
            }
            if (t == typeof(float)) { Num(e, where); return (float)e.GetDouble(); }
            if (t == typeof(double)) { Num(e, where); return e.GetDouble(); }
            if (t.IsEnum) { Num(e, where); return Enum.ToObject(t, e.GetInt64()); }
            if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            {
                var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                if (e.ValueKind == JsonValueKind.Null) return ZeroOf(t);
                if (e.ValueKind != JsonValueKind.Array) throw Wrong(where, "a list");
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(et))!;
                int k = 0;
                foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, et, $"{where}[{k++}]"));
                if (!t.IsArray) return list;
                var arr = Array.CreateInstance(et, list.Count);
                list.CopyTo(arr, 0);
                return arr;
            }
            if (t.IsClass)
            {
                if (e.ValueKind == JsonValueKind.Null) return NewZero(t);
                if (e.ValueKind != JsonValueKind.Object) throw Wrong(where, "a record");
                var o = NewZero(t);
                var fields = FieldsOf(t);
                CheckNames(e, fields, where);
                foreach (var f in fields)
                {
                    if (e.TryGetProperty(f.Name, out var pv))
                        f.SetValue(o, ReadValue(pv, f.FieldType, where + "." + f.Name));
                }
                return o;
            }
        }
        catch (JsonRecordException) { throw; }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
        {
            throw new JsonRecordException($"{where}: {ex.Message}", ex);
        }
        throw new JsonRecordException($"{where}: fields of type {t.Name} cannot be read");
    }

    /// <summary>
    /// A key that differs by one letter from a field the text lacks is that field, damaged (a
    /// changed, lost or extra byte): the record is not what was written, and reading on would give
    /// that field zero. A field given twice is no record the game writes either. Other unknown keys
    /// (left by an older or newer version) are ignored.
    /// </summary>
    private static void CheckNames(JsonElement e, FieldInfo[] fields, string where)
    {
        List<string>? seen = null, unknown = null;
        foreach (var p in e.EnumerateObject())
        {
            bool known = false;
            foreach (var f in fields) if (f.Name == p.Name) { known = true; break; }
            if (!known) { (unknown ??= new List<string>()).Add(p.Name); continue; }
            seen ??= new List<string>(fields.Length);
            if (seen.Contains(p.Name)) throw new JsonRecordException($"{where}.{p.Name} is given twice");
            seen.Add(p.Name);
        }
        if (unknown == null) return;
        foreach (var u in unknown)
            foreach (var f in fields)
                if (f.Name.Length >= 3 && (seen == null || !seen.Contains(f.Name)) && OneEditApart(u, f.Name))
                    throw new JsonRecordException($"{where}: the key \"{u}\" looks like a damaged {f.Name}");
    }

    /// <summary>
    /// Whether one letter changed, dropped or added turns <paramref name="a"/> into <paramref name="b"/>.
    /// </summary>
    internal static bool OneEditApart(string a, string b)
    {
        if (a == b || Math.Abs(a.Length - b.Length) > 1) return false;
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        if (a.Length == b.Length) return a.AsSpan(i + 1).SequenceEqual(b.AsSpan(i + 1));
        return a.Length > b.Length ? a.AsSpan(i + 1).SequenceEqual(b.AsSpan(i))
            : a.AsSpan(i).SequenceEqual(b.AsSpan(i + 1));
    }

    private static void Num(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(where, "a number");
    }

    private static JsonRecordException Wrong(string where, string what) => new($"{where} should be {what}");
}
