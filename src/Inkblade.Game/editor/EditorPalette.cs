/*
 * Holds the fixed table that ties each entry kind to its template, default pose, colour and
 * picking traits, and answers lookups over it. Placeable filters the table for the palette's
 * buttons, Of goes from a kind to its row, and KindOfTemplate goes back from a template path to a
 * kind. All three scan the rows from the top, so row order is both palette order and match order.
 * The table is built once by the static initializers and is only read after that, so callers share
 * the same info objects.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Editor;

/// <summary>Every kind of entry the editor knows, in palette order, with the template it places.</summary>
public static class EditorPalette
{
    /// <summary>
    /// Must stay above Infos: static fields are initialized in the order they are written, so below
    /// the table it would still be a zero vector when the rows copy it, and those figures would
    /// lose their half turn.
    /// </summary>
    private static readonly Vector3 FacingHero = new(0, 180, 0);

    /// <summary>
    /// The traits steer code elsewhere. EditorPicking tests units, props and markers against
    /// Radius, sizes areas from the entry's scale instead, and skips Hidden shapes; Resizable
    /// decides whether EditorHandle offers a size grip. Rows below the blank line set Placeable to
    /// false, so they exist for lookups and drawing but get no palette button. A kind with no row
    /// here makes Of throw, so a new EntryKind needs a row, placed where its button should appear.
    /// </summary>
    private static readonly EntryKindInfo[] Infos =
    [
        new(EntryKind.Enemy, "ENEMY", "Templates/Units/Enemy", "enemy", Hex(0xE0504A), GlyphShape.Unit) { DefaultRotation = FacingHero, IsEnemy = true, Radius = 0.55f },
        new(EntryKind.Walker, "WALKER", "Templates/Units/Walker", "walker", Hex(0xE07A3A), GlyphShape.Unit) { DefaultRotation = FacingHero, IsEnemy = true, Radius = 0.55f },
        new(EntryKind.Runner, "RUNNER", "Templates/Units/Runner", "runner", Hex(0xC2366E), GlyphShape.Unit) { DefaultRotation = FacingHero, IsEnemy = true, Radius = 0.55f },
        new(EntryKind.Shooter, "SHOOTER", "Templates/Units/Shooter", "shooter", Hex(0x9C2F2F), GlyphShape.Unit) { DefaultRotation = new Vector3(0, 90, 0), IsEnemy = true, Radius = 0.55f, Resizable = true },
        new(EntryKind.Laser, "LASER", "Templates/Units/Laser", "laser", Hex(0xF01030), GlyphShape.Area) { DefaultScale = new Vector3(1, 1, 6), Height = 1.1f, Resizable = true },
        new(EntryKind.Bullet, "BULLET", "Templates/Units/Bullet", "bullet", Hex(0xFFB020), GlyphShape.Prop) { Height = 1.1f, DefaultRotation = FacingHero, Radius = 0.35f },
        new(EntryKind.Hostage, "HOSTAGE", "Templates/Units/Hostage", "hostage", Hex(0x4F8DF0), GlyphShape.Unit) { DefaultRotation = FacingHero, IsHostage = true, Radius = 0.5f },
        new(EntryKind.Wall, "WALL", "Templates/Arena/Wall", "wall", Hex(0x5B6473), GlyphShape.Area) { DefaultScale = new Vector3(4, 1, 0.5f), Resizable = true },
        new(EntryKind.Barrel, "BARREL", "Templates/Objects/ExplosiveBarrel", "barrel", Hex(0xD9332B), GlyphShape.Prop) { Radius = 0.5f, Activatable = true },
        new(EntryKind.FrozenCrate, "FROZEN CRATE", "Templates/Objects/FrozenCrate", "crate", Hex(0x8FD3E8), GlyphShape.Prop) { Height = 2.2f, Radius = 0.55f, Activatable = true },
        new(EntryKind.CrateTrap, "CRATE TRAP", "Templates/Objects/CrateOverBarrel", "trap", Hex(0x6FB6CC), GlyphShape.Prop) { Radius = 0.6f },
        new(EntryKind.LooseCrate, "LOOSE CRATE", "Templates/Objects/LooseCrate", "crate", Hex(0xB08452), GlyphShape.Prop) { Radius = 0.55f },
        new(EntryKind.Pit, "PIT", "Templates/Arena/Pit", "pit", Hex(0x262A33), GlyphShape.Area) { DefaultScale = new Vector3(3, 1, 2), Resizable = true },
        new(EntryKind.Hole, "HOLE", "Templates/Arena/Hole", "hole", Hex(0x101218), GlyphShape.Area) { DefaultScale = new Vector3(2.2f, 1, 2.2f), Resizable = true },
        new(EntryKind.Gem, "GEM", "Templates/Objects/Gem", "gem", Hex(0x3FD3B0), GlyphShape.Prop) { Radius = 0.4f, Rotatable = false },
        new(EntryKind.GemTrail, "GEM ROW", null, "gems", Hex(0x3FD3B0), GlyphShape.Marker) { Radius = 0.6f },
        new(EntryKind.Portal, "PORTAL PAIR", "Templates/Objects/PortalGate", "gate", Hex(0x9B6BFF), GlyphShape.Area) { DefaultScale = null, Radius = 1.2f },
        new(EntryKind.Wind, "WIND", "Templates/Objects/WindZone", "wind", Hex(0xBFE6FF), GlyphShape.Area) { DefaultScale = new Vector3(14, 1, 4), Resizable = true },
        new(EntryKind.SnapZone, "SNAP ZONE", "Templates/Objects/SnapPlate", "plate", Hex(0xFFD23F), GlyphShape.Area) { DefaultScale = new Vector3(1.4f, 1, 1.1f), Resizable = true },
        new(EntryKind.Dot, "DOT", "Templates/Dots/Dot", "dot", Hex(0xF4F4F4), GlyphShape.Prop) { Radius = 0.45f, Rotatable = false },
        new(EntryKind.Ground, "GROUND", "Templates/Arena/Ground", "ground", Hex(0xD8CFBF), GlyphShape.Area) { DefaultScale = new Vector3(14, 1, 30), Resizable = true, Rotatable = false },

        new(EntryKind.Hero, "HERO START", "Templates/Hero/Hero", "hero", Hex(0x2FB36B), GlyphShape.Unit) { Placeable = false, Deletable = false, Radius = 0.55f },
        new(EntryKind.CameraRig, "CAMERA", "Templates/Level/CameraRig", "rig", Hex(0x2B2D42), GlyphShape.Marker) { Placeable = false, Deletable = false, Rotatable = false, Radius = 0.8f },
        new(EntryKind.Floor, "DRAWING FLOOR", "Templates/Level/DrawingFloor", "floor", Hex(0x000000), GlyphShape.Hidden) { Placeable = false, Deletable = false },
        new(EntryKind.Waypoint, "WAYPOINT", null, "beacon", Hex(0xE07A3A), GlyphShape.Marker) { Placeable = false, Rotatable = false, Radius = 0.4f },
        new(EntryKind.StageCamera, "STAGE CAMERA", null, "stageCamera", Hex(0x2B2D42), GlyphShape.Marker) { Placeable = false, Deletable = false, Rotatable = false, Radius = 0.8f },
        new(EntryKind.StageStart, "STAGE START", null, "stageStart", Hex(0x1F8A50), GlyphShape.Marker) { Placeable = false, Deletable = false, Rotatable = false, Radius = 0.5f },
        new(EntryKind.StageFinish, "STAGE FINISH", null, "stageFinish", Hex(0x2FB36B), GlyphShape.Marker) { Placeable = false, Deletable = false, Rotatable = false, Radius = 0.5f },
        new(EntryKind.DotsChain, "DOTS CHAIN", null, "chain", Hex(0x000000), GlyphShape.Hidden) { Placeable = false, Deletable = false },
        new(EntryKind.NavMesh, "NAVIGATION", null, "nav", Hex(0x000000), GlyphShape.Hidden) { Placeable = false, Deletable = false },
        new(EntryKind.Other, "OBJECT", null, "node", Hex(0x9AA0A8), GlyphShape.Marker) { Placeable = false, Rotatable = false, Radius = 0.4f },
    ];

    /// <summary>The kinds a designer places from the palette, in its order.</summary>
    public static IEnumerable<EntryKindInfo> Placeable
    {
        // Runs lazily: each enumeration walks the table again, and nothing is stored. EditorUi
        // enumerates it once, while building its buttons.
        get
        {
            // Skips rows without reordering the rest, so moving a placeable row in the table moves
            // its button.
            foreach (var info in Infos)
                if (info.Placeable) yield return info;
        }
    }

    /// <summary>
    /// The row for a kind. The scan is linear, which is cheap for a table this short, and the first
    /// match would win if a kind were listed twice.
    /// </summary>
    public static EntryKindInfo Of(EntryKind kind)
    {
        foreach (var info in Infos)
            if (info.Kind == kind) return info;
        // Failing here names the kind that has no row, rather than handing a null to callers that
        // read its traits straight away.
        throw new ArgumentOutOfRangeException(nameof(kind), kind, "no palette entry");
    }

    /// <summary>The kind a template places, or none for a template the editor does not know.</summary>
    public static EntryKind? KindOfTemplate(string template)
    {
        // The comparison is exact, including case and the folder part: "Templates/Arena/Wall"
        // gives Wall, while "Wall" alone gives nothing. Rows with a null template, such as
        // WAYPOINT, cannot match a real path.
        foreach (var info in Infos)
            if (info.Template == template) return info.Kind;
        // An unknown template is an ordinary answer here, unlike an unknown kind in Of, so the
        // caller has to handle null.
        return null;
    }

    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1; bits above the lowest 24 are masked
    /// away. For 0xE0504A the bytes are 224, 80 and 74, giving about 0.88, 0.31 and 0.29.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
