namespace Inkblade.Game.Editor;

/// <summary>How an entry looks from above in the editor, and so how a click finds it.</summary>
public enum GlyphShape
{
    /// <summary>A figure on a disc with a nose showing where it faces.</summary>
    Unit,

    /// <summary>A flat marker: a point the level names (stage points, waypoints).</summary>
    Marker,

    /// <summary>A box seen from above, sized by the entry's scale (walls, pits, zones, the ground).</summary>
    Area,

    /// <summary>A small solid thing at a point (barrels, crates, gems, bullets, dots).</summary>
    Prop,

    /// <summary>Not drawn (the drawing floor, the navigation grid, a dots chain's holder).</summary>
    Hidden,
}
