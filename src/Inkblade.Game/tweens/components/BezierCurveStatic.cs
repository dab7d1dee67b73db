using System.Numerics;

namespace MTweens;

/// <summary>Points on quadratic and cubic Bézier curves, and polylines along them.</summary>
public static class BezierCurveStatic
{
    private const float Step = 0.05f;

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The straight segment A→B sampled every 0.05 (t summed in single precision, so 20 points), then B.</summary>
    public static void GetBezierCurve(Vector3 a, Vector3 b, List<Vector3> list)
    {
        list.Clear();
        for (float t = 0f; t <= 1f; t += Step) list.Add(Vector3.Lerp(a, b, t));
        list.Add(b);
    }

    /// <summary>The cubic curve through A, B, C, D by repeated interpolation, sampled the same way, then D.</summary>
    public static void GetBezierCurve(List<Vector3> list, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        list.Clear();
        for (float t = 0f; t <= 1f; t += Step)
        {
            var ab = Vector3.Lerp(a, b, t);
            var bc = Vector3.Lerp(b, c, t);
            var cd = Vector3.Lerp(c, d, t);
            list.Add(Vector3.Lerp(Vector3.Lerp(ab, bc, t), Vector3.Lerp(bc, cd, t), t));
        }
        list.Add(d);
    }
}
