namespace Inkblade.Engine.Core;

/// <summary>
/// The run as the game sees it, one per loop: quitting, low memory, target frame rate, the content and data
/// folders, the exit code and the desktop's URL opener.
/// </summary>
public sealed class Application
{
    private bool _quitRaised;

    /// <summary>Raised once when the application quits (window closed, SIGINT, SIGTERM, Quit()).</summary>
    public event Action? Quitting;

    /// <summary>Raised when the platform reports memory pressure.</summary>
    public event Action? LowMemory;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Folder for the store, analytics and logs.</summary>
    public string DataPath { get; set; } = "";

    /// <summary>Folder of the designer content.</summary>
    public string ContentPath { get; set; } = "";

    public bool IsQuitRequested { get; private set; }

    /// <summary>Exit code the host returns once it has stopped.</summary>
    public int ExitCode { get; set; }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit(int exitCode = 0)
    {
        if (!IsQuitRequested) ExitCode = exitCode;
        IsQuitRequested = true;
    }

    /// <summary>Raises the quit notice once; hosts call this as they stop.</summary>
    public void RaiseQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        IsQuitRequested = true;
        Quitting?.Invoke();
    }

    public void RaiseLowMemory() => LowMemory?.Invoke();

    /// <summary>Opens an address with the desktop's URL opener, passed as one argument and never through a shell.</summary>
    public Func<string, bool> UrlOpener { get; set; } = DefaultOpenUrl;

    public bool OpenUrl(string url) => UrlOpener(url);

    private static bool DefaultOpenUrl(string url)
    {
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = System.Diagnostics.Process.Start(psi);
            return p is not null;
        }
        catch (Exception ex)
        {
            Log.Warning($"could not open '{url}': {ex.Message}");
            return false;
        }
    }
}
