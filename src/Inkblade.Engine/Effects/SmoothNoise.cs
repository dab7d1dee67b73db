namespace Inkblade.Engine.Effects;

/// <summary>One-dimensional gradient noise in [-1, 1]: smooth, zero at whole numbers, a lattice of seeded slopes.</summary>
internal static class SmoothNoise
{
    public static float Sample(float x, uint seed)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        float g0 = Gradient(i, seed), g1 = Gradient(i + 1, seed);
        float a = g0 * f, b = g1 * (f - 1f);
        float fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        // Two slopes of at most 1 meet at no more than 0.5; scale up to fill [-1, 1].
        return (a + (b - a) * fade) * 2f;
    }

    private static float Gradient(int i, uint seed)
    {
        uint h = (uint)i * 0x9E3779B1u ^ seed;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
