namespace Inkblade.Engine.Content;

/// <summary>Where values are being read: the file for messages and the ids it may reference.</summary>
internal sealed class ReadContext(string file, ScopeDef? scope)
{
    public string File { get; } = file;
    public ScopeDef? Scope { get; } = scope;

    public ContentException Error(string path, string problem) => new(File, path, problem);
}
