using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Objects;

/// <summary>
/// Draws a primitive on its node so level objects can be written as data: size is the full extent
/// (for a cylinder or capsule x is the diameter and y the height).
/// </summary>
public sealed class ShapeVisual : Component
{
    public ShapeKind shape = ShapeKind.Box;
    public Vector3 size = Vector3.One;
    public Color color = Color.White;
    public bool unlit;
    public bool transparent;
    public bool castsBlobShadow;

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        // Objects of the same shape and size share one mesh (made once a run, drawn together).
        var meshes = Loop.SharedMeshes;
        renderer.Mesh = shape switch
        {
            ShapeKind.Sphere => meshes.Sphere(size.X * 0.5f),
            ShapeKind.Cylinder => meshes.Cylinder(size.X * 0.5f, size.Y),
            ShapeKind.Capsule => meshes.Capsule(size.X * 0.5f, size.Y, 12, 4),
            _ => meshes.Box(size),
        };
        renderer.SharedMaterial = new Material(unlit ? Shaders.Unlit : Shaders.Lit, Node.Name)
        {
            Color = color,
            Blend = transparent ? BlendMode.Transparent : BlendMode.Opaque,
        };
        renderer.CastsBlobShadow = castsBlobShadow;
    }
}
