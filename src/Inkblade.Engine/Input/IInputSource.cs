namespace Inkblade.Engine.Input;

/// <summary>Feeds <see cref="Input"/> once per frame: a window's devices, or a test's fake pointer and keys.</summary>
public interface IInputSource
{
    /// <summary>Called at the start of every frame after the previous frame's edges were cleared.</summary>
    void Poll(Input input);
}
