using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>The rotation between two Euler triples (degrees) that the rotation kinds share.</summary>
internal static class RotationTween
{
    public static Quaternion Evaluate(Vector3 startRotation, Vector3 endRotation, float t, RotationType type) =>
        type == RotationType.Euler
            // Spherical interpolation of the triples as vectors (t clamped), then turned into a rotation.
            ? Rotations.Euler(Rotations.SlerpVectors(startRotation, endRotation, t))
            : Rotations.LerpUnclamped(Rotations.Euler(startRotation), Rotations.Euler(endRotation), t);
}
