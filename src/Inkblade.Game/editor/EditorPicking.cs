using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Editor;

/// <summary>
/// Which entry a click on the ground means: points and figures before the areas they stand in, the smaller
/// area before the larger, and the ground itself only near its edge, so a click on open floor picks nothing.
/// </summary>
public static class EditorPicking
{
    /// <summary>How far from its edge the ground is picked, world units.</summary>
    public const float GroundEdgeBand = 0.8f;

    public static int Pick(LevelDocument doc, Vector3 at, float slack)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        foreach (var e in doc.Entries)
        {
            float score = Score(doc, e, at, slack);
            if (score < bestScore)
            {
                bestScore = score;
                best = e.Key;
            }
        }
        return best;
    }

    /// <summary>The grip under the point, if any.</summary>
    public static EditorHandle? PickHandle(IReadOnlyList<EditorHandle> handles, Vector3 at, float slack)
    {
        EditorHandle? best = null;
        float bestDistance = 0.45f + slack;
        foreach (var h in handles)
        {
            float d = Flat(h.Position - at).Length();
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = h;
            }
        }
        return best;
    }

    // Lower is a better match; MaxValue is no match. Points score by distance, areas by their size after them.
    private static float Score(LevelDocument doc, LevelEntry e, Vector3 at, float slack)
    {
        var info = e.Info;
        var offset = Flat(at - e.WorldPosition);
        switch (info.Shape)
        {
            case GlyphShape.Hidden:
                return float.MaxValue;
            case GlyphShape.Unit or GlyphShape.Marker or GlyphShape.Prop:
                float d = offset.Length();
                return d <= info.Radius + slack ? d : float.MaxValue;
        }
        var local = Vector3.Transform(offset, Quaternion.Inverse(Rotations.Euler(0, e.Yaw, 0)));
        var size = AreaSize(e);
        float hx = size.X * 0.5f + slack, hz = size.Y * 0.5f + slack;
        var centre = e.Kind is EntryKind.Laser ? new Vector2(0, size.Y * 0.5f) : Vector2.Zero;
        float lx = local.X - centre.X, lz = local.Z - centre.Y;
        if (MathF.Abs(lx) > hx || MathF.Abs(lz) > hz) return float.MaxValue;
        if (e.Kind == EntryKind.Ground)
        {
            // Open floor is for placing and for clicking off a selection; the ground is taken at its rim.
            bool nearEdge = hx - MathF.Abs(lx) < GroundEdgeBand + slack || hz - MathF.Abs(lz) < GroundEdgeBand + slack;
            return nearEdge ? 1e6f + size.X * size.Y : float.MaxValue;
        }
        return 1000f + size.X * size.Y;
    }

    /// <summary>An area's footprint on the ground, its own x and z.</summary>
    public static Vector2 AreaSize(LevelEntry e)
    {
        var s = e.Scale ?? Vector3.One;
        if (e.Kind == EntryKind.Laser) return new Vector2(0.5f, MathF.Abs(s.Z));
        return FootprintPerScale(e.Kind) * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    /// <summary>The footprint of one unit of scale: most areas are one unit square before scaling.</summary>
    public static Vector2 FootprintPerScale(EntryKind kind) => kind switch
    {
        EntryKind.Portal => new Vector2(2.8f, 1.8f),
        EntryKind.SnapZone => new Vector2(2f, 2f),
        _ => Vector2.One,
    };

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
