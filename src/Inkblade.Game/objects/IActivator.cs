namespace Inkblade.Game.Objects;

/// <summary>Something that sets off an activatable object.</summary>
public interface IActivator
{
    void Activate(BaseActivatableObject activatable);
}
