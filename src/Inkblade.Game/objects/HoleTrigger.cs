using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Core;

namespace Inkblade.Game.Objects;

/// <summary>
/// A hole in the floor: a loose object that enters it is moved to the layer the holed ground ignores and falls
/// through; once it has left the volume (below the floor) it is a plain obstacle again.
/// </summary>
public sealed class HoleTrigger : Component, ITriggerHandler
{
    /// <summary>Raised with the body's node (or the collider's, without a body) when something starts falling.</summary>
    public readonly DesignerEvent<Node> onObjectStartFalling = new();
    public readonly DesignerEvent<Node> onObjectStopFalling = new();

    private int avoidGroundLayer;
    private int obstacleLayer;

    protected override void Awake()
    {
        avoidGroundLayer = LayerMask.NameToLayer(GameLayers.AVOID_GROUND);
        obstacleLayer = LayerMask.NameToLayer(GameLayers.OBSTACLE);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Node.Layer != obstacleLayer) return;
        var body = other.AttachedRigidbody;
        if (body.IsAlive())
        {
            body.Node.Layer = avoidGroundLayer;
            // A body asleep on the rim would hang over the hole.
            body.SleepThreshold = 0f;
            body.WakeUp();
        }
        other.Node.Layer = avoidGroundLayer;
        onObjectStartFalling.Invoke(body.IsAlive() ? body.Node : other.Node);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.IsAlive() || other.Node.Layer != avoidGroundLayer) return;
        var body = other.AttachedRigidbody;
        if (body.IsAlive()) body.Node.Layer = obstacleLayer;
        other.Node.Layer = obstacleLayer;
        onObjectStopFalling.Invoke(body.IsAlive() ? body.Node : other.Node);
    }
}
