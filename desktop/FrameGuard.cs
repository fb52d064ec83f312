using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// Keeps one faulty frame from ending the player's session: an error thrown while the world
/// updates or draws is caught, logged with its stack the first time its message is seen, and
/// counted; the next frame runs as usual.
/// </summary>
public sealed class FrameGuard
{
    /// <summary>Distinct messages remembered; past this, new ones are counted but no longer logged.</summary>
    public const int MaxDistinct = 64;
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private bool saidEnough;

    public int Count { get; private set; }

    /// <summary>Runs one step of the frame; true when it finished without an error.</summary>
    public bool Run(string what, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(what, e);
            return false;
        }
    }

    public void Report(string what, Exception e)
    {
        Count++;
        string key = e.GetType().FullName + ": " + e.Message;
        if (seen.Contains(key)) return;
        if (seen.Count >= MaxDistinct)
        {
            if (!saidEnough) Log.Error($"more errors with other messages follow; they are counted, not logged");
            saidEnough = true;
            return;
        }
        seen.Add(key);
        Log.Error($"error while {what}; the game carries on: {e}");
    }
}
