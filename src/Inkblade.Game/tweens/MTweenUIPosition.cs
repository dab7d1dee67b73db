using System.Numerics;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>
/// Moves an interface element: locally in canvas units from its parent's pivot, or in world space as screen
/// pixels. The factor is not clamped.
/// </summary>
public class MTweenUIPosition : MTweenPositionBase<RectTransform>
{
    protected override void SetLocalPosition(RectTransform target, Vector3 position) => target.LocalPosition = position;

    protected override void SetWorldPosition(RectTransform target, Vector3 position) =>
        target.ScreenPosition = new Vector2(position.X, position.Y);
}
