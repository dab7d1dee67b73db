using System.Numerics;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// Plans one stroke on the floor: the shortest way from the character through every reachable target, around
/// what the grid blocks and away from what it makes costly, as points a finger can trace. Points are world
/// (x, z). Portals are one-way jumps from the cell at a gate's mouth to the cell past its pair's far face; past a
/// jump the finger draws where the gate pair maps onto the path, so the stroke holds finger points and
/// <see cref="WorldStroke"/> the path they make. Reuses its buffers, so planning again allocates nothing once
/// they have grown. A plan can be made a little at a time (<see cref="Begin"/>, then <see cref="Step"/> with a
/// budget of work each frame): the budget counts steps of work, not time, so the same level gives the same plan
/// after the same number of steps however busy the machine is.
/// </summary>
public sealed class StrokePlanner
{
    private const int MaxOrderedTargets = 7;
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly List<Vector2> _targets = new();
    private readonly List<int> _anchors = new();
    private readonly List<int> _order = new();
    private readonly int[] _perm = new int[MaxOrderedTargets];
    private readonly int[] _bestPerm = new int[MaxOrderedTargets];
    private readonly CellHeap _heap = new();
    private readonly List<int> _cells = new();
    private readonly List<Vector2> _leg = new();
    private readonly List<Vector2> _corners = new();
    // For each corner: the portal jumped through to reach it from the corner before, or -1.
    private readonly List<int> _cornerJump = new();
    private readonly List<int> _legJump = new();
    private readonly List<Portal> _portals = new();
    private readonly List<Vector2> _worldStroke = new();
    private readonly List<Vector2> _walkTargets = new();
    // Search results by slot: the start's in slot 0, then one per target searched from (every order tried) or
    // one reused slot (nearest next, whose legs are laid as soon as each next target is known).
    private float[][] _dist = Array.Empty<float[]>();
    private int[][] _parent = Array.Empty<int[]>();
    private int[] _slotOf = Array.Empty<int>();
    private Vector2 _legFrom;
    private int _legSource;

    // The plan under way.
    private enum Stage { Idle, FromStart, FromTargets, Greedy, Finish, Done }
    private Stage _stage;
    private Vector2 _start;
    private List<Vector2>? _stroke;
    private int _targetCount, _startCell, _nextSource;
    // Every order is tried over the first _permCount targets; the nearest-next order has placed _ordered so far.
    private int _permCount, _ordered, _greedyAt;

    // The search under way: from which anchor, and whether it runs until every anchor is settled or only until
    // the nearest target still to visit is (the nearest-next order needs no more).
    private bool _searching, _toNearest;
    private int _searchSource, _unsettled;
    private float _nearest;
    private int[] _remaining = Array.Empty<int>();
    private int _remainingMark;

    public PlanGrid Grid { get; } = new();

    /// <summary>Distance between the stroke's points.</summary>
    public float Spacing { get; set; } = 0.4f;

    /// <summary>How far the stroke runs on past the last target, so the character is still running when it gets there.</summary>
    public float Overshoot { get; set; } = 1.2f;

    /// <summary>How far from its centre a target still counts as reached.</summary>
    public float TargetReach { get; set; } = 0.8f;

    /// <summary>Targets the last plan could not reach.</summary>
    public int Unreachable { get; private set; }

    /// <summary>The path the last stroke draws on the floor; equal to the stroke until it passes a portal.</summary>
    public IReadOnlyList<Vector2> WorldStroke => _worldStroke;

    /// <summary>Portal jumps the last stroke takes.</summary>
    public int JumpsTaken { get; private set; }

    public void ClearTargets() => _targets.Clear();

    public void ClearPortals() => _portals.Clear();

    /// <summary>
    /// A way through a gate pair: from <paramref name="entry"/> (in front of the mouth) to <paramref name="exit"/>
    /// (past the pair's far face); <paramref name="pass"/> maps a point drawn past the mouth onto the floor past
    /// the pair (x, z of row-vector points).
    /// </summary>
    public void AddPortal(Vector2 entry, Vector2 exit, Matrix4x4 pass)
    {
        if (!Matrix4x4.Invert(pass, out var back)) return;
        _portals.Add(new Portal(entry, exit, Vector2.Distance(entry, ToFinger(exit, back)), back));
    }

