using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Units;
using R3;

namespace Inkblade.Game.Dots;

/// <summary>
/// Owns one chain of dots: a laser line from the hero to the first dot and from each dot to the next. Every line
/// is kept tested: one through a wall shows it and makes the setup wrong; the enemies a line passes within reach
/// of are its hits. From the chain comes the route the hero runs.
/// </summary>
public partial class DotsController : Component
{
    public const int HitsCount = 40;
    public const float WallCheckRadius = 0.45f;
    public const float EnemyReachFactor = 0.95f;
    public const string MissingLinkLog = "123";

    /// <summary>The chain's dots in hierarchy order.</summary>
    public readonly List<Dot> dots = new();
    public readonly List<DotPair> intersectedPairs = new();
    public readonly HashSet<Node> targetedEnemies = new();
    public Dot? movingDot;
    public readonly List<Node> checkWallsObjectsPositions = new();

    /// <summary>Raised with the enemies the lines cut whenever that set changes.</summary>
    public readonly DesignerEvent<List<IEnemy>> OnEnemiesTargeted = new();

    protected readonly RaycastHit[] results = new RaycastHit[HitsCount];
    protected Node? _characterTransform;
    protected readonly List<DotPair> _allPairs = new();
    protected bool _isDragInProgress;
    protected IDisposable? _customLineIntersectionCheck;

    // Every pair ever made, so the route taking links out of the chain still lets them be released with it.
    private readonly List<DotPair> _ownedPairs = new();
    private readonly List<Node> _neighbours = new();
    private readonly HashSet<Node> _previousTargets = new();
    private readonly List<IEnemy> _targetedList = new();
    private Action<Dot, bool>? _onDrag;
    private Action<Dot>? _onSimpleUpdate;
    private bool _isUsed;
    private bool _inBatch;
    private DotsRouteRunner? _routeRunner;

    public List<Dot> Dots => dots;

    public Node? Character => _characterTransform;

    /// <summary>The links in chain order; the route takes them out.</summary>
    public IReadOnlyList<DotPair> Pairs => _allPairs;

    /// <summary>Where the chain stands; follows every test.</summary>
    public ObservableValue<DotsSetup> Setup { get; } = new(DotsSetup.NoTargets);

    /// <summary>No line crosses a wall, some line cuts an enemy, and the chain has not been run yet.</summary>
    public bool IsReadyToRun => Setup.Value == DotsSetup.Ready;

    protected override void Awake()
    {
        CollectDots();
        if (dots.Count == 0)
        {
            Log.Warning($"-----[WARNING] {Node.Name}: a dots chain needs at least one dot");
            return;
        }
        dots[^1].IsEnabled = false;
        // Made with the level, so the press of the run button only fills it in.
        _routeRunner = new Node("Route", Node).AddComponent<DotsRouteRunner>();
        var first = _characterTransform;
        foreach (var dot in dots)
        {
            AddPair(first, dot.Node);
            first = dot.Node;
        }
    }

    // While the level wakes its children may not be marked active yet, so the dots are taken by their own flags.
    private void CollectDots()
    {
        dots.Clear();
        foreach (var dot in Node.GetComponentsInChildren<Dot>(includeInactive: true))
        {
            bool active = dot.Enabled;
            for (var n = dot.Node; n is not null && active && !ReferenceEquals(n, Node); n = n.Parent) active = n.ActiveSelf;
            if (active) dots.Add(dot);
        }
    }

    private DotPair AddPair(Node? first, Node second)
    {
        var pair = new DotPair(first, second);
        pair.SetLineState(LineState.LineStateDefault);
        _allPairs.Add(pair);
        _ownedPairs.Add(pair);
        return pair;
    }

