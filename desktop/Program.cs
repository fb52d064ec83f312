/*
 * Takes the process from its arguments to an exit code. A bad argument, a request for help or a
 * recording to verify is dealt with first and ends the run before the data folder is touched.
 * Otherwise Main takes the folder's lock, builds the game and blocks in its Run until the window
 * is done. The lock has to come before the game is built and go after it is disposed, because
 * saves are written in between. Results go to standard output and failures to standard error, so a
 * script can read the two apart.
 */
using Ringwing.Engine;

namespace Ringwing.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"Ringwing: {error}");
            return 2;
        }
        if (cl.Help)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }
        if (cl.VerifyPath != null) return Verify(cl.VerifyPath);
        Warmup.CompileFirstFrame();

        // Sees exceptions thrown on other threads, which the catch blocks below cannot. A failure
        // of the log itself is swallowed so it does not hide the first error.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            try { Log.Error($"Ringwing stopped on an unexpected error: {e.ExceptionObject}"); } catch (Exception) { }
        };

        // one game per data folder: two would each write their own records over the other's
        cl.DataDir = Path.GetFullPath(cl.DataDir ?? Product.DefaultDataDir());
        // Three ways on: held elsewhere ends here with 0, unavailable warns and plays on without a
        // lock, and otherwise the lock is kept until the last lines of Main.
        var held = DataFolderLock.TryTake(cl.DataDir, out var folderLock, out var why);
        if (held == DataFolderLock.Outcome.HeldElsewhere)
        {
            bool asked = FrontRequests.Ask(cl.DataDir);
            Console.Out.WriteLine($"Ringwing is already running with the data folder {cl.DataDir}"
                + (asked ? "; its window was asked to come to the front." : "; switch to its window."));
            return 0;
        }
        if (held == DataFolderLock.Outcome.Unavailable)
            Log.Warn($"the data folder {cl.DataDir} cannot be locked ({why}); " +
                "a second copy of the game on it would not be stopped");

        // Declared outside the try so the finally block can reach both; either is still null if
        // the start failed early.
        RingwingGame? game = null;
        Task<FrontRequests?>? front = null;
        try
        {
            game = new RingwingGame(cl);
            var g = game;
            // a second start is answered from the moment the first frame is up
            var dataDir = cl.DataDir;
            // Only the copy that holds the lock listens for other starts. Task.Run keeps the setup
            // off the thread that shows the frame.
            if (folderLock != null)
                g.FirstFrameShown += () => front = Task.Run(() => FrontRequests.Listen(dataDir, g.RequestFront));
            // Ctrl+C or a stop request quits like closing the window:
            // saves, then a clean exit; a second one ends at once
            using var sigint =
                System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGINT,
                c => { c.Cancel = !g.StopRequested; g.RequestStop(); });
            // StopRequested is read before RequestStop sets things going: the first signal finds
            // it false, so Cancel is true and the process lives on to save; the next finds it true
            // and the default ending applies.
            using var sigterm =
                System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM,
                c => { c.Cancel = !g.StopRequested; g.RequestStop(); });
            game.Run();
        }
        catch (Exception e) when (IsNoGraphics(e))
        {
            Console.Error.WriteLine($"Ringwing cannot start: no usable OpenGL display ({FirstLine(e.Message)})");
            return 1;
        }
        catch (Exception e)
        {
            // The log gets the whole exception; the console gets the shorter form written below,
            // not both.
            Log.ToConsole = false;
            Log.Error($"Ringwing stopped on an unexpected error: {e}");
            Console.Error.WriteLine(
                $"Ringwing stopped on an unexpected error: {e.GetType().Name}: {FirstLine(e.Message)}");
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }
        finally
        {
            try { game?.Dispose(); } catch (Exception) { }
            // Waits for a listener still being set up, so it is disposed too; if setting it up
            // failed, the exception surfaces here and is dropped.
            try { front?.GetAwaiter().GetResult()?.Dispose(); } catch (Exception) { }
        }
        if (cl.Stats && game != null)
        {
            game.Stats.Exceptions = game.Guard.Count;
            // Collections of older generations count for generation 0 as well, so this is the
            // total.
            game.Stats.Collections = GC.CollectionCount(0);
            game.Stats.RssMb = Environment.WorkingSet / 1048576.0;
            game.Stats.ManagedMb = GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0;
            Console.Out.Write(game.Stats.Report());
        }
        Trace.Close();
        // held to the very end: the saves are all written by now
        folderLock?.Dispose();
        return game?.ExitCode ?? 0;
    }

    /// <summary>
    /// --verify FILE: replays the recording headless and prints what it came to, one figure a line;
    /// exit 0 when it matches the recorded result, 1 when not, 2 when the file cannot be used.
    /// </summary>
    internal static int Verify(string path)
    {
        Log.ToConsole = false;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { Console.Error.WriteLine($"Ringwing: {path}: no such file"); return 2; }
            // The length is checked before reading, so an oversized file is never loaded into
            // memory.
            if (info.Length > VerifyLimits.Default.MaxBytes)
            {
                Console.Error.WriteLine(
                    $"Ringwing: {path}: the file is larger than a recording may be ({info.Length} bytes)");
                return 2;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Ringwing: {path}: cannot read the file ({e.Message})");
            return 2;
        }
        var r = RunVerifier.Verify(bytes);
        if (r.Outcome == VerifyOutcome.BadFile)
        {
            Console.Error.WriteLine($"Ringwing: {path}: {r.Message}");
            return 2;
        }
        // Figures print the same whatever the system's language.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.Out.WriteLine("score: " + r.Score.ToString(inv));
        Console.Out.WriteLine("stars: " + r.Stars.ToString(inv));
        Console.Out.WriteLine("frames: " + r.Frames.ToString(inv));
        Console.Out.WriteLine("result: " + (r.Match ? "match" : "mismatch"));
        if (!r.Match) Console.Error.WriteLine($"Ringwing: {path}: {r.Message}");
        return r.Match ? 0 : 1;
    }

    private static string FirstLine(string s)
    {
        // Cuts at whichever break comes first: "a\r\nb" gives "a".
        int nl = s.IndexOfAny(new[] { '\r', '\n' });
        return nl >= 0 ? s[..nl] : s;
    }

    /// <summary>Errors that mean there is no display or no OpenGL to draw with.</summary>
    internal static bool IsNoGraphics(Exception e)
    {
        // The telling error may be wrapped in others, so the whole chain of inner exceptions is
        // searched.
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException) return true;
            var m = x.Message ?? "";
            if (m.Contains("OpenGL", StringComparison.OrdinalIgnoreCase) || m.Contains("GLX", StringComparison.Ordinal)
                || m.Contains("video device", StringComparison.OrdinalIgnoreCase)
                    || m.Contains("SDL_Init", StringComparison.Ordinal)
                || m.Contains("No available video", StringComparison.OrdinalIgnoreCase)
                    || m.Contains("display", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
