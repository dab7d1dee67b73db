/*
 * Lets DeepCopy.List copy an element by asking the element itself.
 */
namespace Inkblade.Game.Util;

public interface IDuplicatable<T>
{
    T Duplicate();
}
