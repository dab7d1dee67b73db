using System.Numerics;
using System.Text.Json.Nodes;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Editor;

/// <summary>
/// What keeps a level playable while it is edited: the drawing floor under the hero, units in the stage they
/// stand in, the runners' navigation grid over the ground, a hole's floor that lets things drop, a chain for
/// dots. Commands call these through their edit, so undo takes the knock-on changes back with the step.
/// </summary>
public static class LevelRules
{
    /// <summary>Placement grid on the ground, world units.</summary>
    public const float Grid = 0.1f;

    /// <summary>The layer a hole's level puts its floor and ground on, so loose things drop through.</summary>
    public const int HoleGroundLayer = 15;

    public static Vector3 Snap(Vector3 p) => new(SnapValue(p.X), p.Y, SnapValue(p.Z));

    public static float SnapValue(float v)
    {
        float r = MathF.Round(v / Grid) * Grid;
        // Tenths written as a designer types them, not 0.30000001.
        r = MathF.Round(r, 2);
        return r == 0f ? 0f : r;
    }

    /// <summary>An angle in [0, 360), to a tenth of a degree.</summary>
    public static float NormalDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        d = MathF.Round(d, 1);
        return d >= 360f ? 0f : d;
    }

    public static LevelEntry WithYaw(LevelEntry e, float yaw)
    {
        var r = e.Rotation ?? Vector3.Zero;
        var turned = e with { Rotation = r with { Y = NormalDegrees(yaw) } };
        // A wind zone blows along its own x axis: its direction turns with it.
        if (e.Kind == EntryKind.Wind)
        {
            var direction = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, turned.Yaw, 0));
            turned = WithOverride(turned, "WindCube", "windDirection",
                new JsonArray(Clean(direction.X), 0f, Clean(direction.Z)));
        }
        return turned;
    }

    private static float Clean(float v)
    {
        float r = MathF.Round(v, 4);
        return r == 0f ? 0f : r;
    }

    /// <summary>The entry with one member of its kept JSON set (none removes it).</summary>
    public static LevelEntry WithMember(LevelEntry e, string name, JsonNode? value)
    {
        var o = JsonText.ParseObject(e.Extra);
        if (value is null) o.Remove(name);
        else o[name] = value;
        return e with { Extra = JsonText.Compact(o) };
    }

    public static LevelEntry WithOverride(LevelEntry e, string component, string field, JsonNode value)
    {
        var o = JsonText.ParseObject(e.Extra);
        var overrides = o["overrides"] as JsonObject ?? new JsonObject();
        var fields = overrides[component] as JsonObject ?? new JsonObject();
        fields[field] = value;
        overrides[component] = fields;
        o["overrides"] = overrides;
        return e with { Extra = JsonText.Compact(o) };
    }

    /// <summary>An enemy or hostage joins the stage whose camera point is nearest to it.</summary>
    public static LevelEntry InNearestStage(LevelDocument doc, LevelEntry e)
    {
        if (!e.Info.IsEnemy && !e.Info.IsHostage) return e;
        return e with { Stage = doc.NearestStage(e.WorldPosition) };
    }

    /// <summary>The drawing floor starts where the hero stands.</summary>
    public static void KeepFloorUnderHero(DocumentEdit edit)
    {
        var hero = edit.Document.Hero.WorldPosition;
        foreach (var floor in edit.Document.OfKind(EntryKind.Floor).ToList())
        {
            var at = floor.WorldPosition;
            edit.Replace(floor with { Position = new Vector3(hero.X, at.Y, hero.Z) });
        }
    }

    /// <summary>The ground's extent on the plane: min and max corners, or none without ground.</summary>
    public static (Vector2 Min, Vector2 Max)? GroundBounds(LevelDocument doc)
    {
        (Vector2 Min, Vector2 Max)? bounds = null;
        foreach (var g in doc.OfKind(EntryKind.Ground))
        {
            var s = g.Scale ?? Vector3.One;
            var c = new Vector2(g.WorldPosition.X, g.WorldPosition.Z);
            var half = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Z)) * 0.5f;
            var min = c - half;
            var max = c + half;
            bounds = bounds is { } b ? (Vector2.Min(b.Min, min), Vector2.Max(b.Max, max)) : (min, max);
        }
        return bounds;
    }

    /// <summary>A navigation grid made for runners covers the ground.</summary>
    public static void KeepNavOverGround(DocumentEdit edit)
    {
        if (GroundBounds(edit.Document) is not { } b) return;
        var center = (b.Min + b.Max) * 0.5f;
        var size = b.Max - b.Min;
        foreach (var nav in edit.Document.OfKind(EntryKind.NavMesh).ToList())
        {
            var o = JsonText.ParseObject(nav.Extra);
            if (o["components"] is not JsonArray comps) continue;
            foreach (var c in comps)
            {
                if (c is not JsonObject comp || comp["type"]?.ToString() != "LevelNavMesh") continue;
                var fields = comp["fields"] as JsonObject ?? new JsonObject();
                fields["areaSize"] = new JsonArray(SnapValue(size.X), SnapValue(size.Y));
                comp["fields"] = fields;
            }
            var at = nav.WorldPosition;
            edit.Replace(nav with { Position = new Vector3(SnapValue(center.X), at.Y, SnapValue(center.Y)), Extra = JsonText.Compact(o) });
        }
    }

    /// <summary>Runners find their way on a navigation grid the level names.</summary>
    public static void EnsureNavMesh(DocumentEdit edit)
    {
        var doc = edit.Document;
        if (doc.First(EntryKind.NavMesh) is null)
        {
            var id = doc.NewId("nav");
            var extra = new JsonObject
            {
                ["name"] = "NavMesh",
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "NavMeshSurface" },
                    new JsonObject { ["type"] = "LevelNavMesh", ["fields"] = new JsonObject { ["areaSize"] = new JsonArray(14f, 30f) } }),
            };
            edit.Insert(Math.Min(doc.Entries.Count, 4), new LevelEntry(edit.NewKey(), EntryKind.NavMesh) { Id = id, Position = Vector3.Zero, Extra = JsonText.Compact(extra) });
            KeepNavOverGround(edit);
        }
        var nav = doc.First(EntryKind.NavMesh)!;
        var fields = JsonText.ParseObject(doc.LevelFields);
        if (fields["_navMesh"] is null && nav.Id is not null)
        {
            fields["_navMesh"] = "#" + nav.Id;
            edit.SetLevelFields(JsonText.Compact(fields));
        }
    }

    /// <summary>In a level with a hole the floor and ground let loose things drop through.</summary>
    public static void EnsureHoleGround(DocumentEdit edit)
    {
        foreach (var e in edit.Document.Entries.ToList())
        {
            if (e.Kind is not (EntryKind.Floor or EntryKind.Ground)) continue;
            var layer = JsonText.ParseObject(e.Extra)["layer"];
            if (layer?.ToString() == HoleGroundLayer.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
            edit.Replace(WithMember(e, "layer", HoleGroundLayer));
        }
    }

    /// <summary>Dots hang off a chain node with the controller; one is made with the first dot.</summary>
    public static void EnsureChain(DocumentEdit edit)
    {
        if (edit.Document.First(EntryKind.DotsChain) is not null) return;
        var extra = new JsonObject
        {
            ["name"] = "Chain",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "DotsController" }, new JsonObject { ["type"] = "DotsTargetMarkers" }),
        };
        edit.Add(new LevelEntry(edit.NewKey(), EntryKind.DotsChain) { Extra = JsonText.Compact(extra) });
    }
}
