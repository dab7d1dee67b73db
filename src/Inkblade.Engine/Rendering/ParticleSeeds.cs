namespace Inkblade.Engine.Rendering;

/// <summary>The count of particle systems made in one run, their seeds' source.</summary>
internal sealed class ParticleSeeds
{
    private uint _count;

    public uint Next() => ++_count;
}
