/*
 * Holds two end colours and blends between them; nothing orders them, so a channel may fall as t
 * rises.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

public record struct MinMaxColor
{
    public Color min;
    public Color max;

    public MinMaxColor(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Per channel, t clamped to [0, 1].</summary>
    public readonly Color Lerp(float t) => Color.Lerp(min, max, t);
}
