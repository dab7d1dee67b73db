/*
 * Lets callers set an object off without knowing its concrete type.
 */
namespace Inkblade.Game.Objects;

public interface IActivatable
{
    void Activate();
}
