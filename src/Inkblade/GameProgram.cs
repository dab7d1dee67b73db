using System.Diagnostics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Game.Autoplay;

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
            LogToConsole = true,
            LogToFile = true,
        };
        if (cmd.ContentDir is not null) options.ContentRoot = cmd.ContentDir;
        options.AudioCapturePath = cmd.AudioCapture;
        if (cmd.Level is int level) options.Settings["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cmd.RemoteConfig is not null) options.Settings["remote-config"] = cmd.RemoteConfig;
        if (cmd.Autoplay) options.Settings["autoplay"] = "true";
        if (cmd.Endless) options.Settings["endless"] = "true";
        if (cmd.Debug) options.Settings[Inkblade.Game.Debugging.CustomDebug.DebugSetting] = "true";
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
        var steady = new SteadyAllocation();
        int code;
        long ran = 0;
        PlayRecorder? recorder = null;
        using (var host = new HeadlessHost(options))
        {
            if (cmd.Demo) DemoScene.Build();
            else recorder = StartGame(cmd);
            long frames = cmd.Frames ?? long.MaxValue;
            using var stop = PosixSignals.OnQuitSignal(static c => Application.Quit(c));
            for (; ran < frames && !Application.IsQuitRequested; ran++)
            {
                bool steadyBefore = recorder?.InSteadyPlay ?? false;
                long kills = recorder?.Kills ?? 0;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Tick(HeadlessHost.DefaultFrame);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0, host.Audio.LastFrameMilliseconds);
                if (steadyBefore && recorder!.InSteadyPlay)
                    steady.Add(GC.GetAllocatedBytesForCurrentThread() - bytes, recorder.Kills != kills);
            }
            code = Application.ExitCode;
        }
        if (cmd.Report is not null) RunReport.Write(cmd.Report, ran, times, recorder, steady.BytesPerFrame, steady.KillFrames, steady.KillFrameBytes);
        return code;
    }

    /// <summary>
    /// The real start: the tally, the built-in player when asked for, and the loading scene, which brings up the
    /// main scene and the first level.
    /// </summary>
    private static PlayRecorder StartGame(CommandLine cmd)
    {
        // The loader finds component types by name; make sure it sees the game's.
        ContentTypes.RegisterAssembly(typeof(Inkblade.Game.Core.GameManager).Assembly);
        var recorder = PlayRecorder.Install();
        recorder.QuitAfterLevels = cmd.Levels ?? 0;
        if (cmd.Autoplay) Autoplayer.Install(GameRandom.CurrentSeed);
        var op = SceneManager.LoadStartScene();
        op.Completed += done =>
        {
            if (done.Error is not null)
            {
                Log.Error($"inkblade: the start scene \"{done.SceneName}\" could not be loaded: {done.Error}");
                Application.Quit(1);
            }
        };
        return recorder;
    }

    /// <summary>
    /// Bytes allocated over the frames that start and end in the middle of play. Frames in which a unit is killed
    /// are one-off events and tallied on their own; every other frame of play counts as steady.
    /// </summary>
    private sealed class SteadyAllocation
    {
        private long _bytes;
        private long _frames;

        public void Add(long bytes, bool killFrame)
        {
            if (killFrame)
            {
                KillFrames++;
                KillFrameBytes += bytes;
                return;
            }
            _bytes += bytes;
            _frames++;
        }

        public double BytesPerFrame => _frames == 0 ? 0 : _bytes / (double)_frames;
        public long KillFrames { get; private set; }
        public long KillFrameBytes { get; private set; }
    }

    private static int RunWindowed(CommandLine cmd, HostOptions options)
    {
        var times = new FrameTimes();
        var steady = new SteadyAllocation();
        int code;
        long frames;
        PlayRecorder? recorder = null;
        int drawCalls, triangles;
        using (var host = new DesktopHost(options))
        {
            host.MaxFrames = cmd.Frames;
            host.ScreenshotPath = cmd.Screenshot;
            host.ScreenshotFrames = cmd.ScreenshotFrames;
            long lastBytes = GC.GetAllocatedBytesForCurrentThread();
            long lastKills = 0;
            bool wasSteady = false;
            host.FrameTimed = (sim, draw) =>
            {
                times.Add(sim, draw, host.Audio.LastFrameMilliseconds);
                long now = GC.GetAllocatedBytesForCurrentThread();
                bool isSteady = recorder?.InSteadyPlay ?? false;
                long kills = recorder?.Kills ?? 0;
                if (wasSteady && isSteady) steady.Add(now - lastBytes, kills != lastKills);
                wasSteady = isSteady;
                lastBytes = now;
                lastKills = kills;
            };
            if (cmd.Demo) DemoScene.Build();
            else recorder = StartGame(cmd);
            code = host.Run();
            frames = host.Frames;
            drawCalls = host.Render.DrawCallsLastFrame;
            triangles = host.Render.TrianglesLastFrame;
        }
        if (cmd.Report is not null) RunReport.Write(cmd.Report, frames, times, recorder, steady.BytesPerFrame, steady.KillFrames, steady.KillFrameBytes, drawCalls, triangles);
        return code;
    }
}
