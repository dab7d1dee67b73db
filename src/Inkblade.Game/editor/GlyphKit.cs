using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Editor;

/// <summary>
/// The shapes the editor draws its map with: a few unit meshes shared by every glyph and one flat, unlit
/// material per colour, so a glyph is only nodes and renderers.
/// </summary>
public sealed class GlyphKit
{
    private readonly Dictionary<Color, Material> _materials = new();

    public Mesh Box { get; } = MeshFactory.Box(1f);
    public Mesh Disc { get; } = MeshFactory.Cylinder(0.5f, 1f, 24);
    public Mesh Ring { get; } = MeshFactory.Ring(0.8f, 1f, 40);
    public Mesh Ball { get; } = MeshFactory.Sphere(0.5f, 12, 8);

    public Material Paint(Color color)
    {
        if (_materials.TryGetValue(color, out var m)) return m;
        m = new Material(Shaders.Unlit, "EditorGlyph")
        {
            Color = color,
            Blend = color.a < 1f ? BlendMode.Transparent : BlendMode.Opaque,
        };
        _materials[color] = m;
        return m;
    }

    /// <summary>A mesh under <paramref name="parent"/> at a local place and size.</summary>
    public Node Part(Node parent, Mesh mesh, Color color, Vector3 position, Vector3 size, string name = "Part")
    {
        var node = new Node(name, parent) { LocalPosition = position, LocalScale = size };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Paint(color);
        return node;
    }

    public Node Block(Node parent, Color color, Vector3 position, Vector3 size) => Part(parent, Box, color, position, size, "Block");

    /// <summary>A flat circle of the radius, its top at the height.</summary>
    public Node Spot(Node parent, Color color, Vector3 position, float radius, float thickness = 0.04f) =>
        Part(parent, Disc, color, position - new Vector3(0, thickness * 0.5f, 0), new Vector3(radius * 2, thickness, radius * 2), "Spot");

    /// <summary>A ring of the outer radius, a fifth of it wide.</summary>
    public Node Circle(Node parent, Color color, Vector3 position, float radius) =>
        Part(parent, Ring, color, position, new Vector3(radius, 1, radius), "Circle");

    /// <summary>A flat bar from a to b (world or local, as the parent is), at a's height.</summary>
    public Node Bar(Node parent, Color color, Vector3 a, Vector3 b, float width, float thickness = 0.03f)
    {
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float length = d.Length();
        var node = Part(parent, Box, color, ((a + b) * 0.5f) with { Y = a.Y }, new Vector3(width, thickness, MathF.Max(length, 0.001f)), "Bar");
        if (length > 1e-4f) node.LocalRotation = Rotations.LookRotation(d / length);
        return node;
    }

    /// <summary>The outline of a rectangle centred at the place, turned by the yaw.</summary>
    public void Outline(Node parent, Color color, Vector3 centre, Vector2 size, float yaw, float width)
    {
        var turn = Rotations.Euler(0, yaw, 0);
        Vector3 Corner(float sx, float sz) => centre + Vector3.Transform(new Vector3(sx * size.X * 0.5f, 0, sz * size.Y * 0.5f), turn);
        var a = Corner(-1, -1);
        var b = Corner(1, -1);
        var c = Corner(1, 1);
        var d = Corner(-1, 1);
        Bar(parent, color, a, b, width);
        Bar(parent, color, b, c, width);
        Bar(parent, color, c, d, width);
        Bar(parent, color, d, a, width);
    }

    public static Color Darker(Color c, float f = 0.6f) => new(c.r * f, c.g * f, c.b * f, c.a);

    public static Color Lighter(Color c, float f = 0.45f) => new(c.r + (1 - c.r) * f, c.g + (1 - c.g) * f, c.b + (1 - c.b) * f, c.a);

    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
