/*
 * Adds shooting and aiming, at a fixed point or a node, to a unit.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Units;

public interface IEnemy : IUnit
{
    void Shot(Vector3 shotDirection, float delay);
    bool AimAtPoint(Vector3 aimPosition);
    void AimAtTransform(Node aimTransform);
    void StopAiming();
}
