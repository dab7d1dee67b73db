using System.Numerics;

namespace Inkblade.Engine.Physics;

/// <summary>One hit of a ray or a sweep.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public override readonly string ToString() => $"hit {Collider} at {Distance:0.###} ({Point})";
}
