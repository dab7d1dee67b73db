using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Animation;

/// <summary>
/// Reads animator controllers (content/Animations/NAME.json) and clips (content/Animations/Clips/NAME.json),
/// once per loop. A broken file is logged with its path and what is wrong, and yields none.
/// </summary>
public static class AnimationLibrary
{
    // What one loop has read; another loop reads its own.
    private sealed class Cache
    {
        public readonly Dictionary<string, AnimationClip?> Clips = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AnimatorController?> Controllers = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, AnimationClip?> Clips => GameLoop.Current.Services.Get<Cache>().Clips;

    public static void Clear() => Clear(GameLoop.Current);

    public static void Clear(GameLoop loop)
    {
        var cache = loop.Services.Get<Cache>();
        cache.Clips.Clear();
        cache.Controllers.Clear();
    }

    public static string Folder => Path.Combine(GameLoop.Current.Application.ContentPath, "Animations");

    /// <summary>The controller NAME of the running loop's content, or none (logged) when its file is missing or broken.</summary>
    public static AnimatorController? LoadController(string name) => LoadController(GameLoop.Current, name);

    public static AnimatorController? LoadController(GameLoop loop, string name) =>
        LoadOnce(loop.Services.Get<Cache>().Controllers, name, ReadController);

    /// <summary>The clip NAME, or none (logged) when its file is missing or broken.</summary>
    public static AnimationClip? LoadClip(string name) => LoadOnce(Clips, name, ReadClip);

    // A broken file is logged once and remembered as none, so it is not read again.
    private static T? LoadOnce<T>(Dictionary<string, T?> cache, string name, Func<string, T> read) where T : class
    {
        if (cache.TryGetValue(name, out var cached)) return cached;
        T? value = null;
        try
        {
            value = read(name);
        }
        catch (AnimationLoadException ex)
        {
            Log.Error(ex.Message);
        }
        cache[name] = value;
        return value;
    }

    /// <summary>Reads a controller file; throws <see cref="AnimationLoadException"/> on any fault.</summary>
    public static AnimatorController ReadController(string name)
    {
        string file = Path.Combine(Folder, name + ".json");
        using var doc = Open(file);
        var root = Expect(doc.RootElement, JsonValueKind.Object, file, "$", "an object");
        var controller = new AnimatorController { Name = name };

        if (root.TryGetProperty("parameters", out var parameters))
        {
            Expect(parameters, JsonValueKind.Array, file, "$.parameters", "an array");
            int i = 0;
            foreach (var p in parameters.EnumerateArray())
            {
                string at = $"$.parameters[{i++}]";
                string pname = String(p, "name", file, at);
                string typeText = String(p, "type", file, at);
                if (!Enum.TryParse<AnimatorParameterType>(typeText, true, out var type))
                    throw new AnimationLoadException(file, at + ".type", $"expected Float, Int, Bool or Trigger, got '{typeText}'");
                float def = p.TryGetProperty("default", out var d) ? DefaultValue(d, file, at + ".default") : 0f;
                controller.AddParameter(pname, type, def);
            }
        }

        var states = Expect(Member(root, "states", file, "$"), JsonValueKind.Array, file, "$.states", "an array");
        int si = 0;
        foreach (var s in states.EnumerateArray())
        {
            string at = $"$.states[{si++}]";
            string sname = String(s, "name", file, at);
            if (controller.FindState(sname) is not null) throw new AnimationLoadException(file, at + ".name", $"state '{sname}' appears twice");
            AnimationClip? clip = null;
            if (s.TryGetProperty("clip", out var c))
            {
                string clipName = c.ValueKind == JsonValueKind.String ? c.GetString()! : throw new AnimationLoadException(file, at + ".clip", "expected a clip name");
                try
                {
                    clip = LoadClipOrThrow(clipName);
                }
                catch (AnimationLoadException inner)
                {
                    throw new AnimationLoadException(file, at + ".clip", $"clip '{clipName}' cannot be used ({inner.Message})");
                }
            }
            float speed = s.TryGetProperty("speed", out var sp) ? Number(sp, file, at + ".speed") : 1f;
            var state = new AnimatorState(sname, clip, speed);
            if (s.TryGetProperty("behaviours", out var behaviours))
            {
                Expect(behaviours, JsonValueKind.Array, file, at + ".behaviours", "an array");
                int bi = 0;
                foreach (var b in behaviours.EnumerateArray()) state.Behaviours.Add(Behaviour(b, file, $"{at}.behaviours[{bi++}]"));
            }
            controller.States.Add(state);
        }
        if (controller.States.Count == 0) throw new AnimationLoadException(file, "$.states", "expected at least one state");

        if (root.TryGetProperty("defaultState", out var ds))
        {
            string dname = ds.ValueKind == JsonValueKind.String ? ds.GetString()! : throw new AnimationLoadException(file, "$.defaultState", "expected a state name");
            controller.DefaultState = controller.FindState(dname) ?? throw new AnimationLoadException(file, "$.defaultState", $"no state '{dname}'");
        }
        else
        {
            controller.DefaultState = controller.States[0];
        }

        if (root.TryGetProperty("transitions", out var transitions))
        {
            Expect(transitions, JsonValueKind.Array, file, "$.transitions", "an array");
            int ti = 0;
            foreach (var t in transitions.EnumerateArray())
            {
                string at = $"$.transitions[{ti++}]";
                string fromName = String(t, "from", file, at);
                string toName = String(t, "to", file, at);
                AnimatorState? from = fromName == "Any" ? null
                    : controller.FindState(fromName) ?? throw new AnimationLoadException(file, at + ".from", $"no state '{fromName}'");
                var to = controller.FindState(toName) ?? throw new AnimationLoadException(file, at + ".to", $"no state '{toName}'");
                var transition = controller.AddTransition(from, to);
                if (t.TryGetProperty("fade", out var f)) transition.Duration = MathF.Max(0f, Number(f, file, at + ".fade"));
                if (t.TryGetProperty("exitTime", out var e)) transition.ExitTime = Number(e, file, at + ".exitTime");
                if (t.TryGetProperty("toSelf", out var self))
                    transition.CanTransitionToSelf = self.ValueKind == JsonValueKind.True ||
                        (self.ValueKind == JsonValueKind.False ? false : throw new AnimationLoadException(file, at + ".toSelf", "expected true or false"));
                if (t.TryGetProperty("when", out var when))
                {
                    Expect(when, JsonValueKind.Array, file, at + ".when", "an array of conditions");
                    int ci = 0;
                    foreach (var cond in when.EnumerateArray())
                        transition.Conditions.Add(Condition(cond, controller, file, $"{at}.when[{ci++}]"));
                }
                if (transition.Conditions.Count == 0 && transition.ExitTime is null)
                    throw new AnimationLoadException(file, at, "expected conditions ('when') or an exit time");
            }
        }
        return controller;
    }

