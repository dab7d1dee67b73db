/*
 * Holds the shipped catalogue to its design rules by reading the level files themselves. Catalogue
 * takes the level descriptions from LevelManager and has Walk parse each level's JSON, following
 * placed templates into their own files. The resulting Level records carry the templates found and
 * the declared stage count, from which HeldIdeas derives what the level teaches. The tests then
 * compare that with the ideas, names and notes written in the descriptions, and with the template
 * files on disk.
 */
using System.Text.Json;
using Inkblade.Engine.Hosting;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Levels;

/// <summary>
/// The rules the shipped catalogue is designed to: every level named and explained, its ideas what it holds, a new
/// idea brought in alone and often, every enemy kind and object used more than once, levels of one to three stages.
/// </summary>
public class CatalogueDesignTests
{
    // What a level holding this template teaches; "stages" and "redraw" are told otherwise.
    private static readonly Dictionary<string, string> IdeaOfTemplate = new()
    {
        ["Templates/Units/Hostage"] = "hostages",
        ["Templates/Arena/Wall"] = "walls",
        ["Templates/Objects/ExplosiveBarrel"] = "barrels",
        ["Templates/Objects/FrozenCrate"] = "frozen",
        ["Templates/Objects/Gem"] = "gems",
        ["Templates/Units/Walker"] = "walkers",
        ["Templates/Units/Runner"] = "runners",
        ["Templates/Units/Shooter"] = "lasers",
        ["Templates/Units/Bullet"] = "bullets",
        ["Templates/Arena/Pit"] = "pits",
        ["Templates/Arena/Hole"] = "holes",
        ["Templates/Dots/Dot"] = "dots",
        ["Templates/Objects/PortalGate"] = "portals",
        ["Templates/Objects/WindZone"] = "wind",
        ["Templates/Objects/SnapPlate"] = "snap",
    };

    // Templates under the level-piece folders that are not pieces a level places: a unit's bubble, the interface's gem label and icon, the floor.
    private static readonly HashSet<string> NotLevelPieces = new()
    {
        "Templates/Units/SpeechBubble", "Templates/Objects/GemRewardLabel", "Templates/Objects/GemIcon", "Templates/Arena/Ground",
    };

    /// <summary>
    /// Their files become piece names such as "Templates/Units/Shooter", the same form in which
    /// Walk collects placed templates, so the two can be compared as strings.
    /// </summary>
    private static readonly string[] PieceFolders = { "Templates/Units", "Templates/Objects", "Templates/Arena", "Templates/Dots" };

    /// <summary>
    /// Templates includes those reached through other templates. Stages is 0 when the level's file
    /// declares no stage array.
    /// </summary>
    private sealed record Level(BaseLevelDescription Description, HashSet<string> Templates, int Stages)
    {
        public string Name => Description.AssetName;

        /// <summary>
        /// A template without an entry in IdeaOfTemplate adds nothing, and several that share an
        /// idea add it once. A single stage is no idea of its own, so "stages" counts from two
        /// upwards.
        /// </summary>
        public HashSet<string> HeldIdeas()
        {
            var ideas = new HashSet<string>();
            foreach (var t in Templates)
                if (IdeaOfTemplate.TryGetValue(t, out var idea)) ideas.Add(idea);
            if (Stages > 1) ideas.Add("stages");
            return ideas;
        }
    }

    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The host lives only as long as this method. The returned records are used after it is
    /// disposed, so a test that also needs LevelIdeas opens a host of its own, after this call has
    /// returned.
    /// </summary>
    private static List<Level> Catalogue()
    {
        using var t = new TestHost();
        var content = HostOptions.DefaultContentRoot();
        var levels = new List<Level>();
        foreach (var d in LevelManager.Instance.LevelsDataBase!.dataBase.Levels)
        {
            Assert.NotNull(d.levelLink);
            var used = new HashSet<string>();
            // Both sets start empty for each level, so nothing found in one level counts for
            // another.
            int stages = Walk(content, d.levelLink!.Path, used, new HashSet<string>());
            levels.Add(new Level(d, used, stages));
        }
        return levels;
    }

