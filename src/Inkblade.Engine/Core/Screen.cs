namespace Inkblade.Engine.Core;

/// <summary>
/// The drawing surface's size in pixels, one per loop. Screen positions everywhere in the engine have their
/// origin at the bottom-left corner with y up; viewport positions run 0..1 the same way.
/// </summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    public float Aspect => Width / (float)Height;

    /// <summary>Raised after the size changes.</summary>
    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
