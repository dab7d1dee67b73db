using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Dots;

/// <summary>
/// One stop of a laser route: the point of a line nearest to the enemy it cuts, or, with no enemy, a dot the
/// route passes through.
/// </summary>
public readonly record struct EnemyHit(Vector3 HitPosition, Node? EnemyTransform)
{
    /// <summary>True when the entry marks a dot rather than an enemy.</summary>
    public bool IsDot => EnemyTransform is null;
}
