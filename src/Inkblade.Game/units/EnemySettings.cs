using Inkblade.Engine.Content;
using InternalSingleton;

namespace Inkblade.Game.Units;

/// <summary>Tuning shared by every unit: the death push and the blood effects.</summary>
public sealed class EnemySettings : SettingsAsset<EnemySettings>
{
    public float objectPushForce = 300f;
    public float objectPushY = 0.4f;
    public List<Template?> swordSplashParticle = new();
    public List<Template?> bloodSplashParticle = new();
    public List<Template?> bloodPuddleParticle = new();

    public float ObjectPushForce => objectPushForce;
    public float ObjectPushY => objectPushY;
    public List<Template?> SwordSplashParticle => swordSplashParticle;
    public List<Template?> BloodSplashParticle => bloodSplashParticle;
    public List<Template?> BloodPuddleParticle => bloodPuddleParticle;
}
