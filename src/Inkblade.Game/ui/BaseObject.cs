using Inkblade.Engine.Core;

namespace CustomUI;

/// <summary>A component that keeps its own node at hand.</summary>
public class BaseObject : Component
{
    public Node CachedTransform => Node;
}
