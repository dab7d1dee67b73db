using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

/// <summary>A designer-set float range: delays, durations, speeds.</summary>
public record struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>min + (max − min) × t, t clamped to [0, 1].</summary>
    public readonly float Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);

    /// <summary>A draw in [min, max], both ends included.</summary>
    public readonly float Random() => GameRandom.Range(min, max);
}
