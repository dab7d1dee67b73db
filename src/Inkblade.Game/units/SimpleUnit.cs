using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Objects;

namespace Inkblade.Game.Units;

/// <summary>A ragdoll unit on its root node: enemies and hostages derive from it.</summary>
public class SimpleUnit : Component, IUnit, IActivatable
{
    public bool IsKilled { get; protected set; }

    public virtual void Initialize(Node character, Camera levelCamera, IEnemyController controller) { }

    public virtual bool IsActive() => !IsKilled;

    public virtual bool IsUpdateEnabled() => IsActive();

    public Vector3 GetPosition() => Node.Position;

    public virtual bool IsVisible() => true;

    public virtual void Kill(Vector3 forceDirection, bool withBlood) => IsKilled = true;

    public void Activate() => Kill(new Vector3(0, -1, 0), false);

    public virtual void CustomUpdate() { }

    public virtual void CustomFixedUpdate() { }
}
