using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// Opens scenes of the loop running on this thread from content/Scenes/&lt;name&gt;.json (a list of root entries, as in templates). Loading is spread
/// over frames at the end of each frame; the new scene replaces every root not marked to survive scene loads.
/// </summary>
public static class SceneManager
{
    public const string BootFile = "Scenes/boot";

    /// <summary>Starts loading the scene; loads queue behind one another.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => ContentLoader.Current.Scenes.Enqueue(name, spread: true);

    /// <summary>Loads the scene in one go at the end of this frame.</summary>
    public static SceneLoadOperation LoadScene(string name) => ContentLoader.Current.Scenes.Enqueue(name, spread: false);

    /// <summary>The name of the open scene.</summary>
    public static string ActiveSceneName => GameLoop.Current.Scene.Name;

    /// <summary>Raised when a scene has replaced the open one (the running loop's <see cref="ContentLoader.SceneLoaded"/>).</summary>
    public static event Action<string>? SceneLoaded
    {
        add => ContentLoader.Current.SceneLoaded += value;
        remove => ContentLoader.Current.SceneLoaded -= value;
    }

    /// <summary>The start scene named by content/Scenes/boot.json ({"startScene": "Loading"}); throws <see cref="ContentException"/> when that file is missing or broken.</summary>
    public static string StartSceneName()
    {
        var file = AssetPaths.ToFile(BootFile)!;
        if (!File.Exists(file)) throw new ContentException(file, "$", "no boot file: it names the start scene, {\"startScene\": \"Loading\"}");
        using var doc = ContentFile.Parse(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("startScene", out var start) || start.ValueKind != JsonValueKind.String)
            throw new ContentException(file, "$.startScene", "expected the start scene's name");
        var name = start.GetString()!;
        if (!AssetPaths.IsSafe(name)) throw new ContentException(file, "$.startScene", $"expected a scene name, got \"{name}\"");
        var scene = AssetPaths.ToFile("Scenes/" + name);
        if (scene is null || !File.Exists(scene)) throw new ContentException(file, "$.startScene", $"\"{name}\" names no scene (no file {scene ?? name})");
        return name;
    }

    /// <summary>The real start: begins loading the start scene.</summary>
    public static SceneLoadOperation LoadStartScene() => LoadSceneAsync(StartSceneName());
}
