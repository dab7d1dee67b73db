/*
 * Holds two end points and blends between them; nothing orders them, so a component may fall as t
 * rises.
 */
using System.Numerics;

namespace Inkblade.Game.Util;

public record struct MinMaxVector2
{
    public Vector2 min;
    public Vector2 max;

    public MinMaxVector2(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Per component, t clamped to [0, 1].</summary>
    public readonly Vector2 Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);
}
