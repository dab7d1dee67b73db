using Inkblade.Engine.Core;

namespace Inkblade.Game.Objects;

/// <summary>
/// A designer-bound reaction: a public method of a component, called with nothing, with the other collider, or
/// with the forwarder and the other collider, whichever the method takes.
/// </summary>
public sealed class TriggerCall
{
    public Component? target;
    public string method = "";

    public override string ToString() => $"{target?.GetType().Name ?? "none"}.{method}";
}