    public void AddTarget(Vector2 position) => _targets.Add(position);

    /// <summary>Targets the last finished plan reaches.</summary>
    public int Reached { get; private set; }

    /// <summary>A plan has begun and is not finished.</summary>
    public bool IsPlanning => _stage is not (Stage.Idle or Stage.Done);

    /// <summary>
    /// Fills <paramref name="stroke"/> with points from near <paramref name="start"/> through the reachable targets,
    /// shortest order first. Returns the number of targets the stroke reaches.
    /// </summary>
    public int Plan(Vector2 start, List<Vector2> stroke)
    {
        Begin(start, stroke);
        int budget = int.MaxValue;
        Step(ref budget);
        return Reached;
    }

    /// <summary>
    /// Starts a plan into <paramref name="stroke"/> (cleared now, filled when the plan is done); the grid, targets
    /// and portals must stay as they are until then.
    /// </summary>
    public void Begin(Vector2 start, List<Vector2> stroke)
    {
        stroke.Clear();
        _worldStroke.Clear();
        _corners.Clear();
        _cornerJump.Clear();
        _order.Clear();
        JumpsTaken = 0;
        Unreachable = 0;
        Reached = 0;
        _start = start;
        _stroke = stroke;
        _searching = false;
        int n = _targetCount = _targets.Count;
        EnsureSources(Math.Min(n, MaxOrderedTargets) + 1, n + 1);

        _startCell = NearestFree(start, float.PositiveInfinity);
        if (_startCell < 0)
        {
            Unreachable = n;
            _stage = Stage.Done;
            return;
        }
        _slotOf[0] = 0;
        _anchors.Clear();
        _anchors.Add(_startCell);
        for (int i = 0; i < n; i++) _anchors.Add(NearestFree(_targets[i], TargetReach));
        for (int k = 0; k < _portals.Count; k++)
        {
            var portal = _portals[k];
            portal.EntryCell = NearestFree(portal.Entry, Grid.CellSize * 2f);
            portal.ExitCell = NearestFree(portal.Exit, Grid.CellSize * 2f);
            _portals[k] = portal;
        }
        _stage = Stage.FromStart;
    }

    /// <summary>
    /// Works on the plan until it is done or <paramref name="budget"/> is spent (one unit is about one grid cell
    /// searched); true once it is done, with the stroke filled and <see cref="Reached"/> set.
    /// </summary>
    public bool Step(ref int budget)
    {
        while (_stage is not (Stage.Idle or Stage.Done))
        {
            if (budget <= 0) return false;
            switch (_stage)
            {
                case Stage.FromStart:
                    if (!_searching) StartSearch(0, 0, toNearest: false);
                    if (!Search(ref budget)) return false;
                    ChooseTargets();
                    break;
                case Stage.FromTargets:
                    // Few enough targets to try every order: the way between every two of them.
                    if (_nextSource == _permCount)
                    {
                        float best = float.PositiveInfinity;
                        Permute(_permCount, _permCount, ref best);
                        for (int i = 0; i < _permCount; i++) _order.Add(_bestPerm[i]);
                        _stage = Stage.Finish;
                        break;
                    }
                    if (!_searching) StartSearch(_perm[_nextSource] + 1, _nextSource + 1, toNearest: false);
                    if (!Search(ref budget)) return false;
                    _nextSource++;
                    break;
                case Stage.Greedy:
                    if (!GreedyStep(ref budget)) return false;
                    break;
                case Stage.Finish:
                    Finish();
                    budget -= _order.Count;
                    _stage = Stage.Done;
                    break;
            }
        }
        return true;
    }

