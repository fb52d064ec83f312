namespace Ringwing.Desktop;

/// <summary>
/// Turns what the window saw of the primary pointer (is it held now, how many presses arrived
/// since the last frame) into this frame's down / held / up. A press and release that both
/// happen between two frames still counts: down and held this frame, up the next; several such
/// clicks play out one after another.
/// </summary>
public struct PointerTracker
{
    private const int MaxQueued = 3;
    private bool prevHeld;
    private bool releaseNext;
    private int queued;

    public (bool down, bool held, bool up) Next(bool heldNow, int pressesSinceLastFrame)
    {
        int presses = Math.Max(0, pressesSinceLastFrame);
        if (releaseNext)
        {
            // the quick press shown last frame ends now; a press still held shows as down next frame
            releaseNext = false;
            prevHeld = false;
            if (!heldNow) queued = Math.Min(MaxQueued, queued + presses);
            return (false, false, true);
        }
        if (heldNow)
        {
            bool down = !prevHeld;
            prevHeld = true;
            return (down, true, false);
        }
        if (prevHeld)
        {
            // released; any press that came and went meanwhile follows
            prevHeld = false;
            queued = Math.Min(MaxQueued, queued + presses);
            return (false, false, true);
        }
        queued = Math.Min(MaxQueued, queued + presses);
        if (queued > 0)
        {
            queued--;
            prevHeld = true;
            releaseNext = true;
            return (true, true, false);
        }
        return (false, false, false);
    }
}

/// <summary>
/// Which presses belong to the playfield itself: one that Space began (no mouse button, no finger)
/// is a press of the playfield from its down to its up, wherever the cursor rests, so it starts
/// runs and holds orbits and never clicks the button under the cursor.
/// </summary>
public struct PlayfieldPress
{
    private bool active;

    /// <param name="byKeyOnly">Space is what holds or pressed the pointer this frame, with no button or finger</param>
    /// <returns>whether this frame's pointer is a press of the playfield</returns>
    public bool Next(bool down, bool held, bool up, bool byKeyOnly)
    {
        if (down) active = byKeyOnly;
        bool now = active && (down || held || up);
        if (up || !held) active = false;
        return now;
    }
}

/// <summary>
/// Wheel notches as the game takes them: one step a frame, so notches that arrive together
/// (a quick flick, a slow frame) each move the collection by one item. Turning back cancels
/// steps not yet taken; a long spin queues only a few.
/// </summary>
public struct WheelSteps
{
    public const float MaxQueued = 4f;
    private float pending;

    public void Add(float notches)
    {
        if (notches == 0f || float.IsNaN(notches) || float.IsInfinity(notches)) return;
        if (pending != 0f && MathF.Sign(pending) != MathF.Sign(notches)) pending = 0f;
        pending = Math.Clamp(pending + notches, -MaxQueued, MaxQueued);
    }

    /// <summary>
    /// This frame's wheel: +1 (away from the player), -1 (towards) or 0; parts of a notch wait for the rest.
    /// </summary>
    public float Next()
    {
        if (pending >= 1f) { pending -= 1f; return 1f; }
        if (pending <= -1f) { pending += 1f; return -1f; }
        return 0f;
    }
}
