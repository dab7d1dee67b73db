using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

/// <summary>A designer-set int range; draws exclude <see cref="max"/>.</summary>
public record struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The float interpolation (t clamped to [0, 1]) truncated towards zero.</summary>
    public readonly int Lerp(float t) => (int)(min + (max - min) * Math.Clamp(t, 0f, 1f));

    /// <summary>A draw in [min, max), max excluded; min when they are equal.</summary>
    public readonly int Random() => GameRandom.Range(min, max);
}
