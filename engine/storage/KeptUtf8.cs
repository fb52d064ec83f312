using System.Text;

namespace Ringwing.Engine;

/// <summary>
/// A text builder's characters as UTF-8 (no byte-order mark) in a buffer this object keeps and
/// reuses, grown only for a longer text: for a writer that writes again and again during the game
/// (the store, the analytics log). Not for use by two threads at once.
/// </summary>
public sealed class KeptUtf8
{
    private readonly Encoder encoder = new UTF8Encoding(false).GetEncoder();
    private byte[] bytes;

    public KeptUtf8(int capacity = 4096) { bytes = new byte[Math.Max(16, capacity)]; }

    /// <summary>The bytes of <paramref name="text"/>, valid until the next call.</summary>
    public ReadOnlySpan<byte> Of(StringBuilder text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (bytes.Length < most) bytes = new byte[most];
        encoder.Reset();
        int n = 0;
        foreach (var chunk in text.GetChunks()) n += encoder.GetBytes(chunk.Span, bytes.AsSpan(n), flush: false);
        n += encoder.GetBytes(ReadOnlySpan<char>.Empty, bytes.AsSpan(n), flush: true);
        return bytes.AsSpan(0, n);
    }
}
