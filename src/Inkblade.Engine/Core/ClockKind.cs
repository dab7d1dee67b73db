namespace Inkblade.Engine.Core;

/// <summary>Which clock a duration runs on.</summary>
public enum ClockKind
{
    Scaled,
    Unscaled,
}
