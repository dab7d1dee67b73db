using System.Collections;
using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// A value read from designer data, ready to be made again for every instance: constants are shared,
/// lists and records are built fresh, references resolve against the instance being built.
/// </summary>
internal abstract class ValuePlan
{
    public virtual bool IsConstant => false;

    public abstract object? Create(InstanceScope? scope);
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;
    public override bool IsConstant => true;
    public override object? Create(InstanceScope? scope) => Value;
}

internal sealed class ListPlan(Type listType, Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(InstanceScope? scope)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Create(scope), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Create(scope));
        return list;
    }
}

/// <summary>A name-keyed map read from a JSON object, in the file's order.</summary>
internal sealed class DictionaryPlan(Type dictionaryType, string[] keys, ValuePlan[] values) : ValuePlan
{
    public override object? Create(InstanceScope? scope)
    {
        var map = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        for (int i = 0; i < keys.Length; i++) map[keys[i]] = values[i].Create(scope);
        return map;
    }
}

internal readonly record struct MemberPlan(MemberSetter Member, ValuePlan Value);

internal sealed class RecordPlan(Type type, MemberPlan[] members) : ValuePlan
{
    public Type Type { get; } = type;
    public MemberPlan[] Members { get; } = members;

    public override object? Create(InstanceScope? scope)
    {
        var target = Activator.CreateInstance(Type)!;
        Apply(target, Members, scope);
        return target;
    }

    public static void Apply(object target, MemberPlan[] members, InstanceScope? scope)
    {
        foreach (var m in members) m.Member.Set(target, m.Value.Create(scope));
    }
}

/// <summary>"#id" or "#placed/inner": a node or component of the same instance.</summary>
internal sealed class ReferencePlan(int[] path, Type target) : ValuePlan
{
    public override object? Create(InstanceScope? scope)
    {
        var s = scope!;
        for (int i = 0; i < path.Length - 1; i++) s = s.Nested[path[i]]!;
        var found = s.Slots[path[^1]];
        if (target == typeof(Node) || target == typeof(EngineObject) && found is Node) return found is Component c ? c.Node : found;
        if (target.IsInstanceOfType(found)) return found;
        var node = found as Node ?? ((Component)found!).Node;
        foreach (var comp in node.Components)
            if (target.IsInstanceOfType(comp)) return comp;
        return null;
    }
}

/// <summary>A registered reader run again for each instance, so mutable results are never shared.</summary>
internal sealed class ConverterPlan(Func<JsonElement, object?> reader, JsonElement element) : ValuePlan
{
    public override object? Create(InstanceScope? scope) => reader(element);
}
