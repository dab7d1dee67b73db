using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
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
}
