/*
 * Draws a level document as nodes in two layers that refresh separately. Show compares the
 * document, its version, the selection and the stage with the last call; a changed document goes
 * through SyncGlyphs, which adds, replaces or drops one glyph per entry key, and any difference
 * rebuilds the overlay of lines, limits and grips from nothing. Preview and PreviewEdges draw a
 * drag without touching the document, and EndPreview puts the document's state back. Awake has to
 * run before any of these, since they all draw into or toggle the overlay node it creates.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Editor;

/// <summary>
/// The map of the level seen from above: a flat glyph per entry (figures with a nose where they face, areas
/// at their size, props, points), the lines between what is linked (walker loops, portal pairs, snap targets,
/// the dots chain, the hero's way into each stage), each stage's camera limits, and the selection with its
/// grips. Rebuilt only when the document, the selection or the stage shown changes.
/// </summary>
public sealed class EditorView : Component
{
    private static readonly Color Ink = new(0.1f, 0.11f, 0.14f);
    private static readonly Color Highlight = new(1f, 0.86f, 0.2f);
    private static readonly Color GridLine = new(0.45f, 0.42f, 0.36f, 0.35f);
    private static readonly Color EdgeColor = new(0.2f, 0.6f, 1f);

    private readonly GlyphKit _kit = new();
    /// <summary>
    /// Keyed by entry key. Built is the entry as last drawn, which may be a dragged version from
    /// Preview; comparing it with the document's entry tells whether the glyph is out of date.
    /// </summary>
    private readonly Dictionary<int, (Node Node, LevelEntry Built)> _glyphs = new();
    private readonly List<int> _stale = new();
    private Node _overlay = null!;
    private LevelDocument? _doc;
    private int _version = -1, _selected = -2, _stage = -2;
    /// <summary>
    /// While set, these limits stand in for the stage's own in both the outline and the two edge
    /// grips; EndPreview clears it.
    /// </summary>
    private (int Stage, StageEdges Edges)? _edgePreview;

    public GlyphKit Kit => _kit;

    protected override void Awake() => _overlay = new Node("Overlay", Node);

    /// <summary>Brings the map up to date with the document; cheap when nothing changed.</summary>
    public void Show(LevelDocument doc, int selectedKey, int currentStage)
    {
        // Worked out before the fields below are overwritten. The version alone isn't enough,
        // because two documents can carry the same number.
        bool changed = !ReferenceEquals(doc, _doc) || doc.Version != _version;
        if (!changed && selectedKey == _selected && currentStage == _stage) return;
        // Keys are looked up within one document, so glyphs of the previous one must go first, or
        // an equal key would be taken for the same entry.
        if (!ReferenceEquals(doc, _doc)) Clear();
        _doc = doc;
        if (changed) SyncGlyphs(doc);
        _version = doc.Version;
        _selected = selectedKey;
        // Has to be stored before BuildOverlay, which reads the field to pick out the current
        // stage.
        _stage = currentStage;
        BuildOverlay(doc, selectedKey);
    }

    /// <summary>Draws one entry as it would be after a drag, until the document changes or <see cref="EndPreview"/>.</summary>
    public void Preview(LevelEntry shown)
    {
        // The lines and grips still show the places before the drag, so they are hidden until
        // EndPreview turns them on again.
        _overlay.SetActive(false);
        // Records the dragged entry as Built, and that difference is how EndPreview later finds
        // the glyph to restore.
        Place(shown);
    }

    /// <summary>Draws a stage's camera limits as they would be after a drag.</summary>
    public void PreviewEdges(int stage, StageEdges edges)
    {
        _edgePreview = (stage, edges);
        if (_doc is not null) BuildOverlay(_doc, _selected);
    }

    /// <summary>
    /// Redraws just the glyphs whose Built differs from the document's entry, so a cancelled drag
    /// snaps back and a committed one already drawn in place costs nothing. The overlay is then
    /// rebuilt with the selection from the last Show.
    /// </summary>
    public void EndPreview()
    {
        _edgePreview = null;
        _overlay.SetActive(true);
        if (_doc is null) return;
        foreach (var e in _doc.Entries)
            if (_glyphs.TryGetValue(e.Key, out var g) && g.Built != e) Place(e);
        BuildOverlay(_doc, _selected);
    }

    private void Clear()
    {
        foreach (var (_, g) in _glyphs) EngineObject.Destroy(g.Node);
        _glyphs.Clear();
    }

    private void SyncGlyphs(LevelDocument doc)
    {
        // The list is reused between calls. Gathering the dead keys first keeps the removal out of
        // the loop over the dictionary's keys.
        _stale.Clear();
        foreach (var key in _glyphs.Keys)
            if (doc.Find(key) is null) _stale.Add(key);
        foreach (var key in _stale)
        {
            EngineObject.Destroy(_glyphs[key].Node);
            _glyphs.Remove(key);
        }
        foreach (var e in doc.Entries)
            if (!_glyphs.TryGetValue(e.Key, out var g) || g.Built != e) Place(e);
    }

    // Moves a glyph when only its place changed, else builds it anew.
    private void Place(LevelEntry e)
    {
        if (_glyphs.TryGetValue(e.Key, out var g))
        {
            // Copies the new position and rotation onto the old entry; if the two are then equal,
            // nothing else differs and the node can stay. A wall dragged from x 3 to x 5 keeps its
            // node, while one whose scale also changed is rebuilt. Wind and GemTrail are rebuilt
            // on every change.
            if (g.Built with { Position = e.Position, Rotation = e.Rotation } == e && e.Kind != EntryKind.Wind && e.Kind != EntryKind.GemTrail)
            {
                Transform(g.Node, e);
                _glyphs[e.Key] = (g.Node, e);
                return;
            }
            EngineObject.Destroy(g.Node);
        }
        var node = new Node(e.Id ?? e.Kind.ToString(), Node);
        Transform(node, e);
        Build(node, e);
        _glyphs[e.Key] = (node, e);
    }

    /// <summary>
    /// Flattens the entry onto the map: its height is dropped and only the yaw is kept. What lies
    /// over what is therefore decided by the local heights in Build, not by the level.
    /// </summary>
    private static void Transform(Node node, LevelEntry e)
    {
        node.LocalPosition = e.WorldPosition with { Y = 0 };
        node.LocalRotation = Rotations.Euler(0, e.Yaw, 0);
    }

    /// <summary>
    /// Adds the shapes under the node in local space, so the place and yaw set by Transform carry
    /// them along. Sizes come from the entry's scale, with one unit per axis when it has none. A
    /// kind without a case of its own is drawn as a figure.
    /// </summary>
    private void Build(Node n, LevelEntry e)
    {
        var info = e.Info;
        var c = info.Color;
        switch (e.Kind)
        {
            case EntryKind.Ground:
                var s = e.Scale ?? Vector3.One;
                _kit.Block(n, c, new Vector3(0, -0.02f, 0), new Vector3(s.X, 0.04f, s.Z));
                Grid(n, s);
                break;
            case EntryKind.Wall:
                var ws = e.Scale ?? Vector3.One;
                _kit.Block(n, c, new Vector3(0, 0.4f, 0), new Vector3(ws.X, 0.8f, ws.Z));
                // A lighter cap just above the wall's top, inset 0.06 on each side. The lower
                // bound keeps its size positive for walls thinner than 0.12.
                _kit.Block(n, GlyphKit.Lighter(c, 0.25f), new Vector3(0, 0.81f, 0), new Vector3(MathF.Max(0.01f, ws.X - 0.12f), 0.02f, MathF.Max(0.01f, ws.Z - 0.12f)));
                break;
            case EntryKind.Pit or EntryKind.Hole:
                var ps = e.Scale ?? Vector3.One;
                // A rim 6% larger than the opening, laid lower so that just its border shows
                // around the block drawn next.
                _kit.Block(n, e.Kind == EntryKind.Pit ? new Color(0.88f, 0.66f, 0.23f) : new Color(0.42f, 0.48f, 0.56f), new Vector3(0, 0.02f, 0), new Vector3(ps.X * 1.06f, 0.02f, ps.Z * 1.06f));
                _kit.Block(n, c, new Vector3(0, 0.04f, 0), new Vector3(ps.X, 0.02f, ps.Z));
                break;
            case EntryKind.Wind:
                var zs = e.Scale ?? Vector3.One;
                _kit.Block(n, GlyphKit.WithAlpha(c, 0.45f), new Vector3(0, 0.05f, 0), new Vector3(zs.X, 0.02f, zs.Z));
                // Arrows along the zone's own x, the way it blows.
                for (float z = -zs.Z * 0.3f; z <= zs.Z * 0.31f; z += MathF.Max(0.8f, zs.Z * 0.3f))
                    for (float x = -zs.X * 0.35f; x <= zs.X * 0.36f; x += MathF.Max(1.5f, zs.X * 0.35f))
                        Arrow(n, new Color(1, 1, 1, 0.8f), new Vector3(x, 0.08f, z), 0.9f);
                break;
            case EntryKind.SnapZone:
                var foot = EditorPicking.AreaSize(e);
                _kit.Block(n, new Color(0.29f, 0.32f, 0.38f), new Vector3(0, 0.05f, 0), new Vector3(foot.X, 0.02f, foot.Y));
                _kit.Outline(n, c, new Vector3(0, 0.07f, 0), foot * 0.8f, 0, 0.12f);
                break;
            case EntryKind.Portal:
                _kit.Block(n, new Color(0.23f, 0.26f, 0.31f), new Vector3(0, 0.3f, 0), new Vector3(2.8f, 0.3f, 0.5f));
                _kit.Block(n, c, new Vector3(0, 0.1f, -0.75f), new Vector3(2.2f, 0.02f, 0.8f));
                break;
            case EntryKind.Laser:
                float length = (e.Scale ?? Vector3.One).Z;
                // The beam starts at the entry's position and runs along local z, so its box is
                // centred half a length ahead. BuildOverlay shifts the selection outline in the
                // same way.
                _kit.Block(n, c, new Vector3(0, 1.2f, length * 0.5f), new Vector3(0.16f, 0.04f, length));
                break;
            case EntryKind.Barrel:
                // Spot takes the height of its top, so a thickness of 1.1 makes the barrel stand
                // from 0 to 1.1, and the ring at 1.12 clears it.
                _kit.Spot(n, c, new Vector3(0, 1.1f, 0), 0.4f, 1.1f);
                _kit.Circle(n, GlyphKit.Darker(c), new Vector3(0, 1.12f, 0), 0.4f);
                break;
            case EntryKind.FrozenCrate or EntryKind.CrateTrap or EntryKind.LooseCrate:
                float size = e.Kind == EntryKind.LooseCrate ? 0.8f : 0.9f;
                _kit.Block(n, c, new Vector3(0, 0.5f, 0), new Vector3(size, 0.1f, size));
                _kit.Outline(n, GlyphKit.Darker(c), new Vector3(0, 0.56f, 0), new Vector2(size, size), 0, 0.07f);
                if (e.Kind == EntryKind.CrateTrap) _kit.Spot(n, EditorPalette.Of(EntryKind.Barrel).Color, new Vector3(0, 0.6f, 0), 0.18f);
                break;
            case EntryKind.Gem:
                _kit.Part(n, _kit.Ball, c, new Vector3(0, 0.8f, 0), new Vector3(0.5f, 0.5f, 0.5f));
                break;
            case EntryKind.GemTrail:
                // GemRow answers in the row's own space, which is the node's space too; just the
                // height is overridden.
                foreach (var p in GemRow(e)) _kit.Part(n, _kit.Ball, EditorPalette.Of(EntryKind.Gem).Color, p with { Y = 0.8f }, new Vector3(0.4f, 0.4f, 0.4f));
                break;
            case EntryKind.Bullet:
                _kit.Part(n, _kit.Ball, c, new Vector3(0, 1.1f, 0), new Vector3(0.45f, 0.45f, 0.45f));
                _kit.Block(n, GlyphKit.WithAlpha(c, 0.5f), new Vector3(0, 1.0f, -0.4f), new Vector3(0.12f, 0.02f, 0.6f));
                break;
            case EntryKind.Dot:
                _kit.Circle(n, Color.White, new Vector3(0, 0.2f, 0), 0.45f);
                _kit.Spot(n, new Color(0.9f, 0.2f, 0.2f), new Vector3(0, 0.2f, 0), 0.15f);
                break;
            case EntryKind.Waypoint:
                _kit.Circle(n, c, new Vector3(0, 0.15f, 0), 0.35f);
                _kit.Spot(n, c, new Vector3(0, 0.15f, 0), 0.1f);
                break;
            case EntryKind.StageCamera or EntryKind.CameraRig:
                _kit.Outline(n, c, new Vector3(0, 0.16f, 0), new Vector2(1.1f, 0.8f), 0, 0.14f);
                _kit.Block(n, c, new Vector3(0, 0.16f, 0.55f), new Vector3(0.5f, 0.03f, 0.3f));
                break;
            case EntryKind.StageStart or EntryKind.StageFinish:
                _kit.Circle(n, c, new Vector3(0, 0.15f, 0), 0.5f);
                Arrow(n, c, new Vector3(0, 0.15f, -0.05f), 0.6f, 90);
                break;
            case EntryKind.Other:
                _kit.Circle(n, c, new Vector3(0, 0.15f, 0), 0.35f);
                break;
            // These get an empty node, which still enters the glyph table and follows the same
            // update path. Without this case they would fall through to Figure.
            case EntryKind.Floor or EntryKind.NavMesh or EntryKind.DotsChain:
                break;
            default:
                Figure(n, e);
                break;
        }
    }

    // A figure from above: a disc in its colour with a dark rim, and a nose the way it faces.
    private void Figure(Node n, LevelEntry e)
    {
        var c = e.Info.Color;
        float r = e.Info.Radius;
        _kit.Spot(n, c, new Vector3(0, 0.3f, 0), r * 0.85f);
        _kit.Circle(n, GlyphKit.Darker(c, 0.45f), new Vector3(0, 0.31f, 0), r);
        // The nose covers 0.15 to 0.95 of the radius along local z, so it stays inside the rim.
        _kit.Block(n, GlyphKit.Darker(c, 0.45f), new Vector3(0, 0.33f, r * 0.55f), new Vector3(0.22f, 0.03f, r * 0.8f));
        if (e.Kind == EntryKind.Shooter)
        {
            float beam = e.Beam ?? EditorHandle.DefaultBeam;
            // Starts 0.95 ahead of the centre and ends at 0.95 plus the beam's length, turning
            // with the figure.
            _kit.Block(n, EditorPalette.Of(EntryKind.Laser).Color, new Vector3(0.12f, 1.2f, 0.95f + beam * 0.5f), new Vector3(0.12f, 0.04f, beam));
        }
    }

    /// <summary>
    /// Points along the holder's +x before the yaw is applied, centred on the given place. A length
    /// of 0.9 puts the tip at x 0.45, with the two head strokes running back to x 0.18 and z
    /// ±0.225.
    /// </summary>
    private void Arrow(Node n, Color c, Vector3 at, float length, float yaw = 0)
    {
        var holder = new Node("Arrow", n) { LocalPosition = at, LocalRotation = Rotations.Euler(0, yaw, 0) };
        _kit.Bar(holder, c, new Vector3(-length * 0.5f, 0, 0), new Vector3(length * 0.5f, 0, 0), 0.08f);
        _kit.Bar(holder, c, new Vector3(length * 0.5f, 0, 0), new Vector3(length * 0.2f, 0, length * 0.25f), 0.08f);
        _kit.Bar(holder, c, new Vector3(length * 0.5f, 0, 0), new Vector3(length * 0.2f, 0, -length * 0.25f), 0.08f);
    }

    private void Grid(Node n, Vector3 s)
    {
        float hx = s.X * 0.5f, hz = s.Z * 0.5f;
        // Lines fall on whole units from the ground's centre, not from the world's origin. A width
        // of 12 runs from -6 to 6, which makes 13 lines, with thicker ones at -5, 0 and 5. The
        // lines across lie 0.001 higher, so the two sets don't share a plane where they cross.
        for (float x = MathF.Ceiling(-hx); x <= hx; x += 1f)
            _kit.Block(n, GridLine, new Vector3(x, 0.005f, 0), new Vector3(MathF.Abs(x % 5) < 0.01f ? 0.07f : 0.03f, 0.005f, s.Z));
        for (float z = MathF.Ceiling(-hz); z <= hz; z += 1f)
            _kit.Block(n, GridLine, new Vector3(0, 0.006f, z), new Vector3(s.X, 0.005f, MathF.Abs(z % 5) < 0.01f ? 0.07f : 0.03f));
    }

    /// <summary>Where a gem row lays its gems, in the row's own space.</summary>
    internal static List<Vector3> GemRow(LevelEntry e)
    {
        var gems = new List<Vector3>();
        var o = JsonText.ParseObject(e.Extra);
        if (o["components"] is not JsonArray comps) return gems;
        foreach (var c in comps)
        {
            if (c?["fields"] is not JsonObject f || f["points"] is not JsonArray points) continue;
            // A missing, non-numeric or tiny spacing falls back to 1.2, which also keeps the
            // division below away from zero.
            float spacing = f["spacing"] is JsonValue v && v.TryGetValue<float>(out var sp) && sp > 0.05f ? sp : 1.2f;
            Vector3? last = null;
            foreach (var p in points)
            {
                // An unreadable point is skipped, and the row runs straight from the last readable
                // one to the next.
                if (LevelDocumentReader.Vector(p) is not { } point) continue;
                if (last is { } a)
                {
                    float len = Vector3.Distance(a, point);
                    // Rounds the number of gaps down and then spreads them evenly, so the ends
                    // always get a gem. Points 5 apart at spacing 1.2 give 4 gaps of 1.25, hence 5
                    // gems.
                    int count = Math.Max(1, (int)MathF.Floor(len / spacing));
                    // Starts at 1 once gems exist, because the previous segment's last gem already
                    // sits on the shared point.
                    for (int i = gems.Count == 0 ? 0 : 1; i <= count; i++) gems.Add(Vector3.Lerp(a, point, i / (float)count));
                }
                last = point;
            }
        }
        return gems;
    }

    // ---------------------------------------------------------------- links, stages, selection

    private void BuildOverlay(LevelDocument doc, int selectedKey)
    {
        // Walks a copy of the list, so destroying children can't disturb the loop.
        foreach (var child in _overlay.Children.ToList()) EngineObject.Destroy(child);
        var root = new Node("Lines", _overlay);
        var hero = doc.Hero.WorldPosition;
        LevelEntry? lastDot = null;
        foreach (var e in doc.Entries)
        {
            switch (e.Kind)
            {
                case EntryKind.Walker when e.Links.Count > 0:
                    var loop = e.Links.Select(doc.FindId).Where(w => w is not null).Select(w => w!.WorldPosition).ToList();
                    _kit.Bar(root, GlyphKit.WithAlpha(e.Info.Color, 0.8f), Lift(e.WorldPosition, 0.12f), Lift(loop[0], 0.12f), 0.06f);
                    // The remainder joins the last waypoint to the first: three points give 0-1,
                    // 1-2 and 2-0.
                    for (int i = 0; i < loop.Count; i++) _kit.Bar(root, e.Info.Color, Lift(loop[i], 0.12f), Lift(loop[(i + 1) % loop.Count], 0.12f), 0.1f);
                    break;
                case EntryKind.Portal:
                    foreach (var id in e.Links)
                        if (doc.FindId(id) is { } partner && partner.Key > e.Key)
                            _kit.Bar(root, GlyphKit.WithAlpha(e.Info.Color, 0.7f), Lift(e.WorldPosition, 0.13f), Lift(partner.WorldPosition, 0.13f), 0.08f);
                    break;
                case EntryKind.SnapZone:
                    foreach (var id in e.Links)
                        if (doc.FindId(id) is { } target)
                            _kit.Bar(root, e.Info.Color, Lift(e.WorldPosition, 0.14f), Lift(target.WorldPosition, 0.14f), 0.08f);
                    break;
                case EntryKind.Dot:
                    // Dots are joined in document order, the first one to the hero.
                    _kit.Bar(root, new Color(1f, 0.3f, 0.3f, 0.8f), Lift(lastDot?.WorldPosition ?? hero, 0.18f), Lift(e.WorldPosition, 0.18f), 0.08f);
                    lastDot = e;
                    break;
            }
        }
        for (int i = 0; i < doc.Stages.Count; i++)
        {
            var stage = doc.Stages[i];
            var edges = _edgePreview is { } p && p.Stage == i ? p.Edges : stage.Edges;
            bool current = i == _stage;
            if (edges is { } ed)
            {
                var centre = new Vector3((ed.MinX + ed.MaxX) * 0.5f, 0.2f, (ed.MinZ + ed.MaxZ) * 0.5f);
                _kit.Outline(root, GlyphKit.WithAlpha(EdgeColor, current ? 1f : 0.5f), centre, new Vector2(ed.MaxX - ed.MinX, ed.MaxZ - ed.MinZ), 0, current ? 0.1f : 0.06f);
            }
            // The line needs both ends; a stage whose start or finish id finds no entry goes
            // without.
            if (doc.FindId(stage.StartId) is { } start && doc.FindId(stage.FinishId) is { } finish)
                _kit.Bar(root, GlyphKit.WithAlpha(EditorPalette.Of(EntryKind.StageFinish).Color, 0.8f), Lift(start.WorldPosition, 0.11f), Lift(finish.WorldPosition, 0.11f), 0.1f);
        }
        var selected = doc.Find(selectedKey);
        if (selected is null) return;
        var at = selected.WorldPosition with { Y = 0.35f };
        if (selected.Info.Shape is GlyphShape.Area)
        {
            var foot = EditorPicking.AreaSize(selected);
            var turn = Rotations.Euler(0, selected.Yaw, 0);
            // A laser's position is its near end, so the outline moves half its length along its
            // facing: 3 units for a beam of 6.
            var centre = selected.Kind == EntryKind.Laser ? at + Vector3.Transform(new Vector3(0, 0, foot.Y * 0.5f), turn) : at;
            _kit.Outline(root, Highlight, centre with { Y = 1.3f }, foot + new Vector2(0.3f, 0.3f), selected.Yaw, 0.12f);
        }
        else _kit.Circle(root, Highlight, at with { Y = 1.3f }, selected.Info.Radius + 0.3f);
        foreach (var h in EditorHandle.Of(doc, selectedKey))
        {
            // Handle positions come from the document, which a drag hasn't changed yet, so the
            // previewed stage's edge grips take their corners from the preview instead.
            var hp = h.Kind is HandleKind.EdgeMin or HandleKind.EdgeMax && _edgePreview is { } ep && ep.Stage == h.Stage
                ? (h.Kind == HandleKind.EdgeMin ? new Vector3(ep.Edges.MinX, 0, ep.Edges.MinZ) : new Vector3(ep.Edges.MaxX, 0, ep.Edges.MaxZ))
                : h.Position;
            var color = h.Kind is HandleKind.EdgeMin or HandleKind.EdgeMax ? EdgeColor : Color.White;
            // The larger dark square lies under the coloured one and leaves a 0.08 border, so the
            // grip stands out on any ground.
            _kit.Block(root, Ink, hp with { Y = 1.4f }, new Vector3(0.62f, 0.02f, 0.62f));
            _kit.Block(root, color, hp with { Y = 1.42f }, new Vector3(0.46f, 0.02f, 0.46f));
        }
    }

    /// <summary>
    /// Replaces the height instead of adding to it. Callers give each sort of line its own, from
    /// 0.11 to 0.18, so crossing bars don't share a plane.
    /// </summary>
    private static Vector3 Lift(Vector3 p, float y) => p with { Y = y };
}
