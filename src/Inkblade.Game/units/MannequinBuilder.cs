using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Units;

/// <summary>
/// Builds the mannequin figure: eleven bones standing relaxed (arms hanging, feet at the root), each with a
/// kinematic rigidbody, a capsule collider that starts disabled and a joint to its parent bone, so the unit code
/// can hand it to physics as a ragdoll; weapon sockets at the right hand; an animator on the root.
/// Clips are authored against this rest pose: limbs hang along -Y, so a negative X turn swings one forward.
/// </summary>
public static class MannequinBuilder
{
    public const string SwordSocketName = "SwordSocket";
    public const string PistolSocketName = "PistolSocket";

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Bone layout about 1.8 units tall, parents before children.</summary>
    public static readonly IReadOnlyList<RagdollBoneDescription> Bones =
    [
        new("Hips", null, V(0, 0.97f, 0), CapsuleDirection.X, Vector3.Zero, 0.34f, 0.13f, 3f, Vector3.UnitY, 0, 0, 0),
        new("Spine", "Hips", V(0, 0.08f, 0), CapsuleDirection.Y, V(0, 0.24f, 0), 0.46f, 0.14f, 3f, Vector3.UnitY, 30f, -20f, 20f),
        new("Head", "Spine", V(0, 0.52f, 0), CapsuleDirection.Y, V(0, 0.14f, 0), 0.26f, 0.12f, 1f, Vector3.UnitY, 40f, -30f, 30f),
        new("UpperArm_L", "Spine", V(-0.21f, 0.44f, 0), CapsuleDirection.Y, V(0, -0.15f, 0), 0.32f, 0.05f, 1f, -Vector3.UnitY, 80f, -30f, 30f),
        new("LowerArm_L", "UpperArm_L", V(0, -0.3f, 0), CapsuleDirection.Y, V(0, -0.14f, 0), 0.3f, 0.045f, 0.7f, -Vector3.UnitY, 80f, -20f, 20f),
        new("UpperArm_R", "Spine", V(0.21f, 0.44f, 0), CapsuleDirection.Y, V(0, -0.15f, 0), 0.32f, 0.05f, 1f, -Vector3.UnitY, 80f, -30f, 30f),
        new("LowerArm_R", "UpperArm_R", V(0, -0.3f, 0), CapsuleDirection.Y, V(0, -0.14f, 0), 0.3f, 0.045f, 0.7f, -Vector3.UnitY, 80f, -20f, 20f),
        new("UpperLeg_L", "Hips", V(-0.1f, -0.05f, 0), CapsuleDirection.Y, V(0, -0.21f, 0), 0.44f, 0.07f, 2f, -Vector3.UnitY, 60f, -20f, 20f),
        new("LowerLeg_L", "UpperLeg_L", V(0, -0.43f, 0), CapsuleDirection.Y, V(0, -0.21f, 0), 0.44f, 0.06f, 1.5f, -Vector3.UnitY, 60f, -10f, 10f),
        new("UpperLeg_R", "Hips", V(0.1f, -0.05f, 0), CapsuleDirection.Y, V(0, -0.21f, 0), 0.44f, 0.07f, 2f, -Vector3.UnitY, 60f, -20f, 20f),
        new("LowerLeg_R", "UpperLeg_R", V(0, -0.43f, 0), CapsuleDirection.Y, V(0, -0.21f, 0), 0.44f, 0.06f, 1.5f, -Vector3.UnitY, 60f, -10f, 10f),
    ];

    /// <summary>What each bone is drawn as: capsules for the limbs and body, a sphere for the head, balls at the joints.</summary>
    public static readonly IReadOnlyList<MannequinPart> Parts =
    [
        new("Hips", MannequinShape.Capsule, Vector3.Zero, CapsuleDirection.X, 0.34f, 0.13f),
        new("Spine", MannequinShape.Capsule, V(0, 0.24f, 0), CapsuleDirection.Y, 0.46f, 0.15f),
        new("Head", MannequinShape.Sphere, V(0, 0.15f, 0), CapsuleDirection.Y, 0.26f, 0.13f),
        new("UpperArm_L", MannequinShape.Capsule, V(0, -0.15f, 0), CapsuleDirection.Y, 0.32f, 0.05f),
        new("LowerArm_L", MannequinShape.Capsule, V(0, -0.14f, 0), CapsuleDirection.Y, 0.3f, 0.045f),
        new("LowerArm_L", MannequinShape.Sphere, V(0, -0.31f, 0), CapsuleDirection.Y, 0.12f, 0.06f),
        new("UpperArm_R", MannequinShape.Capsule, V(0, -0.15f, 0), CapsuleDirection.Y, 0.32f, 0.05f),
        new("LowerArm_R", MannequinShape.Capsule, V(0, -0.14f, 0), CapsuleDirection.Y, 0.3f, 0.045f),
        new("LowerArm_R", MannequinShape.Sphere, V(0, -0.31f, 0), CapsuleDirection.Y, 0.12f, 0.06f),
        new("UpperLeg_L", MannequinShape.Capsule, V(0, -0.21f, 0), CapsuleDirection.Y, 0.44f, 0.07f),
        new("LowerLeg_L", MannequinShape.Capsule, V(0, -0.21f, 0), CapsuleDirection.Y, 0.44f, 0.06f),
        new("UpperLeg_R", MannequinShape.Capsule, V(0, -0.21f, 0), CapsuleDirection.Y, 0.44f, 0.07f),
        new("LowerLeg_R", MannequinShape.Capsule, V(0, -0.21f, 0), CapsuleDirection.Y, 0.44f, 0.06f),
    ];

