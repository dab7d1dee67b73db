namespace Inkblade.Game.Objects;

/// <summary>The primitive a <see cref="ShapeVisual"/> draws.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
}
