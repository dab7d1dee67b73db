using System.Diagnostics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;

namespace Inkblade;

/// <summary>Start-up: options, then the headless or the window host.</summary>
public static class GameProgram
{
    public static int Run(string[] args)
    {
        var cmd = CommandLine.Parse(args, out var error);
        if (cmd is null)
        {
            Console.Error.WriteLine($"inkblade: {error}");
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cmd.Version)
        {
            Console.WriteLine(CommandLine.VersionText());
            return 0;
        }

        var options = new HostOptions
        {
            DataDir = cmd.DataDir ?? "",
            Seed = cmd.Seed,
            ScreenSize = cmd.Window is var (w, h) ? new(w, h) : new(540, 960),
            WindowSize = cmd.Window is var (ww, wh) ? new(ww, wh) : null,
            RemoteConfigPath = cmd.RemoteConfig,
            TemplateRoots = GameContent.TemplateRoots,
            LogToConsole = true,
            LogToFile = true,
            Verbose = cmd.Verbose,
            RunHeader = RunHeader(args),
            // The console and the log file have every line; the run itself needs only the latest, and the
            // debug chatter only when asked for (so a normal run does not format it in the middle of play).
            CapturedLogLines = 200,
            CapturedLogLevel = cmd.Verbose ? LogLevel.Debug : LogLevel.Message,
        };
        if (cmd.ContentDir is not null) options.ContentRoot = cmd.ContentDir;
        options.AudioCapturePath = cmd.AudioCapture;
        if (cmd.FixedFrames) options.FixedFrameSeconds = 1f / 60f;

        try
        {
            return Play(cmd, options);
        }
        catch (DataFolderException ex)
        {
            Console.Error.WriteLine($"inkblade: {ex.Message}");
            return 1;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"inkblade: stopped by an error: {ex.Message}");
            return 1;
        }
    }

    /// <summary>The log's first line of every run: what ran, how it was started, and where.</summary>
    public static string RunHeader(IReadOnlyList<string> args)
    {
        var options = args.Count == 0 ? "(none)" : string.Join(' ', args.Select(QuoteIfNeeded));
        return $"run: {CommandLine.VersionText()}; options: {options}; {System.Runtime.InteropServices.RuntimeInformation.OSDescription} "
            + $"({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), .NET {Environment.Version}; pid {Environment.ProcessId}";
    }

    private static string QuoteIfNeeded(string arg) =>
        arg.Length > 0 && !arg.Any(char.IsWhiteSpace) && !arg.Contains('"') ? arg : "\"" + arg.Replace("\"", "\\\"") + "\"";

    /// <summary>Both hosts run the same frame loop and report to the same statistics.</summary>
    private static int Play(CommandLine cmd, HostOptions options)
    {
        if (cmd.Headless && cmd.Screenshot is not null) Console.Error.WriteLine("inkblade: --screenshot needs a window; ignored with --headless");
        var stats = new RunStatistics();
        int code, drawCalls = 0, triangles = 0, uiShaderSwitches = 0;
        DrawModeTally? tally = null;
        long frames;
        using (var host = cmd.Headless ? (HostBase)new HeadlessHost(options) : Window(cmd, options))
        {
            host.MaxFrames = cmd.Frames;
            host.FrameTimed = stats.OnFrame;
            if (host is DesktopHost window)
            {
                tally = new DrawModeTally(RenderSettings.Of(host.Loop), cmd.Draw);
                var render = window.Render;
                var drawModes = tally;
                host.FrameTimed = (simMs, drawMs) =>
                {
                    stats.OnFrame(simMs, drawMs);
                    drawModes.OnFrame(simMs, drawMs, render.DrawCallsLastFrame, stats.Play?.InSteadyPlay ?? true, render.SceneCoveredLastFrame);
                };
            }
            var audio = host.Audio;
            stats.AudioMilliseconds = () => audio.LastFrameMilliseconds;
            if (cmd.Demo) DemoScene.Build(host.Loop);
            else
            {
                stats.Play = StartGame(host.Loop, cmd, out var autoplayer);
                if (autoplayer is not null) stats.AutoplayMilliseconds = () => autoplayer.TotalMilliseconds;
            }
            code = host.Run();
            frames = host.FramesRun;
            if (host is DesktopHost desktop)
            {
                drawCalls = desktop.Render.DrawCallsLastFrame;
                triangles = desktop.Render.TrianglesLastFrame;
                uiShaderSwitches = desktop.UiShaderSwitchesLastFrame;
            }
        }
        if (cmd.Report is not null)
            RunReport.Write(cmd.Report, frames, stats, drawCalls, triangles, tally, uiShaderSwitches);
        return code;
    }

    private static DesktopHost Window(CommandLine cmd, HostOptions options) => new(options)
    {
        ScreenshotPath = cmd.Screenshot,
        ScreenshotFrames = cmd.ScreenshotFrames,
    };

    /// <summary>
    /// The real start: the typed start options, the tally, the built-in player when asked for, and the loading
    /// scene, which brings up the main scene and the first level.
    /// </summary>
    private static PlayRecorder StartGame(GameLoop loop, CommandLine cmd, out Autoplayer? autoplayer)
    {
        autoplayer = null;
        // The loader finds component types by name; make sure it sees the game's.
        ContentTypes.RegisterAssembly(typeof(GameManager).Assembly);
        GameStartOptions.Give(loop, new GameStartOptions
        {
            StartLevel = cmd.Level, Endless = cmd.Endless, Debug = cmd.Debug, Edit = cmd.Edit,
            // The editor writes catalogue levels only into a content folder named here that is a working copy.
            ContentIsWorkingCopy = Inkblade.Game.Editor.WorkingCopy.Allows(cmd.ContentDir, loop.Application.ContentPath),
        });
        var recorder = PlayRecorder.Install();
        recorder.QuitAfterLevels = cmd.Levels ?? 0;
        if (cmd.Autoplay)
        {
            autoplayer = Autoplayer.Install(loop.Random.CurrentSeed);
            autoplayer.Roughness = cmd.AutoplayRoughness;
        }
        var op = SceneManager.LoadStartScene();
        op.Completed += done =>
        {
            if (done.Error is not null)
            {
                Log.Error($"inkblade: the start scene \"{done.SceneName}\" could not be loaded: {done.Error}");
                loop.Application.Quit(1);
            }
        };
        return recorder;
    }
}