    /// <summary>The targets the start reaches, in the order the way from the start found them.</summary>
    private void ChooseTargets()
    {
        int n = _targetCount;
        _order.Clear();
        int m = 0;
        for (int t = 1; t <= n; t++)
            if (_anchors[t] >= 0 && !float.IsPositiveInfinity(Between(0, t)))
            {
                if (m < MaxOrderedTargets) _perm[m++] = t - 1;
                else _order.Add(t - 1);
            }
        _permCount = m;
        if (_order.Count > 0)
        {
            // Too many to try every order: nearest next.
            for (int i = 0; i < m; i++) _order.Add(_perm[i]);
            _permCount = 0;
            _ordered = 0;
            _greedyAt = 0;
            BeginLegs();
            _stage = Stage.Greedy;
            return;
        }
        _nextSource = 0;
        _stage = m == 0 ? Stage.Finish : Stage.FromTargets;
    }

    /// <summary>
    /// Picks the nearest target still to visit from the last one picked (ties: the earlier in the order); from a
    /// target that needs a search, which stops once that nearest one is settled.
    /// </summary>
    private bool GreedyStep(ref int budget)
    {
        int k = _ordered;
        if (k >= _order.Count)
        {
            _stage = Stage.Finish;
            return true;
        }
        int at = _greedyAt;
        if (at != 0)
        {
            if (!_searching) StartSearch(at, 1, toNearest: true);
            if (!Search(ref budget)) return false;
        }
        int bestK = k;
        for (int j = k + 1; j < _order.Count; j++)
            if (Between(at, _order[j] + 1) < Between(at, _order[bestK] + 1)) bestK = j;
        (_order[k], _order[bestK]) = (_order[bestK], _order[k]);
        _greedyAt = _order[k] + 1;
        _ordered = k + 1;
        // The slot is searched again from the next target: lay this leg while its way is at hand.
        NextLeg(_greedyAt);
        budget -= 8;
        return true;
    }

    private void BeginLegs()
    {
        AddCorner(_start, -1);
        _legFrom = Grid.Center(_startCell);
        if (Vector2.Distance(_start, _legFrom) > Grid.CellSize) AddCorner(_legFrom, -1);
        _legSource = 0;
    }

    /// <summary>The way on from the last target reached to target <paramref name="t"/>.</summary>
    private void NextLeg(int t)
    {
        var end = EndPoint(t);
        AppendLeg(_legSource, t, _legFrom, end);
        _legFrom = end;
        _legSource = t;
    }

    /// <summary>The corners of the way through the chosen order, then the evenly spaced stroke.</summary>
    private void Finish()
    {
        Unreachable = _targetCount - _order.Count;
        if (_order.Count == 0) return;
        if (_corners.Count == 0)
        {
            BeginLegs();
            for (int k = 0; k < _order.Count; k++) NextLeg(_order[k] + 1);
        }
        AppendOvershoot();
        Resample(_stroke!);
        Reached = _order.Count;
    }

