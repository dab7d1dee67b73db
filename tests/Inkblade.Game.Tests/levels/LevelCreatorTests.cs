/*
 * Checks how LevelCreator builds a level out of chunk templates: their places along z, the random
 * choice from the pool and the stages that result. Most tests build a small pool with Creator,
 * which writes chunk files to a scratch folder and loads them as templates; the last uses the
 * shipped pool of EndlessLevels. Random draws go through GameRandom, so tests seed it before
 * drawing to make each run repeatable.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Levels;

public class LevelCreatorTests
{
    /// <summary>Chunk templates A…E written to a scratch content folder: empty chunks of the given lengths.</summary>
    private static LevelCreator Creator(TestHost t, params float?[] sizes)
    {
        var root = t.Scratch("content");
        Directory.CreateDirectory(Path.Combine(root, "Templates", "Chunks"));
        // Must be set before the Template.Load calls below, which look up their paths under it.
        GameLoop.Current.Application.ContentPath = root;
        var creator = new LevelCreator();
        for (int i = 0; i < sizes.Length; i++)
        {
            string name = ((char)('A' + i)).ToString();
            // A null size leaves the field out, so the chunk keeps its default length of 10. The
            // invariant culture keeps a decimal point in the number; a comma would break the JSON.
            string fields = sizes[i] is float s ? $"\"levelSize\": {s.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "";
            File.WriteAllText(Path.Combine(root, "Templates", "Chunks", name + ".json"),
                $$"""{ "name": "{{name}}", "components": [ { "type": "LevelChunk", "fields": { {{fields}} } } ] }""");
            creator.levelPool.Add(Template.Load("Templates/Chunks/" + name));
        }
        return creator;
    }

    /// <summary>
    /// Reduces the chunks to name and z. These records compare by value, so lists from two
    /// separately built levels can be checked for equality.
    /// </summary>
    private static List<ComplexLevelChunkView> Chunks(BaseLevel level) =>
        level.GetComponent<ComplexLevel>()!.Chunks.Select(c => new ComplexLevelChunkView(c.Node.Name, c.Node.Position.Z)).ToList();

    private sealed record ComplexLevelChunkView(string Name, float Z);

    [Fact]
    public void ChunksLieOneBehindAnotherAlongZWithTheGapBetween()
    {
        using var t = new TestHost();
        var creator = Creator(t, null, 20f, null);

        // Each chunk starts at the previous start plus that chunk's length plus the gap: B at 0 +
        // 10 + 15 = 25, C at 25 + 20 + 15 = 60.
        var level = creator.CreateLevel(creator.levelPool);

        // Sizes 10 (default), 20 and 10 with the gap of 15.
        Assert.Equal([new("A", 0f), new("B", 25f), new("C", 60f)], Chunks(level));
        Assert.Equal(3, level.currentStages.Count);
        Assert.All(level.GetComponent<ComplexLevel>()!.Chunks, c => Assert.Same(level.Node, c.Node.Parent));
    }

    [Fact]
    public void EnoughChunksAreDrawnWithoutRepeatsInPoolOrderAndTooFewWithRepeats()
    {
        using var t = new TestHost();
        var five = Creator(t, null, null, null, null, null);
        for (int seed = 1; seed <= 20; seed++)
        {
            GameRandom.Seed(seed);
            var names = Chunks(five.CreateLevel(3)).Select(c => c.Name).ToList();
            Assert.Equal(3, names.Distinct().Count());
            // The letters follow the pool order, so sorted names mean that the draw kept that
            // order.
            Assert.Equal(names.OrderBy(n => n), names);
            // This is a new draw and may pick other chunks, but all have the default length, so
            // the places are the same.
            Assert.Equal([0f, 25f, 50f], Chunks(five.CreateLevel(3)).Select(c => c.Z));
        }

        // Four chunks from a pool of two can't be drawn without repeats, so the creator has to
        // allow them. Over the ten seeds both templates must turn up.
        var two = new LevelCreator { levelPool = five.levelPool.Take(2).ToList() };
        var drawn = new HashSet<string>();
        for (int seed = 1; seed <= 10; seed++)
        {
            GameRandom.Seed(seed);
            var names = Chunks(two.CreateLevel(4)).Select(c => c.Name).ToList();
            Assert.Equal(4, names.Count);
            drawn.UnionWith(names);
        }
        Assert.Equal(["A", "B"], drawn.Order());
    }

    [Fact]
    public void NoChunksGiveAnEmptyLevelAndTheSameSeedTheSameChunks()
    {
        using var t = new TestHost();
        var creator = Creator(t, null, null, null, null, null);

        var empty = creator.CreateLevel(0);
        Assert.Equal(LevelCreator.LevelName, empty.Node.Name);
        Assert.Empty(empty.currentStages);

        GameRandom.Seed(42);
        var first = Chunks(creator.CreateLevel(2));
        // Seeded again because the first level used up random numbers; without this the second
        // draw would go on from a later state.
        GameRandom.Seed(42);
        Assert.Equal(first, Chunks(creator.CreateLevel(2)));
    }

    /// <summary>
    /// The rows run from taking the whole list down to zero and a negative count, which both give
    /// an empty result.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(4, 1)]
    [InlineData(3, 0)]
    [InlineData(3, -1)]
    public void SelectionSamplingTakesExactlyTheNumberAskedInListOrder(int n, int k)
    {
        using var t = new TestHost();
        var list = Enumerable.Range(0, n).ToList();
        for (int seed = 1; seed <= 50; seed++)
        {
            GameRandom.Seed(seed);
            var picked = LevelCreator.GetRandomElementsFromList(list, k);
            Assert.Equal(Math.Max(0, k), picked.Count);
            // The list holds 0 to n - 1 in rising order, so a sorted pick is one in list order.
            // Distinct keeps the order too, so the next check fails only on a repeat.
            Assert.Equal(picked.Order(), picked);
            Assert.Equal(picked.Distinct(), picked);
        }
    }

    [Fact]
    public void EachStageIsTheStageOfItsPlacedCopyWithTheCopysUnitsAndPoints()
    {
        using var t = new TestHost();
        var creator = EndlessLevels.Instance.levelCreator;
        var hostage = creator.levelPool.First(p => p!.Name == "Hostage")!;
        var duo = creator.levelPool.First(p => p!.Name == "Duo")!;

        // "Hostage" is placed second on purpose: its offset from the origin tells the placed copy
        // apart from the template's own positions.
        var level = creator.CreateLevel([duo, hostage]);

        var second = level.currentStages[1];
        var copy = level.GetComponent<ComplexLevel>()!.Chunks[1];
        Assert.Equal(2, second.stageEnemies.Count);
        // The units must hang under the placed copy's node, which shows that the stage refers to
        // the copy and not to the template.
        Assert.All(second.stageEnemies, e => Assert.Same(copy.Node, e.Node.Parent));
        Assert.Same(copy.Node, Assert.Single(second.stageHostages).Node.Parent);
        // Duo is 25 long and the gap 15: the second chunk starts at 40, its camera point 13 into it.
        Assert.Equal(new Vector3(0, 0, 53), second.stageCameraPosition!.Position);
        // The camera's far z edge lies 1.5 beyond the camera point, so it must have moved along
        // with the chunk.
        Assert.Equal(53.0f + 1.5f, second.edgeCameraPosition!.ZMaxEdge.Z, 3);
        // The hero, its floor and the camera start at the first stage.
        Assert.Equal(level.currentStages[0].stageCharacterFinish!.Position, level.Character!.Node.Position);
        Assert.Equal(level.currentStages[0].stageCameraPosition!.Position, level.CameraBehaviour!.Node.Position);
    }
}
