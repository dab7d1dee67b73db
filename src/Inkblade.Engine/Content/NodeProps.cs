using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>The node settings a template entry or an override may give; unset ones leave the node as it is.</summary>
internal struct NodeProps
{
    public string? Name;
    public bool? Active;
    public int? Layer;
    public string? Tag;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;

    public readonly bool IsEmpty => Name is null && Active is null && Layer is null && Tag is null
        && Position is null && Rotation is null && Scale is null;

    /// <summary>Applies everything but the active flag, which the builder settles last.</summary>
    public readonly void ApplyTo(Node node)
    {
        if (Name is not null) node.Name = Name;
        if (Layer is { } layer) node.Layer = layer;
        if (Tag is not null) node.Tag = Tag;
        if (Position is { } p) node.LocalPosition = p;
        if (Rotation is { } r) node.LocalRotation = r;
        if (Scale is { } s) node.LocalScale = s;
    }

    /// <summary>Keys are "name", "active", "layer", "tag", "position", "rotation", "scale".</summary>
    public static bool IsKey(string key) => key is "name" or "active" or "layer" or "tag" or "position" or "rotation" or "scale";
}
