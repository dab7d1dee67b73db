using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;

namespace Inkblade.Engine.Hosting;

/// <summary>
/// Where the window opens and how big: the size asked for, else the one the player left it at (kept in the
/// store), else a portrait window fitted to the monitor; the position it was left at when that is still on a
/// monitor, else centred. What the player changes is written back to the store.
/// </summary>
public sealed class WindowPlacement
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";

    /// <summary>Portrait 9:16, the shape the interface is laid out for.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The largest side a remembered size may have (as for --window): with no monitor reported, nothing else bounds it.</summary>
    public const int MaxSide = 16384;

    // Room left for the desktop's panels and the window's title bar.
    private const float MonitorShare = 0.88f;

    // A remembered position counts when this much of the window's top-left corner is on some monitor.
    private const int GripMargin = 48;

    public WindowPlacement(Vector2Int size, Vector2Int? position)
    {
        Size = size;
        Position = position;
    }

    public Vector2Int Size { get; }

    /// <summary>Top-left corner on the desktop; none centres the window on its monitor.</summary>
    public Vector2Int? Position { get; }

    /// <summary>The largest portrait window that fits the monitor with room for panels, never under the minimum.</summary>
    public static Vector2Int Fit(MonitorArea monitor, Vector2Int minimum)
    {
        float height = MathF.Floor(monitor.Height * MonitorShare);
        float width = MathF.Round(height * Aspect);
        float widthRoom = MathF.Floor(monitor.Width * MonitorShare);
        if (width > widthRoom)
        {
            width = widthRoom;
            height = MathF.Round(width / Aspect);
        }
        return new Vector2Int(Math.Max(minimum.x, (int)width), Math.Max(minimum.y, (int)height));
    }

    /// <summary>
    /// The placement for this start. <paramref name="asked"/> (the command line) wins for the size; a remembered
    /// size is taken while it is at least the minimum and fits the monitor.
    /// </summary>
    public static WindowPlacement Choose(Vector2Int? asked, KeyValueStore store, IReadOnlyList<MonitorArea> monitors, Vector2Int minimum)
    {
        var primary = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, 1366, 768);
        Vector2Int size;
        if (asked is { } a) size = a;
        else if (Remembered(store, WidthKey, HeightKey) is { } kept && kept.x >= minimum.x && kept.y >= minimum.y
                 && kept.x <= MaxSide && kept.y <= MaxSide && FitsSomeMonitor(kept, monitors)) size = kept;
        else size = Fit(primary, minimum);

        Vector2Int? position = null;
        if (Remembered(store, XKey, YKey) is { } at && OnSomeMonitor(at, size, monitors)) position = at;
        return new WindowPlacement(size, position);
    }

    /// <summary>Writes the window's size and place, when they changed, for the next start.</summary>
    public static void Remember(KeyValueStore store, Vector2Int size, Vector2Int position)
    {
        SetIfChanged(store, WidthKey, size.x);
        SetIfChanged(store, HeightKey, size.y);
        SetIfChanged(store, XKey, position.x);
        SetIfChanged(store, YKey, position.y);
    }

    /// <summary>The corner that centres a window of the size on the monitor.</summary>
    public static Vector2Int Centred(MonitorArea monitor, Vector2Int size) =>
        new(monitor.X + Math.Max(0, (monitor.Width - size.x) / 2), monitor.Y + Math.Max(0, (monitor.Height - size.y) / 2));

    private static void SetIfChanged(KeyValueStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key, value) != value) store.SetInt(key, value);
    }

    private static Vector2Int? Remembered(KeyValueStore store, string a, string b) =>
        store.HasKey(a) && store.HasKey(b) ? new Vector2Int(store.GetInt(a, 0), store.GetInt(b, 0)) : null;

    private static bool FitsSomeMonitor(Vector2Int size, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return true;
        foreach (var m in monitors)
            if (size.x <= m.Width && size.y <= m.Height) return true;
        return false;
    }

    // A monitor unplugged since, or a smaller desktop, must not leave the window out of reach.
    private static bool OnSomeMonitor(Vector2Int at, Vector2Int size, IReadOnlyList<MonitorArea> monitors)
    {
        int gripX = at.x + Math.Min(GripMargin, size.x / 2), gripY = at.y + Math.Min(GripMargin, size.y / 2);
        foreach (var m in monitors)
            if (m.Contains(gripX, gripY) && m.Contains(at.x + size.x / 2, at.y)) return true;
        return false;
    }
}
