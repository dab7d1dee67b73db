/*
 * Follows IdeaHints.TakeHint through one host, where hints already given are remembered across
 * levels, so the order of the calls matters.
 */
using Inkblade.Engine.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Levels;

public class IdeaHintTests
{
    [Fact]
    public void EachIdeaIsHintedOnceInTheOrderTheLevelListsThemAndAnUnknownOneIsReportedAndSkipped()
    {
        using var t = new TestHost();
        var ideas = LevelIdeas.Instance;
        var level = new LevelDescription { AssetName = "Mixed", ideas = { "walls", "hostages", "no-such-idea", "gems" } };
        // Uses up the hint for "walls" through another level, so "Mixed" has to start at
        // "hostages".
        Assert.NotNull(IdeaHints.TakeHint(new LevelDescription { ideas = { "walls" } }));

        Assert.Equal(ideas.Find("hostages")!.hint, IdeaHints.TakeHint(level));
        // Getting here passes over "no-such-idea", which leaves the warning checked at the end.
        Assert.Equal(ideas.Find("gems")!.hint, IdeaHints.TakeHint(level));
        Assert.Null(IdeaHints.TakeHint(level));
        Assert.Null(IdeaHints.TakeHint(null));
        Assert.True(IdeaHints.WasShown("gems"));
        Assert.True(t.Host.Log.Contains("-----[WARNING] Mixed: the idea \"no-such-idea\" has no hint in LevelIdeas", LogLevel.Warning));
    }
}
