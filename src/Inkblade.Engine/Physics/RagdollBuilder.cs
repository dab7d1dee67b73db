/*
 * Turns an ordered list of bone descriptions into a node hierarchy, giving each node a capsule and
 * a rigidbody, and a joint to the parent's body where a parent is named. Humanoid supplies one
 * such list, and Build accepts it or another whose parents precede their children. Neither method
 * keeps state between calls; the returned bones hold the references to what was made.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Physics;

/// <summary>Builds ragdoll bones (nodes, capsules, bodies, joints) from a description.</summary>
public static class RagdollBuilder
{
    /// <summary>
    /// Creates the bones under <paramref name="root"/> in description order (parents must come first).
    /// Bodies start kinematic when asked, so an animated figure can carry them until it dies.
    /// </summary>
    public static List<RagdollBone> Build(Node root, IReadOnlyList<RagdollBoneDescription> bones, int layer = 0, bool kinematic = false)
    {
        var built = new List<RagdollBone>(bones.Count);
        var byName = new Dictionary<string, RagdollBone>(StringComparer.Ordinal);
        foreach (var d in bones)
        {
            RagdollBone? parent = null;
            // A null Parent skips the lookup and leaves parent null, so the bone hangs from root
            // and gets no joint. The lookup sees only bones already built, so a parent listed
            // later, or spelt in another case, throws.
            if (d.Parent is not null && !byName.TryGetValue(d.Parent, out parent))
                throw new ArgumentException($"ragdoll bone '{d.Name}' names parent '{d.Parent}', which is not before it");
            var node = new Node(d.Name, parent?.Node ?? root) { Layer = layer };
            node.LocalPosition = d.LocalPosition;

            var capsule = node.AddComponent<CapsuleCollider>();
            capsule.Direction = d.Direction;
            capsule.Center = d.Center;
            capsule.Height = d.Height;
            capsule.Radius = d.Radius;

            var body = node.AddComponent<Rigidbody>();
            body.Mass = d.Mass;
            body.IsKinematic = kinematic;

            CharacterJoint? joint = null;
            if (parent is not null)
            {
                joint = node.AddComponent<CharacterJoint>();
                joint.Axis = d.JointAxis;
                joint.SwingLimit = d.SwingLimit;
                joint.LowTwistLimit = d.LowTwistLimit;
                joint.HighTwistLimit = d.HighTwistLimit;
                joint.ConnectedBody = parent.Body;
            }
            var bone = new RagdollBone(d, node, body, capsule, joint);
            built.Add(bone);
            // A repeated name replaces the earlier entry, so later children attach to the newest
            // bone while the result keeps both.
            byName[d.Name] = bone;
        }
        return built;
    }

    /// <summary>An eleven-bone mannequin about 1.8 units tall, its feet at the root.</summary>
    public static IReadOnlyList<RagdollBoneDescription> Humanoid(float scale = 1f)
    {
        // Scale applies to offsets and capsule sizes only; masses, axes and angle limits stay the
        // same at every scale.
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * scale;
        float S(float v) => v * scale;
        var list = new List<RagdollBoneDescription>
        {
            new("Hips", null, V(0, 1f, 0), CapsuleDirection.X, Vector3.Zero, S(0.34f), S(0.13f), 3f, Vector3.UnitY, 0, 0, 0),
            new("Spine", "Hips", V(0, 0.1f, 0), CapsuleDirection.Y, V(0, 0.22f, 0), S(0.44f), S(0.14f), 3f, Vector3.UnitY, 30f, -20f, 20f),
            new("Head", "Spine", V(0, 0.5f, 0), CapsuleDirection.Y, V(0, 0.13f, 0), S(0.26f), S(0.11f), 1f, Vector3.UnitY, 40f, -30f, 30f),
        };
        // The sign sx mirrors x offsets and the twist axis: the left shoulder sits at x = -0.22,
        // the right at 0.22. Upper limbs are added before lower ones because Build needs the
        // parent first.
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            list.Add(new($"UpperArm_{side}", "Spine", V(0.22f * sx, 0.42f, 0), CapsuleDirection.X, V(0.15f * sx, 0, 0), S(0.32f), S(0.05f), 1f, Vector3.UnitX * sx, 70f, -30f, 30f));
            list.Add(new($"LowerArm_{side}", $"UpperArm_{side}", V(0.3f * sx, 0, 0), CapsuleDirection.X, V(0.14f * sx, 0, 0), S(0.3f), S(0.045f), 0.7f, Vector3.UnitX * sx, 80f, -20f, 20f));
        }
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Offsets add up along the chain: at scale 1 the knee is at 1 - 0.05 - 0.42 = 0.53
            // above the root.
            list.Add(new($"UpperLeg_{side}", "Hips", V(0.1f * sx, -0.05f, 0), CapsuleDirection.Y, V(0, -0.21f, 0), S(0.42f), S(0.07f), 2f, -Vector3.UnitY, 60f, -20f, 20f));
            list.Add(new($"LowerLeg_{side}", $"UpperLeg_{side}", V(0, -0.42f, 0), CapsuleDirection.Y, V(0, -0.2f, 0), S(0.42f), S(0.06f), 1.5f, -Vector3.UnitY, 60f, -10f, 10f));
        }
        return list;
    }
}
