/*
 * Turns parsed JSON into plans that later build field values, choosing the reading by the declared
 * type and reporting a bad value through ctx.Error with its JSON path. Read is the entry point and
 * calls itself for list items, map values and, through ReadRecord and ReadMembers, record members;
 * the first test that matches decides. Values fit to be shared become a ConstantPlan, while lists,
 * maps, class records and references become plans that run again per instance. The class keeps no
 * state: context and path are handed down the calls.
 */
using System.Numerics;
using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>Turns a JSON value into a <see cref="ValuePlan"/> for a field of a given type, or says what was expected.</summary>
internal static class ValueReader
{
    /// <summary>
    /// Reserved property name: ConcreteType reads it and ReadMembers skips it, so content cannot
    /// set a member of this name.
    /// </summary>
    public const string TypeKey = "$type";

    /// <summary>
    /// The order of the tests matters, because a type or value can satisfy several of them. The
    /// path grows with the recursion, as in "waves[2].speed", so an error points at the innermost
    /// bad value.
    /// </summary>
    public static ValuePlan Read(JsonElement e, Type type, ReadContext ctx, string path)
    {
        // Nullable types are unwrapped first, so the exact type comparisons below see int and not
        // int?. The boxed int that results can still be assigned to an int? member.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return e.ValueKind == JsonValueKind.Null ? ConstantPlan.Null : Read(e, underlying, ctx, path);

        // Registered readers come before the built-in readings, so one can take over a type
        // handled below. It also receives JSON null and strings starting with '#'.
        if (ContentConverters.TryGet(type, out var reader)) return ReadWithConverter(reader, e, type, ctx, path);

        // Only strings starting with '#' are taken here. Others fall through, so an interface
        // field can still hold an asset path.
        if (e.ValueKind == JsonValueKind.String && IsReferenceTarget(type))
        {
            var s = e.GetString()!;
            if (s.StartsWith('#')) return ReadReference(s, type, ctx, path);
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            // A value type has no null to store; its nullable form was already dealt with at the
            // top.
            if (type.IsValueType) throw ctx.Error(path, $"expected {Describe(type)}, got null");
            return ConstantPlan.Null;
        }

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? new ConstantPlan(e.GetString()) : throw Expected(ctx, path, "a string", e);
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantPlan(e.GetBoolean()) : throw Expected(ctx, path, "true or false", e);
        if (IsNumber(type)) return new ConstantPlan(ReadNumber(e, type, ctx, path));
        if (type.IsEnum) return new ConstantPlan(ReadEnum(e, type, ctx, path));
        // The vector types take an array of exact length or an object in which a missing axis
        // stays 0.
        if (type == typeof(Vector2)) { var v = ReadFloats(e, 2, "x, y", ctx, path); return new ConstantPlan(new Vector2(v[0], v[1])); }
        if (type == typeof(Vector3)) { var v = ReadFloats(e, 3, "x, y, z", ctx, path); return new ConstantPlan(new Vector3(v[0], v[1], v[2])); }
        if (type == typeof(Vector4)) { var v = ReadFloats(e, 4, "x, y, z, w", ctx, path); return new ConstantPlan(new Vector4(v[0], v[1], v[2], v[3])); }
        if (type == typeof(Quaternion)) return new ConstantPlan(ReadRotation(e, ctx, path));
        if (type == typeof(Color)) return new ConstantPlan(ReadColor(e, ctx, path));
        // With bytes set, object channels are read as whole numbers 0 to 255. The result passes
        // through Color, hence the cast back.
        if (type == typeof(Color32)) return new ConstantPlan((Color32)ReadColor(e, ctx, path, bytes: true));

        // Comes after the string test, so a string field keeps its text even when that looks like
        // a path. The asset is resolved now, at read time, and instances share the result.
        if (e.ValueKind == JsonValueKind.String && !type.IsValueType)
        {
            var s = e.GetString()!;
            if (AssetPaths.IsAssetPath(s)) return new ConstantPlan(AssetLoader.Resolve(s, type, ctx, path));
        }

        if (TryListElement(type, out var element))
        {
            if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, $"a list of {Describe(element)}", e);
            var items = new ValuePlan[e.GetArrayLength()];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                items[i] = Read(item, element, ctx, $"{path}[{i}]");
                i++;
            }
            // An interface cannot be instantiated, so an IReadOnlyList<int> field is built as
            // List<int>. Arrays keep their own type, which ListPlan checks to choose how to build.
            var listType = type.IsArray ? type : typeof(List<>).MakeGenericType(element);
            return new ListPlan(listType, element, items);
        }

        if (TryMapValue(type, out var valueType))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, $"an object of names to {Describe(valueType)}", e);
            // Keys and values stay in step by index. A name written twice is kept twice here, and
            // the later value wins when DictionaryPlan assigns through the indexer.
            var keys = new List<string>();
            var values = new List<ValuePlan>();
            foreach (var p in e.EnumerateObject())
            {
                keys.Add(p.Name);
                values.Add(Read(p.Value, valueType, ctx, $"{path}.{p.Name}"));
            }
            return new DictionaryPlan(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType), keys.ToArray(), values.ToArray());
        }

        // A template is named by its path; no other shape of value stands for one.
        if (type == typeof(Template) || type == typeof(IInstantiable) || type == typeof(AssetReference))
            throw Expected(ctx, path, "a template path (\"Templates/Name\")", e);
        // Whatever matched nothing above is treated as a record, including collection types that
        // the list and map tests do not recognise.
        return ReadRecord(e, type, ctx, path);
    }

    /// <summary>
    /// Accepts only the dictionary types that a Dictionary with string keys can be assigned to,
    /// since JSON names are strings. A Dictionary&lt;int, T&gt; gives false and ends up in
    /// ReadRecord.
    /// </summary>
    private static bool TryMapValue(Type type, out Type value)
    {
        value = typeof(object);
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>)) return false;
        var args = type.GetGenericArguments();
        if (args[0] != typeof(string)) return false;
        value = args[1];
        return true;
    }

    /// <summary>Reads the members of a JSON object onto a record type; shared by resources and component fields.</summary>
    public static MemberPlan[] ReadMembers(JsonElement obj, Type type, ReadContext ctx, string path)
    {
        // Members absent from the JSON get no entry, so they keep whatever the constructor or
        // default gave them. Entries stay in JSON order, which is the order RecordPlan.Apply sets
        // them in.
        var members = new List<MemberPlan>();
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name == TypeKey) continue;
            var member = MemberSetter.Find(type, p.Name, out var problem);
            if (member is null)
            {
                // Remote configuration may carry keys meant for other versions of the game.
                if (ctx.IgnoreUnknownMembers) continue;
                throw ctx.Error($"{path}.{p.Name}", problem!);
            }
            members.Add(new MemberPlan(member, Read(p.Value, member.Type, ctx, $"{path}.{p.Name}")));
        }
        return members.ToArray();
    }

    /// <summary>The concrete type an object asks for with "$type", checked against the declared type.</summary>
    public static Type ConcreteType(JsonElement obj, Type declared, ReadContext ctx, string path)
    {
        // Anything but an object carrying the key falls back to the declared type, so the [min,
        // max] shorthand passes through here unharmed.
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(TypeKey, out var named))
        {
            if (named.ValueKind != JsonValueKind.String) throw Expected(ctx, $"{path}.{TypeKey}", "a type name", named);
            return ContentTypes.Resolve(named.GetString()!, declared, out var problem) ?? throw ctx.Error($"{path}.{TypeKey}", problem!);
        }
        return declared;
    }

    /// <summary>
    /// Interfaces count because a component may implement them. That also covers collection
    /// interfaces such as IList&lt;T&gt;, which is why Read diverts only '#' strings and not every
    /// value of these types.
    /// </summary>
    public static bool IsReferenceTarget(Type type) =>
        type == typeof(Node) || typeof(Component).IsAssignableFrom(type) || type.IsInterface || type == typeof(EngineObject);

    private static ValuePlan ReadRecord(JsonElement e, Type type, ReadContext ctx, string path)
    {
        var concrete = ConcreteType(e, type, ctx, path);
        // Checked after "$type" is applied: an abstract declared type is fine as long as the
        // object names a concrete one.
        if (concrete.IsAbstract || concrete.IsInterface)
            throw ctx.Error(path, $"expected an object with \"{TypeKey}\" naming a concrete {Describe(type)} type");
        // Nodes and components are not built from an inline object in a field; a field can only
        // point at one that has an id.
        if (typeof(Component).IsAssignableFrom(concrete) || concrete == typeof(Node))
            throw Expected(ctx, path, $"a \"#id\" reference to a {Describe(concrete)}", e);
        // RecordPlan.Create uses Activator.CreateInstance, which needs a public parameterless
        // constructor on a class. Testing here brings the failure forward to read time, with a
        // path. Structs can be created without one.
        if (!concrete.IsValueType && concrete.GetConstructor(Type.EmptyTypes) is null)
            throw ctx.Error(path, $"{Describe(concrete)} cannot be read from content (it has no parameterless constructor)");

        MemberPlan[] members;
        // The shorthand applies only when the type has both members: [2, 5] sets min to 2 and max
        // to 5. For other types an array falls to the error at the end of the chain.
        if (e.ValueKind == JsonValueKind.Array && TryMinMax(concrete, out var min, out var max))
        {
            // [min, max] shorthand for range records.
            if (e.GetArrayLength() != 2) throw Expected(ctx, path, "[min, max]", e);
            members = new[]
            {
                new MemberPlan(min, Read(e[0], min.Type, ctx, $"{path}[0]")),
                new MemberPlan(max, Read(e[1], max.Type, ctx, $"{path}[1]")),
            };
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            members = ReadMembers(e, concrete, ctx, path);
        }
        else
        {
            throw Expected(ctx, path, $"an object for {Describe(concrete)}", e);
        }

        var plan = new RecordPlan(concrete, members);
        // A class instance is mutable and shared by reference, so the plan must run for each
        // instance.
        if (!concrete.IsValueType) return plan;
        // Structs of plain values are values: build once, copy on assignment.
        foreach (var m in members)
            if (!m.Value.IsConstant) return plan;
        // Boxes one finished struct for reuse. Passing a null scope works because all members are
        // constants, which ignore it; a single ReferencePlan member would need a real scope, and
        // the loop above has ruled that out.
        return new ConstantPlan(plan.Create(null));
    }

    /// <summary>
    /// The out values are usable only when this returns true; otherwise at least one of them is
    /// null.
    /// </summary>
    private static bool TryMinMax(Type type, out MemberSetter min, out MemberSetter max)
    {
        min = MemberSetter.Find(type, "min", out _)!;
        max = MemberSetter.Find(type, "max", out _)!;
        return min is not null && max is not null;
    }

    /// <summary>
    /// Resolves the ids to slot indices once, so that ReferencePlan only has to follow numbers. For
    /// "#placed/inner" the first index selects a slot in the current scope and the second a slot in
    /// that slot's nested scope. The instance scope must therefore number its slots in the same
    /// order as the scope used here.
    /// </summary>
    private static ValuePlan ReadReference(string text, Type type, ReadContext ctx, string path)
    {
        if (ctx.Scope is null) throw ctx.Error(path, $"\"{text}\": \"#id\" references only work inside templates and scenes");
        // Split returns at least one part, so the loop runs and slot is set by the time it is
        // tested below.
        var parts = text[1..].Split('/');
        var indices = new int[parts.Length];
        var scope = ctx.Scope;
        SlotInfo? slot = null;
        for (int i = 0; i < parts.Length; i++)
        {
            // The scope is null when the previous part named a slot with nothing nested in it, so
            // going deeper is an error too. The message names the part that failed.
            if (scope is null || !scope.TryGet(parts[i], out indices[i]))
                throw ctx.Error(path, $"\"{text}\" does not name a node or component of this file (no id \"{parts[i]}\")");
            slot = scope.Slots[indices[i]];
            scope = slot.Nested;
        }
        // Must agree with what ReferencePlan.Create can deliver. Node and EngineObject fit any
        // slot. A component slot must itself be of the type, while a node slot fits if one of its
        // components is, and the first match is then returned.
        bool fits = type == typeof(Node) || type == typeof(EngineObject)
            || (slot!.Component is not null && type.IsAssignableFrom(slot.Component))
            || (slot.Component is null && Array.Exists(slot.ComponentTypes, type.IsAssignableFrom));
        if (!fits) throw ctx.Error(path, $"expected a reference to a {Describe(type)}, but \"{text}\" is not one and carries none");
        return new ReferencePlan(indices, type);
    }

    /// <summary>
    /// Runs the reader once at read time even when the result is thrown away, so bad content is
    /// reported with its path before any instance is built. Only FormatException is given a path;
    /// other exceptions pass through unchanged.
    /// </summary>
    private static ValuePlan ReadWithConverter(Func<JsonElement, object?> reader, JsonElement e, Type type, ReadContext ctx, string path)
    {
        object? value;
        try { value = reader(e); }
        catch (FormatException ex) { throw ctx.Error(path, ex.Message); }
        if (value is not null && !type.IsInstanceOfType(value))
            throw ctx.Error(path, $"the reader for {Describe(type)} returned a {value.GetType().Name}");
        // Null, strings and value types are kept as constants, while other objects are read again
        // per instance. Clone detaches the element from its JsonDocument, so the plan still works
        // after the document is disposed.
        return value is null || value is string || type.IsValueType ? new ConstantPlan(value) : new ConverterPlan(reader, e.Clone());
    }

    /// <summary>
    /// Compares exact types, so an enum is not taken for its underlying integer.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)
        || t == typeof(decimal);

    /// <summary>
    /// The result is boxed as exactly the requested type, which callers rely on when they unbox
    /// with (float) or (byte).
    /// </summary>
    private static object ReadNumber(JsonElement e, Type t, ReadContext ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(ctx, path, $"a number ({Describe(t)})", e);
        // A failed conversion gives null and then the range error: 3.5 for an int, 300 for a byte,
        // -1 for a uint. The finite checks matter because parsing a huge literal such as 1e400 can
        // succeed with infinity.
        object? v = t == typeof(int) ? (e.TryGetInt32(out var i) ? i : null)
            : t == typeof(float) ? (e.TryGetSingle(out var f) && float.IsFinite(f) ? f : null)
            : t == typeof(double) ? (e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null)
            : t == typeof(long) ? (e.TryGetInt64(out var l) ? l : null)
            : t == typeof(short) ? (e.TryGetInt16(out var s) ? s : null)
            : t == typeof(byte) ? (e.TryGetByte(out var b) ? b : null)
            : t == typeof(uint) ? (e.TryGetUInt32(out var ui) ? ui : null)
            : t == typeof(ulong) ? (e.TryGetUInt64(out var ul) ? ul : null)
            : t == typeof(ushort) ? (e.TryGetUInt16(out var us) ? us : null)
            : t == typeof(sbyte) ? (e.TryGetSByte(out var sb) ? sb : null)
            : (e.TryGetDecimal(out var m) ? m : null);
        return v ?? throw Expected(ctx, path, t == typeof(float) || t == typeof(double) || t == typeof(decimal)
            ? $"a number in range for {Describe(t)}" : $"a whole number in range for {Describe(t)}", e);
    }

    private static object ReadEnum(JsonElement e, Type t, ReadContext ctx, string path)
    {
        string expected = $"one of {string.Join(", ", Enum.GetNames(t))}";
        if (e.ValueKind == JsonValueKind.String)
        {
            // For a plain enum IsDefined rejects text such as "A, B" when the combined value has
            // no name; a [Flags] enum accepts it.
            var s = e.GetString()!;
            // Enum.TryParse also takes numbers written as text; names only here.
            if (s.Length > 0 && !char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, ignoreCase: true, out var v)
                && (Enum.IsDefined(t, v!) || t.IsDefined(typeof(FlagsAttribute), false)))
                return v!;
            throw Expected(ctx, path, expected, e);
        }
        // Numbers must match a named value even for [Flags] enums: with only 1 and 2 named, 3 is
        // refused, although the two names joined by a comma are accepted as text.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            var value = Enum.ToObject(t, n);
            if (Enum.IsDefined(t, value)) return value;
        }
        throw Expected(ctx, path, expected, e);
    }

    /// <summary>
    /// The names double as object keys and as error text, so they must be separated by exactly ", "
    /// and number the same as count. An object may leave some out: {"y": 2} read as "x, y, z" gives
    /// 0, 2, 0.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, int count, string names, ReadContext ctx, string path)
    {
        var result = new float[count];
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != count) throw Expected(ctx, path, $"[{names}]", e);
            for (int i = 0; i < count; i++) result[i] = (float)ReadNumber(e[i], typeof(float), ctx, $"{path}[{i}]");
            return result;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            var keys = names.Split(", ");
            foreach (var p in e.EnumerateObject())
            {
                int k = Array.FindIndex(keys, key => string.Equals(key, p.Name, StringComparison.OrdinalIgnoreCase));
                if (k < 0) throw ctx.Error($"{path}.{p.Name}", $"expected only {names}");
                result[k] = (float)ReadNumber(p.Value, typeof(float), ctx, $"{path}.{p.Name}");
            }
            return result;
        }
        throw Expected(ctx, path, $"[{names}] or {{{names}}}", e);
    }

    private static Quaternion ReadRotation(JsonElement e, ReadContext ctx, string path)
    {
        // The presence of w is what marks a quaternion. An array is read as Euler degrees, so one
        // with four numbers is refused.
        if (e.ValueKind == JsonValueKind.Object && (e.TryGetProperty("w", out _) || e.TryGetProperty("W", out _)))
        {
            var q = ReadFloats(e, 4, "x, y, z, w", ctx, path);
            var quat = new Quaternion(q[0], q[1], q[2], q[3]);
            // Normalizing divides by the length, which would give NaN or noise near zero. The
            // limit is on the squared length, so it corresponds to a length of 0.0001.
            if (quat.LengthSquared() < 1e-8f) throw ctx.Error(path, "expected a non-zero quaternion");
            return Quaternion.Normalize(quat);
        }
        // ReadFloats would reject these kinds as well, but its message would not say that degrees
        // are expected.
        if (e.ValueKind is not (JsonValueKind.Array or JsonValueKind.Object))
            throw Expected(ctx, path, "Euler degrees [x, y, z]", e);
        var d = ReadFloats(e, 3, "x, y, z", ctx, path);
        return Rotations.Euler(d[0], d[1], d[2]);
    }

    private static Color ReadColor(JsonElement e, ReadContext ctx, string path, bool bytes = false)
    {
        // TryParseHex also accepts text without '#', so the prefix is required separately here.
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var hex) && e.GetString()!.StartsWith('#')
                ? hex : throw Expected(ctx, path, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Channels left out are 0, except alpha, which starts fully opaque on the scale in
            // use.
            var c = new float[] { 0, 0, 0, bytes ? 255 : 1 };
            var keys = new[] { "r", "g", "b", "a" };
            foreach (var p in e.EnumerateObject())
            {
                int k = Array.FindIndex(keys, key => string.Equals(key, p.Name, StringComparison.OrdinalIgnoreCase));
                if (k < 0) throw ctx.Error($"{path}.{p.Name}", "expected only r, g, b, a");
                // Byte mode refuses fractions and values over 255, while float channels may lie
                // outside 0..1. A float holds 0 to 255 exactly, so the casts back to byte lose
                // nothing.
                c[k] = bytes ? (byte)ReadNumber(p.Value, typeof(byte), ctx, $"{path}.{p.Name}")
                             : (float)ReadNumber(p.Value, typeof(float), ctx, $"{path}.{p.Name}");
            }
            return bytes ? new Color32((byte)c[0], (byte)c[1], (byte)c[2], (byte)c[3]) : new Color(c[0], c[1], c[2], c[3]);
        }
        throw Expected(ctx, path, "a colour \"#RRGGBB(AA)\" or {r, g, b, a}", e);
    }

    /// <summary>
    /// The interfaces listed are ones List&lt;T&gt; implements, so the list built by ListPlan can
    /// be assigned to them. Matching is on the exact generic definition: a class derived from
    /// List&lt;T&gt; is not recognised, nor is an array of several dimensions.
    /// </summary>
    private static bool TryListElement(Type type, out Type element)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            element = type.GetElementType()!;
            return true;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>)
                || def == typeof(ICollection<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>))
            {
                element = type.GetGenericArguments()[0];
                return true;
            }
        }
        element = typeof(object);
        return false;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside conditional
    /// and ?? expressions.
    /// </summary>
    private static ContentException Expected(ReadContext ctx, string path, string what, JsonElement got) =>
        ctx.Error(path, $"expected {what}, got {Show(got)}");

    private static string Show(JsonElement e)
    {
        var raw = e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
            _ => e.GetRawText(),
        };
        // Keeps error messages short: 57 characters plus the three dots make 60.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }

    /// <summary>
    /// Generic type names end in a backtick and a count, which is cut off before the arguments are
    /// described in turn: List`1 of Single becomes List&lt;float&gt;.
    /// </summary>
    public static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", Array.ConvertAll(t.GetGenericArguments(), Describe))}>"
        : t.Name switch { "Int32" => "int", "Single" => "float", "Double" => "double", "Boolean" => "bool", "String" => "string", _ => t.Name };

}
