using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// Resolves asset paths found in data. Assets are shared data like settings: each resource path is loaded once
/// per loop and every field naming it gets the same object. Templates resolve to handles that load on first use,
/// so a template may name itself (a projectile spawning more of itself) without nesting itself.
/// </summary>
internal static class AssetLoader
{
    public static object Resolve(string assetPath, Type fieldType, ReadContext ctx, string jsonPath)
    {
        var loader = ContentLoader.Current;
        var loaded = loader.SharedAssets;
        var loading = loader.LoadingAssets;
        if (AssetPaths.IsTemplatePath(assetPath))
        {
            // A reference names the asset and leaves loading to whoever uses it.
            if (fieldType == typeof(AssetReference))
            {
                if (!AssetPaths.IsSafe(assetPath)) throw ctx.Error(jsonPath, $"\"{assetPath}\" is not a valid asset path");
                if (!File.Exists(AssetPaths.ToFile(assetPath))) throw ctx.Error(jsonPath, $"\"{assetPath}\" names no template (no file {AssetPaths.ToFile(assetPath)})");
                return new AssetReference(assetPath);
            }
            if (!fieldType.IsAssignableFrom(typeof(Template)))
                throw ctx.Error(jsonPath, $"expected {ValueReader.Describe(fieldType)}, got the template path \"{assetPath}\"");
            var file = AssetPaths.ToFile(assetPath);
            if (file is null) throw ctx.Error(jsonPath, $"\"{assetPath}\" is not a valid asset path");
            if (!File.Exists(file)) throw ctx.Error(jsonPath, $"\"{assetPath}\" names no template (no file {file})");
            return loader.Handle(assetPath);
        }

        var name = assetPath[(AssetPaths.ResourcesFolder.Length + 1)..];
        if (!AssetPaths.IsSafe(name)) throw ctx.Error(jsonPath, $"\"{assetPath}\" is not a valid resource path");
        // A resource is data: a field for a template or for something in the scene cannot take one.
        if (typeof(IInstantiable).IsAssignableFrom(fieldType) || fieldType == typeof(Template) || ValueReader.IsReferenceTarget(fieldType))
            throw ctx.Error(jsonPath, $"expected {ValueReader.Describe(fieldType)}, got the resource path \"{assetPath}\"");
        lock (loaded)
        {
            if (loaded.TryGetValue(assetPath, out var known))
                return fieldType.IsInstanceOfType(known) ? known
                    : throw ctx.Error(jsonPath, $"expected {ValueReader.Describe(fieldType)}, but \"{assetPath}\" is a {known.GetType().Name}");
            if (!loading.Add(assetPath)) throw ctx.Error(jsonPath, $"\"{assetPath}\" refers back to itself");
        }
        try
        {
            var asset = Resources.Read(fieldType, name, out bool found);
            if (!found) throw ctx.Error(jsonPath, $"\"{assetPath}\" names no resource (no file {AssetPaths.ToFile(assetPath) ?? assetPath})");
            lock (loaded) loaded[assetPath] = asset!;
            return asset!;
        }
        finally
        {
            lock (loaded) loading.Remove(assetPath);
        }
    }
}
