namespace Ringwing;

/// <summary>How the game was started (from the command line or a test).</summary>
public sealed class GameOptions
{
    public string DataDir = Engine.DataDirectory.Default();
    public int? Seed;
    public bool Mute;
    public bool Autoplay;
    public string? TracePath;
    /// <summary>A recording to watch as soon as the menu is up.</summary>
    public string? ReplayPath;
    /// <summary>Skips the splash (tests that start in the menu).</summary>
    public bool SkipSplash;
}
