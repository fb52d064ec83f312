namespace Ringwing.Engine;

/// <summary>Host for tests and the benchmark: remembers what was asked of it.</summary>
public sealed class NullHost : IHostServices
{
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public bool IsNetworkReachable { get; set; } = true;
    /// <summary>Whether opening a link works (false: as a machine with no browser or mail program).</summary>
    public bool CanOpenUrls { get; set; } = true;
    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url, Action<bool>? opened = null)
    {
        OpenedUrls.Add(url);
        opened?.Invoke(CanOpenUrls);
    }
}
