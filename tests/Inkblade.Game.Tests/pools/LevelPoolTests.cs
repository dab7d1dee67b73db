/*
 * Boots the whole game and follows pooled effects through one kill and one level restart. The
 * level's load must have filled each effect pool with one item per unit; the kill takes items out,
 * and the restart must bring them back for the next level. Nodes noted before the kill are
 * compared by identity afterwards, which tells reuse apart from fresh copies.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Core;
using Inkblade.Game.Units;
using MLPoolManager;

namespace Inkblade.Game.Tests.Pools;

public class LevelPoolTests
{
    [Fact]
    public void AKillTakesItsEffectsFromPoolsWarmedAtLoadAndTheyGoBackWhenTheLevelEnds()
    {
        using var t = new TestHost();
        t.Host.Boot();
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 5f));
        var manager = GameManager.InstanceIfExist!;
        var level = manager.CurrentLevel.Value!;
        // Inactive units are counted too, since the pools are warmed for them as well.
        int units = level.Node.GetComponentsInChildren<SimpleUnit>(includeInactive: true).Count;
        var settings = EnemySettings.Instance;
        var pools = PoolManager.InstanceIfExist!;
        var splashes = pools.GetTemplatePool(settings.BloodSplashParticle[0]!)!;
        var puddles = pools.GetTemplatePool(settings.BloodPuddleParticle[0]!)!;
        var flashes = pools.GetTemplatePool(settings.SlashFlashParticle[0]!)!;
        Assert.Equal(units, flashes.Count);
        Assert.Equal(units, splashes.Count);
        Assert.Equal(units, puddles.Count);
        // Snapshot of the idle nodes, taken before the kill. An effect found in it later came from
        // the pool and was not made on demand.
        var idle = new HashSet<Node>(pools.Node.Children);

        var enemy = level.Node.GetComponentInChildren<SimpleEnemy>()!;
        var bubbles = level.Node.GetComponentsInChildren<SpeechController>(includeInactive: true).Select(b => b.Node).ToHashSet();
        Assert.NotEmpty(bubbles);
        Assert.All(bubbles, b => Assert.NotNull(b.GetComponent<TemplatePoolableObject>()));
        t.Host.Step(5);
        var talker = enemy.SpeechController!;
        // Three requests in a row give the bubble a current animation and a queue, so the
        // emptiness checked after the restart means something.
        for (int i = 0; i < 3; i++) talker.PlaySpeechAnimationForMood(Mood.Curious);
        enemy.Kill(Vector3.UnitZ, true);
        var splash = enemy.Node.FindChild("BloodSplash");
        Assert.NotNull(splash);
        Assert.Contains(splash, idle);
        Assert.Equal(units - 1, splashes.Count);
        Assert.Contains(enemy.Node.FindChild("SlashFlash")!, idle);
        Assert.Equal(units - 1, flashes.Count);
        Assert.True(t.Host.StepUntil(() => enemy.Node.FindChild("BloodPuddle") is not null, 10f));
        var puddle = enemy.Node.FindChild("BloodPuddle")!;

        manager.RestartCurrentLevel();
        // Waits for a different level and not merely for one, because the old level may still be
        // current just after the restart call.
        Assert.True(t.Host.StepUntil(() => manager.CurrentLevel.Value is { } l && l != level, 5f));
        // Back where they came from, and the level's load needed nothing new.
        Assert.True(puddle.IsAlive());
        Assert.Same(pools.Node, puddle.Parent);
        Assert.Equal(units, puddles.Count);
        Assert.Equal(units, splashes.Count);
        // The new level's units wear the same bubbles, with nothing of the old level's emotions left in them.
        var next = manager.CurrentLevel.Value!;
        var reused = next.Node.GetComponentsInChildren<SpeechController>(includeInactive: true);
        // Every bubble in the new level must be one of the old nodes, so a single newly made one
        // fails the test.
        Assert.All(reused, b => Assert.Contains(b.Node, bubbles));
        Assert.Equal(0, talker.QueuedCount);
        Assert.Null(talker.CurrentAnimation);
    }
}