    /// <summary>Reads a clip file; throws <see cref="AnimationLoadException"/> on any fault.</summary>
    public static AnimationClip ReadClip(string name)
    {
        string file = Path.Combine(Folder, "Clips", name + ".json");
        using var doc = Open(file);
        var root = Expect(doc.RootElement, JsonValueKind.Object, file, "$", "an object");
        float length = Number(Member(root, "length", file, "$"), file, "$.length");
        if (!(length > 0f)) throw new AnimationLoadException(file, "$.length", "expected a length above 0");
        bool loop = root.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
        var clip = new AnimationClip(name, length, loop);
        var bones = Expect(Member(root, "bones", file, "$"), JsonValueKind.Object, file, "$.bones", "an object of bone names");
        foreach (var bone in bones.EnumerateObject())
        {
            string at = $"$.bones.{bone.Name}";
            Expect(bone.Value, JsonValueKind.Object, file, at, "an object with 'rotation' and/or 'position'");
            var rotation = bone.Value.TryGetProperty("rotation", out var r) ? Keys(r, length, file, at + ".rotation") : null;
            var position = bone.Value.TryGetProperty("position", out var p) ? Keys(p, length, file, at + ".position") : null;
            if (rotation is null && position is null) throw new AnimationLoadException(file, at, "expected 'rotation' or 'position' keys");
            clip.AddTrack(bone.Name, rotation, position);
        }
        return clip;
    }

    private static AnimationClip LoadClipOrThrow(string name)
    {
        if (Clips.TryGetValue(name, out var cached))
            return cached ?? throw new AnimationLoadException(Path.Combine(Folder, "Clips", name + ".json"), "$", "failed to load earlier");
        var clip = ReadClip(name);
        Clips[name] = clip;
        return clip;
    }

    private static List<(float time, Vector3 value)> Keys(JsonElement keys, float length, string file, string at)
    {
        Expect(keys, JsonValueKind.Array, file, at, "an array of [time, x, y, z] keys");
        var list = new List<(float, Vector3)>();
        int i = 0;
        float last = float.NegativeInfinity;
        foreach (var k in keys.EnumerateArray())
        {
            string kat = $"{at}[{i++}]";
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4)
                throw new AnimationLoadException(file, kat, "expected [time, x, y, z]");
            float t = Number(k[0], file, kat + "[0]");
            if (t < last) throw new AnimationLoadException(file, kat + "[0]", "key times must not go backwards");
            if (t < 0f || t > length + 1e-4f) throw new AnimationLoadException(file, kat + "[0]", $"expected a time within 0..{length}");
            last = t;
            list.Add((t, new Vector3(Number(k[1], file, kat + "[1]"), Number(k[2], file, kat + "[2]"), Number(k[3], file, kat + "[3]"))));
        }
        if (list.Count == 0) throw new AnimationLoadException(file, at, "expected at least one key");
        return list;
    }

