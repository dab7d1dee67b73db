using System.Diagnostics;
using System.Runtime.InteropServices;
using Inkblade.Engine.Core;
using Inkblade.Engine.Drawing;
using Inkblade.Engine.Input;
using Raylib_cs;

namespace Inkblade.Engine.Hosting;

/// <summary>
/// Runs the frame loop against a real window at the target frame rate: input, the loop's tick, then drawing
/// (3D pass and interface through the loop's systems). Closing the window, SIGINT and SIGTERM quit cleanly.
/// </summary>
public sealed partial class DesktopHost : HostBase
{
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;

    private readonly GpuResources _gpu = new();
    private readonly RenderSystem _render;
    private readonly UiDrawPass _ui;
    private readonly DesktopWindow? _window;
    private bool _windowOpen;
    private bool _shotTaken;

    public DesktopHost(HostOptions options, string title = "Inkblade") : base(options)
    {
        if (NoDisplayReason() is { } reason)
        {
            // Raylib crashes instead of failing when GLFW finds no display; say so plainly.
            base.Dispose();
            throw new InvalidOperationException($"{reason}; use --headless or run under Xvfb");
        }
        TuneMallocForSoftwareGl();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTrace.Install();
        _window = DesktopWindow.Open(Loop, options.WindowSize, title, new Vector2Int(MinimumWidth, MinimumHeight));
        if (_window is null)
        {
            base.Dispose();
            throw new InvalidOperationException("the window could not be opened: GLFW found no usable display or OpenGL (see the raylib lines above); use --headless");
        }
        _windowOpen = true;
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // We pace frames ourselves so the draw time can be measured apart from the wait.
        Raylib.SetTargetFPS(0);
        // Escape belongs to the game, not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Loop.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Input.Input.Of(Loop).Source = new RaylibInputSource();
        if (options.FixedFrameSeconds is not null) Content.ContentLoader.Of(Loop).SpreadBudgetMilliseconds = null;
        _render = new RenderSystem(Loop, _gpu);
        _ui = new UiDrawPass(Loop, _gpu);
        _render.Overlay = _ui;
        Loop.AddSystem(_render);
        Loop.AddSystem(_ui);
        Audio.OpenDevice();
    }

    /// <summary>Save the last frame drawn to exactly this PNG path.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames (counted from 1) also saved, each beside <see cref="ScreenshotPath"/>; see <see cref="FrameShotPath"/>.</summary>
    public IReadOnlyCollection<long> ScreenshotFrames
    {
        get => _shotFrames;
        set => _shotFrames = [.. value];
    }

    private HashSet<long> _shotFrames = [];

    public long Frames => FramesRun;

    public RenderSystem Render => _render;

    /// <summary>How many times the interface changed shader in the last frame (see <see cref="UiDrawPass.ShaderSwitchesLastFrame"/>).</summary>
    public int UiShaderSwitchesLastFrame => _ui.ShaderSwitchesLastFrame;

    /// <summary>Full screen, vertical sync and focus as the game sees them.</summary>
    public GameWindow Window => _window!.State;

    protected override bool BeginFrame()
    {
        if (Raylib.WindowShouldClose()) return false;
        bool modeChanged = _window!.Update();
        if (modeChanged || Raylib.IsWindowResized()) Loop.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return true;
    }

    protected override void AfterTick() => _window!.ReadHotkeys();

    private double _lastFrameStart = double.NaN;

    protected override float NextDelta(double now)
    {
        if (Options.FixedFrameSeconds is float fixedFrame) return fixedFrame;
        float dt = double.IsNaN(_lastFrameStart) ? 1f / Math.Max(1, Loop.Application.TargetFrameRate) : (float)(now - _lastFrameStart);
        _lastFrameStart = now;
        return dt;
    }

