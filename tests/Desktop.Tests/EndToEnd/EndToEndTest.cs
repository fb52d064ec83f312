namespace Ringwing.Desktop.Tests.EndToEnd;

/// <summary>
/// What every end-to-end test of the real window shares: the virtual screen, a folder of its own for
/// data, screenshots and traces (removed afterwards unless RINGWING_E2E_KEEP=1 keeps it for a look),
/// and the skip when the screen or the tools that drive it are missing.
/// </summary>
public abstract class EndToEndTest : IDisposable
{
    private readonly DisplayFixture display;

    /// <summary>This test's own folder.</summary>
    protected string Dir { get; }

    protected EndToEndTest(DisplayFixture display, string folderPrefix)
    {
        this.display = display;
        Dir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (Environment.GetEnvironmentVariable("RINGWING_E2E_KEEP") == "1") return;
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The virtual screen's name; skips the test when it, xdotool or (when asked) ImageMagick is missing.
    /// </summary>
    protected string Display(bool screenshots = false)
    {
        Skip.If(display.Display == null, display.Why);
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool)");
        if (screenshots)
            Skip.IfNot(File.Exists("/usr/bin/import"),
                "ImageMagick's import is not installed (apt-get install imagemagick)");
        return display.Display!;
    }
}
