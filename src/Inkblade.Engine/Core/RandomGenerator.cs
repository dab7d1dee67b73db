namespace Inkblade.Engine.Core;

/// <summary>
/// A pseudo-random generator (xoshiro128**), seedable for repeatable runs; each loop has its own.
/// Float draws include both ends; integer draws exclude the upper bound and return the lower when they are equal.
/// </summary>
public sealed class RandomGenerator
{
    private uint _s0, _s1, _s2, _s3;

    public RandomGenerator(int seed) => Seed(seed);

    public int CurrentSeed { get; private set; }

    public void Seed(int seed)
    {
        CurrentSeed = seed;
        // SplitMix32 spreads the seed over the state so nearby seeds diverge at once.
        uint x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>Next raw 32-bit value.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>A float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        float t = Value;
        float v = a + (b - a) * t;
        // Guard the ends against rounding past them.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>An int in [a, b), b excluded; a when a = b. With b &lt; a, a value in (b, a].</summary>
    public int Range(int a, int b)
    {
        if (a == b) return a;
        long span = (long)b - a;
        if (span > 0) return (int)(a + (long)(NextUInt() % (ulong)span));
        return (int)(a - (long)(NextUInt() % (ulong)(-span)));
    }

    /// <summary>A unit vector in a random direction on the sphere.</summary>
    public System.Numerics.Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float phi = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new System.Numerics.Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>A point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
