/*
 * Holds two byte colours and blends them channel by channel through Channel.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

public record struct MinMaxColor32
{
    public Color32 min;
    public Color32 max;

    public MinMaxColor32(Color32 min, Color32 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Per channel, t clamped to [0, 1], each channel truncated to a byte.</summary>
    public readonly Color32 Lerp(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(Channel(min.r, max.r, t), Channel(min.g, max.g, t), Channel(min.b, max.b, t), Channel(min.a, max.a, t));
    }

    /// <summary>
    /// The subtraction is done in int, so a falling channel works: 200 to 101 at t = 0.5 gives
    /// 150.5, cut to 150.
    /// </summary>
    private static byte Channel(byte a, byte b, float t) => (byte)(a + (b - a) * t);
}
