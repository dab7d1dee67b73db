/*
 * Holds no copy of the switch's state: reading and flipping both call the getter, so changes made
 * elsewhere in the game count.
 */
namespace Inkblade.Engine.Debugging;

/// <summary>A switch.</summary>
public sealed class DebugToggleOption : DebugOption
{
    private readonly Func<bool> _get;
    private readonly Action<bool> _set;

    public DebugToggleOption(string category, string name, Func<bool> get, Action<bool> set) : base(category, name)
    {
        _get = get;
        _set = set;
    }

    public bool Value => _get();
    public void Flip() => _set(!_get());
}
