using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// A node template by content path ("Templates/Units/Enemy"). Fields may hold one; the file is read on first
/// use and kept for the run. Each instance is a fresh hierarchy sharing nothing mutable with the template.
/// </summary>
public sealed class Template : IInstantiable
{
    private readonly ContentLoader _loader;
    private TemplateDefinition? _definition;

    internal Template(ContentLoader loader, string path)
    {
        _loader = loader;
        Path = path;
    }

    /// <summary>Content-relative path without ".json".</summary>
    public string Path { get; }

    /// <summary>The last part of the path, as designers name the template.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The template at <paramref name="path"/> in the running loop's content, read now; throws <see cref="ContentException"/> when missing or broken.</summary>
    public static Template Load(string path) => Load(ContentLoader.Current, path);

    /// <summary>The template at <paramref name="path"/> of <paramref name="loader"/>, read now.</summary>
    public static Template Load(ContentLoader loader, string path)
    {
        if (!AssetPaths.IsSafe(path)) throw new ContentException(path, "$", "expected a template path inside the content folder");
        var t = loader.Handle(path);
        _ = t.Definition;
        return t;
    }

    /// <summary>
    /// A template read from <paramref name="json"/> rather than from the content folder (a level being edited, a
    /// player's own level): it is checked now and kept by the handle alone, never cached by the loader, so every
    /// call reads the text afresh. Templates it places come from the content. <paramref name="source"/> names it
    /// in errors (the file it came from); throws <see cref="ContentException"/> when the text is broken.
    /// </summary>
    public static Template FromText(ContentLoader loader, string source, string json)
    {
        var t = new Template(loader, "text:" + source);
        // Parsing resolves placed templates through the loader of the thread's loop, which must be this one.
        t._definition = TemplateParser.LoadTemplateText(t.Path, source, json);
        return t;
    }

    /// <summary>The template, or null with the error logged.</summary>
    public static Template? TryLoad(string path)
    {
        try
        {
            return Load(path);
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>Builds a copy under <paramref name="parent"/> (the scene root when null); throws <see cref="ContentException"/> when the file is broken.</summary>
    public Node Instantiate(Node? parent = null)
    {
        var builder = new InstanceBuilder(Definition);
        var node = builder.BuildRoot(0, parent);
        builder.Finish();
        return node;
    }

    /// <summary>Builds a copy and returns the root's T component, or null when it has none.</summary>
    public T? Instantiate<T>(Node? parent = null) where T : class => Instantiate(parent).GetComponent<T>();

    public override string ToString() => Path;

    internal TemplateDefinition Definition
    {
        get
        {
            if (_definition is not null) return _definition;
            return _definition = TemplateParser.LoadTemplate(Path);
        }
    }

    internal static Template Handle(string path) => ContentLoader.Current.Handle(path);
}