    // Every template placed in the file, through the templates it places in turn (and gem trails' gems); returns
    // the number of stages its level declares.
    private static int Walk(string content, string path, HashSet<string> used, HashSet<string> open)
    {
        // The open set holds the paths now being walked, from the level down to here. A template
        // that places itself, directly or through others, is stopped by it instead of recursing
        // for ever.
        if (!open.Add(path)) return 0;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, path + ".json")), Json);
        int stages = 0;
        void Visit(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) Visit(item);
                return;
            }
            if (e.ValueKind != JsonValueKind.Object) return;
            foreach (var p in e.EnumerateObject())
            {
                // The nested call's stage count is dropped: only a "currentStages" array in the
                // level's own file counts for the level.
                if ((p.Name == "template" || p.Name == "gemTemplate") && p.Value.ValueKind == JsonValueKind.String)
                {
                    var placed = p.Value.GetString()!;
                    used.Add(placed);
                    Walk(content, placed, used, open);
                }
                else if (p.Name == "currentStages" && p.Value.ValueKind == JsonValueKind.Array) stages = p.Value.GetArrayLength();
                // Values are visited whatever their property name, since placements can sit at any
                // depth. Strings and numbers end at the kind check.
                Visit(p.Value);
            }
        }
        Visit(doc.RootElement);
        // Taking the path off again lets it be walked when it is placed a second time elsewhere;
        // only a path still being walked is refused.
        open.Remove(path);
        return stages;
    }

    [Fact]
    public void EveryLevelHasANameANoteAndIdeasThatHaveHints()
    {
        var levels = Catalogue();
        using var t = new TestHost();
        var known = LevelIdeas.Instance;
        foreach (var level in levels)
        {
            var d = level.Description;
            Assert.False(string.IsNullOrWhiteSpace(d.levelName), $"{level.Name} has no name");
            Assert.False(string.IsNullOrWhiteSpace(d.note), $"{level.Name} has no designer's note");
            // An idea listed twice would make the distinct count smaller than the full one.
            Assert.Equal(d.ideas.Count, d.ideas.Distinct().Count());
            foreach (var id in d.ideas)
                Assert.False(string.IsNullOrWhiteSpace(known.Find(id)?.hint), $"{level.Name}: the idea \"{id}\" has no hint");
        }
        // Names that differ only in case count as the same name.
        var names = levels.Select(l => l.Description.levelName).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void ALevelsIdeasAreWhatItHoldsAndEachNewOneComesAloneAndOften()
    {
        var seen = new HashSet<string>();
        // Counted from 1 like the level numbers in the message; 0 means no new idea has come yet.
        int lastNew = 0;
        var levels = Catalogue();
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var listed = level.Description.ideas;
            var held = level.HeldIdeas();
            foreach (var idea in held) Assert.True(listed.Contains(idea), $"{level.Name} holds {idea} but does not list it");
            // "redraw" is let through because no template stands for it, so HeldIdeas can't report
            // it.
            foreach (var idea in listed)
                Assert.True(held.Contains(idea) || idea == "redraw", $"{level.Name} lists {idea} but holds none of it");

            // The seen set is extended only at the end of the pass, so here it holds the ideas of
            // earlier levels alone.
            var fresh = listed.Where(idea => !seen.Contains(idea)).ToList();
            Assert.True(fresh.Count <= 1, $"{level.Name} brings in {string.Join(", ", fresh)} at once");
            if (fresh.Count == 1)
            {
                // The hint the player sees is that of the first idea not met yet.
                Assert.Equal(fresh[0], listed[0]);
                // At most two levels may pass between new ideas. After one in level 2, level 5
                // gives 5 - 2 = 3 and passes, while level 6 gives 4 and fails. The gap is measured
                // when a new idea arrives, so levels after the last one are not limited.
                Assert.True(i + 1 - lastNew <= 3, $"{level.Name} (level {i + 1}): three levels went by without a new idea");
                lastNew = i + 1;
            }
            seen.UnionWith(listed);
        }
        using var t = new TestHost();
        // Everything the game can teach is taught.
        Assert.Equal(LevelIdeas.Instance.ideas.Select(i => i.id).OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Fact]
    public void EveryEnemyKindAndLevelObjectIsUsedInAtLeastTwoLevelsAndStagesRunFromOneToThree()
    {
        var levels = Catalogue();
        var content = HostOptions.DefaultContentRoot();
        // GetFiles looks only at the top of each folder. A new template file there must be placed
        // in two levels or be named in NotLevelPieces.
        var pieces = PieceFolders
            .SelectMany(folder => Directory.GetFiles(Path.Combine(content, folder), "*.json")
                .Select(f => folder + "/" + Path.GetFileNameWithoutExtension(f)))
            .Where(p => !NotLevelPieces.Contains(p))
            .ToList();
        // A known piece must be in the list, or an empty listing would let the loop below pass
        // without checking anything.
        Assert.Contains("Templates/Units/Shooter", pieces);
        foreach (var piece in pieces)
        {
            var users = levels.Where(l => l.Templates.Contains(piece)).Select(l => l.Name).ToList();
            Assert.True(users.Count >= 2, $"{piece} is used by {users.Count} level(s): {string.Join(", ", users)}");
        }
        // A level that declares no stages has a count of 0 and is taken as one stage. The sorted
        // distinct counts must be exactly 1, 2 and 3, so each has to occur and no other may.
        var stageCounts = levels.Select(l => Math.Max(1, l.Stages)).Distinct().OrderBy(n => n);
        Assert.Equal(new[] { 1, 2, 3 }, stageCounts);
    }
}
