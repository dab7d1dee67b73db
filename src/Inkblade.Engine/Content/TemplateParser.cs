/*
 * Turns template and scene JSON into a TemplateDefinition in two passes over the same document.
 * Parse first runs Declare down the node tree, which checks keys, resolves component types, loads
 * placed templates and gives each id a slot; it then runs Fill on each declared node to read
 * settings, field values and overrides. The order matters because a value may refer to an id that
 * appears later in the file. Placing a template re-enters this parser through the template's
 * definition, so a stack of paths kept per thread detects templates that contain themselves.
 * Broken input ends in a ContentException carrying the file and JSON path.
 */
using System.Numerics;
using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// Reads template and scene files. First every entry, component type and id is declared (so references may
/// point forwards), then field values and overrides are read against those ids.
/// </summary>
internal static class TemplateParser
{
    /// <summary>
    /// Paths being parsed on this thread, outermost first. It has no initializer because one on a
    /// thread-static field would run for a single thread only; Parse creates the list when needed.
    /// </summary>
    [ThreadStatic] private static List<string>? _parsing;

    private static readonly string[] NodeKeys =
        { "name", "id", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "template", "overrides" };
    private static readonly string[] ComponentKeys = { "type", "id", "enabled", "fields" };

    public static TemplateDefinition LoadTemplate(string path) => Load(path, scene: false);

    public static TemplateDefinition LoadScene(string name) => Load("Scenes/" + name, scene: true);

    /// <summary>A template given as text (a level being edited, a file from outside the content): <paramref name="file"/> names it in errors.</summary>
    public static TemplateDefinition LoadTemplateText(string path, string file, string text)
    {
        using var doc = ContentFile.ParseText(text, file);
        return Parse(path, file, doc, scene: false);
    }

    private static TemplateDefinition Load(string path, bool scene)
    {
        var file = AssetPaths.ToFile(path) ?? throw new ContentException(path, "$", "expected a path inside the content folder");
        if (!File.Exists(file)) throw new ContentException(file, "$", scene ? "no such scene file" : "no such template file");
        using var doc = ContentFile.Parse(file);
        return Parse(path, file, doc, scene);
    }

    private static TemplateDefinition Parse(string path, string file, JsonDocument doc, bool scene)
    {
        var parsing = _parsing ??= new List<string>();
        parsing.Add(path);
        try
        {
            var def = new TemplateDefinition(path, file);
            var ctx = new ReadContext(file, def.Scope);
            // Holds each node with its JSON element and path until the second pass. The elements
            // belong to the caller's document, which is disposed once Parse has returned.
            var pending = new List<(NodeDef, JsonElement, string)>();
            var root = doc.RootElement;
            if (scene)
            {
                if (root.ValueKind != JsonValueKind.Array) throw ctx.Error("$", "expected a list of root entries");
                int i = 0;
                foreach (var entry in root.EnumerateArray()) def.Roots.Add(Declare(entry, ctx, $"$[{i++}]", pending));
            }
            else
            {
                // A template has exactly one root, which is why code handling placed templates can
                // use Roots[0] without a check. A scene may have any number, including none.
                def.Roots.Add(Declare(root, ctx, "$", pending));
            }
            // By now the file's whole scope is filled, and so are those of the templates it
            // places.
            foreach (var (node, element, at) in pending) Fill(node, element, ctx, at);
            return def;
        }
        finally
        {
            // Runs on failure too; a path left behind would make a later load on this thread
            // report that the template nests itself.
            parsing.RemoveAt(parsing.Count - 1);
        }
    }

