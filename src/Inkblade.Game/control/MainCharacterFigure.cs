using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Control;

/// <summary>
/// Builds the hero's body on its node: the mannequin with its frozen ragdoll and animator, drawn near-black,
/// a sword in the right hand and a pale trail behind the blade. Fills the hero's animator and sword references.
/// </summary>
public sealed class MainCharacterFigure : Component
{
    public Color bodyColor = new(0.145f, 0.149f, 0.169f);
    public Color swordColor = new(0.86f, 0.88f, 0.92f);
    public Color trailColor = new(0.95f, 0.97f, 1f);
    public string controllerName = "Hero";
    public float bladeLength = 0.95f;

    private Mannequin? _mannequin;

    public Mannequin? Mannequin => _mannequin;

    protected override void Awake() => EnsureBuilt();

    /// <summary>Builds the figure once; the hero calls it from its own wake-up so the order of the two does not matter.</summary>
    public void EnsureBuilt()
    {
        if (_mannequin is not null) return;
        var material = new Material(Shader.Lit, "Hero") { Color = bodyColor };
        // The hero keeps its colour while the world fades to grey.
        material.SetFloat(Shader.GreyScale, 0f);
        var meshes = new Dictionary<(MannequinShape, float, float), Mesh>();
        _mannequin = MannequinBuilder.Build("Figure", Node, controllerName, Node.Layer,
            (bone, part) => AddPart(bone, part, material, meshes));
        _mannequin.Animator.UpdateMode = AnimatorUpdateMode.AnimatePhysics;

        var sword = BuildSword(_mannequin.SwordSocket);
        var hero = GetComponent<MainCharacter>();
        if (hero is not null)
        {
            hero.animator ??= _mannequin.Animator;
            hero.swordObject ??= sword;
        }
    }

    private static void AddPart(Node bone, MannequinPart part, Material material, Dictionary<(MannequinShape, float, float), Mesh> meshes)
    {
        var key = (part.Shape, part.Height, part.Radius);
        if (!meshes.TryGetValue(key, out var mesh))
        {
            mesh = part.Shape == MannequinShape.Sphere
                ? MeshFactory.Sphere(part.Radius, 12, 7)
                : MeshFactory.Capsule(part.Radius, part.Height, 10, 3);
            meshes[key] = mesh;
        }
        var node = new Node(bone.Name + "_Part", bone) { Layer = bone.Layer, LocalPosition = part.Center };
        // Capsules stand along Y; the ones across the body lie along X.
        if (part.Direction == Inkblade.Engine.Physics.CapsuleDirection.X) node.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastsBlobShadow = bone.Name == "Spine";
    }

    private Node BuildSword(Node socket)
    {
        var sword = new Node("Sword", socket) { Layer = Node.Layer };
        var steel = new Material(Shader.Lit, "Sword") { Color = swordColor };
        steel.SetFloat(Shader.GreyScale, 0f);

        var blade = new Node("Blade", sword) { Layer = Node.Layer, LocalPosition = new Vector3(0f, 0f, bladeLength * 0.5f + 0.08f) };
        var bladeRenderer = blade.AddComponent<MeshRenderer>();
        bladeRenderer.Mesh = MeshFactory.Box(new Vector3(0.06f, 0.02f, bladeLength));
        bladeRenderer.SharedMaterial = steel;

        var guard = new Node("Guard", sword) { Layer = Node.Layer, LocalPosition = new Vector3(0f, 0f, 0.07f) };
        var guardRenderer = guard.AddComponent<MeshRenderer>();
        guardRenderer.Mesh = MeshFactory.Box(new Vector3(0.2f, 0.04f, 0.04f));
        guardRenderer.SharedMaterial = steel;

        var tip = new Node("Tip", sword) { LocalPosition = new Vector3(0f, 0f, bladeLength + 0.08f) };
        var trail = sword.AddComponent<MainCharacterSwordTrail>();
        trail.tip = tip;
        trail.color = trailColor;
        return sword;
    }
}
