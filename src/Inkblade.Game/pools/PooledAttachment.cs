using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Game.Core;

namespace MLPoolManager;

/// <summary>
/// A part of a template that comes from a pool instead of being built with it (a unit's speech bubble): when the
/// node wakes it takes one under itself at the given local placement. The level gives it back when it ends.
/// </summary>
public sealed class PooledAttachment : Component
{
    public Template? template;
    public Vector3 localPosition;
    public Vector3 localEulerAngles;
    public Vector3 localScale = Vector3.One;

    /// <summary>The part taken, or none without a template.</summary>
    public Node? Attached { get; private set; }

    protected override void Awake()
    {
        // Built outside the game (a tool, a test) there are no pools to take from, and the part is copied.
        var part = ObjectCreator.CreateObject(template, Node, PoolManager.InstanceIfExist is not null, false);
        if (part is null) return;
        part.LocalPosition = localPosition;
        part.LocalRotation = Rotations.Euler(localEulerAngles);
        part.LocalScale = localScale;
        Attached = part;
    }
}