    /// <summary>
    /// Builds a mannequin under a new node, drawn with <paramref name="material"/> (none draws nothing);
    /// <paramref name="controllerName"/> names a controller under content/Animations/.
    /// </summary>
    public static Mannequin Build(string name, Node? parent = null, string? controllerName = null, int layer = 0,
        Material? material = null)
    {
        // Built inactive so the animator wakes with its controller and the whole rig in place.
        var root = new Node(name, parent, active: false) { Layer = layer };
        var (bones, sword, pistol) = BuildRig(root, material);
        var animator = root.AddComponent<Animator>();
        animator.ControllerName = controllerName;
        root.SetActive(true);
        return new Mannequin(root, bones, sword, pistol, animator);
    }

    /// <summary>Adds the bones, their drawn parts and the sockets under an existing figure root.</summary>
    public static (List<RagdollBone> bones, Node sword, Node pistol) BuildRig(Node root, Material? material)
    {
        // Assemble under an inactive holder so no part wakes half set up, then hand the hips to the root.
        var holder = new Node("Rig", root, active: false);
        var bones = RagdollBuilder.Build(holder, Bones, root.Layer, kinematic: true);
        foreach (var b in bones) b.Collider.Enabled = false;

        var hand = Find(bones, "LowerArm_R");
        var sword = new Node(SwordSocketName, hand) { LocalPosition = V(0, -0.31f, 0), LocalRotation = Rotations.Euler(45, 0, 0) };
        var pistol = new Node(PistolSocketName, hand) { LocalPosition = V(0, -0.31f, 0.02f), LocalRotation = Rotations.Euler(90, 0, 0) };
        if (material is not null)
            foreach (var part in Parts) AddVisual(Find(bones, part.Bone), part, material);

        bones[0].Node.SetParent(root, keepWorld: false);
        EngineObject.DestroyImmediate(holder);
        return (bones, sword, pistol);
    }

    /// <summary>A pale blade along the socket's +Z, under the socket as the node "Sword".</summary>
    public static Node AddSword(Node socket)
    {
        var sword = new Node("Sword", socket) { Layer = socket.Layer };
        var steel = new Material(Shaders.Lit, "Blade") { Color = new Color(0.92f, 0.94f, 0.97f) };
        var hilt = new Material(Shaders.Lit, "Hilt") { Color = new Color(0.35f, 0.27f, 0.2f) };
        var meshes = socket.Loop.SharedMeshes;
        Piece(sword, meshes.Box(new Vector3(0.06f, 0.03f, 0.95f)), steel, V(0, 0, 0.58f));
        Piece(sword, meshes.Box(new Vector3(0.24f, 0.04f, 0.05f)), hilt, V(0, 0, 0.09f));
        Piece(sword, meshes.Box(new Vector3(0.04f, 0.04f, 0.16f)), hilt, V(0, 0, -0.01f));
        return sword;
    }

    /// <summary>A small dark pistol whose barrel runs along the socket's +Z, as the node "Pistol".</summary>
    public static Node AddPistol(Node socket)
    {
        var pistol = new Node("Pistol", socket) { Layer = socket.Layer };
        var metal = new Material(Shaders.Lit, "Pistol") { Color = new Color(0.2f, 0.21f, 0.24f) };
        var meshes = socket.Loop.SharedMeshes;
        Piece(pistol, meshes.Box(new Vector3(0.05f, 0.08f, 0.24f)), metal, V(0, 0.03f, 0.06f));
        Piece(pistol, meshes.Box(new Vector3(0.045f, 0.13f, 0.06f)), metal, V(0, -0.04f, -0.02f));
        return pistol;
    }

    private static void Piece(Node parent, Mesh mesh, Material material, Vector3 position)
    {
        var node = new Node("Piece", parent) { LocalPosition = position, Layer = parent.Layer };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    private static Node Find(List<RagdollBone> bones, string name)
    {
        foreach (var b in bones)
            if (b.Node.Name == name) return b.Node;
        throw new InvalidOperationException($"mannequin layout has no bone '{name}'");
    }

    private static void AddVisual(Node bone, MannequinPart part, Material material)
    {
        var node = new Node(bone.Name + "Mesh", bone) { LocalPosition = part.Center, Layer = bone.Layer };
        // Our capsules run along Y; turn the ones laid along another axis.
        if (part.Direction == CapsuleDirection.X) node.LocalRotation = Rotations.Euler(0, 0, 90);
        else if (part.Direction == CapsuleDirection.Z) node.LocalRotation = Rotations.Euler(90, 0, 0);
        var renderer = node.AddComponent<MeshRenderer>();
        // Parts of the same size share one mesh across every figure (the drawing pass draws them together).
        var meshes = bone.Loop.SharedMeshes;
        renderer.Mesh = part.Shape == MannequinShape.Sphere
            ? meshes.Sphere(part.Radius, 12, 7)
            : meshes.Capsule(part.Radius, part.Height, 10, 3);
        renderer.SharedMaterial = material;
        renderer.CastsBlobShadow = part.Bone == "Spine";
    }
}
