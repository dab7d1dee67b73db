/*
 * Answers raycasts, sphere and capsule sweeps and sphere overlaps against the world's Jitter2
 * tree. Each cast starts in Begin, which turns down unusable input, brings the shapes in line with
 * the scene and stores the mask and trigger rule that Accept reads while the tree calls back.
 * Single-hit casts convert the tree's own answer; collecting casts run between StartCollecting and
 * FinishCollecting, with the record filters filling the caller's buffer. OverlapSphere does its
 * own setup, gathers candidates by box and tests each exactly. This state lives in fields, so one
 * query must finish before the next begins on the same instance.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Inkblade.Engine.Physics;

/// <summary>
/// The queries of one world. Filters are bound once; each query sets the state they read, so no query allocates.
/// Jitter2 returns the nearest accepted hit; "every hit" queries record each hit in a post-filter that then
/// rejects it, which makes the tree go on to the others.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _world;
    // Room for a crowd from the start: a query over a heap of ragdolls (the hero looking for a place to dance)
    // sees hundreds of shapes, and growing the list then would allocate in the middle of play.
    private readonly List<IDynamicTreeProxy> _candidates = new(1024);
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _rayFirst, _rayAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepSkipStart, _sweepAll;

    private int _mask;
    private bool _hitTriggers;
    /// <summary>
    /// Holds the caller's own array while a collecting query runs, and an empty one otherwise.
    /// </summary>
    private RaycastHit[] _results = Array.Empty<RaycastHit>();
    private int _count;
    private Vector3 _origin, _direction;

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
        _pre = Accept;
        _sweepPre = Accept;
        // Turning down a hit at 0 lets the search go on past a shape that contains the origin.
        _rayFirst = static r => r.Lambda > 0f;
        _rayAll = RecordRay;
        _sweepSkipStart = static r => r.Lambda > 0f;
        _sweepAll = RecordSweep;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Begin(direction, maxDistance, mask, triggers, out var dir)) return false;
        var tree = _world.Jitter.DynamicTree;
        bool found = tree.RayCast(origin.ToJ(), dir.ToJ(), Limit(maxDistance), _pre, _rayFirst, out var proxy, out var normal, out float lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        // The direction has unit length, so lambda is already a distance: from (0,1,0) along
        // (0,0,5), a lambda of 3 gives the point (0,1,3).
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToV(), Distance = lambda, Collider = shape.Collider };
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // An empty buffer must stop here, because Insert would take it as full and read index -1.
        if (results.Length == 0 || !Begin(direction, maxDistance, mask, triggers, out var dir)) return 0;
        StartCollecting(results, origin, dir);
        // The filter rejects each hit, so the tree's own outputs carry nothing; the hits arrive
        // through the buffer.
        _world.Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), Limit(maxDistance), _pre, _rayAll, out _, out _, out _);
        return FinishCollecting();
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius fails too; zero passes and is
        // raised to a tiny sphere below.
        if (!(radius >= 0) || !Begin(direction, maxDistance, mask, triggers, out var dir)) return false;
        var pos = origin.ToJ();
        var jdir = dir.ToJ();
        // Shapes that already overlap the start come back at 0; they are skipped, not reported.
        bool found = _world.Jitter.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-5f), in pos, in jdir, Limit(maxDistance),
            _sweepPre, _sweepSkipStart, out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit { Point = pointB.ToV(), Normal = SurfaceNormal(normal.ToV(), dir), Distance = lambda, Collider = shape.Collider };
        return true;
    }

    public int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance,
        int mask, QueryTriggerInteraction triggers)
    {
        if (results.Length == 0 || !(radius >= 0) || !Begin(direction, maxDistance, mask, triggers, out var dir)) return 0;
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        // The capsule's long axis is local Y, so this turns Y onto the segment. Points (0,0,0) and
        // (0,2,0) give half 1, centre (0,1,0) and no rotation; coincident points have no axis to
        // normalize and keep the identity.
        var orientation = (half > 1e-6f ? FromTo(Vector3.UnitY, axis / (2f * half)) : Quaternion.Identity).ToJ();
        var center = ((point1 + point2) * 0.5f).ToJ();
        var jdir = dir.ToJ();
        // Here the origin serves only as the reported point of shapes overlapping at the start.
        StartCollecting(results, point1, dir);
        _world.Jitter.DynamicTree.SweepCastCapsule(MathF.Max(radius, 1e-5f), half, in orientation, in center, in jdir, Limit(maxDistance),
            _sweepPre, _sweepAll, out _, out _, out _, out _, out _);
        return FinishCollecting();
    }

    public int OverlapSphere(Vector3 position, float radius, Collider[] results, int mask, QueryTriggerInteraction triggers)
    {
        if (results.Length == 0 || !(radius >= 0) || !JitterMath.IsFinite(position)) return 0;
        _world.SyncShapes();
        _mask = mask;
        _hitTriggers = ResolveTriggers(triggers);
        var r = new Vector3(radius);
        // The box only narrows the search: with radius 1, a tiny shape at offset (0.9,0.9,0.9) is
        // inside it but about 1.56 away, and the narrow phase drops it.
        var box = new JBoundingBox((position - r).ToJ(), (position + r).ToJ());
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.Jitter.DynamicTree.Query(ref sink, in box);
        var sphere = new Jitter2.Collision.SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        var center = position.ToJ();
        int count = 0;
        // Stops once the buffer is full, so which colliders are kept then depends on the tree's
        // order, not on distance.
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            // The box query takes no filter, so the mask and trigger rules are applied here.
            if (_candidates[i] is not ColliderShape shape || !Accept(shape)) continue;
            var body = shape.RigidBody!;
            var ori = body.Orientation;
            var pos = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in center, in pos)) continue;
            results[count++] = shape.Collider;
        }
        // Lets go of the shapes but keeps the list's capacity for the next query.
        _candidates.Clear();
        return count;
    }

    // ---------------------------------------------------------------- filters and collecting

    private bool Begin(Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out Vector3 dir)
    {
        dir = default;
        // The squared limit means a direction shorter than 1e-6 is refused. NaN distances fail the
        // negated comparison, while infinity passes and is capped by Limit.
        if (!JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        dir = Vector3.Normalize(direction);
        // May rebuild shapes and move static bodies, so it has to come before the tree is
        // searched.
        _world.SyncShapes();
        _mask = mask;
        _hitTriggers = ResolveTriggers(triggers);
        return true;
    }

    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e8f;

    private bool ResolveTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => _world.QueriesHitTriggers,
    };

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Collider;
        if (!c.Registered || c.IsDestroyed || !c.IsActiveAndEnabled) return false;
        if (c.IsTrigger && !_hitTriggers) return false;
        // Compared with zero rather than tested as positive, since bit 31 makes the result
        // negative for layer 31.
        return (_mask & (1 << (c.Node.Layer & 31))) != 0;
    }

    private void StartCollecting(RaycastHit[] results, Vector3 origin, Vector3 dir)
    {
        _results = results;
        _count = 0;
        _origin = origin;
        _direction = dir;
    }

    private int FinishCollecting()
    {
        int n = _count;
        _results = Array.Empty<RaycastHit>();
        _count = 0;
        return n;
    }

    private bool RecordRay(DynamicTree.RayCastResult r)
    {
        // A ray starting inside a shape does not report it.
        if (r.Lambda > 0f && r.Entity is ColliderShape shape)
            Insert(new RaycastHit { Point = _origin + _direction * r.Lambda, Normal = r.Normal.ToV(), Distance = r.Lambda, Collider = shape.Collider });
        return false;
    }

    private bool RecordSweep(DynamicTree.SweepCastResult r)
    {
        if (r.Entity is ColliderShape shape)
        {
            bool atStart = r.Lambda <= 0f;
            Insert(new RaycastHit
            {
                Point = atStart ? _origin : r.PointB.ToV(),
                Normal = atStart ? -_direction : SurfaceNormal(r.Normal.ToV(), _direction),
                Distance = MathF.Max(0f, r.Lambda),
                Collider = shape.Collider,
            });
        }
        return false;
    }

    /// <summary>Keeps the buffer sorted by distance; when full, only nearer hits displace the farthest.</summary>
    private void Insert(in RaycastHit hit)
    {
        var buf = _results;
        int n = _count;
        if (n == buf.Length)
        {
            // On equal distance the hit already stored stays.
            if (hit.Distance >= buf[n - 1].Distance) return;
            n--;
        }
        int i = n;
        // Shifts farther hits up one slot. With a full buffer of 1, 4, 6 and a new hit at 3, the 6
        // is dropped, 4 moves to the last slot and 3 lands between.
        while (i > 0 && buf[i - 1].Distance > hit.Distance)
        {
            buf[i] = buf[i - 1];
            i--;
        }
        buf[i] = hit;
        _count = n + 1;
    }

    /// <summary>Sweep normals come out pointing along the motion; a hit's normal faces the caster.</summary>
    private static Vector3 SurfaceNormal(Vector3 n, Vector3 dir)
    {
        // A near-zero normal cannot be normalized, so the hit faces straight back along the
        // motion.
        if (n.LengthSquared() < 1e-12f) return -dir;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, dir) > 0 ? -n : n;
    }

    /// <summary>
    /// Both vectors must have unit length, as the dot product is used as a cosine.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite vectors have no usable cross product. A half turn about X works because the
        // caller passes Y as the start, which is perpendicular to it.
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
