namespace Inkblade.Game.Util;

/// <summary>An element of a weighted pick.</summary>
public interface IRandomObject
{
    float Weight { get; }
}
