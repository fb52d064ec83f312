using System.Buffers;
using System.Text.Json;

namespace Ringwing.Engine;

/// <summary>
/// Reads the bytes of the store file. <see cref="ReadStrict"/> takes only a whole store exactly as
/// the game writes it: UTF-8 without a single bad byte, an object with both its "strings" and its
/// "ints" section, each key once, texts in one and 32-bit integers in the other.
/// <see cref="Salvage"/> gets back, from a store that failed that, every entry that is still whole.
/// </summary>
internal static class StoreFileReader
{
    public const string StringsSection = "strings";
    public const string IntsSection = "ints";

    private static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    /// <summary>Fills the two tables from a whole store; null when it was one, else what is wrong with it.</summary>
    public static string? ReadStrict(ReadOnlySpan<byte> bytes, Dictionary<string, string> strings,
        Dictionary<string, int> ints)
    {
        var text = WithoutBom(bytes);
        if (text.Length == 0) return "the file is empty";
        int bad = FirstInvalidUtf8(text);
        if (bad >= 0) return $"byte {bad} is not UTF-8 text";
        var reader = new Utf8JsonReader(text);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return "the store is not a JSON object";
            bool haveStrings = false, haveInts = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = reader.GetString()!;
                if (!reader.Read()) return "the store ends early";
                bool isStrings = section == StringsSection, isInts = section == IntsSection;
                if (!isStrings && !isInts) { reader.Skip(); continue; }
                if ((isStrings && haveStrings) || (isInts && haveInts)) return $"the {section} section appears twice";
                if (reader.TokenType != JsonTokenType.StartObject) return $"bad {section} section";
                if (isStrings) haveStrings = true; else haveInts = true;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    if (!reader.Read()) return "the store ends early";
                    if ((isStrings && strings.ContainsKey(key)) || (isInts && ints.ContainsKey(key)))
                        return $"the key {key} appears twice";
                    if (isStrings)
                    {
                        if (reader.TokenType != JsonTokenType.String) return $"the text {key} is not a text";
                        strings[key] = reader.GetString()!;
                    }
                    else
                    {
                        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v))
                            return $"the number {key} is not a 32-bit integer";
                        ints[key] = v;
                    }
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return "the store is not a JSON object";
            if (reader.Read()) return "there is more after the store";
            if (!haveStrings) return "the store has no strings section";
            if (!haveInts) return "the store has no ints section";
            return null;
        }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
    }

    /// <summary>
    /// From a store that is not whole but still has the shape of JSON: every entry whose key and
    /// value hold no bad byte and whose value is of its section's kind. A section whose name was
    /// damaged stands for the one that is missing (the game writes "strings" first, then "ints").
    /// A file that is not JSON at all (cut short, overwritten) gives nothing. Returns how many
    /// entries were got back.
    /// </summary>
    public static int Salvage(ReadOnlySpan<byte> bytes, Dictionary<string, string> strings,
        Dictionary<string, int> ints)
    {
        var text = WithoutBom(bytes).ToArray();
        // each bad byte becomes a '1', which is at home in a text and in a number alike, so the JSON
        // keeps its shape and every offset its meaning
        var damaged = new List<int>();
        for (int i = 0; i < text.Length;)
        {
            var status = System.Text.Rune.DecodeFromUtf8(text.AsSpan(i), out _, out int used);
            if (status != OperationStatus.Done)
                for (int k = 0; k < used; k++) { damaged.Add(i + k); text[i + k] = (byte)'1'; }
            i += Math.Max(1, used);
        }
        bool Damaged(long from, long to)
        {
            foreach (var d in damaged) if (d >= from && d < to) return true;
            return false;
        }

        var sections = new List<(string name, bool known, List<(string key, string? text, int? number)> entries)>();
        var reader = new Utf8JsonReader(text);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                long nameFrom = reader.TokenStartIndex;
                var name = reader.GetString()!;
                bool known =
                    (name == StringsSection || name == IntsSection) && !Damaged(nameFrom, reader.BytesConsumed);
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject) { reader.Skip(); continue; }
                var entries = new List<(string, string?, int?)>();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    long from = reader.TokenStartIndex;
                    var key = reader.GetString()!;
                    reader.Read();
                    string? s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                    int? n = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) ? v : null;
                    reader.Skip();
                    if (!Damaged(from, reader.BytesConsumed)) entries.Add((key, s, n));
                }
                sections.Add((name, known, entries));
            }
            if (reader.TokenType != JsonTokenType.EndObject) return 0;
        }
        catch (JsonException) { return 0; }
        catch (InvalidOperationException) { return 0; }

        var missing = new Queue<string>();
        if (!sections.Exists(s => s.known && s.name == StringsSection)) missing.Enqueue(StringsSection);
        if (!sections.Exists(s => s.known && s.name == IntsSection)) missing.Enqueue(IntsSection);
        var seenTwice = new HashSet<string>(StringComparer.Ordinal);
        int got = 0;
        foreach (var (name, known, entries) in sections)
        {
            string? stands = known ? name : missing.Count > 0 ? missing.Dequeue() : null;
            if (stands == null) continue;
            foreach (var (key, s, n) in entries)
            {
                if (stands == StringsSection && s != null)
                {
                    if (!strings.TryAdd(key, s)) seenTwice.Add("s:" + key);
                    else got++;
                }
                else if (stands == IntsSection && n != null)
                {
                    if (!ints.TryAdd(key, n.Value)) seenTwice.Add("i:" + key);
                    else got++;
                }
            }
        }
        // a key written twice cannot be told right from wrong: neither copy is taken
        foreach (var k in seenTwice)
        {
            if (k[0] == 's' ? strings.Remove(k[2..]) : ints.Remove(k[2..])) got--;
        }
        return got;
    }

    /// <summary>Where the first byte that is not part of valid UTF-8 is; -1 when there is none.</summary>
    private static int FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        for (int i = 0; i < text.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf8(text[i..], out _, out int used) != OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }
}
