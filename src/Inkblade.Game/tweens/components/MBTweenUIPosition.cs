/*
 * MoveTo takes the rectangle's current anchored position as the start, and UpdateTweenWithFactor
 * blends from there to the end point, dropping z.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Moves an interface rectangle's anchored position along the x and y of two points; not clamped.</summary>
public class MBTweenUIPosition : MBTweenBase
{
    public Vector3 startPosition;
    public Vector3 endPosition;
    public RectTransform? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        if (!target.IsAlive()) return;
        // A factor beyond 1 overshoots: from x 0 to 100, 1.1 gives 110.
        var p = Vector3.Lerp(startPosition, endPosition, factor);
        target.AnchoredPosition = new Vector2(p.X, p.Y);
    }

    public static MBTweenUIPosition MoveTo(RectTransform rect, Vector3 position, float duration, float delay = 0f)
    {
        var from = new Vector3(rect.AnchoredPosition, 0f);
        var tween = MBTweenStarter.GetOrAdd<MBTweenUIPosition>(rect.Node);
        tween.target = rect;
        tween.startPosition = from;
        tween.endPosition = position;
        // Puts the rectangle at its start at once; target and both ends must be set first, or a
        // reused tween would apply its old ones.
        tween.UpdateTweenWithFactor(0f);
        tween.SetEndState(delay, duration);
        return tween;
    }
}
