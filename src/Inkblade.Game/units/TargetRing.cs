using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Control;

namespace Inkblade.Game.Units;

/// <summary>
/// A ring on the floor under a unit that shows the player where the hero's path must pass: for an enemy, the
/// reach within which the hero's kill volume touches the enemy's body; for a hostage, the edge the hero's body
/// must keep out of. The size is taken from the colliders themselves, so the ring is what the kill volume does.
/// </summary>
public sealed class TargetRing : Component
{
    /// <summary>True: an enemy's reach (the sword's volume); false: a hostage's (the hero's body).</summary>
    public bool isTarget = true;
    public Color color = new(0.9f, 0.2f, 0.18f, 0.75f);
    public float width = 0.09f;
    /// <summary>Height above the floor, under the unit's feet.</summary>
    public float lift = 0.015f;

    private SimpleUnit? _unit;
    private MeshRenderer? _renderer;
    private float _radius;

    /// <summary>The ring's radius about the unit: 0 until the unit knows its hero.</summary>
    public float Radius => _radius;

    protected override void Awake()
    {
        _unit = GetComponentInParent<SimpleUnit>();
        _renderer = GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        _renderer.SharedMaterial = new Material(Shaders.Unlit, Node.Name) { Color = color, Blend = BlendMode.Transparent };
        _renderer.CastsBlobShadow = false;
        _renderer.Enabled = false;
    }

    protected override void Update()
    {
        var unit = _unit;
        if (unit is null || !_renderer.IsAlive()) return;
        if (_radius <= 0f)
        {
            if (!unit.IsActive()) return;
            _radius = ReachOf(unit);
            if (_radius <= 0f) return;
            _renderer.Mesh = MeshFactory.Ring(MathF.Max(0.01f, _radius - width), _radius);
        }
        bool show = unit.IsActive();
        if (_renderer.Enabled != show) _renderer.Enabled = show;
        if (show)
        {
            var feet = unit.Node.Position;
            Node.Position = new Vector3(feet.X, feet.Y + lift, feet.Z);
            Node.Rotation = Quaternion.Identity;
        }
    }

    private float ReachOf(SimpleUnit unit)
    {
        float body = HorizontalRadius(unit.checkCollider);
        var hero = unit.MainCharacterTransform.OrNull()?.GetComponent<MainCharacter>();
        if (hero is null) return 0f;
        float hero_ = HorizontalRadius(isTarget ? hero.characterKillingCollider : hero.deathCollider);
        return body + hero_;
    }

    private static float HorizontalRadius(Collider? c) => c switch
    {
        SphereCollider s when s.IsAlive() => s.Radius * MaxHorizontalScale(s.Node),
        CapsuleCollider k when k.IsAlive() => k.Radius * MaxHorizontalScale(k.Node),
        _ => 0f,
    };

    private static float MaxHorizontalScale(Node node)
    {
        var s = node.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }
}
