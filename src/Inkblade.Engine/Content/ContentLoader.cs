using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// One loop's content: the folder it reads, which top folders hold templates, the template handles and shared
/// resources read so far, and its scene loads. Nothing read by one loop is seen by another.
/// </summary>
public sealed class ContentLoader
{
    private readonly GameLoop _loop;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private string[] _templateRoots = ["Templates"];

    private ContentLoader(GameLoop loop) => _loop = loop;

    public static ContentLoader Of(GameLoop loop) => loop.Services.Get(static l => new ContentLoader(l));

    /// <summary>The loader of the loop running on this thread (loading runs on the loop's thread).</summary>
    internal static ContentLoader Current => Of(GameLoop.Current);

    /// <summary>The content folder: the loop's <see cref="Application.ContentPath"/>.</summary>
    public string Root => _loop.Application.ContentPath;

    /// <summary>Top folders whose files are node templates ("Templates", and a game's own such as "Levels").</summary>
    public IReadOnlyList<string> TemplateRoots
    {
        get => _templateRoots;
        set
        {
            foreach (var r in value)
                if (!AssetPaths.IsSafe(r) || r.Contains('/')) throw new ArgumentException($"'{r}' is not a top folder of the content", nameof(value));
            _templateRoots = [.. value];
        }
    }

    /// <summary>
    /// Milliseconds of root building a spread scene load may take per frame (the file is read in a frame of its
    /// own either way); none builds every root in one frame. Headless hosts use none: splitting work by the
    /// wall clock would make a run's frame count depend on how busy the machine is.
    /// </summary>
    public double? SpreadBudgetMilliseconds { get; set; } = 4;

    /// <summary>Resource assets read once and shared by every field naming them ("Resources/X").</summary>
    internal Dictionary<string, object> SharedAssets { get; } = new(StringComparer.Ordinal);
    internal HashSet<string> LoadingAssets { get; } = new(StringComparer.Ordinal);

    /// <summary>Template handles made so far.</summary>
    public int TemplateCount => _templates.Count;

    /// <summary>Raised when a scene has replaced the open one.</summary>
    public event Action<string>? SceneLoaded;

    internal void RaiseSceneLoaded(string name) => SceneLoaded?.Invoke(name);

    internal GameLoop Loop => _loop;

    internal Template Handle(string path)
    {
        if (!_templates.TryGetValue(path, out var t)) _templates[path] = t = new Template(this, path);
        return t;
    }

    public bool IsTemplatePath(string s)
    {
        foreach (var f in _templateRoots)
            if (s.Length > f.Length && s[f.Length] == '/' && s.StartsWith(f, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The file of a content-relative path, or null when the path would leave the content folder: names come
    /// from data (and the remote configuration), so "..", rooted paths and backslashes are refused.
    /// </summary>
    public string? ToFile(string relative, string extension = ".json")
    {
        if (!AssetPaths.IsSafe(relative)) return null;
        return Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar) + extension);
    }

    /// <summary>
    /// Reads <c>content/&lt;relative&gt;.json</c> into a new T by the content rules (every member known, values checked);
    /// throws <see cref="ContentException"/> naming the file and the JSON path of what is wrong, or of the missing file.
    /// </summary>
    public T ReadFile<T>(string relative) where T : class, new()
    {
        var file = ToFile(relative) ?? throw new ContentException(relative, "$", "expected a path inside the content folder");
        if (!File.Exists(file)) throw new ContentException(file, "$", "file not found");
        using var doc = ContentFile.Parse(file);
        return Read<T>(doc.RootElement, file, ignoreUnknownMembers: false);
    }

    /// <summary>Reads a JSON object that came from <paramref name="file"/> into a new T by the content rules.</summary>
    public static T Read<T>(System.Text.Json.JsonElement element, string file, bool ignoreUnknownMembers, string path = "$") where T : class, new()
    {
        var ctx = new ReadContext(file, null, ignoreUnknownMembers);
        if (element.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw ctx.Error(path, $"expected an object with the fields of {ValueReader.Describe(typeof(T))}");
        var members = ValueReader.ReadMembers(element, typeof(T), ctx, path);
        var value = new T();
        RecordPlan.Apply(value, members, null);
        return value;
    }

    internal SceneLoader Scenes => _loop.Services.Get(static l =>
    {
        var s = new SceneLoader(l);
        l.AddSystem(s);
        return s;
    });
}
