/*
 * Turns the engine's assembly into a graph of which folder uses which other folders and libraries,
 * then checks rules against it. Build walks the types, Referenced lists what each one names,
 * BodyTypes decodes the IL of its methods, and Note files the results under the folder that
 * FolderOf takes from the namespace. The graph is built once, on first use, and shared by the
 * tests, and FindCycle walks it depth first. One test leaves the graph aside and compares the
 * source files on disk with their namespaces.
 */
using System.Reflection;
using System.Reflection.Emit;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Tests.Layout;

/// <summary>
/// The engine's folders as the compiled code uses them: Core at the bottom, no cycles between folders, raylib
/// only behind Drawing/, Input/, Audio/ and Hosting/, Jitter2 only behind Physics/. Read from the assembly's
/// signatures and method bodies, so a fully qualified name counts as much as a using.
/// </summary>
public class EngineLayoutTests
{
    private static readonly Assembly Engine = typeof(GameLoop).Assembly;
    /// <summary>
    /// Lazy for the order of static setup: Build needs the opcode tables, which the static
    /// constructor fills after the field initializers have run.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Uses>> Graph = new(Build);

    private sealed class Uses
    {
        public readonly SortedSet<string> Folders = new(StringComparer.Ordinal);
        public readonly SortedSet<string> Libraries = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by folder name or library name alike. It holds the first use found, so a failing
        /// test can name a type to look at.
        /// </summary>
        public readonly Dictionary<string, string> Example = new(StringComparer.Ordinal);
    }

    [Fact]
    public void TheReadingSeesWhatFoldersUse()
    {
        // Known uses, so a reading that found nothing could not pass the checks below.
        Assert.Contains("Core", Graph.Value["Physics"].Folders);
        Assert.Contains("Rendering", Graph.Value["Drawing"].Folders);
        Assert.Contains("Raylib-cs", Graph.Value["Drawing"].Libraries);
        Assert.Contains("Jitter2", Graph.Value["Physics"].Libraries);
    }

    [Fact]
    public void CoreUsesNoOtherFolderOfTheEngine()
    {
        var core = Graph.Value["Core"];
        Assert.True(core.Folders.Count == 0,
            "Core uses " + string.Join(", ", core.Folders.Select(f => $"{f} ({core.Example[f]})")));
    }

    [Fact]
    public void FoldersDependOnEachOtherOneWayOnly()
    {
        var graph = Graph.Value;
        // No entry means not visited, 1 means on the current path, 2 means finished without a
        // cycle. State and path are shared by the walks from the different folders, so a finished
        // folder is not searched again.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var folder in graph.Keys.Order(StringComparer.Ordinal))
        {
            var cycle = FindCycle(folder, graph, state, path);
            Assert.True(cycle is null, "folders use each other in a circle: " + cycle);
        }
    }

    [Theory]
    [InlineData("Raylib-cs", new[] { "Drawing", "Input", "Audio", "Hosting" })]
    [InlineData("Jitter2", new[] { "Physics" })]
    public void NativeLibrariesAreOnlyCalledFromTheirFolders(string library, string[] allowed)
    {
        var offenders = Graph.Value
            .Where(kv => kv.Value.Libraries.Contains(library) && !allowed.Contains(kv.Key))
            .Select(kv => $"{kv.Key} ({kv.Value.Example[library]})")
            .ToList();
        Assert.True(offenders.Count == 0, $"{library} is used outside {string.Join(", ", allowed)}: {string.Join(", ", offenders)}");
    }

