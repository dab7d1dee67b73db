using System.Diagnostics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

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

        var options = new HostOptions
        {
            DataDir = cmd.DataDir ?? "",
            Seed = cmd.Seed,
            ScreenSize = new(cmd.WindowWidth, cmd.WindowHeight),
            LogToConsole = true,
            LogToFile = true,
        };
        if (cmd.ContentDir is not null) options.ContentRoot = cmd.ContentDir;
        if (cmd.Level is int level) options.Settings["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cmd.RemoteConfig is not null) options.Settings["remote-config"] = cmd.RemoteConfig;
        if (cmd.Autoplay) options.Settings["autoplay"] = "true";
        if (cmd.Levels is int levels) options.Settings["levels"] = levels.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cmd.Report is not null) options.Settings["report"] = cmd.Report;

        try
        {
            return cmd.Headless ? RunHeadless(cmd, options) : RunWindowed(cmd, options);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"inkblade: stopped by an error: {ex.Message}");
            return 1;
        }
    }

    private static int RunHeadless(CommandLine cmd, HostOptions options)
    {
        if (cmd.Screenshot is not null) Console.Error.WriteLine("inkblade: --screenshot needs a window; ignored with --headless");
        var times = new FrameTimes();
        int code;
        long ran = 0;
        using (var host = new HeadlessHost(options))
        {
            if (cmd.Demo) DemoScene.Build();
            else StartGame();
            long frames = cmd.Frames ?? long.MaxValue;
            using var stop = PosixSignals.OnQuitSignal(static c => Application.Quit(c));
            for (; ran < frames && !Application.IsQuitRequested; ran++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Tick(HeadlessHost.DefaultFrame);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0);
            }
            code = Application.ExitCode;
        }
        if (cmd.Report is not null) RunReport.Write(cmd.Report, ran, times);
        return code;
    }

    private static int RunWindowed(CommandLine cmd, HostOptions options)
    {
        var times = new FrameTimes();
        int code;
        long frames;
        int drawCalls, triangles;
        using (var host = new DesktopHost(options))
        {
            host.MaxFrames = cmd.Frames;
            host.ScreenshotPath = cmd.Screenshot;
            host.FrameTimed = times.Add;
            if (cmd.Demo) DemoScene.Build();
            else StartGame();
            code = host.Run();
            frames = host.Frames;
            drawCalls = host.Render.DrawCallsLastFrame;
            triangles = host.Render.TrianglesLastFrame;
        }
        if (cmd.Report is not null) RunReport.Write(cmd.Report, frames, times, drawCalls, triangles);
        return code;
    }

    /// <summary>The real start: the loading scene, which brings up the main scene and the first level.</summary>
    private static void StartGame()
    {
        // Nothing here names a game type, so the compiler drops the reference; the loader must still see them.
        Inkblade.Engine.Content.ContentTypes.RegisterAssembly(typeof(Inkblade.Game.Core.GameManager).Assembly);
        var op = Inkblade.Engine.Content.SceneManager.LoadStartScene();
        op.Completed += done =>
        {
            if (done.Error is not null)
            {
                Log.Error($"inkblade: the start scene \"{done.SceneName}\" could not be loaded: {done.Error}");
                Application.Quit(1);
            }
        };
    }
}
