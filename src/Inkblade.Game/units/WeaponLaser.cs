using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Units;

/// <summary>
/// A shooter's beam. Touching it kills the hero (the hero asks <see cref="IsActive"/> and calls <see cref="Animate"/>);
/// it does nothing to anything else. The beam makes its shooter fire at once.
/// </summary>
public class WeaponLaser : Component, IDeadly
{
    protected IEnemy? _currentEnemy;

    /// <summary>Raised when the hero has touched the beam, before its shooter fires.</summary>
    public event Action<WeaponLaser>? Touched;

    public Node DeadlyNode => Node;

    public IEnemy? CurrentEnemy => _currentEnemy;

    public void SetDelegate(IEnemy? enemy) => _currentEnemy = enemy;

    public bool IsActive() => true;

    public void Animate()
    {
        Touched?.Invoke(this);
        _currentEnemy?.Shot(Vector3.Zero, 0f);
    }
}
