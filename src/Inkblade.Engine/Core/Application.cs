namespace Inkblade.Engine.Core;

/// <summary>Application-level notices and settings: quitting, low memory, target frame rate, data folder.</summary>
public static class Application
{
    private static bool _quitRaised;

    /// <summary>Raised once when the application quits (window closed, SIGINT, SIGTERM, Quit()).</summary>
    public static event Action? Quitting;

    /// <summary>Raised when the platform reports memory pressure.</summary>
    public static event Action? LowMemory;

    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Folder for the store, analytics and logs.</summary>
    public static string DataPath { get; set; } = "";

    /// <summary>Folder of the designer content.</summary>
    public static string ContentPath { get; set; } = "";

    public static bool IsQuitRequested { get; private set; }

    /// <summary>Game-specific start settings from the host (command line): "level", "remote-config", "autoplay"…</summary>
    public static IReadOnlyDictionary<string, string> Settings { get; set; } = new Dictionary<string, string>();

    /// <summary>Exit code the host returns once it has stopped.</summary>
    public static int ExitCode { get; set; }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        if (!IsQuitRequested) ExitCode = exitCode;
        IsQuitRequested = true;
    }

    /// <summary>Raises the quit notice once; hosts call this as they stop.</summary>
    public static void RaiseQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        IsQuitRequested = true;
        Quitting?.Invoke();
    }

    public static void RaiseLowMemory() => LowMemory?.Invoke();

    /// <summary>Opens an address with the desktop's URL opener, passed as one argument and never through a shell.</summary>
    public static Func<string, bool> UrlOpener { get; set; } = DefaultOpenUrl;

    public static bool OpenUrl(string url) => UrlOpener(url);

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

    internal static void Reset()
    {
        Quitting = null;
        LowMemory = null;
        _quitRaised = false;
        IsQuitRequested = false;
        ExitCode = 0;
        TargetFrameRate = 60;
        UrlOpener = DefaultOpenUrl;
        Settings = new Dictionary<string, string>();
    }
}
