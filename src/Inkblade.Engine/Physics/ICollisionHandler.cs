namespace Inkblade.Engine.Physics;

/// <summary>A component that hears when its node's colliders (or its body's) start touching another collider.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