    protected override double DrawFrame(long frame, bool last)
    {
        long t1 = Stopwatch.GetTimestamp();
        // With no camera for a moment (a level or a scene being replaced) the window keeps the last picture:
        // nothing is drawn or swapped, so the front buffer stays on screen; input is still read.
        bool hold = _render.ShouldHoldPicture();
        if (!hold)
        {
            Raylib.BeginDrawing();
            Loop.Draw();
        }
        bool frameShot = ScreenshotPath is not null && _shotFrames.Contains(frame);
        if ((last || frameShot) && ScreenshotPath is not null && !hold) Rlgl.DrawRenderBatchActive();
        // Reading back and encoding a PNG is not drawing: keep it out of the frame's draw time.
        long shotStart = Stopwatch.GetTimestamp();
        // A held frame saves the undrawn back buffer: where the swap copies (software GL, X11) that is the
        // picture on show; where the driver flips buffers it may be an older one.
        if (frameShot) SaveScreenshot(FrameShotPath(ScreenshotPath!, frame));
        if (last && ScreenshotPath is not null)
        {
            SaveScreenshot(ScreenshotPath);
            _shotTaken = true;
        }
        long shotTicks = Stopwatch.GetTimestamp() - shotStart;
        if (hold) Raylib.PollInputEvents();
        else Raylib.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        return Stopwatch.GetElapsedTime(t1, t2 - shotTicks).TotalMilliseconds;
    }

    protected override void EndRun()
    {
        if (ScreenshotPath is not null && !_shotTaken) Log.Warning($"no frame was drawn, so '{ScreenshotPath}' was not written");
    }

    /// <summary>"dir/shot.png" and frame 120 give "dir/shot-120.png"; the extension stays PNG.</summary>
    public static string FrameShotPath(string path, long frame)
    {
        string dir = Path.GetDirectoryName(path) ?? "";
        string stem = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        if (ext.Length == 0) ext = ".png";
        return Path.Combine(dir, $"{stem}-{frame.ToString(System.Globalization.CultureInfo.InvariantCulture)}{ext}");
    }

    protected override void Pace(Stopwatch clock, double frameStart)
    {
        int fps = Loop.Application.TargetFrameRate;
        if (fps <= 0) return;
        double due = frameStart + 1.0 / fps;
        double wait = due - clock.Elapsed.TotalSeconds;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (clock.Elapsed.TotalSeconds < due) Thread.SpinWait(64);
    }

    /// <summary>Writes the back buffer as PNG to exactly <paramref name="path"/> (TakeScreenshot would drop the folder).</summary>
    private static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error($"could not write the screenshot '{full}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the screenshot '{path}': {ex.Message}");
        }
    }

    public override void Dispose()
    {
        // The game saves on quitting while the window is still up; then GPU copies go before the context.
        _window?.Remember();
        Loop.Application.RaiseQuitting();
        if (_windowOpen)
        {
            _render.Dispose();
            Loop.RemoveSystem(_render);
            Loop.RemoveSystem(_ui);
            var input = Input.Input.Of(Loop);
            (input.Source as IDisposable)?.Dispose();
            input.Source = null;
            Raylib.CloseWindow();
            _windowOpen = false;
        }
        base.Dispose();
    }

    private static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        if (string.IsNullOrEmpty(x)) return "no display to open a window on (DISPLAY is not set)";
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return $"cannot connect to the X display '{x}'";
            XCloseDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask; let GLFW try.
        }
        return null;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    // glibc trims the heap top on every free above 128 KiB; Mesa's software rasteriser frees and reallocates
    // big buffers each frame, so trimming costs a large share of a frame. Raise both limits before any GL work.
    private static void TuneMallocForSoftwareGl()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int M_TRIM_THRESHOLD = -1;
        const int M_TOP_PAD = -2;
        try
        {
            MallOpt(M_TRIM_THRESHOLD, 256 * 1024 * 1024);
            MallOpt(M_TOP_PAD, 64 * 1024 * 1024);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl and the like): nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
