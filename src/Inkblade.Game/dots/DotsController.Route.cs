using Inkblade.Engine.Core;

namespace Inkblade.Game.Dots;

// The route the hero runs, taken from the chain.
public partial class DotsController
{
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
