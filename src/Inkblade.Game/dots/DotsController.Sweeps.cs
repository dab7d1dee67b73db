/*
 * Sweeps a capsule along links of the chain to find the walls and enemies in their way, then turns
 * the hits into the chain's state. Each link tested goes through a wall sweep, which keeps
 * intersectedPairs current, and an enemy sweep, which refills the link's own hit list.
 * UpdateEnemies then merges the hit lists into targetedEnemies, sets Setup, and raises
 * OnEnemiesTargeted if the set differs from the last one announced. Both sweeps share the results
 * buffer, so each finishes with it and clears it before the next begins.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Units;

namespace Inkblade.Game.Dots;

// The sweeps that test a link against the walls and the enemies, and the targets they add up to.
public partial class DotsController
{
    /// <summary>Tests every link at least once.</summary>
    public void CheckAllTheIntersections()
    {
        // The last dot is tested through the one before it; a chain of one dot has only its own link to test.
        int last = Math.Max(0, dots.Count - 2);
        // Whoever listens hears the outcome once, not each dot's half-finished picture.
        _inBatch = true;
        // With four dots, last is 2: dots 0, 1 and 2 are visited, and the link between 2 and 3 is
        // covered as a neighbour of dot 2.
        for (int i = 0; i < dots.Count && i <= last; i++)
        {
            GetNearDots(dots[i], _neighbours);
            CheckIntersectionForDot(dots[i].Node, _neighbours);
        }
        _inBatch = false;
        UpdateEnemies();
    }

    /// <summary>
    /// Retests only the links between this node and the given neighbours. Links the route has taken
    /// out of _allPairs are not found, so they are logged and skipped.
    /// </summary>
    public void CheckIntersectionForDot(Node dot, List<Node> neighbours)
    {
        for (int i = 0; i < neighbours.Count; i++)
        {
            var pair = FindPair(dot, neighbours[i]);
            if (pair is null)
            {
                Log.Debug(MissingLinkLog);
                continue;
            }
            CheckWalls(pair);
            CheckEnemies(pair);
            pair.UpdateLineRenderer();
        }
        if (!_inBatch) UpdateEnemies();
    }

    /// <summary>
    /// The ends match in either order, because a dot may be the second end of one link and the
    /// first of the next.
    /// </summary>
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
        // Ends at the same spot on the floor give no direction to normalize, so such a link counts
        // as clear of walls.
        int hits = flat.LengthSquared() > 1e-10f
            ? Loop.Physics.CapsuleCastNonAlloc(p, p + Vector3.UnitY, WallCheckRadius, Vector3.Normalize(flat), results, v.Length(),
                GameLayers.WallLayer, QueryTriggerInteraction.Ignore)
            : 0;
        ClearResults(hits);

        int listed = -1;
        for (int i = 0; i < intersectedPairs.Count; i++)
            if (intersectedPairs[i].CheckPair(pair)) { listed = i; break; }
        // Acts only on a change, so repeated tests of a blocked link never list it twice, and a
        // link that comes clear leaves the list.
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
        // Cleared before the checks below, so a link with a lost end keeps no stale hits.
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
        int hits = Loop.Physics.CapsuleCastNonAlloc(c, c + Vector3.UnitY, radius, v / length, results, length,
            GameLayers.EnemiesLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < hits; i++)
        {
            var node = results[i].Collider?.Node;
            if (node is null || pair.CheckIntersectedEnemy(node)) continue;
            // The stored position lies on the link, not at the enemy; the route uses it as a stop.
            list.Add(new EnemyHit(ClosestPointOnLine(c, end, node.Position), node));
        }
        ClearResults(hits);
        // Order is by the enemies' own distance from the first end, and the route appends hits in
        // this order.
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
        // From (0,0,0) to (4,0,0), the point (1,0,3) projects to t = 1 and gives (1,0,0); a point
        // at x = 6 is clamped to the far end.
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
        // A crossing outranks any targets, and once the chain is used later tests leave Setup
        // alone.
        if (!_isUsed) Setup.Value = intersectedPairs.Count > 0 ? DotsSetup.Crossing
            : targetedEnemies.Count == 0 ? DotsSetup.NoTargets : DotsSetup.Ready;
        if (TargetsChanged()) AnnounceTargets();
    }

    /// <summary>
    /// Equal counts with no new member mean equal sets: {A, B} to {A, C} is caught by C.
    /// </summary>
    private bool TargetsChanged()
    {
        if (_previousTargets.Count != targetedEnemies.Count) return true;
        foreach (var node in targetedEnemies)
            if (!_previousTargets.Contains(node)) return true;
        return false;
    }

    /// <summary>
    /// The list handed to listeners is reused and refilled on the next change, so one that needs it
    /// later must copy it.
    /// </summary>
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
}
