using System.Numerics;

namespace Inkblade.Engine.Input;

/// <summary>
/// One pointer change this frame. The mouse's left button is pointer -1; touch points are 0, 1, …
/// Positions are pixels from the bottom-left corner, y up.
/// </summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);
