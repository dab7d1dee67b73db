namespace Inkblade.Engine.Content;

/// <summary>An asset that wants to know the file it was read from, to name it in its own error messages.</summary>
public interface ISourcedAsset
{
    string SourceFile { get; set; }
}
