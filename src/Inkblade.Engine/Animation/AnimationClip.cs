using System.Numerics;

namespace Inkblade.Engine.Animation;

/// <summary>Keyframed local rotations (and optional positions) of named bones over a length of time.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<BoneTrack> Tracks { get; } = new();

    /// <summary>The clip's local time for a time since the state began: wrapped when looping, else held at the end.</summary>
    public float LocalTime(float time)
    {
        if (!Loop) return Math.Clamp(time, 0f, Length);
        float t = time % Length;
        return t < 0 ? t + Length : t;
    }

    /// <summary>
    /// Adds a track whose axes pass smoothly through the given keys (time, x, y, z): tangents from the neighbours,
    /// and wrapped round the ends of a looping clip so the loop has no kink.
    /// </summary>
    public BoneTrack AddTrack(string bone, IReadOnlyList<(float time, Vector3 value)>? rotation,
        IReadOnlyList<(float time, Vector3 value)>? position = null)
    {
        var track = new BoneTrack(bone);
        if (rotation is { Count: > 0 })
        {
            track.RotationX = SmoothCurve(rotation, 0);
            track.RotationY = SmoothCurve(rotation, 1);
            track.RotationZ = SmoothCurve(rotation, 2);
        }
        if (position is { Count: > 0 })
        {
            track.PositionX = SmoothCurve(position, 0);
            track.PositionY = SmoothCurve(position, 1);
            track.PositionZ = SmoothCurve(position, 2);
        }
        Tracks.Add(track);
        return track;
    }

    private AnimationCurve SmoothCurve(IReadOnlyList<(float time, Vector3 value)> keys, int axis)
    {
        int n = keys.Count;
        var result = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            float t = keys[i].time, v = Axis(keys[i].value, axis);
            float slope = 0f;
            if (n > 1)
            {
                bool first = i == 0, last = i == n - 1;
                float tp, vp, tn, vn;
                if (Loop && (first || last))
                {
                    // Around the seam the neighbours are the second key and the one before the last.
                    tp = first ? keys[n - 2].time - Length : keys[n - 2].time;
                    vp = Axis(keys[n - 2].value, axis);
                    tn = last ? keys[1].time + Length : keys[1].time;
                    vn = Axis(keys[1].value, axis);
                }
                else
                {
                    tp = first ? t : keys[i - 1].time;
                    vp = first ? v : Axis(keys[i - 1].value, axis);
                    tn = last ? t : keys[i + 1].time;
                    vn = last ? v : Axis(keys[i + 1].value, axis);
                }
                if (tn > tp) slope = (vn - vp) / (tn - tp);
                if (!Loop && (first || last)) slope = 0f; // one-shot poses settle at their ends
            }
            result[i] = new Keyframe(t, v, slope, slope);
        }
        return new AnimationCurve(result);
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
