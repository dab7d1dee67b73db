using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Inkblade.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter2's growable working sets. Jitter2 grows them the first time play needs more: the
/// lists it sorts for the deterministic solve as ragdolls come alive, its arbiter pool, and each body's contact
/// set as bones land on the floor — all in the frames after a kill, and again on every level, since each builds
/// new bodies. The world makes the room where bodies and joints are added instead. Jitter2 keeps these sets
/// private, so they are found by name once per world; one not found (another Jitter2 version) is listed in
/// <see cref="Missing"/> and simply left to grow.
/// </summary>
internal sealed class JitterRoom
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    // Measured on crowds of 3 to 60 ragdolls: a landed bone keeps a contact or two, most of a heap sleeps (its
    // contacts leave the solver's lists), and a joint is three constraints (ball socket, cone and twist limits).
    private const int ContactsPerMovingBody = 4;
    private const int SolverContactsPerMovingBody = 1;
    private const int ContactsOnStaticPerMovingBody = 1;
    private const int ConstraintsPerJoint = 3;
    private const int ArbitersUpFront = 256;
    private const int ArbitersPerMovingBody = 1;
    private const int MinimumRoom = 64;

    private readonly List<string> _missing = new();
    private readonly FieldInfo? _bodyContacts;
    private readonly object? _sortedContacts, _sortedSmallConstraints, _sortedConstraints, _islandRanges;
    private readonly object? _deferredArbiters, _brokenArbiters, _movedProxies, _inactivateIslands;
    private readonly List<Arbiter>? _dispatchArbiters, _retiredArbiters;
    private readonly Stack<Arbiter>? _arbiterPool;
    private readonly Stack<Island>? _islandPool;
    private readonly Dictionary<int, int>? _handleToIsland;
    private readonly DynamicTree _tree;
    private readonly FieldInfo? _treeNodes;
    private readonly Stack<int>? _freeNodes;
    private readonly Array? _arbiterShards;
    private readonly PropertyInfo?[] _islandSearch = new PropertyInfo?[4];
    private int _contactRoom, _constraintRoom, _bodyRoom, _staticRoom, _arbitersMade, _nodeRoom;

    public JitterRoom(World world)
    {
        _bodyContacts = typeof(RigidBody).GetField("InternalContacts", Private);
        if (_bodyContacts?.FieldType != typeof(HashSet<Arbiter>))
        {
            _bodyContacts = null;
            _missing.Add("RigidBody.InternalContacts");
        }
        _sortedContacts = Field(world, "sortedContacts");
        _sortedSmallConstraints = Field(world, "sortedSmallConstraints");
        _sortedConstraints = Field(world, "sortedConstraints");
        _islandRanges = Field(world, "islandRanges");
        _deferredArbiters = Field(world, "deferredArbiters");
        _brokenArbiters = Field(world, "brokenArbiters");
        _dispatchArbiters = Field<List<Arbiter>>(world, "dispatchArbiters");
        _retiredArbiters = Field<List<Arbiter>>(world, "retiredArbiters");
        _arbiterPool = Field<Stack<Arbiter>>(world, "arbiterPool");
        _islandPool = Field<Stack<Island>>(world, "islandPool");
        _movedProxies = Field(world.DynamicTree, "movedProxies");
        _inactivateIslands = Field(world, "inactivateIslands");
        _handleToIsland = Field<Dictionary<int, int>>(world, "handleToIsland");
        _tree = world.DynamicTree;
        _treeNodes = typeof(DynamicTree).GetField("nodes", Private);
        if (_treeNodes?.FieldType != typeof(DynamicTree.Node[]))
        {
            _treeNodes = null;
            _missing.Add("DynamicTree.nodes");
        }
        _freeNodes = Field<Stack<int>>(_tree, "freeNodes");
        if (Field(world, "arbiters") is { } sharded) _arbiterShards = Field<Array>(sharded, "dictionaries");

        // The search an island split runs keeps its queues per thread; room is made on the thread that steps.
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        string[] search = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];
        for (int i = 0; i < search.Length; i++)
        {
            _islandSearch[i] = helper?.GetProperty(search[i], BindingFlags.NonPublic | BindingFlags.Static);
            if (_islandSearch[i] is null) _missing.Add("IslandHelper." + search[i]);
        }
        WarmDeepContacts();
        Fit(0, 0, 0);
    }

    // The solver for deep contacts takes its buffers (~35 KB, per thread) the first time two shapes sink into each
    // other, which can be any frame of play: one query here, on the thread that steps, makes them.
    private static void WarmDeepContacts()
    {
        var a = new Jitter2.Collision.Shapes.SphereShape(1f);
        var b = new Jitter2.Collision.Shapes.SphereShape(1f);
        var identity = Jitter2.LinearMath.JQuaternion.Identity;
        var overlapping = new Jitter2.LinearMath.JVector(0.5f, 0f, 0f);
        NarrowPhase.Collision(in a, in b, in identity, in overlapping, out _, out _, out _, out _);
    }

    /// <summary>Jitter2's sets this version could not be found; empty when all room is made.</summary>
    public IReadOnlyList<string> Missing => _missing;

    /// <summary>
    /// Makes room for the world's bodies and joints: called after they are added (a level's build), never in
    /// steady play. Room only grows, and ahead of need, so a further call costs a pass over the bodies.
    /// </summary>
    public void Fit(IReadOnlyList<PhysicsBody> bodies, int joints, int colliders)
    {
        int moving = 0;
        for (int i = 0; i < bodies.Count; i++) if (CanMove(bodies[i])) moving++;
        Fit(moving, joints, colliders);
        if (_bodyContacts is null) return;

        // Only a moving body makes contacts with a static one, so a static's room follows how many may move.
        if (ContactsOnStaticPerMovingBody * moving > _staticRoom) _staticRoom = Ahead(ContactsOnStaticPerMovingBody * moving);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Removed) continue;
            if (b.IsStatic)
            {
                if (b.ContactRoom < _staticRoom && MakesContacts(b)) Reserve(b, _staticRoom);
            }
            else if (CanMove(b) && b.ContactRoom < ContactsPerMovingBody) Reserve(b, ContactsPerMovingBody);
        }
    }

    private void Reserve(PhysicsBody body, int room)
    {
        if (_bodyContacts!.GetValue(body.Jitter) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(room);
        body.ContactRoom = room;
    }

    // A kinematic body counts: a ragdoll is one until its kill, and its room is made with the level, not then.
    private static bool CanMove(PhysicsBody b) => b.Rigidbody is not null && !b.Removed;

    // A static body of triggers alone never touches anything in the solver.
    private static bool MakesContacts(PhysicsBody b)
    {
        for (int i = 0; i < b.Colliders.Count; i++) if (!b.Colliders[i].IsTrigger) return true;
        return false;
    }

    // Twice what is needed now, so a crowd dying one by one grows the room a few times, not at every kill.
    private static int Ahead(int need) => Math.Max(MinimumRoom, 2 * need);

    private void Fit(int movingBodies, int joints, int colliders)
    {
        // The tree holds a leaf per shape and a node above every two; a ragdoll's shapes join it at the kill, and
        // the tree then doubles its array wherever in play it runs out.
        int nodes = 2 * colliders;
        if (nodes > _nodeRoom || _nodeRoom == 0)
        {
            _nodeRoom = Ahead(Math.Max(nodes, 512));
            if (_treeNodes?.GetValue(_tree) is DynamicTree.Node[] array && array.Length < _nodeRoom)
            {
                Array.Resize(ref array, _nodeRoom);
                _treeNodes.SetValue(_tree, array);
            }
            _freeNodes?.EnsureCapacity(_nodeRoom);
        }
        int contacts = SolverContactsPerMovingBody * movingBodies;
        int constraints = ConstraintsPerJoint * joints;
        if (contacts > _contactRoom || _contactRoom == 0)
        {
            _contactRoom = Ahead(contacts);
            SetCapacity(_sortedContacts, _contactRoom);
            EnsureBag(_deferredArbiters, _contactRoom);
            EnsureBag(_brokenArbiters, _contactRoom);
            if (_dispatchArbiters is not null) _dispatchArbiters.Capacity = Math.Max(_dispatchArbiters.Capacity, _contactRoom);
            if (_retiredArbiters is not null) _retiredArbiters.Capacity = Math.Max(_retiredArbiters.Capacity, _contactRoom);
            if (_arbiterShards is not null)
            {
                int perShard = _contactRoom / _arbiterShards.Length + 1;
                foreach (var shard in _arbiterShards)
                    shard?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(shard, [perShard]);
            }
        }
        // Jitter2 takes a new arbiter from its pool for every pair that starts touching; the pool is filled ahead.
        int arbiters = ArbitersUpFront + ArbitersPerMovingBody * movingBodies;
        if (_arbiterPool is not null && arbiters > _arbitersMade)
        {
            int target = _arbitersMade == 0 ? arbiters : Ahead(arbiters);
            for (; _arbitersMade < target; _arbitersMade++) _arbiterPool.Push(new Arbiter());
        }
        if (constraints > _constraintRoom || _constraintRoom == 0)
        {
            _constraintRoom = Ahead(constraints);
            SetCapacity(_sortedSmallConstraints, _constraintRoom);
            SetCapacity(_sortedConstraints, _constraintRoom);
        }
        if (movingBodies > _bodyRoom || _bodyRoom == 0)
        {
            _bodyRoom = Ahead(movingBodies);
            SetCapacity(_islandRanges, _bodyRoom);
            EnsureBag(_movedProxies, 2 * _bodyRoom);
            EnsureBag(_inactivateIslands, _bodyRoom);
            _handleToIsland?.EnsureCapacity(_bodyRoom);
            // Islands go back to the pool as bodies leave, many at once when a level is won and torn down.
            _islandPool?.EnsureCapacity(_bodyRoom);
            // A heap of ragdolls joined by what lies across them is one island, searched body by body.
            for (int i = 0; i < _islandSearch.Length; i++)
                switch (_islandSearch[i]?.GetValue(null))
                {
                    case Queue<RigidBody> queue: queue.EnsureCapacity(_bodyRoom); break;
                    case List<RigidBody> list: list.Capacity = Math.Max(list.Capacity, _bodyRoom); break;
                }
        }
    }

    private object? Field(object owner, string name) => Field<object>(owner, name);

    private T? Field<T>(object owner, string name) where T : class
    {
        var value = owner.GetType().GetField(name, Private)?.GetValue(owner) as T;
        if (value is null) _missing.Add($"{owner.GetType().Name}.{name}");
        return value;
    }

    private static void SetCapacity(object? list, int room)
    {
        var capacity = list?.GetType().GetProperty("Capacity");
        if (capacity is null || (int)capacity.GetValue(list)! >= room) return;
        capacity.SetValue(list, room);
    }

    private void EnsureBag(object? bag, int room)
    {
        if (bag is null) return;
        var ensure = bag.GetType().GetMethod("EnsureCapacity", Private | BindingFlags.Public, [typeof(int)]);
        if (ensure is null)
        {
            if (!_missing.Contains(bag.GetType().Name + ".EnsureCapacity")) _missing.Add(bag.GetType().Name + ".EnsureCapacity");
            return;
        }
        ensure.Invoke(bag, [room]);
    }
}
