using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// One generated mesh per shape and size for the whole run: figures, rings and pieces made over and over take the
/// same mesh, so making another allocates nothing and the drawing pass can draw them all in one go. A shared mesh
/// must not be changed. Round ones come with coarser copies for when they are small on screen (<see cref="Mesh.Coarser"/>).
/// </summary>
public sealed class SharedMeshes
{
    private enum Shape { Box, Sphere, Capsule, Cylinder, Ring, Plane }

    private readonly record struct Key(Shape Shape, Vector3 Size, int A, int B);

    private readonly Dictionary<Key, Mesh> _meshes = new();

    private SharedMeshes() { }

    public static SharedMeshes Of(GameLoop loop) => loop.Services.Get(static _ => new SharedMeshes());

    public int Count => _meshes.Count;

    public Mesh Box(Vector3 size) => Get(new Key(Shape.Box, size, 0, 0));

    public Mesh Sphere(float radius, int segments = 14, int rings = 8) => Get(new Key(Shape.Sphere, new Vector3(radius, 0, 0), segments, rings));

    public Mesh Capsule(float radius, float height, int segments = 12, int capRings = 4) =>
        Get(new Key(Shape.Capsule, new Vector3(radius, height, 0), segments, capRings));

    public Mesh Cylinder(float radius, float height, int segments = 16) =>
        Get(new Key(Shape.Cylinder, new Vector3(radius, height, 0), segments, 0));

    public Mesh Ring(float innerRadius, float outerRadius, int segments = 48) =>
        Get(new Key(Shape.Ring, new Vector3(innerRadius, outerRadius, 0), segments, 0));

    public Mesh Plane(float width, float depth, int subdivisions = 1) =>
        Get(new Key(Shape.Plane, new Vector3(width, 0, depth), subdivisions, 0));

    private Mesh Get(Key key)
    {
        if (_meshes.TryGetValue(key, out var mesh)) return mesh;
        var s = key.Size;
        mesh = key.Shape switch
        {
            Shape.Box => MeshFactory.Box(s),
            Shape.Sphere => MeshFactory.Sphere(s.X, key.A, key.B),
            Shape.Capsule => MeshFactory.Capsule(s.X, s.Y, key.A, key.B),
            Shape.Cylinder => MeshFactory.Cylinder(s.X, s.Y, key.A),
            Shape.Ring => MeshFactory.Ring(s.X, s.Y, key.A),
            _ => MeshFactory.Plane(s.X, s.Z, key.A),
        };
        switch (key.Shape)
        {
            case Shape.Sphere:
                CoarseMeshes.ForSphere(mesh, s.X, key.A, key.B);
                mesh.SetCapsuleShape(s.X, 0f);
                break;
            case Shape.Capsule:
                CoarseMeshes.ForCapsule(mesh, s.X, s.Y, key.A, key.B);
                mesh.SetCapsuleShape(s.X, MathF.Max(0f, s.Y * 0.5f - s.X));
                break;
            case Shape.Cylinder: CoarseMeshes.ForCylinder(mesh, s.X, s.Y, key.A); break;
            case Shape.Ring:
                CoarseMeshes.ForRing(mesh, s.X, s.Y, key.A);
                mesh.SetRingShape(s.X, s.Y);
                break;
        }
        _meshes.Add(key, mesh);
        return mesh;
    }
}
