/*
 * Checks that counters saturate instead of wrapping, first on Counter.Add directly and then
 * through a booted game. The game tests build profile JSON with Profile, hand it to WithProfile as
 * the stored record, and read the outcome from the static UserManager.SAVE_DATA.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Robustness;

/// <summary>
/// Stored counters at and beyond their limits: a run never wraps one round, and nonsense is read as
/// the nearest sensible value.
/// </summary>
public sealed class CounterLimitsTests
{
    /// <summary>
    /// Plain unchecked addition would turn int.MaxValue - 1 plus 5 into int.MinValue + 3; the sum
    /// must stay at int.MaxValue. Sums within range, such as -5 + 3 = -2, stay exact.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(5, 7, 12)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-5, 3, -2)]
    public void Int_additions_stop_at_the_limit(int value, int more, int sum) =>
        Assert.Equal(sum, Counter.Add(value, more));

    [Theory]
    [InlineData(long.MaxValue, 1L, long.MaxValue)]
    [InlineData(long.MaxValue - 10, 600_000_000L, long.MaxValue)]
    [InlineData(10L, 20L, 30L)]
    [InlineData(long.MinValue, -1L, long.MinValue)]
    public void Tick_additions_stop_at_the_limit(long value, long more, long sum) =>
        Assert.Equal(sum, Counter.Add(value, more));

    private static GameFixture WithProfile(string profile) =>
        new(RobustGame.English with { Records = new Dictionary<string, string> { [UserManager.SAVE_KEY] = profile } });

    /// <summary>
    /// The arguments are positional longs in a different order from the JSON, so swapping two still
    /// compiles.
    /// </summary>
    private static string Profile(long gamePlay, long totalScore, long current, long highScore, long totalStar,
        long playTime, long lastSave = 0) =>
        $"{{\"LanguageType\":10,\"LastSaveTime\":{lastSave},"
        + $"\"UsePilot\":20000,\"UseShip\":30000,\"UseEngine\":40000,\"CurrentStar\":{current},"
        + $"\"HighScore\":{highScore},\"TotalScore\":{totalScore},\"GamePlay\":{gamePlay},"
        + $"\"PlayTime\":{playTime},\"TotalStar\":{totalStar}}}";

    [Fact]
    public void A_run_on_counters_at_their_limit_leaves_them_there()
    {
        // TotalScore and PlayTime start one below their limits, so the run must add at least 1 to
        // each to reach the values asserted below.
        using var w = WithProfile(Profile(
            int.MaxValue, int.MaxValue - 1, int.MaxValue, int.MaxValue, int.MaxValue, long.MaxValue - 1));
        w.PlayRun();
        var p = UserManager.SAVE_DATA;
        Assert.Equal(int.MaxValue, p.GamePlay);
        Assert.Equal(int.MaxValue, p.TotalScore);
        Assert.Equal(int.MaxValue, p.HighScore);
        Assert.Equal(long.MaxValue, p.PlayTime);
        // A wrap past int.MaxValue would show up as a negative number; the exact star totals are
        // left open.
        Assert.True(p.CurrentStar >= 0 && p.TotalStar >= 0);
        w.Restart();
        Assert.Equal(int.MaxValue, UserManager.SAVE_DATA.GamePlay);
    }

    /// <summary>
    /// Each row makes one field negative. The name must match the field in UserManager.Data,
    /// because the test uses it for reflection and to search the log.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { "GamePlay", Profile(-5, 100, 10, 50, 10, 1000) },
        { "TotalScore", Profile(5, int.MinValue, 10, 50, 10, 1000) },
        { "CurrentStar", Profile(5, 100, -3, 50, 10, 1000) },
        { "HighScore", Profile(5, 100, 10, -1, 10, 1000) },
        { "TotalStar", Profile(5, 100, 10, 50, -10, 1000) },
        { "PlayTime", Profile(5, 100, 10, 50, 10, -1000) },
        { "LastSaveTime", Profile(5, 100, 10, 50, 10, 1000, lastSave: -7) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_below_zero_is_read_as_zero_and_logged(string field, string profile)
    {
        // Cleared before the game starts, because the warning is logged while the profile loads.
        Log.Recent.Clear();
        using var w = WithProfile(profile);
        var p = UserManager.SAVE_DATA;
        var value = typeof(UserManager.Data).GetField(field)!.GetValue(p);
        Assert.Equal(0L, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(Log.Recent,
            l => l.Contains("[warn]", StringComparison.Ordinal) && l.Contains(field, StringComparison.Ordinal));
        // the rest of the profile is as it was, and the corrected one is what is stored
        Assert.Equal(field == "GamePlay" ? 0 : 5, p.GamePlay);
        Assert.Equal(field == "HighScore" ? 0 : 50, p.HighScore);
        // One minus sign anywhere in the stored text fails this, so correcting the value only in
        // memory is not enough.
        Assert.DoesNotContain("-", w.World.Store!.GetString(UserManager.SAVE_KEY), StringComparison.Ordinal);
        Assert.Equal(0, StoredRecord.KeptAsideCount);
    }
}
