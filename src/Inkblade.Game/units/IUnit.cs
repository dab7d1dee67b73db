using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Units;

/// <summary>Anything the character can cut down or the level can initialise.</summary>
public interface IUnit
{
    void Kill(Vector3 forceDirection, bool withBlood);
    Vector3 GetPosition();
    bool IsActive();
    bool IsVisible();
    void Initialize(Node character, Camera levelCamera, IEnemyController controller);
}
