using MTweens;

namespace Inkblade.Game.Tests.Tweens;

/// <summary>A tween kind that records every factor it is asked to apply.</summary>
public sealed class RecordingTween : MTween
{
    public readonly List<float> Factors = new();

    public float LastFactor => Factors.Count == 0 ? float.NaN : Factors[^1];

    protected override void UpdateInternal(float t) => Factors.Add(t);
}
