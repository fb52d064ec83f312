using System.Security.Cryptography;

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
    /// A display name as it will be shown (the game's own rule,
    /// <see cref="LeagueAccount.CheckName"/>), or null with the reason.
    /// </summary>
    public static string? CheckName(string? raw, out string reason)
    {
        var name = LeagueAccount.CheckName(raw);
        reason = name != null ? "" : raw == null ? "displayName is missing"
            : $"displayName must be {LeagueAccount.MIN_NAME} to {LeagueAccount.MAX_NAME} letters (any " +
                "script), digits, spaces, '_', '-' or '.', with no space at either end or two in a row";
        return name;
    }
}
