namespace Ringwing;

/// <summary>How the game was started (from the command line or a test).</summary>
public sealed class GameOptions
{
    public string DataDir = Product.DefaultDataDir();
    public int? Seed;
    public bool Mute;
    public bool Autoplay;
    public string? TracePath;
    /// <summary>A recording to watch as soon as the menu is up.</summary>
    public string? ReplayPath;
    /// <summary>Skips the splash (tests that start in the menu).</summary>
    public bool SkipSplash;
    /// <summary>The desktop's services (reminder timer, machine name); null when headless.</summary>
    public IPlatformHost? Platform;
    /// <summary>
    /// The online league to play in (--server), over the settings' "onlineServer"; null: as the settings say.
    /// </summary>
    public string? Server;
    /// <summary>The name to show in the league (--name); null keeps the one chosen before.</summary>
    public string? PlayerName;
}
