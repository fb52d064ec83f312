namespace Ringwing.Engine;

/// <summary>
/// A seedable stream of uniform random numbers: xorshift64*, small, fast and allocation-free.
/// Integer and real ranges include both ends. The same seed always gives the same numbers, on
/// every machine.
/// </summary>
public sealed class RandomStream
{
    private ulong state = 0x9E3779B97F4A7C15UL;

    public int Seed { get; private set; }

    public RandomStream() { }

    public RandomStream(int seed) => SetSeed(seed);

    /// <summary>Back to the state of a new stream, before any seed.</summary>
    public void Reset()
    {
        state = 0x9E3779B97F4A7C15UL;
        Seed = 0;
    }

    public void SetSeed(int seed)
    {
        Seed = seed;
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0xD1B54A32D192ED03UL;
        if (state == 0) state = 1;
        for (int i = 0; i < 4; i++) Next();
    }

    private ulong Next()
    {
        ulong x = state;
        x ^= x >> 12; x ^= x << 25; x ^= x >> 27;
        state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        return (int)((long)min + (long)(Next() % span));
    }

    /// <summary>A uniform real from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 steps reach both ends exactly
        float u = (Next() >> 40) / 16777215f;
        return Rand.Map(min, max, u);
    }

    /// <summary>A uniform 32-bit integer over the whole range.</summary>
    public int NextInt() => (int)(Next() >> 32);
}
