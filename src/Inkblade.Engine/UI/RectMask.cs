namespace Inkblade.Engine.UI;

/// <summary>Clips what is below its node to its rectangle, both for drawing and for the pointer.</summary>
public sealed class RectMask : Core.Component
{
}