    protected override void OnEnable()
    {
        GameObservable.EveryFixedUpdate().Take(1)
            .Subscribe(this, static (_, c) => c.CheckAllTheIntersections())
            .AddTo(this);
        _customLineIntersectionCheck = GameObservable.EveryUpdate()
            .Subscribe(this, static (_, c) => c.DragCheck())
            .AddTo(this);
        _onDrag ??= OnDragEvent;
        _onSimpleUpdate ??= OnSimpleUpdate;
        foreach (var dot in dots)
        {
            dot.OnDragEvent.AddListener(_onDrag);
            dot.OnSimpleUpdateEvent.AddListener(_onSimpleUpdate);
        }
    }

    protected override void OnDisable()
    {
        _customLineIntersectionCheck?.Dispose();
        _customLineIntersectionCheck = null;
        foreach (var dot in dots)
        {
            if (!dot.IsAlive()) continue;
            dot.OnDragEvent.RemoveListener(_onDrag!);
            dot.OnSimpleUpdateEvent.RemoveListener(_onSimpleUpdate!);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var pair in _ownedPairs) pair.Dispose();
        _ownedPairs.Clear();
    }

    /// <summary>The first end of the first link; a new character takes over that link.</summary>
    public void SetCharacter(Node? characterTransform)
    {
        if (ReferenceEquals(_characterTransform, characterTransform)) return;
        _characterTransform = characterTransform;
        if (dots.Count == 0 || _allPairs.Count == 0 || _isUsed) return;
        var old = _allPairs[0];
        if (!ReferenceEquals(old.SecondDot, dots[0].Node)) return;
        old.Dispose();
        if (old.redLine.IsAlive()) EngineObject.Destroy(old.redLine.Node);
        intersectedPairs.Remove(old);
        _ownedPairs.Remove(old);
        _allPairs.RemoveAt(0);
        var pair = new DotPair(characterTransform, dots[0].Node);
        pair.SetLineState(LineState.LineStateDefault);
        _allPairs.Insert(0, pair);
        _ownedPairs.Add(pair);
    }

    public bool IsCurrentSetupCorrect() => intersectedPairs.Count == 0;

    public List<Vector3> GetDotPositions()
    {
        var list = new List<Vector3>(dots.Count);
        foreach (var dot in dots) list.Add(dot.Position);
        return list;
    }

    /// <summary>
    /// Moves dot i to <paramref name="positions"/>[i] and tests the chain again. A list shorter than the chain moves the
    /// dots it has entries for, leaves the rest where they are and says so; extra entries are ignored.
    /// </summary>
    public void SetDotsPositions(IReadOnlyList<Vector3> positions)
    {
        int count = Math.Min(positions.Count, dots.Count);
        for (int i = 0; i < count; i++) dots[i].SetNewPosition(positions[i]);
        if (positions.Count < dots.Count)
            Log.Warning($"-----[WARNING] {Node.Name}: {positions.Count} positions for {dots.Count} dots; the last {dots.Count - positions.Count} stay where they are");
        CheckAllTheIntersections();
    }

    public void StopAnimation() { }

    // ---------------------------------------------------------------- notifications from the dots

    private void OnDragEvent(Dot dot, bool isDragging)
    {
        _isDragInProgress = isDragging;
        if (isDragging)
        {
            movingDot = dot;
            GetNearDots(dot, checkWallsObjectsPositions);
            return;
        }
        DragCheck(force: true);
        checkWallsObjectsPositions.Clear();
        movingDot = null;
    }

    private void OnSimpleUpdate(Dot dot)
    {
        GetNearDots(dot, _neighbours);
        CheckIntersectionForDot(dot.Node, _neighbours);
    }

    private void DragCheck(bool force = false)
    {
        if ((!_isDragInProgress && !force) || !movingDot.IsAlive()) return;
        CheckIntersectionForDot(movingDot.Node, checkWallsObjectsPositions);
    }

    /// <summary>The nodes a dot is linked to: the one before it (the hero for the first) and the one after it.</summary>
    public void GetNearDots(Dot dot, List<Node> into)
    {
        into.Clear();
        int i = dots.IndexOf(dot);
        if (i < 0) return;
        if (i > 0) into.Add(dots[i - 1].Node);
        else if (_characterTransform is not null) into.Add(_characterTransform);
        if (i <= dots.Count - 2) into.Add(dots[i + 1].Node);
    }

