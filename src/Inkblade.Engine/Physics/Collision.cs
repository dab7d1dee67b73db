using System.Numerics;

namespace Inkblade.Engine.Physics;

/// <summary>
/// A solid contact reported to OnCollisionEnter: the other collider and its body, seen from the receiver.
/// The instance is reused; read it inside the callback only.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? Collider { get; internal set; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>A contact point in world space.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Velocity of the other body relative to the receiver's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
