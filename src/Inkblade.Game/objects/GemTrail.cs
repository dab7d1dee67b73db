using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Game.Core;

namespace Inkblade.Game.Objects;

/// <summary>
/// Lays a row of gems along a line of points (in its own space), evenly spaced, when the level is built, so a
/// designer writes one trail instead of every gem.
/// </summary>
public sealed class GemTrail : Component
{
    public Template? gemTemplate;
    /// <summary>The corners of the trail, local to this node; a single point places a single gem.</summary>
    public List<Vector3> points = new();
    public float spacing = 1.2f;

    private readonly List<Gem> _gems = new();

    public IReadOnlyList<Gem> Gems => _gems;

    protected override void Awake()
    {
        if (gemTemplate is null || points.Count == 0) return;
        if (points.Count == 1 || spacing <= 0f)
        {
            foreach (var p in points) Place(p);
            return;
        }
        Place(points[0]);
        float carried = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            float length = Vector3.Distance(a, b);
            float along = spacing - carried;
            for (; along <= length + 1e-4f; along += spacing) Place(Vector3.Lerp(a, b, along / length));
            carried = length - (along - spacing);
        }
    }

    private void Place(Vector3 local)
    {
        var gem = CreateGem(gemTemplate!);
        if (gem is null) return;
        gem.Node.LocalPosition = local;
        _gems.Add(gem);
    }

    // The one place a trail makes a gem: from its pool, where the gems of the level before went back. The gems
    // are taken while the level is built, not during play, so the trail asks for no warm-up.
    private Gem? CreateGem(Template template) => ObjectCreator.CreateObject<Gem>(template, Node, true, true);
}
