namespace Inkblade.Engine.Content;

/// <summary>An asset that wants to know the name it was loaded under (its file name without ".json").</summary>
public interface INamedAsset
{
    string AssetName { get; set; }
}
