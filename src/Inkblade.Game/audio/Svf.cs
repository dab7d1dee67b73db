using System.Runtime.CompilerServices;
namespace Inkblade.Game.Audio;

/// <summary>
/// A state-variable filter (trapezoidal, stable under fast sweeps) giving low, band and high pass at once.
/// </summary>
public struct Svf
{
    private float _a1, _a2, _a3, _k;
    private float _ic1, _ic2;

    public float Low, Band, High;

    public Svf(float cutoff, float q) : this() => Set(cutoff, q);

    /// <summary>Cutoff in Hz (kept below Nyquist), resonance Q (0.5 is gentle, 0.707 flat, higher rings).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 10f, Synth.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / Synth.Rate);
        _k = 1f / MathF.Max(q, 0.1f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
        return v2;
    }
}
