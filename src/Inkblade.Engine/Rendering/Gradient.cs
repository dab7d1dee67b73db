using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>Colour and opacity along 0..1, each interpolated linearly between its keys and held past the ends.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Replaces the keys (sorted by time here); an empty list means white, or fully opaque.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        _colorKeys = colorKeys.Length > 0 ? colorKeys.ToArray() : [new(Color.White, 0f)];
        _alphaKeys = alphaKeys.Length > 0 ? alphaKeys.ToArray() : [new(1f, 0f)];
        Array.Sort(_colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(_alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>
    /// Replaces the opacity keys and keeps the colour keys. The key array is reused when the count is unchanged,
    /// so a line that reshapes every frame allocates nothing.
    /// </summary>
    public void SetAlphaKeys(ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        if (alphaKeys.Length == 0)
        {
            _alphaKeys = [new(1f, 0f)];
            return;
        }
        if (_alphaKeys.Length != alphaKeys.Length) _alphaKeys = new GradientAlphaKey[alphaKeys.Length];
        alphaKeys.CopyTo(_alphaKeys);
        // Insertion sort: a handful of keys, usually already in order, and no comparer to allocate.
        for (int i = 1; i < _alphaKeys.Length; i++)
        {
            var key = _alphaKeys[i];
            int j = i - 1;
            for (; j >= 0 && _alphaKeys[j].Time > key.Time; j--) _alphaKeys[j + 1] = _alphaKeys[j];
            _alphaKeys[j + 1] = key;
        }
    }

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(t);
        c.a = EvaluateAlpha(t);
        return c;
    }

    public float EvaluateAlpha(float t)
    {
        var k = _alphaKeys;
        float f = Locate(k, t, out int lo, out int hi);
        return k[lo].Alpha + (k[hi].Alpha - k[lo].Alpha) * f;
    }

    private Color EvaluateColor(float t)
    {
        var k = _colorKeys;
        float f = Locate(k, t, out int lo, out int hi);
        return Color.LerpUnclamped(k[lo].Color, k[hi].Color, f);
    }

    // The keys either side of t and how far along between them it lies; past either end both are the end key.
    private static float Locate<TKey>(TKey[] k, float t, out int lo, out int hi) where TKey : struct, IGradientKey
    {
        lo = hi = 0;
        if (t <= k[0].Time) return 0f;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            lo = i - 1;
            hi = i;
            float span = k[i].Time - k[lo].Time;
            return span <= 0f ? 1f : (t - k[lo].Time) / span;
        }
        lo = hi = k.Length - 1;
        return 0f;
    }
}
