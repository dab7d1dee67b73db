using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>One pointer's notification; reused for every event of that pointer, so read it during the call.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>-1 for the mouse's left button, 0, 1, … for touch points.</summary>
    public int PointerId { get; }

    /// <summary>Pixels from the bottom-left corner, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the pointer's previous event, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The node the pointer went down on (its topmost graphic's node), or none.</summary>
    public Node? PointerPressRaycast { get; internal set; }

    /// <summary>The node under the pointer now, or none.</summary>
    public Node? PointerCurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool IsPressed { get; internal set; }
}
