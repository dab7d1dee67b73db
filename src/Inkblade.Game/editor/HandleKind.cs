namespace Inkblade.Game.Editor;

/// <summary>A grip on the selection that sizes something instead of moving it.</summary>
public enum HandleKind
{
    /// <summary>An area's corner: drags its width and depth, the centre staying put.</summary>
    Size,

    /// <summary>The end of a beam: drags its length.</summary>
    Length,

    /// <summary>A stage's camera limits, the corner at their smallest x and z.</summary>
    EdgeMin,

    /// <summary>A stage's camera limits, the corner at their largest x and z.</summary>
    EdgeMax,
}
