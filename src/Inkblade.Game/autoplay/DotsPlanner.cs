using System.Numerics;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// Plans where to put the dots of a laser chain: a place for each dot, in chain order, so that every line from the
/// hero through the dots stays clear of what the grid blocks and, together, the lines pass close enough to every
/// target to cut it; the shortest such chain wins. A dot dropped within snap reach of a target lands on it, so
/// the places are either targets or open floor well away from them. Points are world (x, z).
/// </summary>
public sealed class DotsPlanner
{
    private const int MaxTargets = 30;
    private const float MaxTries = 3e6f;

    private readonly List<Vector2> _targets = new();
    private readonly List<Vector2> _candidates = new();
    private readonly List<bool> _isTarget = new();
    private readonly int[] _current = new int[8];
    private readonly int[] _best = new int[8];
    private float[] _linkLength = Array.Empty<float>();
    private int[] _linkCuts = Array.Empty<int>();
    private int _dotCount, _allTargets;
    private float _bestLength;

    public PlanGrid Grid { get; set; } = new();

    /// <summary>How close to a line a target must be to be cut for sure.</summary>
    public float CutReach { get; set; } = 1.5f;

    /// <summary>How far from its centre a dropped dot is pulled onto a target; 0 when dots do not snap.</summary>
    public float SnapReach { get; set; } = 1.3f;

    /// <summary>Spacing of the open-floor places tried when the targets alone do not make a chain.</summary>
    public float FloorSpacing { get; set; } = 1f;

    public void ClearTargets() => _targets.Clear();

    public void AddTarget(Vector2 position)
    {
        if (_targets.Count < MaxTargets) _targets.Add(position);
    }

    public int TargetCount => _targets.Count;

    /// <summary>
    /// Fills <paramref name="places"/> with one place per dot. Returns the number of targets the chain cuts; when
    /// no chain cuts them all, the places of the chain that cuts the most.
    /// </summary>
    public int Plan(Vector2 start, int dotCount, List<Vector2> places)
    {
        places.Clear();
        if (dotCount <= 0 || dotCount > _current.Length) return 0;
        _dotCount = dotCount;
        _allTargets = _targets.Count >= 31 ? int.MaxValue : (1 << _targets.Count) - 1;

        // The targets alone first: a dot on each enemy is how a person would start.
        BuildCandidates(start, withFloor: false);
        int cut = Search();
        if (cut != _allTargets)
        {
            BuildCandidates(start, withFloor: true);
            cut = Search();
        }
        if (_bestLength == float.PositiveInfinity) return 0;
        for (int i = 0; i < dotCount; i++) places.Add(_candidates[_best[i]]);
        return BitCount(cut);
    }

    private void BuildCandidates(Vector2 start, bool withFloor)
    {
        _candidates.Clear();
        _isTarget.Clear();
        // Index 0 is the hero, where the chain starts; no dot goes there.
        _candidates.Add(start);
        _isTarget.Add(false);
        foreach (var target in _targets)
        {
            if (Grid.IsBlocked(Grid.CellOf(target))) continue;
            _candidates.Add(target);
            _isTarget.Add(true);
        }
        if (withFloor)
        {
            // Coarser places rather than a search that runs for seconds: the tries grow as places ^ dots.
            int targets = _candidates.Count;
            for (float spacing = FloorSpacing; ; spacing *= 1.5f)
            {
                AddFloorPlaces(spacing);
                if (MathF.Pow(_candidates.Count, _dotCount) <= MaxTries || spacing > 8f) break;
                _candidates.RemoveRange(targets, _candidates.Count - targets);
                _isTarget.RemoveRange(targets, _isTarget.Count - targets);
            }
        }

        int n = _candidates.Count;
        if (_linkLength.Length < n * n)
        {
            _linkLength = new float[n * n];
            _linkCuts = new int[n * n];
        }
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
            {
                int k = a * n + b;
                if (a == b || b == 0)
                {
                    // Staying put costs nothing and cuts nothing; nothing goes back to the hero.
                    _linkLength[k] = a == b ? 0f : float.PositiveInfinity;
                    _linkCuts[k] = 0;
                    continue;
                }
                var pa = _candidates[a];
                var pb = _candidates[b];
                if (!Grid.SegmentClear(pa, pb, float.PositiveInfinity))
                {
                    _linkLength[k] = float.PositiveInfinity;
                    continue;
                }
                _linkLength[k] = Vector2.Distance(pa, pb);
                _linkCuts[k] = Cuts(pa, pb);
            }
    }

    private void AddFloorPlaces(float spacing)
    {
        float step = MathF.Max(spacing, Grid.CellSize);
        var min = Grid.Origin;
        var max = min + new Vector2(Grid.Width, Grid.Height) * Grid.CellSize;
        float keepAway = SnapReach > 0f ? SnapReach + 0.3f : 0f;
        for (float z = min.Y + step * 0.5f; z < max.Y; z += step)
            for (float x = min.X + step * 0.5f; x < max.X; x += step)
            {
                var p = new Vector2(x, z);
                if (Grid.IsBlocked(Grid.CellOf(p))) continue;
                bool nearTarget = false;
                foreach (var t in _targets)
                    if (Vector2.Distance(p, t) < keepAway) { nearTarget = true; break; }
                if (nearTarget) continue;
                _candidates.Add(p);
                _isTarget.Add(false);
            }
    }

    private int Cuts(Vector2 a, Vector2 b)
    {
        int mask = 0;
        for (int i = 0; i < _targets.Count && i < 31; i++)
            if (DistanceToSegment(_targets[i], a, b) <= CutReach) mask |= 1 << i;
        return mask;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(a + ab * t, p);
    }

    // Depth-first over the places of each dot in turn, shortest full cut first; a partial cut is kept only while
    // nothing better is known.
    private int _bestCut;

    private int Search()
    {
        _bestLength = float.PositiveInfinity;
        _bestCut = -1;
        Visit(depth: 0, from: 0, cut: 0, length: 0f);
        return _bestCut < 0 ? 0 : _bestCut;
    }

    private void Visit(int depth, int from, int cut, float length)
    {
        if (depth == _dotCount)
        {
            int count = BitCount(cut), bestCount = _bestCut < 0 ? -1 : BitCount(_bestCut);
            if (count > bestCount || (count == bestCount && length < _bestLength))
            {
                _bestCut = cut;
                _bestLength = length;
                Array.Copy(_current, _best, _dotCount);
            }
            return;
        }
        // With every target cut, a longer chain can only lose.
        if (_bestCut == _allTargets && length >= _bestLength) return;
        int n = _candidates.Count;
        for (int next = 1; next < n; next++)
        {
            // A dot staying where the one before it went is only the first dot's way of waiting at the hero.
            if (next == from && depth == 0) continue;
            float link = _linkLength[from * n + next];
            if (float.IsPositiveInfinity(link)) continue;
            _current[depth] = next;
            Visit(depth + 1, next, cut | _linkCuts[from * n + next], length + link);
        }
    }

    private static int BitCount(int mask) => System.Numerics.BitOperations.PopCount((uint)mask);
}
