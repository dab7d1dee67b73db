namespace Inkblade.Engine.Content;

/// <summary>A scene load in progress: progress 0..1 updated each frame, done once the new scene is active.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed (the open scene then stays), or null.</summary>
    public string? Error { get; internal set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>Raised once when the load ends, successful or not.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete(string? error)
    {
        Error = error;
        if (error is null) Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
