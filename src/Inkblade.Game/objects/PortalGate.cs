using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Core;
using R3;

namespace Inkblade.Game.Objects;

/// <summary>
/// One gate of a pair. A loose object that comes in through the gate's mouth (moving along its forward, in the
/// front half of its trigger box) leaves through the target gate's far face, keeping its offset from the face it
/// entered and turned with the pair, so it keeps going the way it went in. The drawn path and the hero use the
/// same mapping.
/// </summary>
public sealed class PortalGate : Component, ITriggerHandler
{
    public PortalGate? targetGate;
    /// <summary>The gate's own switch; the component stays enabled either way.</summary>
    public bool enabled = true;
    /// <summary>Objects that have just come out of this gate; they pass it untouched until they have left it once.</summary>
    public List<Node> ignoredNodes = new();

    private Collider? _collider;
    private int collidedLayer;
    private int _obstacleLayer;

    public Collider? Collider => _collider;

    /// <summary>Open when switched on and paired with a live gate.</summary>
    public bool IsOpen => enabled && targetGate.IsAlive() && !targetGate.IsDestroyed && Node.ActiveInHierarchy;

    /// <summary>Width of the opening (the trigger box across the gate's forward), world units.</summary>
    public float Width => BoxSize.X;

    /// <summary>Thickness of the gate along its forward, world units.</summary>
    public float Depth => BoxSize.Z;

    private Vector3 BoxSize
    {
        get
        {
            var box = (_collider ?? GetComponent<Collider>()) as BoxCollider;
            if (box is null) return Vector3.Zero;
            return box.Size * Vector3.Abs(box.Node.LossyScale);
        }
    }

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        collidedLayer = LayerMask.NameToLayer(GameLayers.AVOID_GROUND);
        _obstacleLayer = LayerMask.NameToLayer(GameLayers.OBSTACLE);
    }

    public bool IsObjectIgnored(Node node) => ignoredNodes.Contains(node);

    public void IgnoreNode(Node node)
    {
        if (!ignoredNodes.Contains(node)) ignoredNodes.Add(node);
    }

    // ---------------------------------------------------------------- the mapping through the pair

    /// <summary>The turn from this gate's frame into the target's.</summary>
    public Quaternion PassRotation =>
        targetGate.IsAlive() ? Quaternion.Normalize(targetGate.Node.Rotation * Quaternion.Inverse(Node.Rotation)) : Quaternion.Identity;

    /// <summary>Where a point carried through the gate comes out: its offset from this gate's entry face, laid off the target's exit face.</summary>
    public Vector3 MapPoint(Vector3 point)
    {
        var target = targetGate;
        if (!target.IsAlive()) return point;
        var offset = Vector3.Transform(point - Node.Position, PassRotation);
        return target.Node.Position + offset + target.Node.Forward * ((Depth + target.Depth) * 0.5f);
    }

    public Vector3 MapDirection(Vector3 direction) => Vector3.Transform(direction, PassRotation);

    public Quaternion MapRotation(Quaternion rotation) => Quaternion.Normalize(PassRotation * rotation);

    /// <summary>The same mapping as an affine matrix (row vectors, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/> takes).</summary>
    public Matrix4x4 PassMatrix
    {
        get
        {
            var target = targetGate;
            if (!target.IsAlive()) return Matrix4x4.Identity;
            var exit = target.Node.Position + target.Node.Forward * ((Depth + target.Depth) * 0.5f);
            return Matrix4x4.CreateTranslation(-Node.Position) * Matrix4x4.CreateFromQuaternion(PassRotation) * Matrix4x4.CreateTranslation(exit);
        }
    }

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> goes in through the mouth: it
    /// crosses the entry face inside the opening, moving along the gate's forward. <paramref name="t"/> is the
    /// fraction of the segment at the crossing.
    /// </summary>
    public bool Enters(Vector3 from, Vector3 to, out float t)
    {
        t = 0f;
        if (!IsOpen) return false;
        var inverse = Quaternion.Inverse(Node.Rotation);
        var a = Vector3.Transform(from - Node.Position, inverse);
        var b = Vector3.Transform(to - Node.Position, inverse);
        float face = -Depth * 0.5f;
        if (!(a.Z < face && b.Z >= face)) return false;
        t = (face - a.Z) / (b.Z - a.Z);
        float x = a.X + (b.X - a.X) * t;
        return MathF.Abs(x) <= Width * 0.5f;
    }

    // ---------------------------------------------------------------- loose objects

    public void OnTriggerStay(Collider other)
    {
        if (!enabled || !targetGate.IsAlive()) return;
        var node = other.Node;
        if (IsObjectIgnored(node)) return;
        int layer = node.Layer;
        if (layer != _obstacleLayer && layer != collidedLayer) return;
        var body = other.AttachedRigidbody;
        if (!body.IsAlive() || !ComesInThroughTheMouth(body)) return;
        Teleport(body, node);
    }

    // In the front half of the box and moving in: an object that has come out of the far face is not sent back.
    private bool ComesInThroughTheMouth(Rigidbody body)
    {
        var local = Vector3.Transform(body.Node.Position - Node.Position, Quaternion.Inverse(Node.Rotation));
        var half = BoxSize * 0.5f;
        if (local.Z > 0f || local.Z < -half.Z - 0.5f || MathF.Abs(local.X) > half.X + 0.5f) return false;
        return Vector3.Dot(body.Velocity, Node.Forward) > 0f;
    }

    private void Teleport(Rigidbody body, Node collidedNode)
    {
        var target = targetGate!;
        var bodyNode = body.Node;
        var interpolation = body.Interpolation;
        body.Interpolation = RigidbodyInterpolation.None;
        var velocity = MapDirection(body.Velocity);
        body.Position = MapPoint(bodyNode.Position);
        body.Rotation = MapRotation(bodyNode.Rotation);
        body.Velocity = velocity;
        target.IgnoreNode(collidedNode);
        // Smoothing between the old and the new place would draw it across the arena for a frame.
        if (interpolation != RigidbodyInterpolation.None)
        {
            GameObservable.NextFrame()
                .Subscribe((body, interpolation), static (_, s) => { if (s.body.IsAlive()) s.body.Interpolation = s.interpolation; })
                .AddTo(this);
        }
    }

    public void OnTriggerExit(Collider other) => ignoredNodes.Remove(other.Node);
}
