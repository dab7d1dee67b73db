namespace Inkblade.Game.Editor;

/// <summary>
/// One stage as the editor holds it: the ids of its camera point and of the hero's way in, its camera limits.
/// Its enemies and hostages are the entries whose <see cref="LevelEntry.Stage"/> is this stage's index.
/// </summary>
public sealed record LevelStage(string CameraId, string StartId, string FinishId)
{
    /// <summary>Camera limits; none keeps those of the stage before.</summary>
    public StageEdges? Edges { get; init; }

    /// <summary>The stage record's other members as written.</summary>
    public string Extra { get; init; } = "{}";

    public bool SameContent(LevelStage other) =>
        CameraId == other.CameraId && StartId == other.StartId && FinishId == other.FinishId && Edges == other.Edges
        && JsonText.SameJson(Extra, other.Extra);
}
