using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Animation;

/// <summary>
/// The keyed motion of one bone in a clip: a rotation as Euler degrees (Z, X, then Y) and optionally a position
/// offset, each axis a curve. Both are relative to the bone's rest pose.
/// </summary>
public sealed class BoneTrack
{
    public BoneTrack(string bone) => Bone = bone;

    public string Bone { get; }
    public AnimationCurve? RotationX { get; set; }
    public AnimationCurve? RotationY { get; set; }
    public AnimationCurve? RotationZ { get; set; }
    public AnimationCurve? PositionX { get; set; }
    public AnimationCurve? PositionY { get; set; }
    public AnimationCurve? PositionZ { get; set; }

    public bool HasRotation => RotationX is not null || RotationY is not null || RotationZ is not null;
    public bool HasPosition => PositionX is not null || PositionY is not null || PositionZ is not null;

    public Quaternion SampleRotation(float time) => Rotations.Euler(
        RotationX?.Evaluate(time) ?? 0f, RotationY?.Evaluate(time) ?? 0f, RotationZ?.Evaluate(time) ?? 0f);

    public Vector3 SamplePosition(float time) => new(
        PositionX?.Evaluate(time) ?? 0f, PositionY?.Evaluate(time) ?? 0f, PositionZ?.Evaluate(time) ?? 0f);
}
