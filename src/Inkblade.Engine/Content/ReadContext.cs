namespace Inkblade.Engine.Content;

/// <summary>Where values are being read: the file for messages and the ids it may reference.</summary>
internal sealed class ReadContext(string file, ScopeDef? scope, bool ignoreUnknownMembers = false)
{
    public string File { get; } = file;
    public ScopeDef? Scope { get; } = scope;

    /// <summary>Members the target type lacks are skipped instead of reported.</summary>
    public bool IgnoreUnknownMembers { get; } = ignoreUnknownMembers;

    public ContentException Error(string path, string problem) => new(File, path, problem);
}
