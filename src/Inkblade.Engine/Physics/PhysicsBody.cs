using System.Numerics;
using Inkblade.Engine.Core;
using Jitter2.Dynamics;

namespace Inkblade.Engine.Physics;

/// <summary>
/// One Jitter2 body and the colliders that make it up: a rigidbody's compound, or a single static collider.
/// The Jitter body sits at the centre of mass; <see cref="ComLocal"/> is that point in the node's frame.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld owner, RigidBody jitter, Node node, Rigidbody? rigidbody)
    {
        Owner = owner;
        Jitter = jitter;
        Node = node;
        Rigidbody = rigidbody;
        jitter.Tag = this;
    }

    public readonly PhysicsWorld Owner;
    public readonly RigidBody Jitter;
    public readonly Node Node;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new(2);

    /// <summary>Bodies joined to this one by an enabled joint; they do not collide with it.</summary>
    public readonly List<PhysicsBody> Joined = new(2);

    public Vector3 ComLocal;
    /// <summary>Bumped when the centre of mass moves in the node's frame; joints made against the old one are remade.</summary>
    public int FrameVersion;
    public bool ShapesDirty = true;
    /// <summary>Takes its node's pose at the next step instead of being driven there (new or re-homed bodies).</summary>
    public bool Teleport = true;
    public int Depth;
    public int SeenNodeVersion = -1;
    public Vector3 SeenScale = Vector3.One;
    public bool HasChildColliders;
    public bool Removed;

    /// <summary>Contacts Jitter2's set for this body has room for (see <see cref="JitterRoom"/>).</summary>
    public int ContactRoom;

    // The last two stepped poses of the node, for interpolation between steps.
    public bool Interpolating;
    public Vector3 PrevPosition, CurPosition;
    public Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;

    public bool IsStatic => Rigidbody is null;

    /// <summary>Where the Jitter body should be for the node's current pose.</summary>
    public void NodeToBody(out Vector3 position, out Quaternion rotation)
    {
        rotation = Node.Rotation;
        position = Node.Position + Vector3.Transform(ComLocal, rotation);
    }

    public bool IsJoinedTo(PhysicsBody other)
    {
        for (int i = 0; i < Joined.Count; i++)
            if (ReferenceEquals(Joined[i], other)) return true;
        return false;
    }
}
