using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ringwing.Server;

/// <summary>
/// Accounts without passwords: the game makes a random secret of at least 256 bits, keeps it in
/// its data folder and sends it as a bearer token; the server keeps only its SHA-256 hash (the
/// secret is random, so a slow password hash adds nothing).
/// </summary>
public static class Accounts
{
    public const int MIN_SECRET_BYTES = 32;
    public const int MAX_SECRET_BYTES = 64;
    public const int MIN_NAME = 2;
    public const int MAX_NAME = 16;
    const string HASH_ITEM = "ringwing.secret-hash";

    /// <summary>The hash of the request's bearer secret, or null when the header is missing or malformed.</summary>
    public static byte[]? SecretHash(HttpContext ctx)
    {
        if (ctx.Items.TryGetValue(HASH_ITEM, out var cached)) return cached as byte[];
        byte[]? hash = null;
        var header = ctx.Request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            var token = header.AsSpan(7).Trim();
            var secret = DecodeSecret(token);
            if (secret != null) hash = SHA256.HashData(secret);
        }
        ctx.Items[HASH_ITEM] = hash;
        return hash;
    }

    /// <summary>A base64url secret of 32 to 64 bytes, or null.</summary>
    public static byte[]? DecodeSecret(ReadOnlySpan<char> token)
    {
        if (token.Length < 43 || token.Length > 88) return null;
        foreach (var c in token)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return null;
        var s = token.ToString().Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try
        {
            var bytes = Convert.FromBase64String(s);
            return bytes.Length is >= MIN_SECRET_BYTES and <= MAX_SECRET_BYTES ? bytes : null;
        }
        catch (FormatException) { return null; }
    }

    /// <summary>
    /// A display name as it will be shown, or null with the reason: 2 to 16 letters (any script,
    /// Hangul included), digits, spaces, '_', '-' and '.'; no space at either end or two in a row.
    /// </summary>
    public static string? CheckName(string? raw, out string reason)
    {
        reason = "";
        if (raw == null) { reason = "displayName is missing"; return null; }
        string name;
        try { name = raw.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { reason = "displayName is not valid text"; return null; }
        int length = new StringInfo(name).LengthInTextElements;
        if (length < MIN_NAME || length > MAX_NAME) { reason = $"displayName must be {MIN_NAME} to {MAX_NAME} characters"; return null; }
        if (name[0] == ' ' || name[^1] == ' ' || name.Contains("  ", StringComparison.Ordinal)) { reason = "displayName must not start or end with a space or hold two in a row"; return null; }
        for (int i = 0; i < name.Length; i++)
        {
            var c = name[i];
            var cat = CharUnicodeInfo.GetUnicodeCategory(c);
            bool ok = cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.DecimalDigitNumber
                    or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
                || c is ' ' or '_' or '-' or '.';
            if (!ok) { reason = "displayName may hold only letters, digits, spaces, '_', '-' and '.'"; return null; }
        }
        return name;
    }
}
