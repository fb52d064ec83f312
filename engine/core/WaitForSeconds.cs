namespace Ringwing.Engine;

/// <summary>Yield this to wait a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}
