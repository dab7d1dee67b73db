using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>
/// Moves an interface element: locally in canvas units from its parent's pivot, or in world space as screen
/// pixels. The factor is not clamped.
/// </summary>
public class MTweenUIPosition : MTween
{
    public RectTransform? target;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Space space = Space.Local;

    public RectTransform? Target => target;

    public Vector3 StartPosition
    {
        get => startPosition;
        set => startPosition = value;
    }

    public Vector3 EndPosition
    {
        get => endPosition;
        set => endPosition = value;
    }

    protected override void UpdateInternal(float t)
    {
        if (!target.IsAlive()) return;
        var p = startPosition + (endPosition - startPosition) * t;
        if (space == Space.Local) target.LocalPosition = p;
        else if (space == Space.World) target.ScreenPosition = new Vector2(p.X, p.Y);
    }
}
