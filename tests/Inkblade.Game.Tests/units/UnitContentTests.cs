/*
 * Loads shipped templates and the enemy settings as the game would find them, to catch content
 * that no longer matches the code. Each template is instantiated on a fresh TestHost, played for a
 * few frames and checked for its root component and log output, then run on to see whether it
 * removes itself.
 */
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Objects;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Units;

public class UnitContentTests
{
    [Theory]
    [InlineData("Templates/Units/Enemy", typeof(SimpleEnemy))]
    [InlineData("Templates/Units/Hostage", typeof(Hostage))]
    [InlineData("Templates/Objects/ExplosiveBarrel", typeof(ExplosiveObject))]
    [InlineData("Templates/Objects/FrozenCrate", typeof(FreezePositionObject))]
    [InlineData("Templates/Effects/BloodSplash", typeof(EffectAutoDestroy))]
    [InlineData("Templates/Effects/SwordSplash", typeof(EffectAutoDestroy))]
    [InlineData("Templates/Effects/Explosion", typeof(EffectAutoDestroy))]
    [InlineData("Templates/Effects/BloodPuddle", typeof(ShapeVisual))]
    [InlineData("Templates/Effects/MuzzleFlash", typeof(ParticleSystem))]
    [InlineData("Templates/Effects/DeathEffect", null)]
    public void ShippedTemplatesBuildCleanly(string path, Type? rootComponent)
    {
        using var host = new TestHost();
        var node = Template.Load(path).Instantiate();
        // Particle systems are started by hand so that effects which do not play by themselves
        // also run, and anything they log is seen by the check below.
        foreach (var p in node.GetComponentsInChildren<ParticleSystem>()) p.Play();
        host.Host.Step(3);

        Assert.True(node.IsAlive());
        // Derived components count as a match. A null type, as for DeathEffect, skips this check
        // alone.
        if (rootComponent is not null) Assert.Contains(node.Components, c => rootComponent.IsInstanceOfType(c));
        Assert.DoesNotContain(host.Host.Log.Lines, l => l.Level >= LogLevel.Warning);
        // One-shot effects clear themselves away once played out.
        bool oneShot = node.GetComponent<EffectAutoDestroy>() is not null;
        // Checks both directions: an effect with EffectAutoDestroy must be gone after 3 more
        // seconds, and any other template must still be alive. The flag is read beforehand, while
        // the node still exists.
        host.Host.StepSeconds(3f);
        Assert.Equal(!oneShot, node.IsAlive());
    }

    [Fact]
    public void EnemySettingsShipWithOneEffectOfEachKind()
    {
        using var host = new TestHost();
        var settings = EnemySettings.Instance;
        Assert.Single(settings.BloodSplashParticle);
        Assert.Single(settings.SwordSplashParticle);
        Assert.Single(settings.BloodPuddleParticle);
        Assert.Equal(0.4f, settings.ObjectPushY);
        // A log line naming EnemySettings would point to trouble with the asset, even if the
        // values above happened to match.
        Assert.DoesNotContain(host.Host.Log.Lines, l => l.Text.Contains("EnemySettings"));
    }
}
