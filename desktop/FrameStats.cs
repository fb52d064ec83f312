using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ringwing.Desktop;

/// <summary>Frame-time figures for --stats: how long each frame's update and drawing took, and the frame rate.</summary>
public sealed class FrameStats
{
    private double[] work = new double[4096];
    private double[] interval = new double[4096];
    private long[] alloc = new long[4096];
    private FrameKind[] kinds = new FrameKind[4096];
    private int count;
    private long firstDraw, lastDraw;

    public int Frames => count;
    /// <summary>Milliseconds from process start to the first frame drawn, and to the first frame of the menu.</summary>
    public double FirstFrameMs = -1, StartupMs = -1;
    /// <summary>Errors caught inside frames (the game went on after each).</summary>
    public int Exceptions;
    /// <summary>Garbage collections in the whole process, and those that happened inside a play frame after the first run.</summary>
    public int Collections, PlayCollections;
    /// <summary>Resident memory at exit, and the part of it that is the managed heap, in MB.</summary>
    public double RssMb, ManagedMb;

    /// <summary>Records one drawn frame that took <paramref name="workMs"/> to update and draw, ending at <paramref name="timestamp"/>.</summary>
    public void Add(double workMs, long timestamp, long allocatedBytes = 0, FrameKind kind = FrameKind.Warm)
    {
        if (count == work.Length)
        {
            // once in about a minute of frames, and from the end of the run's own figures
            Array.Resize(ref work, count * 2);
            Array.Resize(ref interval, count * 2);
            Array.Resize(ref alloc, count * 2);
            Array.Resize(ref kinds, count * 2);
        }
        alloc[count] = allocatedBytes;
        kinds[count] = kind;
        work[count] = workMs;
        interval[count] = count == 0 ? 0 : Stopwatch.GetElapsedTime(lastDraw, timestamp).TotalMilliseconds;
        if (count == 0) firstDraw = timestamp;
        lastDraw = timestamp;
        count++;
    }

    public double FpsMean
    {
        get
        {
            if (count < 2) return 0;
            double s = Stopwatch.GetElapsedTime(firstDraw, lastDraw).TotalSeconds;
            return s > 0 ? (count - 1) / s : 0;
        }
    }

    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.Length == 0) return 0;
        var v = values.ToArray();
        Array.Sort(v);
        int i = (int)Math.Ceiling(p / 100.0 * v.Length) - 1;
        return v[Math.Clamp(i, 0, v.Length - 1)];
    }

    public static double Mean(ReadOnlySpan<double> values)
    {
        if (values.Length == 0) return 0;
        double s = 0;
        foreach (var x in values) s += x;
        return s / values.Length;
    }

    public string Report()
    {
        var ci = CultureInfo.InvariantCulture;
        var w = work.AsSpan(0, count);
        var iv = count > 1 ? interval.AsSpan(1, count - 1) : ReadOnlySpan<double>.Empty;
        var sb = new StringBuilder();
        sb.Append("frames: ").Append(count.ToString(ci)).Append('\n');
        sb.Append("fps_mean: ").Append(FpsMean.ToString("0.00", ci)).Append('\n');
        sb.Append("frame_ms_p99: ").Append(Percentile(w, 99).ToString("0.00", ci)).Append('\n');
        sb.Append("startup_ms: ").Append(StartupMs.ToString("0", ci)).Append('\n');
        sb.Append("frame_ms_mean: ").Append(Mean(w).ToString("0.00", ci)).Append('\n');
        sb.Append("frame_interval_ms_p99: ").Append(Percentile(iv, 99).ToString("0.00", ci)).Append('\n');
        sb.Append("first_frame_ms: ").Append(FirstFrameMs.ToString("0", ci)).Append('\n');
        // managed bytes on the main thread in the frames of play after the first run (when there
        // was none: the second half of all frames, once start-up loading is done)
        double a = 0;
        long playMax = 0, otherMax = 0;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (kinds[i] == FrameKind.Play) { a += alloc[i]; n++; playMax = Math.Max(playMax, alloc[i]); }
            else if (kinds[i] == FrameKind.Other) otherMax = Math.Max(otherMax, alloc[i]);
        }
        if (n == 0)
            for (int i = count / 2; i < count; i++) { a += alloc[i]; n++; playMax = Math.Max(playMax, alloc[i]); }
        sb.Append("alloc_bytes_per_frame: ").Append((n > 0 ? a / n : 0).ToString("0.0", ci)).Append('\n');
        sb.Append("alloc_bytes_max_frame: ").Append(playMax.ToString(ci)).Append('\n');
        sb.Append("alloc_bytes_max_other_frame: ").Append(otherMax.ToString(ci)).Append('\n');
        sb.Append("gc_collections: ").Append(Collections.ToString(ci)).Append('\n');
        sb.Append("gc_collections_play: ").Append(PlayCollections.ToString(ci)).Append('\n');
        sb.Append("rss_mb: ").Append(RssMb.ToString("0.0", ci)).Append('\n');
        sb.Append("managed_heap_mb: ").Append(ManagedMb.ToString("0.0", ci)).Append('\n');
        sb.Append("exceptions: ").Append(Exceptions.ToString(ci)).Append('\n');
        return sb.ToString();
    }
}

/// <summary>What a frame was, for the allocation figures: start-up and the first run, play after it, or any other frame after it.</summary>
public enum FrameKind : byte { Warm, Play, Other }
