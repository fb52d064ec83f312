/*
 * Feeds FrameStats made-up frames, each with a work time, a timestamp and sometimes allocated
 * bytes and a kind, then compares its figures with values worked out by hand. Timestamps come from
 * Tick at an even 60 frames a second, so no test waits for real time. Percentiles are allowed an
 * error of one bin, while means have to be all but exact.
 */
using System.Diagnostics;

namespace Ringwing.Desktop.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// Multiplies before dividing, so rounding stays below one stopwatch tick however high the
    /// frame number and does not add up over a long run.
    /// </summary>
    private static long Tick(int frame) => frame * Stopwatch.Frequency / 60;

    /// <summary>
    /// In the first row 99% of 101 frames is 99.99, so the 100th shortest counts, still 1 ms; in
    /// the second the 99th of 100 is already one of the two 30 ms frames.
    /// </summary>
    public static IEnumerable<object[]> Times() => new[]
    {
        // the work times of the frames (count × ms), the 99th percentile and the mean
        new object[] { new[] { (100, 1.0), (1, 50.0) }, 1.0, 150.0 / 101 },
        new object[] { new[] { (98, 2.0), (2, 30.0) }, 30.0, 256.0 / 100 },
        new object[] { new[] { (1000, 4.2), (5, 9.7), (5, 12.34) }, 4.2, (4200 + 48.5 + 61.7) / 1010 },
        // a frame longer than the table reaches is its own value, not the table's end
        new object[] { new[] { (1, 0.5), (1, 400.0) }, 400.0, 200.25 },
        new object[] { new[] { (3, 0.0) }, 0.0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void Percentile_and_mean_of_the_frame_times_match_the_frames_to_the_nearest_bin(
        (int Count, double Ms)[] frames, double p99, double mean)
    {
        var s = new FrameStats();
        int i = 0;
        foreach (var (n, ms) in frames)
            for (int k = 0; k < n; k++) s.Add(ms, Tick(i++));
        Assert.Equal(p99, s.WorkPercentileMs(99), FrameStats.BinMs);
        Assert.Equal(mean, s.WorkMeanMs, 1e-9);
        Assert.Equal(1000.0 / 60, s.IntervalPercentileMs(99), FrameStats.BinMs);
        Assert.Equal(60.0, s.FpsMean, 1e-3);
    }

    [Fact]
    public void Frames_from_the_menu_on_are_also_counted_apart_from_the_start()
    {
        var s = new FrameStats();
        int i = 0;
        // start-up's long frames count in the whole run's figures only
        for (int k = 0; k < 20; k++) s.Add(40.0, Tick(i++));
        s.Started = true;
        for (int k = 0; k < 200; k++) s.Add(2.0, Tick(i++));
        // 99% of 220 frames is the 218th shortest, past the 200 short ones, so the whole run still
        // shows 40 ms.
        Assert.Equal(40.0, s.WorkPercentileMs(99), FrameStats.BinMs);
        Assert.Equal(2.0, s.StartedPercentileMs(99), FrameStats.BinMs);
        Assert.Equal(2.0, s.StartedMeanMs, 1e-9);
        Assert.Contains("frame_ms_p99_after_start: 2.00\n", s.Report(), StringComparison.Ordinal);
    }

    [Fact]
    public void Allocation_counts_play_frames_after_the_first_run_and_the_largest_other_frame()
    {
        var s = new FrameStats();
        int t = 0;
        // start-up and the first run allocate what they like: not counted
        for (int k = 0; k < 500; k++) s.Add(1, Tick(t++), 1_000_000, FrameKind.Warm);
        for (int k = 0; k < 99; k++) s.Add(1, Tick(t++), 0, FrameKind.Play);
        s.Add(1, Tick(t++), 8_736, FrameKind.Play);
        s.Add(1, Tick(t++), 90_000, FrameKind.Other);
        s.Add(1, Tick(t++), 40, FrameKind.Other);

        var (perFrame, maxFrame, maxOther) = s.Allocation();
        // 8,736 bytes over 100 play frames; counting the warm or other frames would change both
        // this and the maximum.
        Assert.Equal(87.36, perFrame, 1e-9);
        Assert.Equal(8_736, maxFrame);
        Assert.Equal(90_000, maxOther);
        Assert.Contains("alloc_bytes_per_frame: 87.4\n", s.Report(), StringComparison.Ordinal);
        Assert.Contains("alloc_bytes_max_frame: 8736\n", s.Report(), StringComparison.Ordinal);
    }

    [Theory]
    // frames in all, and how many of them (from the first) allocate 1 MB each, then one of 7 bytes in the second half
    [InlineData(10, 5)]
    [InlineData(5_001, 2_500)]
    [InlineData(300_000, 150_000)]
    public void Without_play_frames_the_second_half_of_all_frames_is_counted(int frames, int loading)
    {
        var s = new FrameStats();
        // With 10 frames, 0 to 4 take 1 MB each, frame 8 takes 7 bytes and the rest none, so a
        // single loading frame counted by mistake would push the maximum far above 7.
        for (int i = 0; i < frames; i++)
            s.Add(1, Tick(i), i < loading ? 1 << 20 : i == frames - 2 ? 7 : 0);

        var (perFrame, maxFrame, _) = s.Allocation();
        Assert.Equal(7, maxFrame);
        // The divisor is a quarter of the frames, not half, which leaves room for a counted
        // stretch shorter than the exact second half.
        Assert.InRange(perFrame, 0, 7.0 / (frames / 4));
    }

    [Fact]
    public void An_hour_of_frames_allocates_nothing()
    {
        var s = new FrameStats();
        // One call before measuring keeps any one-time cost of the first Add out of the
        // difference.
        s.Add(1, Tick(0), 0, FrameKind.Warm);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 60 × 60 × 60 is 216,000 frames, an hour at 60 a second; times, bytes and kinds vary so
        // that different paths through Add are taken.
        for (int i = 1; i < 60 * 60 * 60; i++)
            s.Add(i % 17, Tick(i), i % 3, (FrameKind)(i % 3));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
