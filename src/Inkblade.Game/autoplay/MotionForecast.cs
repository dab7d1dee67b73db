using System.Numerics;
using Inkblade.Game.Control;
using Inkblade.Game.Debugging;
using Inkblade.Game.Units;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// Where moving enemies will be when the hero gets to them: the stroke takes its drawing time in the drawing slow
/// motion, then the hero winds up and dashes in the running slow motion. Walkers and runners are led by that much
/// of their own time, as a player leads a moving target.
/// </summary>
public sealed class MotionForecast
{
    private readonly List<float> _along = new();

    /// <summary>Scaled seconds from the finger going down until the hero is <paramref name="distance"/> along the stroke.</summary>
    public static float ScaledTimeTo(float distance, float strokeLength, float fingerSpeed, MainCharacterSettings settings)
    {
        var debug = DebugOptions.Current;
        float drawing = fingerSpeed > 0f ? strokeLength / fingerSpeed : 0f;
        float dash = DashTime(distance, strokeLength, settings);
        return drawing * debug.DrawingTimeScale + (MainCharacter.RunStartDelay + dash) * debug.SlowRunningTimeScale;
    }

    /// <summary>Real seconds of the dash to a distance along a path of the given length, through the speed profile.</summary>
    public static float DashTime(float distance, float length, MainCharacterSettings settings)
    {
        float speed = settings.MoveSpeed;
        if (length <= 0f || speed <= 0f) return 0f;
        float target = Math.Clamp(distance / length, 0f, 1f);
        // The profile climbs from 0 to 1: find the progress that covers the fraction by halving.
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (settings.MovementCurve.Evaluate(mid) < target) lo = mid;
            else hi = mid;
        }
        return 0.5f * (lo + hi) * length / speed;
    }

    /// <summary>
    /// For each enemy, where it will stand when the stroke's hero reaches the point of the stroke nearest to
    /// where it was expected: <paramref name="expected"/> goes in and comes out updated.
    /// </summary>
    public void Lead(IReadOnlyList<SimpleEnemy> enemies, List<Vector2> expected, Vector2 start, List<Vector2> stroke,
        float fingerSpeed, MainCharacterSettings settings)
    {
        _along.Clear();
        float length = 0f;
        var prev = start;
        for (int i = 0; i < stroke.Count; i++)
        {
            length += Vector2.Distance(prev, stroke[i]);
            _along.Add(length);
            prev = stroke[i];
        }
        for (int e = 0; e < enemies.Count && e < expected.Count; e++)
        {
            float d = NearestDistanceAlong(start, stroke, expected[e]);
            float t = ScaledTimeTo(d, length, fingerSpeed, settings);
            var p = enemies[e].PredictPosition(t);
            expected[e] = new Vector2(p.X, p.Z);
        }
    }

    private float NearestDistanceAlong(Vector2 start, List<Vector2> stroke, Vector2 point)
    {
        float best = float.PositiveInfinity, bestAlong = 0f, walked = 0f;
        var a = start;
        for (int i = 0; i < stroke.Count; i++)
        {
            var b = stroke[i];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-10f ? Math.Clamp(Vector2.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(a + ab * t, point);
            if (d < best)
            {
                best = d;
                bestAlong = walked + MathF.Sqrt(len2) * t;
            }
            walked = _along[i];
            a = b;
        }
        return bestAlong;
    }
}
