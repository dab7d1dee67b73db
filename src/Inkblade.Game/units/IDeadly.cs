using Inkblade.Engine.Core;

namespace Inkblade.Game.Units;

/// <summary>Kills the character on contact while active (bullets, lasers).</summary>
public interface IDeadly
{
    Node DeadlyNode { get; }
    bool IsActive();
    void Animate();
}
