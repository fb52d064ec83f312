namespace Ringwing.Engine;

/// <summary>What the host offers the game: quitting, opening links, the network, the OS.</summary>
public interface IHostServices
{
    void Quit();
    /// <summary>
    /// Opens a URL with the desktop's opener (an argument list, never a shell). <paramref name="opened"/>,
    /// when given, hears on the main thread whether it worked: false when the link is refused, no
    /// opener is there, or the opener says it found no program for it.
    /// </summary>
    void OpenUrl(string url, Action<bool>? opened = null);
    bool IsNetworkReachable { get; }
}
