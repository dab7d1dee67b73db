/*
 * Pairs each public tuning field with a getter that reads it live, so a value set later reaches
 * callers at once.
 */
using Inkblade.Engine.Content;
using InternalSingleton;

namespace Inkblade.Game.Units;

/// <summary>Tuning shared by every unit: the death push, the blood effects and the flash of the cut.</summary>
public sealed class EnemySettings : SettingsAsset<EnemySettings>
{
    public float objectPushForce = 300f;
    public float objectPushY = 0.4f;
    /// <summary>
    /// Starts empty and may hold null entries, so a reader must allow for both.
    /// </summary>
    public List<Template?> swordSplashParticle = new();
    public List<Template?> bloodSplashParticle = new();
    public List<Template?> bloodPuddleParticle = new();
    public List<Template?> slashFlashParticle = new();

    public float ObjectPushForce => objectPushForce;
    public float ObjectPushY => objectPushY;
    /// <summary>
    /// Returns the list itself, so a caller's edits change the settings.
    /// </summary>
    public List<Template?> SwordSplashParticle => swordSplashParticle;
    public List<Template?> BloodSplashParticle => bloodSplashParticle;
    public List<Template?> BloodPuddleParticle => bloodPuddleParticle;
    public List<Template?> SlashFlashParticle => slashFlashParticle;
}
