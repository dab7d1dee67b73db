using Inkblade.Engine.Core;
using Inkblade.Game.Control;
using Inkblade.Game.Units;

namespace Inkblade.Game.Levels;

/// <summary>
/// The root of a designer-made piece of arena that carries what one stage needs: its units, the character's way
/// in, the camera point and edges. A chunk-built level lays chunks out one behind another along z.
/// </summary>
public sealed class LevelChunk : Component
{
    public List<SimpleEnemy> enemiesList = new();
    public List<Hostage> hostageList = new();
    public Node? initialCharacterPosition;
    public Node? runCharacterPosition;
    public Node? cameraPosition;
    public EdgeCameraPosition? cameraEdgeCameraPosition;

    /// <summary>The chunk's length along z, in world units.</summary>
    public float levelSize = 10f;

    public Node? InitialCharacterPosition => initialCharacterPosition;
    public Node? RunCharacterPosition => runCharacterPosition;
    public float LevelSize => levelSize;

    /// <summary>A stage of this chunk; it shares the chunk's unit lists, so units that fall leave both.</summary>
    public BaseLevelStage GetStage() =>
        new(cameraPosition, enemiesList, hostageList, initialCharacterPosition, runCharacterPosition, cameraEdgeCameraPosition);
}
