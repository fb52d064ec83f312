namespace Ringwing;

/// <summary>
/// One course a day for everyone: its seed comes from the date (UTC) alone, so every player and
/// every process flies the same course on the same day, and a new one the next day.
/// </summary>
public static class DailyCourse
{
    /// <summary>Clock for "today"; tests replace it.</summary>
    private static readonly Func<DateTime> SystemClock = () => DateTime.UtcNow;
    internal static Func<DateTime> UtcNow = SystemClock;

    internal static void ResetClassState() => UtcNow = SystemClock;

    public static DateOnly Today => DateOnly.FromDateTime(UtcNow());

    /// <summary>The date as yyyymmdd, e.g. 20261223.</summary>
    public static int DateCode(DateOnly _date) => _date.Year * 10000 + _date.Month * 100 + _date.Day;

    public static bool TryParseDate(int _nCode, out DateOnly _date)
    {
        _date = default;
        int y = _nCode / 10000, m = _nCode / 100 % 100, d = _nCode % 100;
        if (y < 2000 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return false;
        _date = new DateOnly(y, m, d);
        return true;
    }

    /// <summary>The day's seed: the date code through a fixed 64-bit mix (the same on every machine).</summary>
    public static int SeedFor(DateOnly _date)
    {
        ulong z = (ulong)DateCode(_date) * 0x9E3779B97F4A7C15UL + 0x52696E6777696E67UL; // "Ringwing"
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(uint)z;
    }
}
