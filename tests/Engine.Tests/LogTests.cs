using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>The log and the trace are the whole process's: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "The process's log";
}

[Collection(LogCollection.Name)]
public sealed class LogTests : IDisposable
{
    /// <summary>A disk that can be filled and freed again.</summary>
    private sealed class Disk : MemoryStream
    {
        public bool Full;
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        public string Text => System.Text.Encoding.UTF8.GetString(ToArray());
        // the log closes a file that failed and opens it again later: the same disk, still there
        protected override void Dispose(bool disposing) { }
    }

    private readonly Func<string, Stream> open = Log.OpenStream;
    private readonly int retry = Log.RetryMs;
    private readonly bool console = Log.ToConsole;

    public LogTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.CloseFile();
        Log.OpenStream = open;
        Log.RetryMs = retry;
        Log.ToConsole = console;
        Trace.Close();
    }

    [Fact]
    public void A_log_file_that_fails_is_said_once_and_gets_every_line_once_it_takes_them_again()
    {
        var disk = new Disk();
        int opened = 0;
        Log.OpenStream = _ => { opened++; return disk; };
        Log.RetryMs = 300;
        Log.Recent.Clear();
        Log.OpenFile("ringwing.log");
        Log.Info("line one");
        disk.Full = true;
        Log.Info("line two");
        Log.Warn("line three");
        Assert.Single(Log.Recent, l => l.Contains("cannot write the log file", StringComparison.Ordinal));
        // left alone until the retry time comes
        Assert.Equal(1, opened);

        // space is freed; a while later the next line finds the file again, with all it missed
        disk.Full = false;
        Thread.Sleep(400);
        Log.Error("line four");
        var text = disk.Text;
        foreach (var l in new[] { "line one", "line two", "line three", "line four", "can be written again" })
            Assert.Equal(1, text.Split('\n').Count(x => x.Contains(l, StringComparison.Ordinal)));
        Assert.True(text.IndexOf("line one", StringComparison.Ordinal)
            < text.IndexOf("line two", StringComparison.Ordinal));
        Assert.True(text.IndexOf("line three", StringComparison.Ordinal)
            < text.IndexOf("line four", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_file_that_fails_is_tried_again_after_a_while_without_a_new_start()
    {
        var disk = new Disk { Full = true };
        Log.OpenStream = _ => disk;
        Log.RetryMs = 0;
        Log.OpenFile("ringwing.log");
        Log.Info("while full");
        disk.Full = false;
        Log.Info("after");
        var text = disk.Text;
        Assert.Contains("while full", text, StringComparison.Ordinal);
        Assert.Contains("after", text, StringComparison.Ordinal);
        Assert.Contains("can be written again", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_trace_onto_a_full_disk_stops_with_one_error_and_never_ends_the_program()
    {
        if (!File.Exists("/dev/full")) return;
        Log.Recent.Clear();
        Trace.Open("/dev/full");
        Assert.True(Trace.Enabled);
        Trace.Presented();
        Trace.Write("state", ("to", "Menu"));
        Trace.Write("run", ("score", 5));
        Trace.Presented();
        Trace.Close();
        Assert.False(Trace.Enabled);
        Assert.Single(Log.Recent, l => l.Contains("cannot write the trace", StringComparison.Ordinal));
        // nothing is left over to fail later, when the program ends
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Fact]
    public void Frames_shown_are_trace_lines_of_their_own_written_without_allocating()
    {
        var path = Path.Combine(Path.GetTempPath(), "rw-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        using var w = new TestWorld();
        // a long session's frame number: a small one would be a cached string and hide an allocation
        w.World.Time.FrameCount = 1_234_567;
        try
        {
            Trace.Open(path);
            // once before measuring: the first call compiles
            Trace.Presented();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Trace.Presented();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Trace.Write("state", ("to", "Menu"));
            Trace.Close();

            Assert.Equal(0, allocated);
            var lines = File.ReadAllLines(path);
            Assert.Equal(202, lines.Length);
            // each a whole JSON line with the frame number the other lines carry
            using var state = System.Text.Json.JsonDocument.Parse(lines[^1]);
            long frame = state.RootElement.GetProperty("frame").GetInt64();
            Assert.Equal(1_234_567, frame);
            foreach (var line in lines[..^1])
            {
                using var shown = System.Text.Json.JsonDocument.Parse(line);
                var root = shown.RootElement;
                Assert.Equal(frame, root.GetProperty("frame").GetInt64());
                Assert.Equal("presented", root.GetProperty("event").GetString());
            }
        }
        finally
        {
            Trace.Close();
            File.Delete(path);
        }
    }
}
