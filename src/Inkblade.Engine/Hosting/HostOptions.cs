using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Hosting;

/// <summary>What a host needs to start: where content and data live, the seed, the screen.</summary>
public sealed class HostOptions
{
    /// <summary>Folder holding Resources/, Templates/, Scenes/, remote/ and the game's own template folders.</summary>
    public string ContentRoot { get; set; } = DefaultContentRoot();

    /// <summary>Top folders of the content whose files are node templates.</summary>
    public IReadOnlyList<string> TemplateRoots { get; set; } = ["Templates"];

    /// <summary>Folder for the store, analytics and logs; empty picks the XDG location.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>The remote game configuration file; none reads content/remote/game_settings.json.</summary>
    public string? RemoteConfigPath { get; set; }

    /// <summary>Seed of the loop's random generator; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The window size asked for; none opens it at the size last used, else fitted to the monitor.</summary>
    public Vector2? WindowSize { get; set; }

    /// <summary>
    /// With a window: every frame stands for this many seconds of game time however long it took, and content
    /// loads are not spread by the clock, so a seed repeats frame for frame (pictures to compare). None: real time.
    /// </summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>Echo log lines to stderr.</summary>
    public bool LogToConsole { get; set; }

    /// <summary>Write log lines to inkblade.log in the data folder.</summary>
    public bool LogToFile { get; set; }

    /// <summary>Show debug chatter on the console and in the log file too.</summary>
    public bool Verbose { get; set; }

    /// <summary>The log file's cap: past it the file becomes inkblade.log.1 and a new one starts.</summary>
    public long LogFileMaxBytes { get; set; } = LogFileSink.DefaultMaxBytes;

    /// <summary>The first line of the run's log (version, options, system), written before anything else.</summary>
    public string? RunHeader { get; set; }

    /// <summary>Log lines the host keeps in memory (<see cref="HostBase.LogCapture"/>; tests read them).</summary>
    public int CapturedLogLines { get; set; } = 20_000;

    /// <summary>The lowest level the in-memory capture keeps; tests keep the debug chatter too.</summary>
    public LogLevel CapturedLogLevel { get; set; } = LogLevel.Debug;

    /// <summary>Write the mixed audio of the run to this WAV file (mixed in software, in step with the game's clock).</summary>
    public string? AudioCapturePath { get; set; }

    /// <summary>The content folder next to the executable, else the repository's content/ found upwards.</summary>
    public static string DefaultContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Inkblade.slnx"))) return candidate;
        }
        return beside;
    }

    /// <summary>
    /// The data folder: the option, else $XDG_DATA_HOME/inkblade, else ~/.local/share/inkblade. Without a home
    /// (HOME unset or not a full path) the user database's home is taken with a note; with none at all this throws
    /// <see cref="DataFolderException"/>, since a relative guess would scatter saves over whatever folder the game
    /// was started in.
    /// </summary>
    public string ResolveDataDir() => ResolveDataDir(out _);

    /// <inheritdoc cref="ResolveDataDir()"/>
    public string ResolveDataDir(out string? note)
    {
        note = null;
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "inkblade");
        var home = Environment.GetEnvironmentVariable(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            // .NET falls back to the user database (getpwuid) when HOME is unset.
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrWhiteSpace(profile) || !Path.IsPathRooted(profile))
                throw new DataFolderException("no folder for the saved game: HOME is not set to a full path and the user has no home folder; give --data-dir DIR");
            note = $"HOME is not set to a full path; keeping the saved game under the user's home folder '{profile}'";
            home = profile;
        }
        return Path.Combine(home, ".local", "share", "inkblade");
    }
}
