using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ringwing.Desktop;

/// <summary>
/// Frame-time figures for --stats: how long each frame's update and drawing took, and the frame
/// rate. Kept in fixed tables made at start (times as counts per 10 µs, allocation in blocks of
/// frames), so an hour of play takes no more memory than a minute and no frame allocates.
/// </summary>
public sealed class FrameStats
{
    /// <summary>
    /// Width of one bin of the time tables in milliseconds; times from a quarter second up share
    /// the last bin.
    /// </summary>
    public const double BinMs = 0.01;
    private const int Bins = 25_000;
    // the frames' work times, those from the first frame of the menu on (the game as it plays,
    // start-up done), and the times between one drawn frame and the next
    private readonly TimeTable work = new(), started = new(), interval = new();
    private int count;

    /// <summary>Times counted in bins of <see cref="BinMs"/>, with their sum and the largest.</summary>
    private sealed class TimeTable
    {
        private readonly int[] bins = new int[Bins + 1];
        private double sum, max;
        private int n;

        public void Add(double ms)
        {
            sum += ms;
            max = Math.Max(max, ms);
            bins[Bin(ms)]++;
            n++;
        }

        public double Mean => n > 0 ? sum / n : 0;
        public double PercentileMs(double p) => Percentile(bins, n, p, max);
    }

    /// <summary>Set once the menu is up: later frames are also counted apart from start-up's.</summary>
    public bool Started { get; set; }
    private long firstDraw, lastDraw;

    // allocation: per kind of frame, and for all frames in blocks of blockFrames frames each
    // (twice as many frames a block whenever the blocks run out), for the frames' second half
    private const int Blocks = 1024;
    private readonly long[] blockSum = new long[Blocks], blockMax = new long[Blocks];
    private int blockFrames = 1;
    private long playSum, playMax, otherMax;
    private int playFrames;

    public int Frames => count;
    /// <summary>Milliseconds from process start to the first frame drawn, and to the first frame of the menu.</summary>
    public double FirstFrameMs = -1, StartupMs = -1;
    /// <summary>Errors caught inside frames (the game went on after each).</summary>
    public int Exceptions;
    /// <summary>
    /// Garbage collections in the whole process, and those that happened inside a play frame after
    /// the first run.
    /// </summary>
    public int Collections, PlayCollections;
    /// <summary>Resident memory at exit, and the part of it that is the managed heap, in MB.</summary>
    public double RssMb, ManagedMb;
    /// <summary>Frames whose interface was drawn from its kept picture, and how many such pictures were made.</summary>
    public int InterfaceKept, InterfacePictures;

    /// <summary>
    /// Records one drawn frame that took <paramref name="workMs"/> to update and draw, ending at
    /// <paramref name="timestamp"/>.
    /// </summary>
    public void Add(double workMs, long timestamp, long allocatedBytes = 0, FrameKind kind = FrameKind.Warm)
    {
        work.Add(workMs);
        if (Started) started.Add(workMs);
        if (count > 0) interval.Add(Stopwatch.GetElapsedTime(lastDraw, timestamp).TotalMilliseconds);
        else firstDraw = timestamp;
        lastDraw = timestamp;

        if (kind == FrameKind.Play)
        {
            playSum += allocatedBytes;
            playFrames++;
            playMax = Math.Max(playMax, allocatedBytes);
        }
        else if (kind == FrameKind.Other) otherMax = Math.Max(otherMax, allocatedBytes);
        if (count / blockFrames == Blocks)
        {
            for (int i = 0; i < Blocks / 2; i++)
            {
                blockSum[i] = blockSum[2 * i] + blockSum[2 * i + 1];
                blockMax[i] = Math.Max(blockMax[2 * i], blockMax[2 * i + 1]);
            }
            Array.Clear(blockSum, Blocks / 2, Blocks / 2);
            Array.Clear(blockMax, Blocks / 2, Blocks / 2);
            blockFrames *= 2;
        }
        int b = count / blockFrames;
        blockSum[b] += allocatedBytes;
        blockMax[b] = Math.Max(blockMax[b], allocatedBytes);
        count++;
    }

    private static int Bin(double ms) => ms >= Bins * BinMs ? Bins : Math.Max(0, (int)(ms / BinMs));

    public double FpsMean
    {
        get
        {
            if (count < 2) return 0;
            double s = Stopwatch.GetElapsedTime(firstDraw, lastDraw).TotalSeconds;
            return s > 0 ? (count - 1) / s : 0;
        }
    }

