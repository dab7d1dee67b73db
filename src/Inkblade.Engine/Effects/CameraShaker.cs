using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Effects;

/// <summary>
/// Shakes its node with noise-driven position and rotation offsets on top of the pose others give it.
/// One-shot shakes fade in, then out, and add up while they overlap; when the last ends the node is put back
/// exactly where it would be without them. Runs on unscaled time by default, so hit stops do not freeze it.
/// </summary>
public sealed class CameraShaker : Component
{
    private const int MaxShakes = 16;

    private readonly Shake[] _shakes = new Shake[MaxShakes];
    private int _count;
    private Vector3 _appliedPosition;
    private Quaternion _appliedRotation = Quaternion.Identity;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation = Quaternion.Identity;
    private bool _offsetApplied;

    /// <summary>World units of position offset per unit of magnitude, per local axis.</summary>
    public Vector3 PositionInfluence { get; set; } = new(0.04f, 0.04f, 0.02f);

    /// <summary>Degrees of rotation offset per unit of magnitude, about local X, Y and Z.</summary>
    public Vector3 RotationInfluence { get; set; } = new(0.6f, 0.6f, 0.4f);

    public bool UseUnscaledTime { get; set; } = true;

    public int ActiveShakes => _count;

    public Vector3 PositionOffset => _appliedPosition;
    public Quaternion RotationOffset => _appliedRotation;

    /// <summary>
    /// Starts a shake: <paramref name="magnitude"/> scales the offsets, <paramref name="roughness"/> is how many
    /// noise wobbles per second, fading in over <paramref name="fadeInTime"/> and out over
    /// <paramref name="fadeOutTime"/> seconds. A shake with no duration at all does nothing.
    /// </summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        fadeInTime = MathF.Max(0f, fadeInTime);
        fadeOutTime = MathF.Max(0f, fadeOutTime);
        if (fadeInTime + fadeOutTime <= 0f || magnitude == 0f) return;
        int slot = _count < MaxShakes ? _count++ : Weakest();
        _shakes[slot] = new Shake
        {
            Magnitude = magnitude,
            Roughness = MathF.Max(0f, roughness),
            FadeIn = fadeInTime,
            FadeOut = fadeOutTime,
            Seed = GameRandom.NextUInt(),
            Tick = GameRandom.Range(0f, 1000f),
        };
    }

    /// <summary>Ends every shake and puts the node back at rest now.</summary>
    public void StopAll()
    {
        _count = 0;
        Restore();
    }

    protected override void LateUpdate()
    {
        if (_count == 0 && !_offsetApplied) return;
        var time = Time;
        float dt = UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;

        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _shakes[i];
            s.Age += dt;
            s.Tick += dt * s.Roughness;
            float amount = s.Amount() * s.Magnitude;
            if (amount == 0f) continue;
            var n = new Vector3(
                SmoothNoise.Sample(s.Tick, s.Seed),
                SmoothNoise.Sample(s.Tick, s.Seed ^ 0x68E31DA4u),
                SmoothNoise.Sample(s.Tick, s.Seed ^ 0xB5297A4Du));
            pos += n * amount;
            rot += n * amount;
        }
        for (int i = _count - 1; i >= 0; i--)
            if (_shakes[i].Age >= _shakes[i].FadeIn + _shakes[i].FadeOut) _shakes[i] = _shakes[--_count];

        if (_count == 0)
        {
            Restore();
            return;
        }
        Apply(pos * PositionInfluence, Rotations.Euler(rot * RotationInfluence));
    }

    protected override void OnDisable() => StopAll();

    private void Apply(Vector3 positionOffset, Quaternion rotationOffset)
    {
        var node = Node;
        Vector3 restPos = RestPosition();
        Quaternion restRot = RestRotation();
        _appliedPosition = positionOffset;
        _appliedRotation = rotationOffset;
        _offsetApplied = true;
        _writtenPosition = restPos + Vector3.Transform(positionOffset, restRot);
        _writtenRotation = Quaternion.Normalize(restRot * rotationOffset);
        node.LocalPosition = _writtenPosition;
        node.LocalRotation = _writtenRotation;
        // Read back what the node stored (it normalises), so our own write is never taken for someone else's.
        _writtenPosition = node.LocalPosition;
        _writtenRotation = node.LocalRotation;
        _restPosition = restPos;
        _restRotation = restRot;
    }

    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;

    // Whoever moved the node since our last write set a new rest pose; otherwise the rest is what we kept.
    private Vector3 RestPosition() =>
        !_offsetApplied || Node.LocalPosition != _writtenPosition ? Node.LocalPosition : _restPosition;

    private Quaternion RestRotation() =>
        !_offsetApplied || Node.LocalRotation != _writtenRotation ? Node.LocalRotation : _restRotation;

    private void Restore()
    {
        if (!_offsetApplied) return;
        if (Node.IsAlive())
        {
            Node.LocalPosition = RestPosition();
            Node.LocalRotation = RestRotation();
        }
        _offsetApplied = false;
        _appliedPosition = Vector3.Zero;
        _appliedRotation = Quaternion.Identity;
    }

    private int Weakest()
    {
        int best = 0;
        for (int i = 1; i < _count; i++)
            if (_shakes[i].Magnitude * _shakes[i].Amount() < _shakes[best].Magnitude * _shakes[best].Amount()) best = i;
        return best;
    }

    private struct Shake
    {
        public float Magnitude, Roughness, FadeIn, FadeOut, Age, Tick;
        public uint Seed;

        public readonly float Amount()
        {
            if (Age < FadeIn) return Age / FadeIn;
            float outAge = Age - FadeIn;
            if (FadeOut <= 0f) return outAge <= 0f ? 1f : 0f;
            return MathF.Max(0f, 1f - outAge / FadeOut);
        }
    }
}
