/*
 * Gives a resource the string key under which ResourceMap files it.
 */
namespace Inkblade.Game.Core;

public interface IResource
{
    string ResourceKey();
}
