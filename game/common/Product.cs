using Ringwing.Engine;

namespace Ringwing;

/// <summary>The game's name and where it keeps its data; the engine and the host are told these.</summary>
public static class Product
{
    public const string Name = "Ringwing";

    /// <summary>
    /// The data folder's name under the XDG data folder on Linux (on macOS and Windows it is <see cref="Name"/>).
    /// </summary>
    public const string UnixDataFolder = "ringwing";

    /// <summary>When set, names the data folder instead (as --data-dir does).</summary>
    public const string DataDirVariable = "RINGWING_DATA_DIR";

    /// <summary>The player's data folder on this system.</summary>
    public static string DefaultDataDir() => DataDirectory.Default(Name, UnixDataFolder, DataDirVariable);

    /// <summary>The splash: the studio mark and the game's name over the night sky.</summary>
    public static void DressSplash(SplashScreen splash, ResourceStore resources)
    {
        splash.Logo = resources.Load<Sprite>("Images/UI/logo");
        splash.Studio = resources.Load<Sprite>("Images/UI/studio");
        splash.Background = Color.Hex("#0A0F2C");
        splash.StudioWidth = 520f;
        splash.StudioCenterY = 0.36f;
        splash.LogoWidth = 600f;
        splash.LogoCenterY = 0.58f;
        splash.FadeOut = 0.3f;
    }
}
