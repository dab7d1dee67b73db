using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkblade.Engine.Physics;

/// <summary>
/// Trigger overlaps found by our own query each step (Jitter2 never pairs two non-dynamic bodies), diffed
/// into enter / stay / exit. A pair needs a rigidbody on at least one side; colliders of one body never pair.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    // Room for a crowd from the start: a ragdoll coming alive inside the hero's kill volume adds a dozen pairs at
    // once, and growing these then would allocate in the middle of play.
    private const int PairRoom = 1024;
    private readonly List<IDynamicTreeProxy> _candidates = new(PairRoom);
    private Dictionary<long, (Collider A, Collider B)> _current = new(PairRoom);
    private Dictionary<long, (Collider A, Collider B)> _previous = new(PairRoom);
    private readonly List<(Collider A, Collider B, TriggerPhase Phase)> _events = new(PairRoom);

    public TriggerTracker(PhysicsWorld world) => _world = world;

    public void Update()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        var colliders = _world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.IsTrigger || !IsLive(t)) continue;
            Collect(t);
        }

        foreach (var kv in _current)
        {
            var phase = _previous.Remove(kv.Key) ? TriggerPhase.Stay : TriggerPhase.Enter;
            _events.Add((kv.Value.A, kv.Value.B, phase));
        }
        // What is left was there last step and is not now: it left, was disabled or destroyed.
        foreach (var kv in _previous) _events.Add((kv.Value.A, kv.Value.B, TriggerPhase.Exit));
        _previous.Clear();

        // Callbacks may add, remove or destroy colliders; they run on the recorded list.
        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b, phase) = _events[i];
            PhysicsWorld.DispatchTrigger(a, b, phase);
            PhysicsWorld.DispatchTrigger(b, a, phase);
        }
        _events.Clear();
    }

    private void Collect(Collider trigger)
    {
        var shape = trigger.Shape!;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.Jitter.DynamicTree.Query(ref sink, in box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape other) continue;
            var oc = other.Collider;
            if (ReferenceEquals(oc, trigger) || !IsLive(oc)) continue;
            var ta = trigger.Body!;
            var tb = oc.Body!;
            if (ReferenceEquals(ta, tb) || (ta.IsStatic && tb.IsStatic)) continue;
            if (!_world.Layers.LayersCollide(trigger.Node.Layer, oc.Node.Layer)) continue;
            long key = Key(trigger, oc);
            if (_current.ContainsKey(key)) continue;
            if (!Overlaps(shape, other)) continue;
            _current[key] = trigger.Id < oc.Id ? (trigger, oc) : (oc, trigger);
        }
        _candidates.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody!;
        var jb = b.RigidBody!;
        JQuaternion oa = ja.Orientation, ob = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return Jitter2.Collision.NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private static bool IsLive(Collider c) =>
        c.Registered && !c.IsDestroyed && c.IsActiveAndEnabled && c.Shape is not null && c.Body is { Removed: false };

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
