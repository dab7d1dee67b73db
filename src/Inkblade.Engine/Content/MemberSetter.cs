/*
 * Lists the members of a type that content may write and stores values into them by reflection. Of
 * gathers a type's public instance fields and settable properties once and keeps the array; Find
 * searches that array by name and explains a miss, and the entry it returns is then written
 * through Set on an object of that type.
 */
using System.Reflection;

namespace Inkblade.Engine.Content;

/// <summary>A public field or settable property designer data may write.</summary>
internal sealed class MemberSetter
{
    /// <summary>
    /// Shared by all threads, so it is read and filled only under a lock on itself.
    /// </summary>
    private static readonly Dictionary<Type, MemberSetter[]> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberSetter(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private MemberSetter(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public static MemberSetter[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            var list = new List<MemberSetter>();
            // Readonly and const fields are left out here, and indexers and properties without a
            // public setter below.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly && !f.IsLiteral) list.Add(new MemberSetter(f));
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) list.Add(new MemberSetter(p));
            return Cache[type] = list.ToArray();
        }
    }

    /// <summary>The member called <paramref name="name"/>: exact case first, else the one case-insensitive match.</summary>
    public static MemberSetter? Find(Type type, string name, out string? problem)
    {
        problem = null;
        MemberSetter? loose = null;
        int looseCount = 0;
        foreach (var m in Of(type))
        {
            // An exact match wins at once, so with members "speed" and "Speed" the name "speed" is
            // found, while "SPEED" matches both loosely and ends in a problem.
            if (m.Name == name) return m;
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                loose = m;
                looseCount++;
            }
        }
        if (looseCount == 1) return loose;
        if (looseCount > 1)
        {
            problem = $"\"{name}\" matches several members of {type.Name} that differ only in case; spell it exactly";
            return null;
        }
        problem = $"expected a public field or settable property of {type.Name}, got \"{name}\"";
        return null;
    }
}
