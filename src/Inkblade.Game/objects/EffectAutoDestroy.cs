using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using MLPoolManager;

namespace Inkblade.Game.Objects;

/// <summary>Gives a one-shot effect back to its pool (or removes it) once every particle system in it has played out.</summary>
public sealed class EffectAutoDestroy : Component
{
    private readonly List<ParticleSystem> _systems = new();

    protected override void Start() => Node.GetComponentsInChildren(_systems, includeInactive: true);

    protected override void Update()
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].IsAlive() && _systems[i].IsAlive) return;
        Node.ReturnToPoolOrDestroy();
    }
}
