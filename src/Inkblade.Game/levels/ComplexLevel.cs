using Inkblade.Engine.Core;

namespace Inkblade.Game.Levels;

/// <summary>Beside the <see cref="BaseLevel"/> of a chunk-built level: its stages and the chunks they came from.</summary>
public sealed class ComplexLevel : Component
{
    public List<BaseLevelStage> stages = new();

    private readonly List<LevelChunk> _chunks = new();

    public IReadOnlyList<BaseLevelStage> Stages => stages;

    /// <summary>The placed chunk copies, one per stage, in play order.</summary>
    public IReadOnlyList<LevelChunk> Chunks => _chunks;

    public void AddStage(BaseLevelStage newStage) => stages.Add(newStage);

    internal void AddChunk(LevelChunk chunk) => _chunks.Add(chunk);

    /// <summary>How many of the chunks the character has cleared in this attempt.</summary>
    public int ChunksCleared
    {
        get
        {
            var level = GetComponent<BaseLevel>();
            return level is null ? 0 : Math.Clamp(level.currentStageIndex, 0, stages.Count);
        }
    }
}
