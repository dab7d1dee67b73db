namespace Inkblade.Engine.Physics;

/// <summary>
/// A component that hears of trigger overlaps of its node's colliders (and, on a rigidbody's node, of the
/// colliders of its body). Called after the physics step while the component is enabled and active.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
