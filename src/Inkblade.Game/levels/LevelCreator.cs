using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Util;

namespace Inkblade.Game.Levels;

/// <summary>
/// Builds a staged level at run time: picks chunk templates, lays the copies out one behind another along world z
/// with a gap between them, and makes each a stage of a new level. Every draw comes from the seeded generator.
/// </summary>
public sealed class LevelCreator
{
    public const string LevelName = "ComplexLevel";

    /// <summary>Chunk templates to choose from; each root carries a <see cref="LevelChunk"/>.</summary>
    public List<Template?> levelPool = new();

    /// <summary>Empty space between consecutive chunks, in world units.</summary>
    public float gapBetweenLevels = 15f;

    /// <summary>
    /// What every chunk-built level shares: the hero, the camera rig and the drawing floor. Without one the level
    /// holds only its chunks.
    /// </summary>
    public Template? levelBase;

    /// <summary>A level of <paramref name="chunksCount"/> chunks: distinct and in pool order when the pool has enough, else drawn with repeats.</summary>
    public BaseLevel CreateLevel(int chunksCount)
    {
        var chosen = new List<Template?>();
        ChooseChunks(chunksCount, chosen);
        return CreateLevel(chosen);
    }

    /// <summary>Fills <paramref name="chosen"/> with the chunk templates of a new level.</summary>
    public void ChooseChunks(int chunksCount, List<Template?> chosen)
    {
        chosen.Clear();
        if (chunksCount <= 0) return;
        if (levelPool.Count < chunksCount)
        {
            for (int i = 0; i < chunksCount; i++)
            {
                var pick = levelPool.RandomObject();
                if (pick is not null) chosen.Add(pick);
            }
            return;
        }
        chosen.AddRange(GetRandomElementsFromList(levelPool, chunksCount));
    }

    /// <summary>A level of exactly these chunks, in this order (a restart builds the same level again).</summary>
    public BaseLevel CreateLevel(IReadOnlyList<Template?> chunks)
    {
        // Built inactive, so the level wakes once with its character, camera and floor in place.
        var root = new Node(LevelName, active: false);
        var level = root.AddComponent<BaseLevel>();
        var complex = root.AddComponent<ComplexLevel>();

        if (levelBase is not null && ObjectCreator.CreateObject(levelBase, root, false, true) is { } shared)
        {
            level.character = shared.GetComponentInChildren<MainCharacter>(includeInactive: true);
            level.cameraBehaviour = shared.GetComponentInChildren<CameraBehaviour>(includeInactive: true);
        }

        float offset = 0f;
        for (int i = 0; i < chunks.Count; i++)
        {
            var copy = ObjectCreator.CreateObject(chunks[i], root, false, true);
            if (copy is null) continue;
            var chunk = copy.GetComponent<LevelChunk>();
            if (chunk is null)
            {
                Log.Warning($"-----[WARNING] {chunks[i]}: a level chunk needs a LevelChunk at its root; left out");
                EngineObject.Destroy(copy);
                continue;
            }
            copy.Position += new Vector3(0f, 0f, offset);
            // The stage refers to this copy's units and points: the template's are never live.
            var stage = chunk.GetStage();
            level.AddStage(stage);
            complex.AddStage(stage);
            complex.AddChunk(chunk);
            offset += chunk.LevelSize + gapBetweenLevels;
        }

        PlaceAtFirstChunk(level, complex);
        root.SetActive(true);
        return level;
    }

    /// <summary>
    /// Selection sampling that keeps the list order: at index i, with s already taken, take the element with
    /// probability (k − s) / (n − i). Exactly k are taken when k ≤ n, none when k ≤ 0.
    /// </summary>
    public static List<T> GetRandomElementsFromList<T>(IReadOnlyList<T> list, int chunksCount)
    {
        var result = new List<T>();
        int n = list.Count;
        for (int i = 0; i < n && result.Count < chunksCount; i++)
        {
            int needed = chunksCount - result.Count;
            // When every remaining element is needed it is taken outright: a draw of exactly 1 would skip it.
            if (needed >= n - i || GameRandom.Value < needed / (float)(n - i)) result.Add(list[i]);
        }
        return result;
    }

    // The first stage is played where the character stands: put it, and the floor it draws on, at that stage's finish.
    private static void PlaceAtFirstChunk(BaseLevel level, ComplexLevel complex)
    {
        if (complex.Chunks.Count == 0) return;
        var first = complex.Chunks[0];
        var spot = first.RunCharacterPosition ?? first.InitialCharacterPosition;
        if (spot is null) return;
        var position = spot.Position;
        if (level.character is { } hero) hero.Node.Position = position;
        // The camera starts at the point it will follow, rather than panning there from the origin.
        if (level.cameraBehaviour is { } rig && first.cameraPosition is { } cameraPoint) rig.Node.Position = cameraPoint.Position;
        var floor = level.Node.GetComponentInChildren<DrawingFloor>(includeInactive: true);
        if (floor is not null) floor.Node.Position = position;
    }
}
