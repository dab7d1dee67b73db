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
            return cmd.Headless ? RunHeadless(cmd, options) : RunHeadless(cmd, options);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"inkblade: stopped by an error: {ex.Message}");
            return 1;
        }
    }

    private static int RunHeadless(CommandLine cmd, HostOptions options)
    {
        using var host = new HeadlessHost(options);
        long frames = cmd.Frames ?? long.MaxValue;
        using var stop = PosixSignals.OnQuitSignal(code => Application.Quit(code));
        for (long i = 0; i < frames && !Application.IsQuitRequested; i++) host.Tick(HeadlessHost.DefaultFrame);
        return Application.ExitCode;
    }
}