    private static NodeDef Declare(JsonElement e, ReadContext ctx, string path, List<(NodeDef, JsonElement, string)> pending)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "expected a node entry (an object)");
        // Unknown keys are rejected here, so a misspelt key is an error and Fill can pass over
        // keys that are not node settings.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(NodeKeys, p.Name) < 0)
                throw ctx.Error($"{path}.{p.Name}", $"expected one of the node keys {string.Join(", ", NodeKeys)}");

        var def = new NodeDef();
        // Added before the children are visited, so Fill handles a parent ahead of its
        // descendants.
        pending.Add((def, e, path));
        var componentTypes = new List<Type>();

        if (e.TryGetProperty("template", out var placed))
        {
            if (placed.ValueKind != JsonValueKind.String) throw ctx.Error($"{path}.template", "expected a template path");
            var nestedPath = placed.GetString()!;
            if (!AssetPaths.IsTemplatePath(nestedPath) || !AssetPaths.IsSafe(nestedPath))
                throw ctx.Error($"{path}.template", $"expected a template path such as \"Templates/Units/Enemy\", got \"{nestedPath}\"");
            // Must come before Definition is read: a template's definition is stored only after
            // its parse ends, so a cycle would otherwise recurse without end. If A places B and B
            // places A, the list is [A, B] when A turns up again, and the message shows A → B → A.
            if (_parsing!.Contains(nestedPath))
                throw ctx.Error($"{path}.template", $"template \"{nestedPath}\" nests itself ({string.Join(" → ", _parsing)} → {nestedPath})");
            var nestedFile = AssetPaths.ToFile(nestedPath)!;
            if (!File.Exists(nestedFile)) throw ctx.Error($"{path}.template", $"\"{nestedPath}\" names no template (no file {nestedFile})");
            // Parses the placed file now unless its handle already holds a definition. That file
            // has its own scope, so its ids cannot clash with those declared here.
            def.Placed = Template.Handle(nestedPath).Definition;
            // Collects types from the outside in: if the placed root carries X and itself places a
            // root carrying Y, the list is X, Y, followed by this entry's own components. This is
            // not the build order that RootComponents gives.
            foreach (var c in def.Placed.Roots[0].Components) componentTypes.Add(c.Type);
            CollectPlacedTypes(def.Placed.Roots[0], componentTypes);
        }
        else if (e.TryGetProperty("overrides", out _))
        {
            throw ctx.Error($"{path}.overrides", "expected \"overrides\" only beside \"template\"");
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw ctx.Error($"{path}.components", "expected a list of components");
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var cd = DeclareComponent(c, ctx, $"{path}.components[{i++}]");
                def.Components.Add(cd);
                componentTypes.Add(cd.Type);
            }
        }

        if (e.TryGetProperty("id", out var id))
        {
            if (id.ValueKind != JsonValueKind.String || !IsId(id.GetString()!))
                throw ctx.Error($"{path}.id", "expected an id (letters, digits, '_' or '-')");
            // Created only after the template and components are read, because the type list is
            // copied here. Nested links to the placed file's scope, which lets an override path
            // step into it.
            var slot = new SlotInfo { ComponentTypes = componentTypes.ToArray(), Nested = def.Placed?.Scope };
            if (!ctx.Scope!.TryAdd(id.GetString()!, slot, out def.Slot))
                throw ctx.Error($"{path}.id", $"expected a unique id, but \"{id.GetString()}\" is used twice in this file");
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw ctx.Error($"{path}.children", "expected a list of node entries");
            int i = 0;
            // Children share this context, so an id must be unique across the whole file, not just
            // among siblings.
            foreach (var c in children.EnumerateArray()) def.Children.Add(Declare(c, ctx, $"{path}.children[{i++}]", pending));
        }
        return def;
    }

    // A placed root's own extra components count too when a reference asks "#placed" for a component.
    private static void CollectPlacedTypes(NodeDef root, List<Type> types)
    {
        if (root.Placed is null) return;
        foreach (var c in root.Placed.Roots[0].Components) types.Add(c.Type);
        CollectPlacedTypes(root.Placed.Roots[0], types);
    }

    private static ComponentDef DeclareComponent(JsonElement e, ReadContext ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "expected a component entry {\"type\": ...}");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(ComponentKeys, p.Name) < 0)
                throw ctx.Error($"{path}.{p.Name}", $"expected one of the component keys {string.Join(", ", ComponentKeys)}");
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw ctx.Error($"{path}.type", "expected the component's type name");
        var type = ContentTypes.Resolve(typeName.GetString()!, typeof(Component), out var problem)
            ?? throw ctx.Error($"{path}.type", problem!);
        // Checked at parse time so that a type that cannot be constructed is reported with its
        // JSON path. GetConstructor sees public constructors only.
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw ctx.Error($"{path}.type", $"expected a concrete component type with a parameterless constructor, got {type.Name}");
        var cd = new ComponentDef(type);
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ctx.Error($"{path}.enabled", "expected true or false");
            cd.Enabled = enabled.GetBoolean();
        }
        if (e.TryGetProperty("id", out var id))
        {
            if (id.ValueKind != JsonValueKind.String || !IsId(id.GetString()!))
                throw ctx.Error($"{path}.id", "expected an id (letters, digits, '_' or '-')");
            // Setting Component marks the slot as a component; ReadOverride relies on it being
            // null for node slots.
            if (!ctx.Scope!.TryAdd(id.GetString()!, new SlotInfo { ComponentTypes = new[] { type }, Component = type }, out cd.Slot))
                throw ctx.Error($"{path}.id", $"expected a unique id, but \"{id.GetString()}\" is used twice in this file");
        }
        return cd;
    }

    private static void Fill(NodeDef def, JsonElement e, ReadContext ctx, string path)
    {
        def.Props = ReadProps(e, ctx, path, ignoreOthers: true);
        // A placed node keeps a null name, so the name from its template stays unless this entry
        // gives one.
        if (def.Placed is null && def.Props.Name is null) def.Props.Name = "Node";

        if (e.TryGetProperty("components", out var comps))
        {
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                // Declare added one ComponentDef per array element in the same order, so the index
                // pairs each element with its definition.
                var cd = def.Components[i];
                if (c.TryGetProperty("fields", out var fields))
                {
                    var at = $"{path}.components[{i}].fields";
                    if (fields.ValueKind != JsonValueKind.Object) throw ctx.Error(at, "expected an object of field values");
                    cd.Fields = ValueReader.ReadMembers(fields, cd.Type, ctx, at);
                }
                i++;
            }
        }

        if (def.Placed is not null && e.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object) throw ctx.Error($"{path}.overrides", "expected an object of overrides");
            foreach (var o in overrides.EnumerateObject())
                def.Overrides.Add(ReadOverride(def.Placed, o.Name, o.Value, ctx, $"{path}.overrides.{o.Name}"));
        }
    }

    private static OverrideDef ReadOverride(TemplateDefinition placed, string key, JsonElement value, ReadContext ctx, string path)
    {
        if (value.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "expected an object of values to override");
        var od = new OverrideDef();
        if (key.StartsWith('#'))
        {
            // Each part is looked up in the scope of the node before it. For "#gun/muzzle", if
            // "gun" has slot 2 in the placed template and "muzzle" slot 0 in the template that
            // "gun" places, SlotPath becomes [2, 0]. A slot that places no template has no nested
            // scope, so a further part is an error.
            var parts = key[1..].Split('/');
            od.SlotPath = new int[parts.Length];
            ScopeDef? scope = placed.Scope;
            SlotInfo? slot = null;
            for (int i = 0; i < parts.Length; i++)
            {
                if (scope is null || !scope.TryGet(parts[i], out od.SlotPath[i]))
                    throw ctx.Error(path, $"\"{key}\" names nothing in {placed.Path} (no id \"{parts[i]}\")");
                slot = scope.Slots[od.SlotPath[i]];
                scope = slot.Nested;
            }
            // The last slot decides how the object is read: fields for a component, node settings
            // otherwise. Values are read with the context of the file that writes the override,
            // not that of the placed template.
            if (slot!.Component is not null) od.Fields = ValueReader.ReadMembers(value, slot.Component, ctx, path);
            else od.Props = ReadProps(value, ctx, path, ignoreOthers: false);
            return od;
        }

        // Without '#', the key is a component type name and targets the placed template's root.
        var type = ContentTypes.Resolve(key, typeof(Component), out var problem) ?? throw ctx.Error(path, problem!);
        var root = placed.Roots[0];
        od.RootComponent = RootComponentIndex(root, type);
        if (od.RootComponent < 0) throw ctx.Error(path, $"expected a component on the root of {placed.Path}, but it has no {type.Name}");
        // Uses the type of the component found, not the one named: a key may name a base type, and
        // the fields of the derived component can then be set as well.
        od.Fields = ValueReader.ReadMembers(value, RootComponentType(root, od.RootComponent), ctx, path);
        return od;
    }

    // Components of a placed root come in build order: the innermost placed template's first.
    private static int RootComponentIndex(NodeDef root, Type type)
    {
        var all = new List<Type>();
        RootComponents(root, all);
        // Takes the first component assignable to the type, or -1 when there is none. With two of
        // the same type, this form of key reaches only the first; the other needs an id.
        return all.FindIndex(type.IsAssignableFrom);
    }

    private static Type RootComponentType(NodeDef root, int index)
    {
        var all = new List<Type>();
        RootComponents(root, all);
        return all[index];
    }

    private static void RootComponents(NodeDef root, List<Type> into)
    {
        // The recursion comes first so that indexes follow build order. If the root adds X and
        // places a root carrying Y, the list is Y, X, and X has index 1.
        if (root.Placed is not null) RootComponents(root.Placed.Roots[0], into);
        foreach (var c in root.Components) into.Add(c.Type);
    }

    private static NodeProps ReadProps(JsonElement e, ReadContext ctx, string path, bool ignoreOthers)
    {
        var props = new NodeProps();
        // Settings that are absent stay null, meaning "leave as is". If a key is repeated, the
        // last value wins.
        foreach (var p in e.EnumerateObject())
        {
            var at = $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "name": props.Name = (string)Constant(p.Value, typeof(string), ctx, at)!; break;
                case "active": props.Active = (bool)Constant(p.Value, typeof(bool), ctx, at)!; break;
                case "tag": props.Tag = (string)Constant(p.Value, typeof(string), ctx, at)!; break;
                case "position": props.Position = (Vector3)Constant(p.Value, typeof(Vector3), ctx, at)!; break;
                case "rotation": props.Rotation = (Quaternion)Constant(p.Value, typeof(Quaternion), ctx, at)!; break;
                case "scale": props.Scale = (Vector3)Constant(p.Value, typeof(Vector3), ctx, at)!; break;
                case "layer":
                    int layer = (int)Constant(p.Value, typeof(int), ctx, at)!;
                    // The cast folds both bounds into one test: -1 becomes 4294967295 and is
                    // rejected just like 32.
                    if ((uint)layer > 31) throw ctx.Error(at, $"expected a layer 0..31, got {layer}");
                    props.Layer = layer;
                    break;
                default:
                    if (!ignoreOthers) throw ctx.Error(at, "expected node settings (name, active, layer, tag, position, rotation, scale)");
                    break;
            }
        }
        return props;
    }

    private static object? Constant(JsonElement e, Type type, ReadContext ctx, string path)
    {
        // Null is refused rather than read as "unset"; leaving the key out is the way to keep a
        // setting. It would also break the callers' casts to value types.
        if (e.ValueKind == JsonValueKind.Null) throw ctx.Error(path, $"expected {ValueReader.Describe(type)}, got null");
        // Works only for types whose values are read as a ConstantPlan; for another kind of plan
        // the cast throws.
        return ((ConstantPlan)ValueReader.Read(e, type, ctx, path)).Value;
    }

    private static bool IsId(string s)
    {
        // No id can be empty or contain '/', so override paths can be split on '/' without
        // ambiguity, and a bare "#" or a doubled slash matches nothing.
        if (s.Length == 0) return false;
        foreach (var ch in s)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_' && ch != '-') return false;
        return true;
    }
}