    // ---------------------------------------------------------------- tests

    /// <summary>Tests every link at least once.</summary>
    public void CheckAllTheIntersections()
    {
        // The last dot is tested through the one before it; a chain of one dot has only its own link to test.
        int last = Math.Max(0, dots.Count - 2);
        // Whoever listens hears the outcome once, not each dot's half-finished picture.
        _inBatch = true;
        for (int i = 0; i < dots.Count && i <= last; i++)
        {
            GetNearDots(dots[i], _neighbours);
            CheckIntersectionForDot(dots[i].Node, _neighbours);
        }
        _inBatch = false;
        UpdateEnemies();
    }

    public void CheckIntersectionForDot(Node dot, List<Node> neighbours)
    {
        for (int i = 0; i < neighbours.Count; i++)
        {
            var pair = FindPair(dot, neighbours[i]);
            if (pair is null)
            {
                Log.Message(MissingLinkLog);
                continue;
            }
            CheckWalls(pair);
            CheckEnemies(pair);
            pair.UpdateLineRenderer();
        }
        if (!_inBatch) UpdateEnemies();
    }

    private DotPair? FindPair(Node a, Node b)
    {
        for (int i = 0; i < _allPairs.Count; i++)
        {
            var pair = _allPairs[i];
            if ((ReferenceEquals(pair.FirstDot, a) && ReferenceEquals(pair.SecondDot, b))
                || (ReferenceEquals(pair.FirstDot, b) && ReferenceEquals(pair.SecondDot, a)))
                return pair;
        }
        return null;
    }

    protected void CheckWalls(DotPair pair)
    {
        if (!pair.FirstDot.IsAlive() || !pair.SecondDot.IsAlive()) return;
        var first = pair.FirstDot.Position;
        var p = new Vector3(first.X, 0f, first.Z);
        var v = pair.SecondDot.Position - p;
        var flat = new Vector3(v.X, 0f, v.Z);
        int hits = flat.LengthSquared() > 1e-10f
            ? Physics.CapsuleCastNonAlloc(p, p + Vector3.UnitY, WallCheckRadius, Vector3.Normalize(flat), results, v.Length(),
                GameLayers.WallLayer, QueryTriggerInteraction.Ignore)
            : 0;
        ClearResults(hits);

        int listed = -1;
        for (int i = 0; i < intersectedPairs.Count; i++)
            if (intersectedPairs[i].CheckPair(pair)) { listed = i; break; }
        if (hits > 0 && listed < 0)
        {
            pair.SetLineState(LineState.LineStateIntersection);
            intersectedPairs.Add(pair);
        }
        else if (hits == 0 && listed >= 0)
        {
            pair.SetLineState(LineState.LineStateDefault);
            intersectedPairs.RemoveAt(listed);
        }
    }

    protected void CheckEnemies(DotPair pair)
    {
        var list = pair.IntersectedEnemies;
        list.Clear();
        if (!pair.FirstDot.IsAlive() || !pair.SecondDot.IsAlive()) return;
        var first = pair.FirstDot.Position;
        var c = new Vector3(first.X, 0f, first.Z);
        var end = pair.SecondDot.Position;
        var v = end - c;
        v.Y = 0f;
        float length = v.Length();
        if (length <= 1e-5f) return;
        float radius = EnemyReachFactor * MainCharacterSettings.Instance.EnemyKillRadius;
        int hits = Physics.CapsuleCastNonAlloc(c, c + Vector3.UnitY, radius, v / length, results, length,
            GameLayers.EnemiesLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < hits; i++)
        {
            var node = results[i].Collider?.Node;
            if (node is null || pair.CheckIntersectedEnemy(node)) continue;
            list.Add(new EnemyHit(ClosestPointOnLine(c, end, node.Position), node));
        }
        ClearResults(hits);
        SortByDistance(list, c);
    }

