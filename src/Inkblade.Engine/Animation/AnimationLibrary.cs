/*
 * Turns JSON files into AnimatorController and AnimationClip objects and keeps the results in a
 * Cache held by a GameLoop's services. LoadController and LoadClip go through LoadOnce, which logs
 * a ContentException and returns null; ReadController and ReadClip do the parsing and throw
 * instead. ReadController adds parameters and states before transitions, since transitions look up
 * names in both, and it fetches clips through LoadClipOrThrow, which shares the clip cache. The
 * private helpers check values and report the file and JSON path of a fault.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Inkblade.Engine.Content;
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
        /// <summary>
        /// A null value marks a name whose load failed. Names compare by ordinal, so Walk and walk
        /// are two entries.
        /// </summary>
        public readonly Dictionary<string, AnimationClip?> Clips = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AnimatorController?> Controllers = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, AnimationClip?> Clips => GameLoop.Current.Services.Get<Cache>().Clips;

    public static void Clear() => Clear(GameLoop.Current);

    /// <summary>
    /// Drops remembered failures along with the good entries, so the next load of a name goes back
    /// to its reader.
    /// </summary>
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
        // Only ContentException becomes a remembered null; any other exception reaches the caller
        // before the name is stored, so a later call tries again.
        try
        {
            value = read(name);
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message);
        }
        cache[name] = value;
        return value;
    }

    // The compact forms of the files: keys as [time, x, y, z], parameter defaults as numbers or booleans.
    static AnimationLibrary()
    {
        // Registered in the static constructor, so both converters are in place before a reader
        // here runs. The kind is tested before the length because GetArrayLength throws
        // InvalidOperationException on anything but an array.
        ContentConverters.Register(static e =>
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) throw new FormatException("expected [time, x, y, z]");
            Span<float> v = stackalloc float[4];
            for (int i = 0; i < 4; i++)
            {
                // TryGetSingle throws on a non-number, so the kind comes first; the finite check
                // refuses values beyond float range, such as 1e39.
                if (e[i].ValueKind != JsonValueKind.Number || !e[i].TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                    throw new FormatException("expected [time, x, y, z]");
            }
            return new ClipKey(v[0], new Vector3(v[1], v[2], v[3]));
        });
        // Booleans become 1 and 0, so a default is one float whatever the parameter's type. A
        // number that is not finite fails its guard and lands in the last arm.
        ContentConverters.Register(static e => e.ValueKind switch
        {
            JsonValueKind.True => new ParameterValue(1f),
            JsonValueKind.False => new ParameterValue(0f),
            JsonValueKind.Number when e.TryGetSingle(out float f) && float.IsFinite(f) => new ParameterValue(f),
            _ => throw new FormatException("expected a number, true or false"),
        });
    }

    /// <summary>Reads a controller file through the content loader; throws <see cref="ContentException"/> on any fault.</summary>
    public static AnimatorController ReadController(string name)
    {
        var loader = ContentLoader.Current;
        string file = Path.Combine(Folder, name + ".json");
        var data = loader.ReadFile<ControllerFile>("Animations/" + name);
        var controller = new AnimatorController { Name = name };

        var parameters = Present(data.parameters, file, "$.parameters");
        for (int i = 0; i < parameters.Count; i++)
        {
            string at = $"$.parameters[{i}]";
            var p = Present(parameters[i], file, at);
            controller.AddParameter(Required(p.name, file, at + ".name"),
                p.type ?? throw new ContentException(file, at + ".type", "expected Float, Int, Bool or Trigger"), p.@default.Value);
        }

        var states = data.states ?? throw new ContentException(file, "$.states", "missing");
        for (int si = 0; si < states.Count; si++)
        {
            string at = $"$.states[{si}]";
            var s = Present(states[si], file, at);
            string sname = Required(s.name, file, at + ".name");
            // States join the controller one at a time, so this lookup sees only those before it
            // and catches the second of two equal names.
            if (controller.FindState(sname) is not null) throw new ContentException(file, at + ".name", $"state '{sname}' appears twice");
            AnimationClip? clip = null;
            if (s.clip is { } clipName)
            {
                try
                {
                    clip = LoadClipOrThrow(clipName);
                }
                catch (ContentException inner)
                {
                    // Wraps the clip's message in the controller's own file and path, so the one
                    // log entry points at both.
                    throw new ContentException(file, at + ".clip", $"clip '{clipName}' cannot be used ({inner.Message})");
                }
            }
            var state = new AnimatorState(sname, clip, s.speed);
            foreach (var b in Present(s.behaviours, file, at + ".behaviours")) state.Behaviours.Add(Present(b, file, at + ".behaviours[]"));
            controller.States.Add(state);
        }
        if (controller.States.Count == 0) throw new ContentException(file, "$.states", "expected at least one state");

        // Without defaultState the first state in the file is the default, which relies on the
        // empty list having been refused above.
        controller.DefaultState = data.defaultState is { } dname
            ? controller.FindState(dname) ?? throw new ContentException(file, "$.defaultState", $"no state '{dname}'")
            : controller.States[0];

        var transitions = Present(data.transitions, file, "$.transitions");
        for (int ti = 0; ti < transitions.Count; ti++)
        {
            string at = $"$.transitions[{ti}]";
            var t = Present(transitions[ti], file, at);
            string fromName = Required(t.from, file, at + ".from");
            string toName = Required(t.to, file, at + ".to");
            // "Any" is a reserved source, matched by exact case and passed on as null; a state of
            // that name can be a target here but not a source.
            AnimatorState? from = fromName == "Any" ? null
                : controller.FindState(fromName) ?? throw new ContentException(file, at + ".from", $"no state '{fromName}'");
            var to = controller.FindState(toName) ?? throw new ContentException(file, at + ".to", $"no state '{toName}'");
            var transition = controller.AddTransition(from, to);
            // A missing fade or exitTime leaves the transition's own default in place; a negative
            // fade such as -0.2 becomes 0.
            if (t.fade is float fade) transition.Duration = MathF.Max(0f, fade);
            if (t.exitTime is float exit) transition.ExitTime = exit;
            transition.CanTransitionToSelf = t.toSelf;
            var when = Present(t.when, file, at + ".when");
            for (int ci = 0; ci < when.Count; ci++)
                transition.Conditions.Add(Condition(Present(when[ci], file, $"{at}.when[{ci}]"), controller, file, $"{at}.when[{ci}]"));
            // With neither a condition nor an exit time, nothing in the file would say when the
            // transition is due.
            if (transition.Conditions.Count == 0 && transition.ExitTime is null)
                throw new ContentException(file, at, "expected conditions ('when') or an exit time");
        }
        return controller;
    }

    /// <summary>Reads a clip file through the content loader; throws <see cref="ContentException"/> on any fault.</summary>
    public static AnimationClip ReadClip(string name)
    {
        var loader = ContentLoader.Current;
        string file = Path.Combine(Folder, "Clips", name + ".json");
        var data = loader.ReadFile<ClipFile>("Animations/Clips/" + name);
        float length = data.length ?? throw new ContentException(file, "$.length", "missing");
        // Written as !(length > 0) so that NaN is refused too, as an ordered comparison with NaN
        // is false.
        if (!(length > 0f) || !float.IsFinite(length)) throw new ContentException(file, "$.length", "expected a length above 0");
        var clip = new AnimationClip(name, length, data.loop);
        var bones = data.bones ?? throw new ContentException(file, "$.bones", "missing");
        foreach (var (bone, entry) in bones)
        {
            string at = $"$.bones.{bone}";
            var keys = Present(entry, file, at);
            // A missing list means the bone has no such channel, while an empty one is an error
            // from Keys; a bone needs at least one of the two.
            var rotation = keys.rotation is null ? null : Keys(keys.rotation, length, file, at + ".rotation");
            var position = keys.position is null ? null : Keys(keys.position, length, file, at + ".position");
            if (rotation is null && position is null) throw new ContentException(file, at, "expected 'rotation' or 'position' keys");
            clip.AddTrack(bone, rotation, position);
        }
        return clip;
    }

    // A null where the file needs a value (a hand edit, "states": null) is a content error, not a crash.
    private static T Present<T>(T? value, string file, string at) where T : class =>
        value ?? throw new ContentException(file, at, "expected a value, got null");

    /// <summary>
    /// Reports failure by throwing, so the controller can name the state that asked for the clip. A
    /// remembered null throws at once; a failure met here is not stored, so a later request reads
    /// the clip again.
    /// </summary>
    private static AnimationClip LoadClipOrThrow(string name)
    {
        var clips = Clips;
        if (clips.TryGetValue(name, out var cached))
            return cached ?? throw new ContentException(Path.Combine(Folder, "Clips", name + ".json"), "$", "failed to load earlier");
        var clip = ReadClip(name);
        clips[name] = clip;
        return clip;
    }

    private static List<(float time, Vector3 value)> Keys(List<ClipKey> keys, float length, string file, string at)
    {
        var list = new List<(float, Vector3)>(keys.Count);
        float last = float.NegativeInfinity;
        for (int i = 0; i < keys.Count; i++)
        {
            var (t, value) = keys[i];
            string kat = $"{at}[{i}][0]";
            // AddTrack takes tangents from neighbours by index, so keys have to arrive in time
            // order. Equal times are allowed.
            if (t < last) throw new ContentException(file, kat, "key times must not go backwards");
            // The end has a slack of 0.0001: with length 0.8, a key at 0.80005 passes and one at
            // 0.801 fails.
            if (t < 0f || t > length + 1e-4f) throw new ContentException(file, kat, $"expected a time within 0..{length}");
            last = t;
            list.Add((t, value));
        }
        // AddTrack skips an empty list, so without this check the bone would silently get no
        // curves from it.
        if (list.Count == 0) throw new ContentException(file, at, "expected at least one key");
        return list;
    }

    private static string Required(string? value, string file, string at) =>
        string.IsNullOrWhiteSpace(value) ? throw new ContentException(file, at, "expected a non-empty string") : value;

    /// <summary>
    /// Parses one of two forms: a comparison such as "speed &gt; 0.5", giving name speed, mode
    /// Greater and threshold 0.5, or a bare name with an optional leading "!", so "!grounded" gives
    /// IfNot. The parameter must already be in the controller.
    /// </summary>
    private static AnimatorCondition Condition(string condition, AnimatorController controller, string file, string at)
    {
        string text = condition.Trim();
        string[] ops = ["==", "!=", ">", "<"];
        foreach (var op in ops)
        {
            // Index -1 means the operator is absent and 0 means no name stands before it; both
            // move on to the next operator. "speed >= 2" matches ">" here and is refused below,
            // since "= 2" is not a number.
            int idx = text.IndexOf(op, StringComparison.Ordinal);
            if (idx <= 0) continue;
            string pname = text[..idx].Trim();
            string number = text[(idx + op.Length)..].Trim();
            Param(controller, pname, file, at);
            // Invariant culture keeps 0.5 readable on a machine whose decimal separator is a
            // comma.
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold))
                throw new ContentException(file, at, $"expected a number after '{op}', got '{number}'");
            var mode = op switch { "==" => AnimatorConditionMode.Equals, "!=" => AnimatorConditionMode.NotEqual, ">" => AnimatorConditionMode.Greater, _ => AnimatorConditionMode.Less };
            return new AnimatorCondition(pname, mode, threshold);
        }
        bool negated = text.StartsWith('!');
        string name = negated ? text[1..].Trim() : text;
        var p = Param(controller, name, file, at);
        if (p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int)
            throw new ContentException(file, at, $"'{name}' is a number: compare it (==, !=, >, <)");
        return new AnimatorCondition(name, negated ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If);
    }

    private static AnimatorParameter Param(AnimatorController controller, string name, string file, string at)
    {
        // Names match exactly, case included, and an unknown one fails the whole controller.
        foreach (var p in controller.Parameters)
            if (p.Name == name) return p;
        throw new ContentException(file, at, $"no parameter '{name}'");
    }
}
