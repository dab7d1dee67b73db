using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;

namespace Inkblade.Game.Audio;

/// <summary>
/// Sits on each body of a ragdoll and makes a thud when the body lands hard on something that is not part of
/// the same figure. The parts of one figure share one leader, so a body hitting the floor with all its limbs
/// at once thuds once.
/// </summary>
public sealed class RagdollThud : Component, ICollisionHandler
{
    /// <summary>Relative speed (m/s) below which a contact makes no sound.</summary>
    public float minimumSpeed = 1.5f;

    /// <summary>Relative speed at which a thud is at full volume.</summary>
    public float loudSpeed = 7f;

    /// <summary>Unscaled seconds between two thuds of one figure.</summary>
    public float spacing = 0.12f;

    private RagdollThud? _leader;
    private float _lastThud = float.NegativeInfinity;
    private int _count;

    /// <summary>Gives every body of a figure a thud, all led by the first.</summary>
    public static void AddTo(IReadOnlyList<Rigidbody> bodies)
    {
        RagdollThud? leader = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsAlive() || body.Node.GetComponent<RagdollThud>() is not null) continue;
            var thud = body.Node.AddComponent<RagdollThud>();
            leader ??= thud;
            thud._leader = leader;
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        var leader = _leader ?? this;
        var other = collision.Rigidbody?.Node.GetComponent<RagdollThud>();
        if (other is not null && ReferenceEquals(other._leader ?? other, leader)) return;
        float speed = collision.RelativeVelocity.Length();
        if (speed < minimumSpeed) return;
        float now = Time.UnscaledTime;
        if (now - leader._lastThud < spacing) return;
        leader._lastThud = now;
        leader._count++;
        float volume = Math.Clamp((speed - minimumSpeed) / (loudSpeed - minimumSpeed), 0.25f, 1f);
        // A little variety from one thud to the next without drawing on the game's random sequence.
        float pitch = 0.92f + 0.08f * ((leader._count * 7) % 5) / 2f;
        SoundManager.InstanceIfExist?.PlayAt(GameSound.Thud, collision.ContactPoint, volume, pitch);
    }
}