    /// <summary>
    /// For when no target is in reach (they lie past the edge of the view): a stroke from <paramref name="start"/>
    /// to the open spot nearest the target closest to it, so the hero walks that way and the view follows. False when
    /// that spot is less than <paramref name="minLength"/> away, which would get the hero nowhere.
    /// </summary>
    public bool PlanTowardsNearestTarget(Vector2 start, List<Vector2> stroke, float minLength)
    {
        int nearest = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _targets.Count; i++)
        {
            float d = Vector2.DistanceSquared(start, _targets[i]);
            if (d < best) { best = d; nearest = i; }
        }
        if (nearest < 0) return false;
        int cell = NearestFree(_targets[nearest], float.PositiveInfinity);
        if (cell < 0) return false;
        var spot = Grid.Center(cell);
        if (Vector2.Distance(start, spot) < minLength) return false;
        _walkTargets.Clear();
        _walkTargets.AddRange(_targets);
        _targets.Clear();
        _targets.Add(spot);
        int reached = Plan(start, stroke);
        _targets.Clear();
        _targets.AddRange(_walkTargets);
        return reached > 0;
    }

    private Vector2 EndPoint(int t)
    {
        // Through the target itself when its own cell is open, else the nearest open spot.
        var target = _targets[t - 1];
        return Grid.CellOf(target) == _anchors[t] ? target : Grid.Center(_anchors[t]);
    }

    private void EnsureSources(int slots, int sources)
    {
        if (_slotOf.Length < sources) _slotOf = new int[sources + 16];
        if (_dist.Length < slots)
        {
            Array.Resize(ref _dist, slots);
            Array.Resize(ref _parent, slots);
        }
        for (int i = 0; i < slots; i++)
        {
            if (_dist[i] is null || _dist[i].Length < Grid.Count)
            {
                // Some room to spare: the view, and so the grid, differs a little from stage to stage.
                int size = Grid.Count + Grid.Count / 4;
                _dist[i] = new float[size];
                _parent[i] = new int[size];
            }
        }
    }

    /// <summary>The free cell nearest the point within <paramref name="reach"/>, or -1.</summary>
    private int NearestFree(Vector2 p, float reach)
    {
        int own = Grid.CellOf(p);
        if (own >= 0 && !Grid.IsBlocked(own)) return own;
        int best = -1;
        float bestD = reach;
        int w = Grid.Width;
        int x0 = 0, y0 = 0, x1 = w - 1, y1 = Grid.Height - 1;
        if (!float.IsPositiveInfinity(reach))
        {
            // Only cells whose centres can lie within reach, a cell to spare; still in ascending order, so ties
            // go the same way as a scan of the whole grid.
            float size = Grid.CellSize;
            var origin = Grid.Origin;
            x0 = Math.Max(x0, (int)MathF.Floor((p.X - reach - origin.X) / size) - 1);
            y0 = Math.Max(y0, (int)MathF.Floor((p.Y - reach - origin.Y) / size) - 1);
            x1 = Math.Min(x1, (int)MathF.Floor((p.X + reach - origin.X) / size) + 1);
            y1 = Math.Min(y1, (int)MathF.Floor((p.Y + reach - origin.Y) / size) + 1);
        }
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * w + x;
                if (Grid.IsBlocked(cell)) continue;
                float d = Vector2.Distance(Grid.Center(cell), p);
                if (d <= bestD) { bestD = d; best = cell; }
            }
        }
        return best;
    }

    /// <summary>
    /// Sets up Dijkstra from anchor <paramref name="source"/>. It stops once every anchor is settled (only the ways
    /// between anchors are ever used), or with <paramref name="toNearest"/> once the nearest target still to visit is
    /// and nothing else lies at that distance.
    /// </summary>
    private void StartSearch(int source, int slot, bool toNearest)
    {
        _slotOf[source] = slot;
        var dist = _dist[slot];
        var parent = _parent[slot];
        int count = Grid.Count;
        Array.Fill(dist, float.PositiveInfinity, 0, count);
        Array.Fill(parent, -1, 0, count);
        _heap.Clear();
        int cell = _anchors[source];
        dist[cell] = 0f;
        _heap.Push(cell, 0f);
        _searchSource = source;
        _toNearest = toNearest;
        _nearest = float.PositiveInfinity;
        _unsettled = 0;
        if (toNearest)
        {
            if (_remaining.Length < count) _remaining = new int[count];
            if (++_remainingMark == int.MaxValue)
            {
                Array.Clear(_remaining);
                _remainingMark = 1;
            }
            for (int j = _ordered; j < _order.Count; j++) _remaining[_anchors[_order[j] + 1]] = _remainingMark;
        }
        else
        {
            for (int a = 0; a < _anchors.Count; a++)
                if (_anchors[a] >= 0) _unsettled++;
        }
        _searching = true;
    }

    /// <summary>
    /// Runs the search under way, one unit of budget per cell taken from the heap; true once it has finished. A
    /// diagonal step never cuts a blocked corner.
    /// </summary>
    private bool Search(ref int budget)
    {
        var dist = _dist[_slotOf[_searchSource]];
        var parent = _parent[_slotOf[_searchSource]];
        int w = Grid.Width, h = Grid.Height;
        float c = Grid.CellSize;
        var blocked = Grid.BlockedCells;
        var cost = Grid.Costs;
        float diagonal = c * Sqrt2;
        while (_heap.Count > 0)
        {
            if (budget <= 0) return false;
            budget--;
            // Past the nearest target's distance nothing can tie with it any more.
            if (_heap.PeekKey() > _nearest) break;
            int u = _heap.Pop(out float du);
            if (du > dist[u]) continue;
            if (_toNearest)
            {
                if (float.IsPositiveInfinity(_nearest) && _remaining[u] == _remainingMark) _nearest = du;
            }
            else
            {
                for (int a = 0; a < _anchors.Count; a++)
                    if (_anchors[a] == u) _unsettled--;
                if (_unsettled <= 0) break;
            }
            int ux = u % w, uy = u / w;
            bool left = ux > 0, right = ux < w - 1, down = uy > 0, up = uy < h - 1;
            // Straight steps first; a diagonal needs both straight neighbours open.
            bool openL = left && !blocked[u - 1], openR = right && !blocked[u + 1];
            bool openD = down && !blocked[u - w], openU = up && !blocked[u + w];
            if (openL) Relax(u - 1, du + c * (1f + cost[u - 1]), u, dist, parent);
            if (openR) Relax(u + 1, du + c * (1f + cost[u + 1]), u, dist, parent);
            if (openD) Relax(u - w, du + c * (1f + cost[u - w]), u, dist, parent);
            if (openU) Relax(u + w, du + c * (1f + cost[u + w]), u, dist, parent);
            if (openL && openD && !blocked[u - w - 1]) Relax(u - w - 1, du + diagonal * (1f + cost[u - w - 1]), u, dist, parent);
            if (openR && openD && !blocked[u - w + 1]) Relax(u - w + 1, du + diagonal * (1f + cost[u - w + 1]), u, dist, parent);
            if (openL && openU && !blocked[u + w - 1]) Relax(u + w - 1, du + diagonal * (1f + cost[u + w - 1]), u, dist, parent);
            if (openR && openU && !blocked[u + w + 1]) Relax(u + w + 1, du + diagonal * (1f + cost[u + w + 1]), u, dist, parent);
            for (int k = 0; k < _portals.Count; k++)
            {
                var portal = _portals[k];
                if (portal.EntryCell == u && portal.ExitCell >= 0) Relax(portal.ExitCell, du + portal.Cost, u, dist, parent);
            }
        }
        _searching = false;
        return true;
    }

    private void Relax(int v, float dv, int from, float[] dist, int[] parent)
    {
        if (dv >= dist[v]) return;
        dist[v] = dv;
        parent[v] = from;
        _heap.Push(v, dv);
    }

    private float Between(int from, int to) => _dist[_slotOf[from]][_anchors[to]];

    /// <summary>Heap's algorithm over the first <paramref name="k"/> entries; keeps the cheapest full order.</summary>
    private void Permute(int k, int m, ref float best)
    {
        if (k == 1)
        {
            float total = Between(0, _perm[0] + 1);
            for (int i = 1; i < m && total < best; i++) total += Between(_perm[i - 1] + 1, _perm[i] + 1);
            if (total < best)
            {
                best = total;
                Array.Copy(_perm, _bestPerm, m);
            }
            return;
        }
        for (int i = 0; i < k; i++)
        {
            Permute(k - 1, m, ref best);
            int j = k % 2 == 0 ? i : 0;
            (_perm[j], _perm[k - 1]) = (_perm[k - 1], _perm[j]);
        }
    }

    /// <summary>The grid path from source <paramref name="s"/> to target <paramref name="t"/>, pulled tight between portal jumps.</summary>
    private void AppendLeg(int s, int t, Vector2 from, Vector2 to)
    {
        _cells.Clear();
        var parent = _parent[_slotOf[s]];
        for (int cell = _anchors[t]; cell >= 0; cell = parent[cell]) _cells.Add(cell);
        _cells.Reverse();
        _leg.Clear();
        _legJump.Clear();
        _leg.Add(from);
        _legJump.Add(-1);
        for (int i = 1; i < _cells.Count - 1; i++)
        {
            _leg.Add(Grid.Center(_cells[i]));
            _legJump.Add(JumpBetween(_cells[i - 1], _cells[i]));
        }
        _leg.Add(to);
        _legJump.Add(_cells.Count > 1 ? JumpBetween(_cells[^2], _cells[^1]) : -1);

        int a = 0;
        while (a < _leg.Count - 1)
        {
            if (_legJump[a + 1] >= 0)
            {
                // Through the gate: the next point lies past its pair.
                AddCorner(_leg[a + 1], _legJump[a + 1]);
                a++;
                continue;
            }
            // On along the grid path while the straight line stays clear; costly ground only where the path went too.
            int next = a + 1;
            float running = Grid.CostOf(Grid.CellOf(_leg[a]));
            for (int b = a + 1; b < _leg.Count; b++)
            {
                if (_legJump[b] >= 0) break;
                running = MathF.Max(running, Grid.CostOf(Grid.CellOf(_leg[b])));
                if (!Grid.SegmentClear(_leg[a], _leg[b], running)) break;
                next = b;
            }
            AddCorner(_leg[next], -1);
            a = next;
        }
    }

    private int JumpBetween(int fromCell, int toCell)
    {
        for (int k = 0; k < _portals.Count; k++)
            if (_portals[k].EntryCell == fromCell && _portals[k].ExitCell == toCell) return k;
        return -1;
    }

    private void AddCorner(Vector2 corner, int jump)
    {
        _corners.Add(corner);
        _cornerJump.Add(jump);
    }

    private void AppendOvershoot()
    {
        int count = _corners.Count;
        // Straight out of a gate there is no heading to run on with.
        if (count < 2 || Overshoot <= 0f || _cornerJump[count - 1] >= 0) return;
        var last = _corners[count - 1];
        var dir = last - _corners[count - 2];
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector2.Normalize(dir);
        for (float extra = Overshoot; extra > Grid.CellSize; extra *= 0.5f)
        {
            var end = last + dir * extra;
            if (Grid.SegmentClear(last, end, Grid.CostOf(Grid.CellOf(last))))
            {
                AddCorner(end, -1);
                return;
            }
        }
    }

    /// <summary>
    /// Evenly spaced points along the corners, keeping every corner; the start itself is left out. A jump is not
    /// filled in: past it each point is where the finger draws it, carried back through the gates passed.
    /// </summary>
    private void Resample(List<Vector2> stroke)
    {
        var toFinger = Matrix4x4.Identity;
        var prev = _corners[0];
        for (int i = 1; i < _corners.Count; i++)
        {
            var corner = _corners[i];
            int jump = _cornerJump[i];
            if (jump >= 0)
            {
                toFinger = _portals[jump].Back * toFinger;
                JumpsTaken++;
                Add(stroke, corner, toFinger);
                prev = corner;
                continue;
            }
            float length = Vector2.Distance(prev, corner);
            int pieces = Math.Max(1, (int)MathF.Ceiling(length / Spacing));
            for (int k = 1; k <= pieces; k++) Add(stroke, Vector2.Lerp(prev, corner, k / (float)pieces), toFinger);
            prev = corner;
        }
    }

    private void Add(List<Vector2> stroke, Vector2 world, Matrix4x4 toFinger)
    {
        _worldStroke.Add(world);
        stroke.Add(ToFinger(world, toFinger));
    }

    private static Vector2 ToFinger(Vector2 world, Matrix4x4 toFinger)
    {
        var p = Vector3.Transform(new Vector3(world.X, 0f, world.Y), toFinger);
        return new Vector2(p.X, p.Z);
    }

    private struct Portal(Vector2 entry, Vector2 exit, float cost, Matrix4x4 back)
    {
        public Vector2 Entry = entry;
        public Vector2 Exit = exit;
        public float Cost = cost;
        public Matrix4x4 Back = back;
        public int EntryCell = -1;
        public int ExitCell = -1;
    }
}
