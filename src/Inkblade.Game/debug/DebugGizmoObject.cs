/*
 * Supplies a marker component with a radius; Create gives it a new node of its own, named after
 * the class.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Game.Debugging;

/// <summary>A marker drawn while debugging.</summary>
public sealed class DebugGizmoObject : Component
{
    public float radius = 0.5f;

    private Node? _cachedTransform;

    public Node CachedTransform => _cachedTransform ??= Node;

    public static DebugGizmoObject Create() => new Node(nameof(DebugGizmoObject)).AddComponent<DebugGizmoObject>();
}
