using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;

namespace Inkblade.Game.Objects;

/// <summary>
/// A volume of wind: every body inside is pushed along the wind each physics step, and only while inside.
/// The push is a force, so slow motion (which shortens the step) slows the wind with everything else.
/// </summary>
public sealed class WindCube : Component, ITriggerHandler
{
    /// <summary>Where the wind blows; its length scales the push.</summary>
    public Vector3 windDirection = new(1, 0, 1);
    /// <summary>Force in newtons per unit of <see cref="windDirection"/>.</summary>
    public float windForce = 1f;

    // One entry per collider inside, so a body with two colliders in the wind is pushed twice.
    private readonly List<Rigidbody> _blownRigidbodies = new();

    public IReadOnlyList<Rigidbody> BlownRigidbodies => _blownRigidbodies;

    public Vector3 Force => windDirection * windForce;

    public void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body.IsAlive()) _blownRigidbodies.Add(body);
    }

    public void OnTriggerExit(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is not null) _blownRigidbodies.Remove(body);
    }

    protected override void FixedUpdate()
    {
        var force = Force;
        for (int i = _blownRigidbodies.Count - 1; i >= 0; i--)
        {
            var body = _blownRigidbodies[i];
            if (!body.IsAlive())
            {
                _blownRigidbodies.RemoveAt(i);
                continue;
            }
            body.AddForce(force, ForceMode.Force);
        }
    }
}
