using System.Text.Json;

namespace Ringwing;

/// <summary>
/// Reads one of the game's own JSON files (game services, saved-game details, the reminder)
/// strictly: bytes that are not UTF-8, text that is not JSON, a key the record does not know (a
/// damaged name), a member the record must have that is missing, or content the caller's check
/// refuses (nulls where a record or list must be) all make the file unreadable, never a record
/// with holes in it. The records read this way refuse unknown keys themselves
/// (<c>[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]</c>).
/// </summary>
internal static class StrictJsonFile
{
    /// <summary>The record in <paramref name="path"/>; null, with the reason, when the file is not one.</summary>
    public static T? Read<T>(string path, Func<T, string?> check, out string why) where T : class
    {
        try
        {
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            var value = JsonSerializer.Deserialize<T>(bytes);
            why = value == null ? "the file holds null" : check(value) ?? "";
            return why.Length == 0 ? value : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException
            or NotSupportedException or InvalidOperationException)
        {
            why = e.Message;
            return null;
        }
    }
}