    [Fact]
    public void EverySourceFileSitsInTheFolderOfItsNamespace()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Inkblade.Engine");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            if (rel.StartsWith("obj", StringComparison.Ordinal) || rel.StartsWith("bin", StringComparison.Ordinal)) continue;
            // A file in Physics/Joints must hold the line "namespace
            // Inkblade.Engine.Physics.Joints;". The whole trimmed line is compared, so a namespace
            // with a braced body would be reported too.
            var dir = Path.GetDirectoryName(rel)!.Replace(Path.DirectorySeparatorChar, '.');
            var expected = $"namespace Inkblade.Engine.{dir};";
            if (!File.ReadLines(file).Any(l => l.Trim() == expected)) wrong.Add(rel);
        }
        Assert.True(wrong.Count == 0, "files whose namespace is not their folder: " + string.Join(", ", wrong));
        Assert.Empty(Directory.EnumerateFiles(root, "*.cs", SearchOption.TopDirectoryOnly));
    }

    /// <summary>
    /// Depth-first search that returns the cycle as text, or null. With A, B, C on the path and C
    /// using B, it meets B in state 1, drops A and gives "B -&gt; C -&gt; B". After a find, path
    /// and state stay as they are, since the caller fails at once.
    /// </summary>
    private static string? FindCycle(string folder, Dictionary<string, Uses> graph, Dictionary<string, int> state, List<string> path)
    {
        state.TryGetValue(folder, out int s);
        if (s == 2) return null;
        if (s == 1) return string.Join(" -> ", path.SkipWhile(p => p != folder).Append(folder));
        state[folder] = 1;
        path.Add(folder);
        if (graph.TryGetValue(folder, out var uses))
            foreach (var next in uses.Folders)
                if (FindCycle(next, graph, state, path) is { } cycle) return cycle;
        path.RemoveAt(path.Count - 1);
        state[folder] = 2;
        return null;
    }

    /// <summary>
    /// The first namespace part below Inkblade.Engine: Inkblade.Engine.Physics.Joints gives
    /// Physics. Types outside it or directly in Inkblade.Engine give null and stay out of the
    /// graph. A nested type reports its outer type's namespace, so closures and iterators count for
    /// the folder they were written in.
    /// </summary>
    private static string? FolderOf(Type t)
    {
        var ns = t.Namespace;
        if (ns is null || !ns.StartsWith("Inkblade.Engine.", StringComparison.Ordinal)) return null;
        var rest = ns["Inkblade.Engine.".Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private static Dictionary<string, Uses> Build()
    {
        var graph = new Dictionary<string, Uses>(StringComparer.Ordinal);
        foreach (var type in Engine.GetTypes())
        {
            var folder = FolderOf(type);
            if (folder is null) continue;
            // The entry is made before any use is noted, so a folder that uses nothing still has a
            // key and can be looked up.
            if (!graph.TryGetValue(folder, out var uses)) graph[folder] = uses = new Uses();
            foreach (var used in Referenced(type)) Note(uses, folder, used, type);
        }
        return graph;
    }

    /// <summary>
    /// Records what one type uses, leaving out its own folder. Add returns false for a name already
    /// there, which keeps the first example.
    /// </summary>
    private static void Note(Uses uses, string folder, Type used, Type from)
    {
        foreach (var t in Flatten(used))
        {
            if (t.Assembly == Engine)
            {
                var other = FolderOf(t);
                if (other is not null && other != folder && uses.Folders.Add(other)) uses.Example[other] = $"{from.Name} uses {t.Name}";
            }
            else if (t.Assembly.GetName().Name is { } lib && lib is "Raylib-cs" or "Jitter2" && uses.Libraries.Add(lib))
            {
                uses.Example[lib] = $"{from.Name} uses {t.Name}";
            }
        }
    }

    /// <summary>
    /// Breaks a type down to the named types in it. Arrays, by-refs and pointers give their
    /// element, generic parameters give nothing, and List&lt;Foo[]&gt; gives List&lt;&gt; and Foo,
    /// so a type hidden in an argument is still counted.
    /// </summary>
    private static IEnumerable<Type> Flatten(Type t)
    {
        if (t.HasElementType) { foreach (var e in Flatten(t.GetElementType()!)) yield return e; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Flatten(a)) yield return e;
    }

    /// <summary>
    /// DeclaredOnly keeps inherited members with the type that declares them; otherwise a base
    /// class's uses would be charged to the folder of each derived class.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> Referenced(Type type)
    {
        if (type.BaseType is { } b) yield return b;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(All)) yield return f.FieldType;
        foreach (var p in type.GetProperties(All)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(All)) if (e.EventHandlerType is { } h) yield return h;
        // Property and event accessors are among the methods, and the Static flag brings in the
        // static constructor, so their bodies are read as well.
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            MethodBody? body;
            // The body goes into a local first because C# allows no yield inside a try that has a
            // catch. A method whose body can't be read still has its signature counted.
            try { body = m.GetMethodBody(); }
            catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException) { continue; }
            // Abstract and extern methods have no IL body.
            if (body is null) continue;
            foreach (var l in body.LocalVariables) yield return l.LocalType;
            foreach (var t in BodyTypes(m, body.GetILAsByteArray())) yield return t;
        }
    }

    // Every type, field and method token a body names, resolved in the method's generic context.
    private static IEnumerable<Type> BodyTypes(MethodBase m, byte[]? il)
    {
        if (il is null) yield break;
        var module = m.Module;
        // A token inside generic code may refer to the type's or method's own parameters and
        // resolves only when these arguments are passed along.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        // Steps from instruction to instruction: the opcode moves i by one or two bytes, the
        // operand by its size. A call is one byte plus a four-byte token, so i moves by 5. One
        // wrong size would make the rest of the body read as nonsense.
        for (int i = 0; i < il.Length;)
        {
            OpCode op;
            // 0xFE introduces a two-byte opcode, whose second byte is the index: ceq is FE 01 and
            // sits at TwoByte[1].
            if (il[i] == 0xFE) { op = TwoByte[il[i + 1]]; i += 2; }
            else { op = OneByte[il[i]]; i += 1; }
            int size = OperandSize(op, il, i);
            if (op.OperandType is OperandType.InlineType or OperandType.InlineTok or OperandType.InlineMethod or OperandType.InlineField)
            {
                int token = BitConverter.ToInt32(il, i);
                MemberInfo? member = null;
                // A token that can't be resolved leaves member null, matches no case below, and
                // the scan goes on after its operand.
                try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase mb:
                        yield return mb.DeclaringType!;
                        if (mb is MethodInfo mi) yield return mi.ReturnType;
                        if (mb.IsGenericMethod) foreach (var a in mb.GetGenericArguments()) yield return a;
                        break;
                }
            }
            i += size;
        }
    }

    /// <summary>
    /// Bytes the operand takes, with at pointing just behind the opcode. A switch holds a four-byte
    /// count and then four bytes for each target, so three targets take 16. The default covers
    /// tokens, strings, long branches, 32-bit integers and 32-bit floats.
    /// </summary>
    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static EngineLayoutTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // Value is a signed short, negative for two-byte opcodes. The cast makes ceq 0xFE01,
            // and the mask below leaves index 1.
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file, so the
        // depth of the build output doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Inkblade.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Inkblade.slnx) is not above the test folder");
    }
}
