using Inkblade.Engine.Core;
using Inkblade.Game.Units;

namespace Inkblade.Game.Levels;

/// <summary>
/// What a freshly built level must hold to be played to its end: a hero, and stages whose enemies can all fall.
/// An enemy listed twice (or in two stages) would leave its stage waiting for a death that never comes; the
/// extra entry is dropped with an error naming the file and the JSON path.
/// </summary>
public static class LevelCheck
{
    /// <summary>How far from the origin anything of a level may stand: arenas are tens of units across.</summary>
    public const float MaxSpan = 10_000f;

    /// <summary>False (with the reason logged) when the level cannot be played; repairs what it can.</summary>
    public static bool IsPlayable(BaseLevel level, string file, LevelKind kind)
    {
        string fields = $"$.components[{IndexOf(level)}].fields";
        if (FarOut(level.Node) is { } far)
        {
            Log.Error($"{file}: '{PathOf(far, level.Node)}' stands at {far.Position}, outside the ±{MaxSpan:0} units a level may span");
            return false;
        }
        if (!level.character.IsAlive())
        {
            Log.Error($"{file}: {fields}.character: expected a \"#id\" reference to the level's hero (a MainCharacter), got none");
            return false;
        }
        // How the level is played must be in it: the chain of a dots level, or a floor to draw on (a dots entry
        // without its chain is reported when its kind is set, and is drawn on instead).
        if (!level.floor.IsAlive() && !(kind == LevelKind.Dots && level.dotsController.IsAlive()))
        {
            Log.Error($"{file}: $: expected a DrawingFloor to draw on{(kind == LevelKind.Dots ? " or a DotsController" : "")}, found none");
            return false;
        }
        for (int s = 0; s < level.currentStages.Count; s++)
        {
            var stage = level.currentStages[s];
            if (stage is null)
            {
                Log.Error($"{file}: {fields}.currentStages[{s}]: expected a stage, got null");
                return false;
            }
            string at = $"{fields}.currentStages[{s}]";
            var enemies = stage.stageEnemies ??= new();
            for (int k = enemies.Count - 1; k >= 0; k--)
            {
                // Walked from the end so the message names the later listing, which is the one dropped.
                var earlier = enemies[k].IsAlive() ? FirstListing(level, enemies[k], s, k) : null;
                if (enemies[k].IsAlive() && earlier is null) continue;
                var problem = earlier is not null
                    ? $"\"{enemies[k].Node.Name}\" is already listed at {earlier}; a stage waits for every listed enemy to fall, so the repeat is dropped"
                    : "expected a \"#id\" reference to an enemy, got none; dropped";
                Log.Error($"{file}: {at}.stageEnemies[{k}]: {problem}");
                enemies.RemoveAt(k);
            }
            var hostages = stage.stageHostages ??= new();
            for (int k = hostages.Count - 1; k >= 0; k--)
            {
                if (hostages[k].IsAlive() && hostages.IndexOf(hostages[k]) == k) continue;
                Log.Error($"{file}: {at}.stageHostages[{k}]: {(hostages[k].IsAlive() ? $"\"{hostages[k].Node.Name}\" is listed twice; dropped" : "expected a \"#id\" reference to a hostage, got none; dropped")}");
                hostages.RemoveAt(k);
            }
        }
        return true;
    }

    // Where the enemy is listed before (stage s, entry k), as a JSON path under the stages; none when this is its first listing.
    private static string? FirstListing(BaseLevel level, SimpleEnemy enemy, int s, int k)
    {
        for (int i = 0; i <= s; i++)
        {
            var list = level.currentStages[i]?.stageEnemies;
            if (list is null) continue;
            int end = i == s ? k : list.Count;
            for (int j = 0; j < end; j++)
                if (ReferenceEquals(list[j], enemy)) return $"currentStages[{i}].stageEnemies[{j}]";
        }
        return null;
    }

    // The first node placed out of all reason (a stray 1e9, an overflow): nothing could be played there.
    private static Node? FarOut(Node node)
    {
        var p = node.Position;
        if (!(MathF.Abs(p.X) <= MaxSpan && MathF.Abs(p.Y) <= MaxSpan && MathF.Abs(p.Z) <= MaxSpan)) return node;
        foreach (var child in node.Children)
            if (FarOut(child) is { } far) return far;
        return null;
    }

    private static string PathOf(Node node, Node root)
    {
        var names = new List<string>();
        for (var n = node; n is not null && !ReferenceEquals(n, root); n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return names.Count == 0 ? root.Name : string.Join('/', names);
    }

    private static int IndexOf(Component c)
    {
        var list = c.Node.Components;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return i;
        return 0;
    }
}
