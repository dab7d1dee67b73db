/*
 * Plain data with no behaviour of its own. LevelChunk.GetStage fills it through the long
 * constructor, and LevelCreator hands the same instance to both the BaseLevel and the
 * ComplexLevel.
 */
using Inkblade.Engine.Core;
using Inkblade.Game.Control;
using Inkblade.Game.Units;

namespace Inkblade.Game.Levels;

/// <summary>One stage of a level: its camera point, units and the character's way in.</summary>
public sealed class BaseLevelStage
{
    public Node? stageCameraPosition;
    public List<SimpleEnemy> stageEnemies = new();
    public List<Hostage> stageHostages = new();
    public Node? stageCharacterStart;
    public Node? stageCharacterFinish;
    public EdgeCameraPosition? edgeCameraPosition;

    public BaseLevelStage() { }

    public BaseLevelStage(Node? stageCameraPosition, List<SimpleEnemy> stageEnemies, List<Hostage> stageHostages,
        Node? stageCharacterStart, Node? stageCharacterFinish, EdgeCameraPosition? edgeCameraPosition)
    {
        this.stageCameraPosition = stageCameraPosition;
        // Both lists are kept by reference, not copied: when LevelCheck drops a repeated enemy
        // here, it leaves the chunk's own list too.
        this.stageEnemies = stageEnemies;
        this.stageHostages = stageHostages;
        this.stageCharacterStart = stageCharacterStart;
        this.stageCharacterFinish = stageCharacterFinish;
        this.edgeCameraPosition = edgeCameraPosition;
    }
}
