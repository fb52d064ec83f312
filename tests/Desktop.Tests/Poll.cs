using System.Diagnostics;

namespace Ringwing.Desktop.Tests;

/// <summary>Waiting for a fact outside the test (a file, a window, a line of the trace) with a deadline.</summary>
internal static class Poll
{
    /// <summary>
    /// Asks <paramref name="done"/> every <paramref name="everyMs"/> until it holds or
    /// <paramref name="within"/> is over, or <paramref name="game"/> has ended; gives its last answer.
    /// </summary>
    public static bool Until(Func<bool> done, TimeSpan within, Process? game = null, int everyMs = 50)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < within && game?.HasExited != true)
        {
            if (done()) return true;
            Thread.Sleep(everyMs);
        }
        return done();
    }

    /// <summary>Asks <paramref name="get"/> until it gives something not null or empty; null if nothing came.</summary>
    public static string? For(Func<string?> get, TimeSpan within, Process? game = null, int everyMs = 100)
    {
        string? got = null;
        Until(() => !string.IsNullOrEmpty(got = get()), within, game, everyMs);
        return string.IsNullOrEmpty(got) ? null : got;
    }
}
