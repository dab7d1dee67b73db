namespace Inkblade.Engine.Core;

/// <summary>
/// The drawing surface's size in pixels. Screen positions everywhere in the engine have their origin at the
/// bottom-left corner with y up; viewport positions run 0..1 the same way.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;

    /// <summary>Raised after the size changes.</summary>
    public static event Action? Resized;

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    internal static void Reset()
    {
        Resized = null;
        Width = 540;
        Height = 960;
    }
}
