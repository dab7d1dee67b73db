using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using MLPoolManager;
using MTweens;

namespace Inkblade.Game.Objects;

/// <summary>
/// Makes a one-shot effect fit for reuse: taken from its pool it starts again from the beginning (its particles
/// empty, its play-on-awake tweens from their start), and given back it stops and clears at once.
/// </summary>
public sealed class PoolableEffect : Component, IPoolable
{
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<MTweenPlayer> _tweens = new();

    protected override void Awake()
    {
        Node.GetComponentsInChildren(_particles, includeInactive: true);
        Node.GetComponentsInChildren(_tweens, includeInactive: true);
        // Room for the bursts now, while the level loads, rather than in the frame of the first kill.
        for (int i = 0; i < _particles.Count; i++) _particles[i].Emit(0);
    }

    /// <summary>Plays every particle system of the effect.</summary>
    public void Play()
    {
        for (int i = 0; i < _particles.Count; i++)
            if (_particles[i].IsAlive()) _particles[i].Play();
    }

    public void OnAfterPop()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsAlive() || !tween.playOnAwake) continue;
            tween.SetBeginState();
            tween.PlayForward();
        }
    }

    public void OnBeforePush()
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            if (!_particles[i].IsAlive()) continue;
            _particles[i].Stop();
            _particles[i].Clear();
        }
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsAlive()) _tweens[i].Stop();
    }
}
