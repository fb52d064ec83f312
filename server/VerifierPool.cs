/*
 * Hands each recorded run to a child process over pipes and gives back its verdict. Verify takes a
 * worker from the idle collection, writes a header and the recording to its standard input, and
 * waits for one JSON line in reply. RunWorker is the loop at the other end, so the two must agree
 * on the header layout and on one line per request. A worker that answers goes back to idle;
 * otherwise Replace ends it and starts another.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Ringwing.Server;

/// <summary>
/// Replays in worker processes of this same program (<c>--verify-worker</c>), so one instance
/// verifies as many runs at once as it has workers: the game keeps its state class-wide, so one
/// process can replay only one run at a time. A worker that takes longer than the time budget is
/// killed and replaced, and its run is refused as over budget; one that dies is replaced too.
/// </summary>
public sealed class VerifierPool : IRunVerifier, IDisposable
{
    public const string WORKER_FLAG = "--verify-worker";

    /// <summary>
    /// Holds a worker only while no call is using it. Take blocks when it is empty, so callers
    /// beyond the worker count wait their turn, and that wait is not part of the budget.
    /// </summary>
    readonly System.Collections.Concurrent.BlockingCollection<Worker> idle = new();
    /// <summary>
    /// Includes the busy workers, which idle does not, so Dispose can reach them. The list itself
    /// is the lock for every access to it.
    /// </summary>
    readonly List<Worker> all = new();
    readonly TimeSpan budget;
    readonly ILogger log;
    bool disposed;

    public int MaxConcurrency { get; }

    public VerifierPool(int workers, TimeSpan budget, ILogger log)
    {
        this.budget = budget;
        this.log = log;
        MaxConcurrency = workers;
        for (int i = 0; i < workers; i++) idle.Add(Start());
    }

    sealed class Worker(Process process)
    {
        public Process Process { get; } = process;
        public Stream Input => Process.StandardInput.BaseStream;
        public StreamReader Output => Process.StandardOutput;
    }

    Worker Start()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
        };
        // under "dotnet Ringwing.Server.dll" the program is the dll beside us
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            psi.ArgumentList.Add(typeof(VerifierPool).Assembly.Location);
        // Has to follow the dll path: dotnet takes its first argument as the program to run and
        // passes the rest on.
        psi.ArgumentList.Add(WORKER_FLAG);
        psi.Environment["DOTNET_gcServer"] = "0";
        psi.Environment["DOTNET_TieredPGO"] = "1";
        var w = new Worker(Process.Start(psi)!);
        lock (all) all.Add(w);
        return w;
    }

    void Replace(Worker w)
    {
        // The process can end between the check and the kill, hence the catch.
        try { if (!w.Process.HasExited) w.Process.Kill(); } catch (InvalidOperationException) { }
        w.Process.Dispose();
        lock (all) all.Remove(w);
        if (!disposed) idle.Add(Start());
    }

    public RunVerdict Verify(byte[] recording, int maxBytes, int maxFrames)
    {
        var w = idle.Take();
        try
        {
            // Three 32-bit integers in the machine's byte order: recording length, maxBytes,
            // maxFrames. RunWorker reads them at the same offsets 0, 4 and 8.
            var header = new byte[12];
            BitConverter.TryWriteBytes(header.AsSpan(0, 4), recording.Length);
            BitConverter.TryWriteBytes(header.AsSpan(4, 4), maxBytes);
            BitConverter.TryWriteBytes(header.AsSpan(8, 4), maxFrames);
            w.Input.Write(header);
            w.Input.Write(recording);
            w.Input.Flush();
            var line = w.Output.ReadLineAsync();
            // Wait gives false when the budget runs out; a null line means the worker closed its
            // output without answering.
            if (!line.Wait(budget) || line.Result == null)
            {
                // Read before Replace, because killing the worker ends the pending read and a late
                // replay would then look like a stopped one.
                bool late = !line.IsCompleted;
                log.LogWarning(late ? "a replay ran over its {Ms} ms budget; its worker was replaced"
                    : "a verify worker stopped; it was replaced", budget.TotalMilliseconds);
                Replace(w);
                w = null!;
                return new RunVerdict(RunVerdictKind.OverBudget, 0, 0, 0, 0, "", null,
                    late ? $"replaying it took longer than {budget.TotalMilliseconds:0} ms" : "the replay failed");
            }
            var v = JsonSerializer.Deserialize<RunVerdict>(line.Result)!;
            // Only after the reply has parsed: a JsonException leaves w set, so the catch replaces
            // the worker instead of reusing it.
            idle.Add(w);
            // Another call may already hold this worker, so the catch must not be able to replace
            // it.
            w = null!;
            return v;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or JsonException)
        {
            log.LogWarning("a verify worker failed ({Message}); it was replaced", e.Message);
            if (w != null) Replace(w);
            return new RunVerdict(RunVerdictKind.OverBudget, 0, 0, 0, 0, "", null, "the replay failed");
        }
    }

    /// <summary>The worker's side: reads recordings from standard input, answers each with one JSON line.</summary>
    public static int RunWorker()
    {
        // Standard output carries the verdicts, and the parent would take any other line there for
        // its answer.
        Engine.Log.ToConsole = false;
        var verifier = new GameRunVerifier();
        var input = Console.OpenStandardInput();
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        var header = new byte[12];
        while (true)
        {
            // End of input is the normal way out: Dispose closes the pipe and the worker leaves
            // with code 0.
            if (!ReadExactly(input, header)) return 0;
            int length = BitConverter.ToInt32(header, 0), maxBytes = BitConverter.ToInt32(header, 4),
                maxFrames = BitConverter.ToInt32(header, 8);
            // Checked before the buffer is allocated. The limit is 67,108,864 bytes; a length of
            // zero passes and gives an empty body.
            if (length < 0 || length > 64 * 1024 * 1024) return 1;
            var body = new byte[length];
            if (!ReadExactly(input, body)) return 0;
            RunVerdict v;
            // A replay that throws still yields one line, so the worker lives on and stays in step
            // with its parent.
            try { v = verifier.Verify(body, maxBytes, maxFrames); }
            catch (Exception e)
            {
                v = new RunVerdict(RunVerdictKind.BadRecording, 0, 0, 0, 0, "", null,
                    "the replay failed: " + e.GetType().Name);
            }
            output.WriteLine(JsonSerializer.Serialize(v));
        }
    }

    /// <summary>
    /// A pipe may deliver less than was asked for, say 5 bytes and then 7 of a 12-byte header, so
    /// it reads on until the buffer is full. False means the input ended first.
    /// </summary>
    static bool ReadExactly(Stream s, byte[] buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = s.Read(buffer, got, buffer.Length - got);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    public void Dispose()
    {
        // Set first, so that a Replace coming later starts no new worker.
        disposed = true;
        lock (all)
            foreach (var w in all)
            {
                try
                {
                    // Ends the worker's read loop. Each worker then has up to 500 ms to leave
                    // before it is killed, one after another.
                    w.Input.Close();
                    if (!w.Process.WaitForExit(500)) w.Process.Kill();
                }
                catch (Exception e) when (e is IOException or InvalidOperationException) { }
                w.Process.Dispose();
            }
    }
}
