namespace Ringwing;

/// <summary>
/// Additions to the stored counters (runs, scores, stars, play time) stop at the largest value the
/// counter can hold instead of wrapping round to a negative one.
/// </summary>
public static class Counter
{
    public static int Add(int value, int more)
    {
        long sum = (long)value + more;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    public static long Add(long value, long more)
    {
        long sum = unchecked(value + more);
        // the sign flips only when both had the same sign and the sum overflowed
        if (((value ^ sum) & (more ^ sum)) < 0) return value < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }
}
