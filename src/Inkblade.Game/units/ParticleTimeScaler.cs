using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Units;

/// <summary>Runs the particle effect beside it, children included, on real time, so it keeps its speed while the game is slowed.</summary>
public sealed class ParticleTimeScaler : Component
{
    private readonly List<ParticleSystem> _particles = new();

    public IReadOnlyList<ParticleSystem> Particles => _particles;

    protected override void Awake()
    {
        Node.GetComponentsInChildren(_particles, includeInactive: true);
        // The systems advance themselves each frame; on the real clock they are neither slowed nor restarted.
        foreach (var p in _particles) p.UseUnscaledTime = true;
    }
}
