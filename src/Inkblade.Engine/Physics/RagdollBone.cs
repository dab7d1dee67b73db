namespace Inkblade.Engine.Physics;

/// <summary>The parts built for one bone; Joint is null for the root bone.</summary>
public sealed record RagdollBone(
    RagdollBoneDescription Description,
    Core.Node Node,
    Rigidbody Body,
    CapsuleCollider Collider,
    CharacterJoint? Joint);
