using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// Designer data assets under content/Resources: each file is one object whose members set the fields of a
/// new instance (a "$type" member picks a concrete type). Every load reads the file again into a new object.
/// </summary>
public static class Resources
{
    /// <summary>The asset called <paramref name="name"/> as a new T; null when there is none, or (with an error logged) when it is broken.</summary>
    public static T? Load<T>(string name) where T : class => (T?)Load(typeof(T), name);

    public static object? Load(Type type, string name)
    {
        try
        {
            return Read(type, name, out _);
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>Every asset of the folder (and its subfolders) that is a T, ordered by path; broken ones are logged and skipped.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        var root = Path.Combine(ContentLoader.Current.Root, AssetPaths.ResourcesFolder);
        if (folder.Length > 0 && !AssetPaths.IsSafe(folder))
        {
            Log.Error($"'{folder}' is not a valid resource folder");
            return result;
        }
        var dir = folder.Length == 0 ? root : Path.Combine(root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return result;
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        var names = new List<string>(files.Length);
        foreach (var f in files) names.Add(Path.GetRelativePath(root, f)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/'));
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            try
            {
                if (Read(typeof(T), name, out _, skipOtherTypes: true) is T asset) result.Add(asset);
            }
            catch (ContentException ex)
            {
                Log.Error(ex.Message);
            }
        }
        return result;
    }

    /// <summary>Whether an asset file of that name exists (without reading it).</summary>
    public static bool Exists(string name)
    {
        var file = AssetPaths.ToFile(AssetPaths.ResourcesFolder + "/" + name);
        return file is not null && File.Exists(file);
    }

    /// <summary>Reads the asset, throwing <see cref="ContentException"/> when it is broken; null (found = false) when missing.</summary>
    public static object? Read(Type type, string name, out bool found) => Read(type, name, out found, skipOtherTypes: false);

    private static object? Read(Type type, string name, out bool found, bool skipOtherTypes)
    {
        found = false;
        var file = AssetPaths.ToFile(AssetPaths.ResourcesFolder + "/" + name);
        if (file is null) throw new ContentException(name, "$", "expected a resource name inside the content folder");
        if (!File.Exists(file)) return null;
        found = true;
        using var doc = ContentFile.Parse(file);
        var root = doc.RootElement;
        var ctx = new ReadContext(file, null);
        if (root.ValueKind != JsonValueKind.Object) throw ctx.Error("$", $"expected an object with the fields of {ValueReader.Describe(type)}");

        Type concrete;
        if (skipOtherTypes && root.TryGetProperty(ValueReader.TypeKey, out var named) && named.ValueKind == JsonValueKind.String)
        {
            // A folder may mix kinds; the ones that are not a T are simply not part of the answer.
            var any = ContentTypes.Resolve(named.GetString()!, typeof(object), out _);
            if (any is not null && !type.IsAssignableFrom(any)) return null;
        }
        concrete = ValueReader.ConcreteType(root, type, ctx, "$");
        if (concrete.IsAbstract || concrete.IsInterface)
            throw ctx.Error("$", $"expected \"{ValueReader.TypeKey}\" naming a concrete {ValueReader.Describe(type)} type");
        if (!concrete.IsValueType && concrete.GetConstructor(Type.EmptyTypes) is null)
            throw ctx.Error("$", $"{ValueReader.Describe(concrete)} cannot be read from content (it has no parameterless constructor)");

        var members = ValueReader.ReadMembers(root, concrete, ctx, "$");
        var asset = Activator.CreateInstance(concrete)!;
        RecordPlan.Apply(asset, members, null);
        if (asset is INamedAsset namedAsset) namedAsset.AssetName = name[(name.LastIndexOf('/') + 1)..];
        if (asset is ISourcedAsset sourced) sourced.SourceFile = file;
        return asset;
    }
}
