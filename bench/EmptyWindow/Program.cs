/*
 * Reads the options, runs a window that only clears itself, and prints its timings once the loop
 * has ended. Update marks the start of a frame and EndDraw closes it; frameStart and inFrame carry
 * the mark between them, and work collects one time per drawn frame. Report reads those times, so
 * it is called after Run returns.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// An empty window with the game's settings (540 x 960 unless --windowed WxH, a fixed 60 Hz step,
// vertical retrace). It measures itself the way the game's --stats does and prints the same names.
int w = 540, h = 960;
double exitAfter = 5;
for (int i = 0; i < args.Length; i++)
{
    // A size such as 800x600 splits into 800 and 600; a value with no x makes p[1] throw. An
    // option that comes last, with no value after it, is ignored.
    if (args[i] == "--windowed" && i + 1 < args.Length)
    {
        var p = args[++i].Split('x');
        w = int.Parse(p[0], CultureInfo.InvariantCulture);
        h = int.Parse(p[1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--exit-after" && i + 1 < args.Length)
        exitAfter = double.Parse(args[++i], CultureInfo.InvariantCulture);
}
using var game = new EmptyGame(w, h, exitAfter);
game.Run();
Console.Out.Write(game.Report());
return 0;

internal sealed class EmptyGame : Game
{
    private readonly double exitAfter;
    private readonly long processStart;
    private readonly List<double> work = new(8192);
    private long frameStart, runStart;
    private bool inFrame;
    private double firstFrameMs = -1;
    private readonly Color clear = new(0x0A, 0x0F, 0x2C);

    public EmptyGame(int w, int h, double exitAfter)
    {
        this.exitAfter = exitAfter;
        double age = 0;
        try { age = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds); }
        catch (Exception) { }
        // Back-dates the start by the process's age, so first_frame_ms includes the time before
        // this constructor: an age of 0.25 s takes off a quarter of Frequency. If the start time
        // can't be read, age stays 0 and the count begins here.
        processStart = Stopwatch.GetTimestamp() - (long)(age * Stopwatch.Frequency);
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = w,
            PreferredBackBufferHeight = h,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        InactiveSleepTime = TimeSpan.Zero;
    }

    protected override void Update(GameTime gameTime)
    {
        // A fixed step may run several updates before one draw; only the first sets the mark, so
        // the frame's time covers them all.
        if (!inFrame) { frameStart = Stopwatch.GetTimestamp(); inFrame = true; }
        if (runStart == 0) runStart = frameStart;
        if (Stopwatch.GetElapsedTime(runStart).TotalSeconds >= exitAfter) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(clear);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        long now = Stopwatch.GetTimestamp();
        // Taken after base.EndDraw, which presents the frame, so waiting there counts too. A draw
        // with no update since the last one records 0.
        work.Add(Stopwatch.GetElapsedTime(inFrame ? frameStart : now, now).TotalMilliseconds);
        inFrame = false;
        if (firstFrameMs < 0) firstFrameMs = Stopwatch.GetElapsedTime(processStart, now).TotalMilliseconds;
    }

    public string Report()
    {
        var ci = CultureInfo.InvariantCulture;
        var v = work.ToArray();
        Array.Sort(v);
        double mean = v.Length > 0 ? v.Average() : 0;
        // Nearest rank: of 250 frames this picks the 248th smallest, at index 247.
        double p99 = v.Length > 0 ? v[Math.Clamp((int)Math.Ceiling(0.99 * v.Length) - 1, 0, v.Length - 1)] : 0;
        // after its first frame an empty window has nothing left to start
        var later = work.Skip(1).ToArray();
        // Only the copy v was sorted, so Skip(1) on work drops the first frame drawn, not the
        // fastest.
        Array.Sort(later);
        double laterMean = later.Length > 0 ? later.Average() : 0;
        double laterP99 = later.Length > 0
            ? later[Math.Clamp((int)Math.Ceiling(0.99 * later.Length) - 1, 0, later.Length - 1)] : 0;
        return $"frames: {v.Length}\nframe_ms_mean: " +
            $"{mean.ToString("0.00", ci)}\nframe_ms_p99: {p99.ToString("0.00", ci)}\n" +
            $"frame_ms_mean_after_start: {laterMean.ToString("0.00", ci)}\n" +
            $"frame_ms_p99_after_start: {laterP99.ToString("0.00", ci)}\n" +
            $"first_frame_ms: {firstFrameMs.ToString("0", ci)}\ngc_collections: {GC.CollectionCount(0)}\n" +
            $"rss_mb: {(Environment.WorkingSet / 1048576.0).ToString("0.0", ci)}\n";
    }
}
