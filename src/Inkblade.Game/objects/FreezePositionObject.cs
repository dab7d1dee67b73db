using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;

namespace Inkblade.Game.Objects;

/// <summary>Hangs motionless until set off; then falls, sets off its own activator's list and is frozen no more.</summary>
public class FreezePositionObject : BaseActivatableObject
{
    protected Rigidbody? cachedRigidbody;

    protected override void Awake()
    {
        cachedRigidbody = GetComponent<Rigidbody>();
        if (cachedRigidbody is not null) cachedRigidbody.IsKinematic = true;
        base.Awake();
    }

    public override void Activate()
    {
        // Released already this frame: the component goes at the frame's end.
        if (IsDestroyed) return;
        if (cachedRigidbody.IsAlive()) cachedRigidbody.IsKinematic = false;
        GetComponent<Activator>()?.ActivateAll();
        base.Activate();
        Destroy(this);
    }
}
