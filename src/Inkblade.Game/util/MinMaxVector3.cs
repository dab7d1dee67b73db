/*
 * Holds two 3D end points and blends between them: from (0, 0, 0) to (4, 8, 0), t = 0.25 gives (1,
 * 2, 0).
 */
using System.Numerics;

namespace Inkblade.Game.Util;

public record struct MinMaxVector3
{
    public Vector3 min;
    public Vector3 max;

    public MinMaxVector3(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Per component, t clamped to [0, 1].</summary>
    public readonly Vector3 Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);
}
