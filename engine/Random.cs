namespace Ringwing.Engine;

/// <summary>
/// The game's one shared uniform random source. Seedable, so the same seed and the same input
/// give the same run. Integer and real ranges include both ends.
/// </summary>
public static class Rand
{
    private static ulong s_State = 0x9E3779B97F4A7C15UL;

    public static int Seed { get; private set; }

    public static void SetSeed(int seed)
    {
        Seed = seed;
        s_State = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0xD1B54A32D192ED03UL;
        if (s_State == 0) s_State = 1;
        for (int i = 0; i < 4; i++) Next();
    }

    /// <summary>xorshift64*: small, fast and allocation-free.</summary>
    private static ulong Next()
    {
        ulong x = s_State;
        x ^= x >> 12; x ^= x << 25; x ^= x >> 27;
        s_State = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        return (int)((long)min + (long)(Next() % span));
    }

    /// <summary>A uniform real from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 steps reach both ends exactly
        float u = (Next() >> 40) / 16777215f;
        return Map(min, max, u);
    }

    /// <summary>Maps u in [0, 1] onto the range; the ends map exactly and rounding never leaves the range.</summary>
    internal static float Map(float min, float max, float u)
    {
        if (max < min) (min, max) = (max, min);
        if (u <= 0f) return min;
        if (u >= 1f) return max;
        return Math.Clamp(min + (max - min) * u, min, max);
    }

    /// <summary>A uniform real in [0, 1], both included.</summary>
    public static float Value => Range(0f, 1f);
}