    /// <summary>Mean time a frame took to update and draw, in milliseconds.</summary>
    public double WorkMeanMs => work.Mean;
    /// <summary>The <paramref name="p"/>th percentile of the frames' work time (to the bin: 0.005 ms).</summary>
    public double WorkPercentileMs(double p) => work.PercentileMs(p);
    /// <summary>The same two figures over the frames from the menu's first on.</summary>
    public double StartedMeanMs => started.Mean;
    public double StartedPercentileMs(double p) => started.PercentileMs(p);
    /// <summary>The <paramref name="p"/>th percentile of the time between one drawn frame and the next.</summary>
    public double IntervalPercentileMs(double p) => interval.PercentileMs(p);

    /// <summary>
    /// The value below which <paramref name="p"/> % of the <paramref name="n"/> counted values lie
    /// (nearest rank, the bin's middle).
    /// </summary>
    private static double Percentile(int[] bins, int n, double p, double max)
    {
        if (n <= 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * n), 1, n);
        long seen = 0;
        for (int i = 0; i < Bins; i++)
        {
            seen += bins[i];
            if (seen >= rank) return Math.Min(max, (i + 0.5) * BinMs);
        }
        return max;
    }

    /// <summary>
    /// Managed bytes a frame allocated on the main thread: the mean and largest over the frames of
    /// play after the first run (when there were none: over the second half of all frames, once
    /// start-up loading is done), and the largest of the other frames after the first run.
    /// </summary>
    public (double PerFrame, long MaxFrame, long MaxOtherFrame) Allocation()
    {
        if (playFrames > 0) return ((double)playSum / playFrames, playMax, otherMax);
        int first = (count / 2 + blockFrames - 1) / blockFrames;
        long sum = 0, max = 0;
        for (int b = first; b < Blocks && b * blockFrames < count; b++)
        {
            sum += blockSum[b];
            max = Math.Max(max, blockMax[b]);
        }
        int n = count - first * blockFrames;
        return (n > 0 ? (double)sum / n : 0, max, otherMax);
    }

    public string Report()
    {
        var ci = CultureInfo.InvariantCulture;
        var (perFrame, maxFrame, maxOther) = Allocation();
        var sb = new StringBuilder();
        sb.Append("frames: ").Append(count.ToString(ci)).Append('\n');
        sb.Append("fps_mean: ").Append(FpsMean.ToString("0.00", ci)).Append('\n');
        sb.Append("frame_ms_p99: ").Append(WorkPercentileMs(99).ToString("0.00", ci)).Append('\n');
        sb.Append("startup_ms: ").Append(StartupMs.ToString("0", ci)).Append('\n');
        sb.Append("frame_ms_mean: ").Append(WorkMeanMs.ToString("0.00", ci)).Append('\n');
        sb.Append("frame_ms_mean_after_start: ").Append(StartedMeanMs.ToString("0.00", ci)).Append('\n');
        sb.Append("frame_ms_p99_after_start: ").Append(StartedPercentileMs(99).ToString("0.00", ci)).Append('\n');
        sb.Append("frame_interval_ms_p99: ").Append(IntervalPercentileMs(99).ToString("0.00", ci)).Append('\n');
        sb.Append("first_frame_ms: ").Append(FirstFrameMs.ToString("0", ci)).Append('\n');
        sb.Append("alloc_bytes_per_frame: ").Append(perFrame.ToString("0.0", ci)).Append('\n');
        sb.Append("alloc_bytes_max_frame: ").Append(maxFrame.ToString(ci)).Append('\n');
        sb.Append("alloc_bytes_max_other_frame: ").Append(maxOther.ToString(ci)).Append('\n');
        sb.Append("gc_collections: ").Append(Collections.ToString(ci)).Append('\n');
        sb.Append("gc_collections_play: ").Append(PlayCollections.ToString(ci)).Append('\n');
        sb.Append("rss_mb: ").Append(RssMb.ToString("0.0", ci)).Append('\n');
        sb.Append("managed_heap_mb: ").Append(ManagedMb.ToString("0.0", ci)).Append('\n');
        sb.Append("interface_frames_kept: ").Append(InterfaceKept.ToString(ci)).Append('\n');
        sb.Append("interface_pictures: ").Append(InterfacePictures.ToString(ci)).Append('\n');
        sb.Append("exceptions: ").Append(Exceptions.ToString(ci)).Append('\n');
        return sb.ToString();
    }
}

/// <summary>
/// What a frame was, for the allocation figures: start-up and the first run, play after it, or any
/// other frame after it.
/// </summary>
public enum FrameKind : byte { Warm, Play, Other }
