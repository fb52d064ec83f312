namespace Ringwing.Engine;

/// <summary>
/// The game's one shared uniform random source. Seedable, so the same seed and the same input
/// give the same run. Integer and real ranges include both ends.
/// </summary>
public static class Rand
{
    private static readonly RandomStream s_Shared = new();

    public static int Seed => s_Shared.Seed;

    public static void SetSeed(int seed) => s_Shared.SetSeed(seed);

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Range(int min, int max) => s_Shared.Range(min, max);

    /// <summary>A uniform real from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => s_Shared.Range(min, max);

    /// <summary>A uniform 32-bit integer over the whole range.</summary>
    public static int NextInt() => s_Shared.NextInt();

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
