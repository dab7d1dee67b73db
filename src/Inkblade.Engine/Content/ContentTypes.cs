using System.Reflection;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// Finds the types designer data names: a short name when only one loaded type bears it, else the full name.
/// Looks in every loaded assembly and in the ones the program references, so game types are found before use.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    // Assemblies loaded since the last lookup: the load notice only queues them, as taking the gate inside it
    // would deadlock against a thread that holds the gate while it loads an assembly itself.
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Assembly> Arrived = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static bool _indexed;

    static ContentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += static (_, e) => Arrived.Enqueue(e.LoadedAssembly);
    }

    /// <summary>Makes an assembly's types known (for assemblies loaded by hand).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate) Index(assembly);
    }

    /// <summary>
    /// The type called <paramref name="name"/> that is assignable to <paramref name="baseType"/>;
    /// null with a reason when none or several match.
    /// </summary>
    public static Type? Resolve(string name, Type baseType, out string? problem)
    {
        List<Type> matches = new();
        lock (Gate)
        {
            EnsureIndexed();
            while (Arrived.TryDequeue(out var a)) Index(a);
            if (ByName.TryGetValue(name, out var list))
                foreach (var t in list)
                    if (baseType.IsAssignableFrom(t) && !matches.Contains(t)) matches.Add(t);
        }
        if (matches.Count == 1)
        {
            problem = null;
            return matches[0];
        }
        if (matches.Count == 0)
        {
            problem = $"expected the name of a known {Describe(baseType)}type, got \"{name}\"";
            return null;
        }
        var names = new List<string>();
        foreach (var m in matches) names.Add(m.FullName ?? m.Name);
        names.Sort(StringComparer.Ordinal);
        problem = $"\"{name}\" names several types ({string.Join(", ", names)}); use the full name";
        return null;
    }

    private static string Describe(Type t) => t == typeof(Component) ? "component " : t == typeof(object) ? "" : t.Name + " ";

    private static void EnsureIndexed()
    {
        // After the first full scan the load event keeps the index current.
        if (_indexed) return;
        _indexed = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null)
        {
            foreach (var r in entry.GetReferencedAssemblies())
            {
                try { Assembly.Load(r); }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Index(a);
    }

    private static void Index(Assembly assembly)
    {
        if (assembly.IsDynamic || !Scanned.Add(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = Array.FindAll(ex.Types, t => t is not null)!; }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.IsSpecialName || t.Name.Contains('<')) continue;
            Add(t.Name, t);
            if (t.FullName is not null) Add(t.FullName, t);
        }
    }

    private static void Add(string key, Type t)
    {
        if (!ByName.TryGetValue(key, out var list)) ByName[key] = list = new List<Type>(1);
        list.Add(t);
    }
}
