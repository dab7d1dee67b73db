using Inkblade.Engine.Animation;

namespace Inkblade.Game.Objects;

/// <summary>How hard and how far an explosive object throws what is around it.</summary>
public sealed class ExplosionSettings
{
    public float maxDistanceForDamage = 5f;
    public AnimationCurve damageSettingsCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public float maxDamageForce = 10f;
    public float minDamageForce = 5f;
    public float chainExplosionRadius = 5f;
}
