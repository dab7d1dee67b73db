using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Core;
using MLPoolManager;

namespace Inkblade.Game.Units;

/// <summary>
/// An enemy that stands in its aiming pose from the start with laser beams that kill the hero on contact. When it
/// fires it sends a bullet along its aim. Its beams die with it.
/// </summary>
public class ShooterEnemy : SimpleEnemy
{
    private static readonly int AimTrigger = Animator.StringToHash("Aim");

    public List<WeaponLaser> lasers = new();

    /// <summary>What a shot sends flying; none takes the shared shooter bullet.</summary>
    public Template? bulletTemplate;

    /// <summary>Where bullets leave the gun; none is chest height just in front of the shooter.</summary>
    public Node? bulletSpawnPoint;

    private readonly List<Collider> _laserColliders = new();

    public IReadOnlyList<WeaponLaser> Lasers => lasers;

    /// <summary>Raised when a shot has sent a bullet on its way.</summary>
    public event Action<ShooterEnemy, ShooterEnemyBullet>? BulletLaunched;

    public override void Initialize(Node character, Camera levelCamera, IEnemyController controller)
    {
        bool first = !_isInitialized;
        // The beams are triggers that must stay on while the shooter lives; the unit set-up would switch them off
        // with the ragdoll's shapes.
        if (first)
        {
            foreach (var laser in lasers)
            {
                if (!laser.IsAlive()) continue;
                laser.Node.GetComponentsInChildren(_laserColliders);
                foreach (var c in _laserColliders)
                    if (!ignoreColliders.Contains(c)) ignoreColliders.Add(c);
            }
            _laserColliders.Clear();
        }
        base.Initialize(character, levelCamera, controller);
        if (!first) return;
        _animator?.SetTrigger(AimTrigger);
        foreach (var laser in lasers)
            if (laser.IsAlive()) laser.SetDelegate(this);
    }

    public override void Kill(Vector3 forceDirection, bool withBlood)
    {
        if (IsKilled) return;
        // The beams go before the body falls: a dead shooter kills nobody.
        foreach (var laser in lasers)
            if (laser.IsAlive()) EngineObject.Destroy(laser.Node);
        lasers.Clear();
        base.Kill(forceDirection, withBlood);
    }

    public override void ShowAimEmoji() => speechController?.PlaySpeechAnimationForMood(Mood.Attention);

    public override void ShowShotEmoji() { }

    public override void CustomUpdate() { }

    protected override void OnShotFired() => LaunchBullet();

    private Template? BulletTemplate =>
        bulletTemplate ?? ResourceManager.Instance.Storage.GetTemplateByType(CommonTemplateType.ShooterBullet);

    public override void AddPoolDemand(PoolDemand demand)
    {
        base.AddPoolDemand(demand);
        demand.Add(BulletTemplate);
        demand.Add(ResourceManager.Instance.Storage.GetTemplateByType(CommonTemplateType.BasicExplosion));
    }

    /// <summary>Sends a bullet from the gun along the shooter's facing; returns it, or none without a template.</summary>
    public ShooterEnemyBullet? LaunchBullet()
    {
        var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
        var parent = level.IsAlive() ? level.Node : Node.Parent;
        var bullet = ObjectCreator.CreateObject<ShooterEnemyBullet>(BulletTemplate, parent, true, false);
        if (bullet is null) return null;
        var forward = Node.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        bullet.Node.Position = bulletSpawnPoint.IsAlive()
            ? bulletSpawnPoint.Position
            : Node.Position + new Vector3(0f, 1.5f, 0f) + forward * 0.9f;
        bullet.Shot(forward);
        BulletLaunched?.Invoke(this, bullet);
        return bullet;
    }
}
