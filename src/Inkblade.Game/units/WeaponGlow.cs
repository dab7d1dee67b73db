using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Objects;

namespace Inkblade.Game.Units;

/// <summary>
/// The bright look of a laser beam or a bullet: a solid core inside an additive glow that flickers on real time.
/// Both keep their colour while the world fades to grey, so danger stays visible while the player draws.
/// </summary>
public sealed class WeaponGlow : Component
{
    public ShapeKind shape = ShapeKind.Box;
    public Vector3 coreSize = new(0.05f, 0.05f, 1f);
    public Vector3 glowSize = new(0.24f, 0.24f, 1f);
    public Vector3 center;
    public Color coreColor = new(1f, 0.93f, 0.95f);
    public Color glowColor = new(1f, 0.15f, 0.2f, 0.55f);

    /// <summary>Adds light rather than laying a tint: brighter over dark ground, washed out over the pale floor.</summary>
    public bool additive;

    /// <summary>Share of the glow's alpha that comes and goes, and how often per real second.</summary>
    public float flicker = 0.25f;
    public float flickerFrequency = 9f;

    private Material? _glowMaterial;
    private float _phase;

    protected override void Awake()
    {
        _glowMaterial = new Material(Shaders.Unlit, Node.Name + "Glow") { Color = glowColor, Blend = additive ? BlendMode.Additive : BlendMode.Transparent };
        AddPart("Glow", glowSize, _glowMaterial);
        // Drawn after the glow around it, so the glow does not tint the bright core.
        AddPart("Core", coreSize, new Material(Shaders.Unlit, Node.Name + "Core")
        {
            Color = coreColor, Blend = BlendMode.Transparent, RenderQueueOffset = 1,
        });
        // Copies of one template should not flicker in step; the game's random numbers are left to play.
        _phase = (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this) & 1023) * 0.0061f;
    }

    private void AddPart(string name, Vector3 size, Material material)
    {
        material.SetFloat(Shaders.GreyScale, 0f);
        var node = new Node(name, Node) { Layer = Node.Layer, LocalPosition = center };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = shape switch
        {
            ShapeKind.Sphere => MeshFactory.Sphere(size.X * 0.5f, 12, 6),
            ShapeKind.Capsule => MeshFactory.Capsule(size.X * 0.5f, size.Y, 10, 3),
            ShapeKind.Cylinder => MeshFactory.Cylinder(size.X * 0.5f, size.Y, 10),
            _ => MeshFactory.Box(size),
        };
        renderer.SharedMaterial = material;
    }

    protected override void Update()
    {
        if (_glowMaterial is null || flicker <= 0f) return;
        float t = Time.UnscaledTime * flickerFrequency + _phase;
        float wave = 0.5f + 0.5f * MathF.Sin(t) * MathF.Sin(t * 2.3f);
        _glowMaterial.Color = glowColor with { a = glowColor.a * (1f - flicker * wave) };
    }
}
