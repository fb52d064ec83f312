using System.Buffers;
using System.Text;

namespace Ringwing.Engine;

/// <summary>
/// A text's UTF-8 bytes (no byte-order mark) in a buffer borrowed from the shared pool and given
/// back on <see cref="Dispose"/>: for writes made during the game, which should not leave garbage.
/// </summary>
public readonly struct Utf8Buffer : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly byte[] bytes;

    public int Length { get; }
    public ReadOnlySpan<byte> Span => bytes.AsSpan(0, Length);

    private Utf8Buffer(byte[] bytes, int length) { this.bytes = bytes; Length = length; }

    public static Utf8Buffer Of(ReadOnlySpan<char> text)
    {
        var b = ArrayPool<byte>.Shared.Rent(Math.Max(1, Utf8.GetByteCount(text)));
        return new Utf8Buffer(b, Utf8.GetBytes(text, b));
    }

    public void Dispose()
    {
        if (bytes != null) ArrayPool<byte>.Shared.Return(bytes);
    }
}
