using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Units;

/// <summary>The standing enemy: aims at the character, shoots when the level says so.</summary>
public class SimpleEnemy : SimpleUnit, IEnemy
{
    protected IEnemyController? _controller;

    public override void Initialize(Node character, Camera levelCamera, IEnemyController controller)
    {
        _controller = controller;
        base.Initialize(character, levelCamera, controller);
    }

    public virtual void AimAtTransform(Node aimTransform) { }

    public virtual bool AimAtPoint(Vector3 position) => true;

    public virtual void StopAiming() { }

    public virtual void Shot(Vector3 shotDirection, float shotDelay) { }

    public virtual void ShowAimEmoji() { }

    public virtual void ShowShotEmoji() { }

    public void SimpleKill() => Kill(new Vector3(0, 0, 1), true);
}
