namespace Ringwing.Engine;

/// <summary>
/// An asset's decoded data that can be let go once the host holds its own copy, and is decoded
/// again from the file on the first read after that (any thread).
/// </summary>
public sealed class Reloadable<T>
{
    private T[]? data;
    private readonly Func<T[]>? reload;
    private readonly int length;
    private readonly Func<string> describe;
    private readonly object gate = new();

    /// <param name="describe">Names the asset in the error when its file no longer matches.</param>
    public Reloadable(T[] data, Func<T[]>? reload, Func<string> describe)
    {
        this.data = data;
        this.reload = reload;
        length = data.Length;
        this.describe = describe;
    }

    public T[] Value
    {
        get
        {
            var d = Volatile.Read(ref data);
            if (d != null) return d;
            lock (gate)
            {
                if (data != null) return data;
                var again = reload!();
                if (again.Length != length) throw new InvalidDataException($"{describe()} changed on disk");
                data = again;
                return again;
            }
        }
    }

    /// <summary>Whether the data is in memory now.</summary>
    public bool InMemory => Volatile.Read(ref data) != null;

    /// <summary>Lets the data go; false (and kept) when it could not be made again.</summary>
    public bool Release()
    {
        if (reload == null) return false;
        lock (gate) data = null;
        return true;
    }
}