    private static AnimatorCondition Condition(JsonElement e, AnimatorController controller, string file, string at)
    {
        if (e.ValueKind != JsonValueKind.String) throw new AnimationLoadException(file, at, "expected a condition such as \"Run\", \"!Alive\" or \"Variant == 1\"");
        string text = e.GetString()!.Trim();
        string[] ops = ["==", "!=", ">", "<"];
        foreach (var op in ops)
        {
            int idx = text.IndexOf(op, StringComparison.Ordinal);
            if (idx <= 0) continue;
            string pname = text[..idx].Trim();
            string number = text[(idx + op.Length)..].Trim();
            Param(controller, pname, file, at);
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold))
                throw new AnimationLoadException(file, at, $"expected a number after '{op}', got '{number}'");
            var mode = op switch { "==" => AnimatorConditionMode.Equals, "!=" => AnimatorConditionMode.NotEqual, ">" => AnimatorConditionMode.Greater, _ => AnimatorConditionMode.Less };
            return new AnimatorCondition(pname, mode, threshold);
        }
        bool negated = text.StartsWith('!');
        string name = negated ? text[1..].Trim() : text;
        var p = Param(controller, name, file, at);
        if (p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int)
            throw new AnimationLoadException(file, at, $"'{name}' is a number: compare it (==, !=, >, <)");
        return new AnimatorCondition(name, negated ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If);
    }

    private static AnimatorParameter Param(AnimatorController controller, string name, string file, string at)
    {
        foreach (var p in controller.Parameters)
            if (p.Name == name) return p;
        throw new AnimationLoadException(file, at, $"no parameter '{name}'");
    }

    private static StateBehaviour Behaviour(JsonElement e, string file, string at)
    {
        Expect(e, JsonValueKind.Object, file, at, "an object with a 'type'");
        string typeName = String(e, "type", file, at);
        var type = FindBehaviourType(typeName) ?? throw new AnimationLoadException(file, at + ".type", $"no state behaviour type '{typeName}'");
        var behaviour = (StateBehaviour)Activator.CreateInstance(type)!;
        foreach (var member in e.EnumerateObject())
        {
            if (member.NameEquals("type")) continue;
            string mat = $"{at}.{member.Name}";
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
            var prop = type.GetProperty(member.Name, flags);
            var field = prop is null ? type.GetField(member.Name, flags) : null;
            var target = prop?.PropertyType ?? field?.FieldType ?? throw new AnimationLoadException(file, mat, $"'{type.Name}' has no field '{member.Name}'");
            object value = Scalar(member.Value, target, file, mat);
            if (prop is not null)
            {
                if (!prop.CanWrite) throw new AnimationLoadException(file, mat, $"'{member.Name}' cannot be set");
                prop.SetValue(behaviour, value);
            }
            else field!.SetValue(behaviour, value);
        }
        return behaviour;
    }

    private static object Scalar(JsonElement e, Type target, string file, string at)
    {
        if (target == typeof(string) && e.ValueKind == JsonValueKind.String) return e.GetString()!;
        if (target == typeof(bool) && e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        if (target == typeof(int) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) return i;
        if (target == typeof(float) && e.ValueKind == JsonValueKind.Number) return e.GetSingle();
        throw new AnimationLoadException(file, at, $"expected a {target.Name}");
    }

    private static Type? FindBehaviourType(string name)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
                if (!t.IsAbstract && typeof(StateBehaviour).IsAssignableFrom(t) && (t.Name == name || t.FullName == name)) return t;
        }
        return null;
    }

    private static JsonDocument Open(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AnimationLoadException(file, "$", ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message);
        }
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new AnimationLoadException(file, ex.Path ?? "$", $"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}");
        }
    }

    private static JsonElement Expect(JsonElement e, JsonValueKind kind, string file, string at, string what) =>
        e.ValueKind == kind ? e : throw new AnimationLoadException(file, at, $"expected {what}");

    private static JsonElement Member(JsonElement obj, string name, string file, string at) =>
        obj.TryGetProperty(name, out var v) ? v : throw new AnimationLoadException(file, $"{at}.{name}", "missing");

    private static string String(JsonElement obj, string name, string file, string at)
    {
        var v = Member(obj, name, file, at);
        return v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())
            ? v.GetString()! : throw new AnimationLoadException(file, $"{at}.{name}", "expected a non-empty string");
    }

    private static float Number(JsonElement e, string file, string at)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw new AnimationLoadException(file, at, "expected a number");
    }

    private static float DefaultValue(JsonElement e, string file, string at) => e.ValueKind switch
    {
        JsonValueKind.True => 1f,
        JsonValueKind.False => 0f,
        _ => Number(e, file, at),
    };
}
