namespace Inkblade.Game.Util;

/// <summary>An element of a weighted pick by a second weight, for types that already use <see cref="IRandomObject"/>.</summary>
public interface IRandomWithWeightObject
{
    float Weight2 { get; }
}
