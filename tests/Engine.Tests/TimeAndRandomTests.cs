/*
 * Covers the frame clock and the random numbers. The clock tests feed chosen frame lengths to a
 * test world and compare scaled and unscaled time; the random tests seed the shared generator and
 * check that sequences repeat and that ranges include both ends, in either order and at the limits
 * of int.
 */
using Ringwing.Engine;

namespace Ringwing.Tests;

public class TimeTests
{
    /// <summary>
    /// The frame is clamped before it is scaled, so 0.5 s at scale 2 gives twice MaxDeltaTime. A
    /// negative scale counts as 0, and a negative or NaN frame as no time at all.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1f, 1f / 60, 1f / 60)]
    [InlineData(1f / 60, 0.5f, 1f / 120, 1f / 60)]
    [InlineData(1f / 60, 0f, 0f, 1f / 60)]
    [InlineData(1f / 60, -2f, 0f, 1f / 60)]
    [InlineData(0.5f, 1f, TimeState.MaxDeltaTime, TimeState.MaxDeltaTime)]
    [InlineData(0.5f, 2f, TimeState.MaxDeltaTime * 2, TimeState.MaxDeltaTime)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Frame_step_is_clamped_and_scaled(float frame, float scale, float expectScaled, float expectUnscaled)
    {
        using var w = new TestWorld();
        w.Host.FrameTime = frame;
        w.World.Time.TimeScale = scale;
        w.Step(3);
        var t = w.World.Time;
        Assert.Equal(expectScaled, t.DeltaTime, 6);
        Assert.Equal(expectUnscaled, t.UnscaledDeltaTime, 6);
        Assert.Equal(3, t.FrameCount);
        Assert.Equal(expectScaled * 3, t.GameTime, 5);
        // Real time adds up the clamped steps too, so a long frame does not push it ahead.
        Assert.Equal(expectUnscaled * 3, t.RealTime, 5);
    }

    [Fact]
    public void Game_code_sees_the_current_worlds_clock()
    {
        using var w = new TestWorld();
        // Set through the static class and read back from the world: 1/60 × 0.25 = 1/240.
        Time.TimeScale = 0.25f;
        w.Step(4);
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(1f / 240, Time.DeltaTime, 6);
        Assert.Equal(1f / 60, Time.UnscaledDeltaTime, 6);
        Assert.Equal(60, w.World.Time.TargetFrameRate);
    }
}

public class RandomTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        // Alternates whole and real draws, so both kinds must follow from the seed.
        int[] Draw(int seed)
        {
            Rand.SetSeed(seed);
            var r = new int[50];
            for (int i = 0; i < r.Length; i++)
                r[i] = i % 2 == 0 ? Rand.Range(0, 1000) : (int)(Rand.Range(0f, 1f) * 1e6);
            return r;
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        Rand.SetSeed(7);
        Assert.Equal(7, Rand.Seed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 9)]
    [InlineData(9, 5)]
    [InlineData(-1, -4)]
    public void Integer_range_hits_every_value_from_one_end_to_the_other(int a, int b)
    {
        Rand.SetSeed(3);
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rand.Range(a, b);
            Assert.InRange(v, lo, hi);
            seen.Add(v);
        }
        // Both ends count: −1 to −4 has 4 values. With at most 7 values, 2000 draws make a missed
        // one practically impossible.
        Assert.Equal(hi - lo + 1, seen.Count);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Single_point_range_gives_that_point(int a)
    {
        Assert.Equal(a, Rand.Range(a, a));
        Assert.Equal((float)a, Rand.Range((float)a, (float)a));
    }

    [Fact]
    public void Full_integer_range_does_not_overflow()
    {
        Rand.SetSeed(9);
        bool neg = false, pos = false;
        // The span holds 2^32 values, more than an int can count; an overflow could confine the
        // results to one sign.
        for (int i = 0; i < 200; i++) { int v = Rand.Range(int.MinValue, int.MaxValue); neg |= v < 0; pos |= v > 0; }
        Assert.True(neg && pos);
    }

    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-5.5f, -0.3f)]
    [InlineData(0.001f, 123.456f)]
    [InlineData(0.2f, 0.7f)]
    [InlineData(0.7f, 0.2f)]
    public void Real_range_stays_inside_and_reaches_both_ends_exactly(float a, float b)
    {
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        // With the ends swapped, 0 still gives the lower one: Map(0.7, 0.2, 0) is 0.2. Equality is
        // exact, so rounding may not miss an end.
        Assert.Equal(lo, Rand.Map(a, b, 0f));
        Assert.Equal(hi, Rand.Map(a, b, 1f));
        // Even steps test the mapping itself; the seeded draws below test Range.
        for (int k = 0; k <= 1000; k++) Assert.InRange(Rand.Map(a, b, k / 1000f), lo, hi);
        Rand.SetSeed(5);
        for (int i = 0; i < 5000; i++) Assert.InRange(Rand.Range(a, b), lo, hi);
    }
}
