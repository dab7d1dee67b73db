/*
 * Supplies one assigned mesh with its node's world matrix for drawing, its bounds shrinking to a
 * point at the node without one.
 */
using System.Numerics;

namespace Inkblade.Engine.Rendering;

/// <summary>Draws a mesh at its node's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds => Mesh is null
        ? new Bounds(Node.Position, Vector3.Zero)
        : Mesh.Bounds.Transform(Node.LocalToWorld);

    internal override bool Prepare(in RenderView view, out Mesh mesh, out Matrix4x4 model)
    {
        // Null may pass out here; the false returned then means nothing is drawn.
        mesh = Mesh!;
        model = Node.LocalToWorld;
        return Mesh is { IsReleased: false, IndexCount: > 0 };
    }
}