    // Insertion sort: stable, so hits at the same distance keep the order the sweep gave them, and allocation-free.
    private static void SortByDistance(List<EnemyHit> list, Vector3 from)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var hit = list[i];
            float d = Vector3.Distance(from, hit.EnemyTransform!.Position);
            int j = i - 1;
            for (; j >= 0 && Vector3.Distance(from, list[j].EnemyTransform!.Position) > d; j--) list[j + 1] = list[j];
            list[j + 1] = hit;
        }
    }

    private void ClearResults(int count)
    {
        for (int i = 0; i < count; i++) results[i] = default;
    }

    /// <summary>The point of the segment a..b nearest to p.</summary>
    public static Vector3 ClosestPointOnLine(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float length = ab.Length();
        if (length <= 1e-6f) return a;
        var direction = ab / length;
        float t = Vector3.Dot(p - a, direction);
        if (t <= 0f) return a;
        if (t >= length) return b;
        return a + direction * t;
    }

    private void UpdateEnemies()
    {
        targetedEnemies.Clear();
        for (int i = 0; i < _allPairs.Count; i++)
        {
            var hits = _allPairs[i].IntersectedEnemies;
            for (int k = 0; k < hits.Count; k++) targetedEnemies.Add(hits[k].EnemyTransform!);
        }
        if (!_isUsed) Setup.Value = intersectedPairs.Count > 0 ? DotsSetup.Crossing
            : targetedEnemies.Count == 0 ? DotsSetup.NoTargets : DotsSetup.Ready;
        if (TargetsChanged()) AnnounceTargets();
    }

    private bool TargetsChanged()
    {
        if (_previousTargets.Count != targetedEnemies.Count) return true;
        foreach (var node in targetedEnemies)
            if (!_previousTargets.Contains(node)) return true;
        return false;
    }

    private void AnnounceTargets()
    {
        _previousTargets.Clear();
        _targetedList.Clear();
        foreach (var node in targetedEnemies)
        {
            _previousTargets.Add(node);
            if (node.GetComponent<IEnemy>() is { } enemy) _targetedList.Add(enemy);
        }
        OnEnemiesTargeted.Invoke(_targetedList);
    }

    // ---------------------------------------------------------------- the route

    /// <summary>
    /// The route along the chain: the enemies cut by the hero's link, the first dot, the enemies cut by the next
    /// link, the second dot, and so on. An enemy cut by several links is listed once, where the route first meets
    /// it. Takes the links out of the chain: the lines stay, their look no longer changes.
    /// </summary>
    public List<EnemyHit> CreatePositionsList()
    {
        var route = new List<EnemyHit>();
        _isUsed = true;
        Setup.Value = DotsSetup.Used;
        var remaining = new HashSet<Node>(targetedEnemies);

        var heroLink = _characterTransform is null ? null : FirstLinkWith(_characterTransform);
        if (heroLink is not null)
        {
            AppendHits(heroLink, remaining, route);
            heroLink.StopAnimation();
            _allPairs.Remove(heroLink);
        }
        foreach (var dot in dots)
        {
            var link = FirstLinkWith(dot.Node);
            route.Add(new EnemyHit(dot.Position, null));
            if (link is null) continue;
            if (ReferenceEquals(link.FirstDot, dot.Node)) AppendHits(link, remaining, route);
            link.StopAnimation();
            _allPairs.Remove(link);
        }
        return route;
    }

    private DotPair? FirstLinkWith(Node node)
    {
        for (int i = 0; i < _allPairs.Count; i++)
            if (_allPairs[i].CheckDot(node)) return _allPairs[i];
        return null;
    }

    private static void AppendHits(DotPair link, HashSet<Node> remaining, List<EnemyHit> route)
    {
        foreach (var hit in link.IntersectedEnemies)
            if (hit.EnemyTransform is not null && remaining.Remove(hit.EnemyTransform)) route.Add(hit);
    }
}
