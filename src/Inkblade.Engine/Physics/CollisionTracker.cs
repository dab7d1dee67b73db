/*
 * Buffers contact pairs while a step runs, then turns them into handler calls, so handlers don't
 * run inside the solver. BeginStep empties the buffers, OnBeginCollide records shape ids and a
 * point, and Dispatch resolves the ids and notifies both sides. One Collision instance is refilled
 * for each receiver.
 */
using Inkblade.Engine.Core;
using Jitter2.Dynamics;

namespace Inkblade.Engine.Physics;

/// <summary>Collects Jitter2's new contact pairs during a step and reports OnCollisionEnter after it.</summary>
internal sealed class CollisionTracker
{
    private readonly PhysicsWorld _world;
    // Room for the contacts a crowd of falling ragdolls begins in one step, so they do not grow mid-level.
    private const int PairRoom = 512;
    private readonly List<(ulong A, ulong B, System.Numerics.Vector3 Point)> _began = new(PairRoom);
    private readonly HashSet<(ulong, ulong)> _seen = new(PairRoom);
    private readonly Collision _collision = new();

    public CollisionTracker(PhysicsWorld world) => _world = world;

    public void BeginStep()
    {
        _began.Clear();
        _seen.Clear();
    }

    public void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // A pair that begins touching again before the next BeginStep is dropped here, so it is
        // reported once.
        if (!_seen.Add(key)) return;
        // The contact offset is relative to Body1's position, so adding the two gives a world
        // point.
        var point = arbiter.Body1.Position.ToV() + data.Contact0.RelativePosition1.ToV();
        _began.Add((key.Key1, key.Key2, point));
    }

    public void Dispatch()
    {
        for (int i = 0; i < _began.Count; i++)
        {
            var (ida, idb, point) = _began[i];
            // Ids are resolved only now, so a pair whose collider is no longer known is skipped.
            if (!_world.TryGetCollider(ida, out var a) || !_world.TryGetCollider(idb, out var b)) continue;
            if (a.IsDestroyed || b.IsDestroyed) continue;
            // A collider without a rigidbody counts as standing still.
            var va = a.AttachedRigidbody?.Velocity ?? default;
            var vb = b.AttachedRigidbody?.Velocity ?? default;
            // With a moving at 3 along an axis and b static, a receives -3 and b receives 3.
            Send(a, b, point, vb - va);
            Send(b, a, point, va - vb);
        }
        _began.Clear();
        // The reused notice must not keep the last collider (and its level) alive after the callbacks.
        _collision.Collider = null;
    }

    private void Send(Collider receiver, Collider other, System.Numerics.Vector3 point, System.Numerics.Vector3 relative)
    {
        _collision.Collider = other;
        _collision.ContactPoint = point;
        _collision.RelativeVelocity = relative;
        SendTo(receiver.Node, receiver);
        var rbNode = receiver.AttachedRigidbody?.Node;
        // Skipped when the body sits on the collider's own node, whose handlers would otherwise be
        // called twice.
        if (rbNode is not null && !ReferenceEquals(rbNode, receiver.Node)) SendTo(rbNode, receiver);
    }

    private void SendTo(Inkblade.Engine.Core.Node node, Collider receiver)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ICollisionHandler handler || !c.IsActiveAndEnabled) continue;
            // An exception is logged here, so the remaining handlers and pairs are still served.
            try { handler.OnCollisionEnter(_collision); }
            catch (Exception ex) { Inkblade.Engine.Core.Log.Exception(ex, $"{c.GetType().Name} collision on '{node.Name}'"); }
        }
    }
}
