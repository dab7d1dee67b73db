using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Inkblade.Engine.Core;
using Raylib_cs;

namespace Inkblade.Engine.Hosting;

/// <summary>
/// Raylib's own messages go to the game's log. When GLFW cannot make the window or its OpenGL context, or the GL
/// functions cannot be loaded, raylib only warns and carries on into null window and GL calls, which kill the
/// process with SIGSEGV; on those warnings the game stops at once with one clear line and exit code 1 instead
/// (nothing has been played or changed yet: they come while the window opens).
/// </summary>
internal static unsafe partial class RaylibTrace
{
    /// <summary>Raylib's words for an OpenGL it could not load; what follows it dereferences null functions.</summary>
    public const string NoOpenGl = "GLAD: Cannot load OpenGL extensions";

    public static void Install() => Raylib.SetTraceLogCallback(&OnTrace);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var pattern = new string(format);
            var text = Format(format, args) ?? pattern;
            if (pattern == NoOpenGl) Stop("raylib could not load its OpenGL functions");
            if (IsFatalGlfwError(text)) Stop(DescribeGlfwError(text));
            if (level >= (int)TraceLogLevel.Warning) Log.Warning("raylib: " + text);
            else Log.Debug("raylib: " + text);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback.
        }
    }

    /// <summary>
    /// GLFW errors after which raylib has no window or no context: no GL API (65542), no such GL version (65543),
    /// no pixel format (65545), no platform (65550), not initialised (65537), and a platform error that failed
    /// to create the window or the context (65544 is also used for harmless failures, such as the clipboard).
    /// </summary>
    public static bool IsFatalGlfwError(string text)
    {
        const string prefix = "GLFW: Error: ";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return false;
        int end = text.IndexOf(' ', prefix.Length);
        if (end < 0 || !int.TryParse(text.AsSpan(prefix.Length, end - prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code)) return false;
        if (code is 65537 or 65542 or 65543 or 65545 or 65550) return true;
        return code == 65544 && text.Contains("create", StringComparison.OrdinalIgnoreCase)
            && (text.Contains("context", StringComparison.OrdinalIgnoreCase) || text.Contains("window", StringComparison.OrdinalIgnoreCase));
    }

    // "GLFW: Error: 65542 Description: GLX: GLX extension not found" reads "GLX: GLX extension not found (GLFW error 65542)".
    private static string DescribeGlfwError(string text)
    {
        const string prefix = "GLFW: Error: ", description = " Description: ";
        int at = text.IndexOf(description, StringComparison.Ordinal);
        return at < 0 ? text : $"{text[(at + description.Length)..]} (GLFW error {text[prefix.Length..at]})";
    }

    private static void Stop(string why)
    {
        try
        {
            // The console sink, if any, prints it; without a loop the log goes to stderr itself.
            Log.Error($"the window cannot be opened: {why}; use --headless, or check the display and the graphics driver");
        }
        finally
        {
            // Returning would crash in raylib's next GL call, and unwinding is not possible across native frames.
            try { Exit(1); }
            catch (Exception) { Environment.Exit(1); }
        }
    }

    private static string? Format(sbyte* format, sbyte* args)
    {
        const int size = 512;
        sbyte* buffer = stackalloc sbyte[size];
        int n = OperatingSystem.IsWindows() ? VsnPrintfWindows(buffer, size, format, args) : VsnPrintf(buffer, size, format, args);
        return n < 0 ? null : new string(buffer);
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(sbyte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintfWindows(sbyte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
