using System.Numerics;

namespace Inkblade.Engine.Physics;

/// <summary>
/// One bone of a ragdoll: a node at the joint with a capsule, a rigidbody and, unless it is the root bone,
/// a joint to its parent bone. Positions are in the parent bone's space (the ragdoll root's for the first).
/// </summary>
public sealed record RagdollBoneDescription(
    string Name,
    string? Parent,
    Vector3 LocalPosition,
    CapsuleDirection Direction,
    Vector3 Center,
    float Height,
    float Radius,
    float Mass,
    Vector3 JointAxis,
    float SwingLimit,
    float LowTwistLimit,
    float HighTwistLimit);
