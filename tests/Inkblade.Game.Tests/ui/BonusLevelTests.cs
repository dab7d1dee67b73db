/*
 * Checks where bonus levels sit in the catalogue, how the progress row is worked out around them,
 * and how one plays from start to finish. The catalogue and play tests run on a TestHost with the
 * shipped data, while the row test builds a small catalogue by hand and needs no host. The play
 * test goes through collecting, finishing, the bonus result card and the next level in that order,
 * and later steps compare against values captured earlier.
 */
using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Objects;
using MTweens;

namespace Inkblade.Game.Tests.Ui;

public class BonusLevelTests
{
    private const int Cadence = 8;

    [Fact]
    public void EveryEighthLevelOfTheShippedCatalogueIsABonusLevelAndNoOtherIs()
    {
        using var t = new TestHost();
        var levels = LevelManager.Instance.LevelsDataBase!.dataBase.Levels;
        // Two full rounds are required, so that the rule is seen to repeat and not just to hold
        // once.
        Assert.True(levels.Count >= 2 * Cadence, $"the catalogue holds {levels.Count} levels");
        for (int i = 0; i < levels.Count; i++)
        {
            // Positions count from 1: index 7 is position 8, and 8 % 8 = 0 makes it a bonus level.
            bool onCadence = (i + 1) % Cadence == 0;
            Assert.True(onCadence == levels[i] is BonusLevelDescription, $"position {i + 1} ({levels[i].AssetName}) bonus: {!onCadence}");
            Assert.NotNull(levels[i].levelLink);
        }
    }

    /// <summary>
    /// In the strings B is a bonus level and p a plain one. The numbers are the zero-based level
    /// index, the count of cells before the end cell, and the expected place in the row.
    /// </summary>
    [Theory]
    // Positions of a catalogue with bonus levels at 3 and 6 (1-based) and two plain levels after them.
    [InlineData("ppBppBpp", 0, 2, 0)]
    [InlineData("ppBppBpp", 2, 2, 2)]
    [InlineData("ppBppBpp", 3, 2, 0)]
    [InlineData("ppBppBpp", 5, 2, 2)]
    // After the last bonus level the row runs to the catalogue's end in plain cells; the end cell waits for the next lap.
    [InlineData("ppBppBpp", 6, 2, 0)]
    [InlineData("ppBppBpp", 7, 2, 1)]
    // Without bonus levels the whole catalogue is one row.
    [InlineData("ppppp", 0, 4, 0)]
    [InlineData("ppppp", 4, 4, 4)]
    public void TheProgressRowRunsUpToTheNextBonusLevelWhichTakesTheEndCell(string kinds, int index, int cells, int position)
    {
        var db = new LevelsDataBase();
        foreach (var k in kinds) db.dataBase.Levels.Add(k == 'B' ? new BonusLevelDescription() : new LevelDescription());
        var catalogue = new LevelManager { levelsDataBase = db };
        // Index 3 of ppBppBpp follows the bonus level at index 2, so it opens a new row at place
        // 0, with two plain cells before the bonus level at index 5. A place equal to the cell
        // count, as for index 5, is the end cell.
        Assert.Equal(new LevelProgressRow(cells, position), catalogue.ProgressRow(index));
        Assert.Equal(kinds[index] == 'B', catalogue.IsBonusLevel(index));
    }

    [Fact]
    public void TheBonusLevelLightsTheBonusCellItsGemsRaiseTheCounterAndItsOwnScreenShowsThem()
    {
        using var t = new TestHost();
        // The stored number counts from 0, so 7 starts the eighth level, the first bonus one.
        var flow = UiFlow.Start(t, Cadence - 1);
        var screen = flow.Showing<GameScreen>();
        var row = screen.Node.GetComponentInChildren<LevelProgressController>()!;
        Assert.True(row.OnBonusCell);
        Assert.True(row.bonusCell!.selectedIcon!.ActiveSelf, "the bonus cell is not lit");

        var coins = flow.Screens.UiSharedObjects!.CoinsCounterShared!;
        // Taken before anything moves, as the baseline for the counter's growth on the card and
        // its return afterwards.
        var rest = coins.Node.GetComponent<RectTransform>()!.ScreenRect;
        var gems = flow.Level.Node.GetComponentsInChildren<Gem>();
        Assert.True(gems.Count >= 20, $"a bonus arena with {gems.Count} gems");
        // The first gem is collected twice on purpose and must count once, which leaves a total of
        // 2 and not 3.
        gems[0].Collect();
        gems[0].Collect();
        gems[1].Collect();
        Assert.Equal(2, flow.Level.CollectedGems.Value);
        // Gems reach the counter by flying to it, so wait up to 3 seconds for both to be pending
        // and the second to have landed.
        Assert.True(t.Host.StepUntil(() => coins.Pending == 2 && !gems[1].IsFlying, 3f), $"counter shows {coins.Value} +{coins.Pending}");

        // The rate prompt, due after this many levels, would come over the card.
        StatisticsManager.Instance!.RateUsWasShown.Value = true;
        flow.Level.CurrentState.Value = BaseLevel.State.GamePlay;
        flow.Level.CurrentState.Value = BaseLevel.State.Finish;
        Assert.True(t.Host.StepUntil(() => flow.Screens.ActualScreen is ResultScreenBonus, 2f));
        t.Host.StepSeconds(1f);
        var bonus = flow.Showing<ResultScreenBonus>();
        Assert.Equal("2 / " + gems.Count, bonus.Node.GetComponentInChildren<LevelGemsLabel>()!.label!.Value);
        Assert.Equal(flow.Level.Description!.levelName, bonus.levelNameLabel!.Value);
        Assert.Equal(2, StatisticsManager.Instance!.GemsCount.Value);
        // The shared counter stands out over the bonus card, still whole on the screen.
        var shown = coins.Node.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(shown.Width > rest.Width * 1.5f, $"{rest} -> {shown}");
        Assert.True(shown.XMin >= 0f && shown.YMax <= Inkblade.Engine.Core.GameLoop.Current.Screen.Height, $"{shown}");
        Assert.Equal("2", coins.counter!.Value);

        flow.Tap(bonus.completeButton!);
        t.Host.StepSeconds(0.8f);
        Assert.IsType<GameScreen>(flow.Screens.ActualScreen);
        // Finishing the bonus level moves the stored number on from 7 to 8.
        Assert.Equal(Cadence, StatisticsManager.Instance.CurrentLevelNumberStatistics.Value);
        // Leaving the bonus card must not bring up an interstitial.
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Text.StartsWith("-----[Velmora]: ShowInterstitial"));
        var back = coins.Node.GetComponent<RectTransform>()!.ScreenRect;
        // The counter has to return to its resting place, within one pixel.
        Assert.Equal(rest.Center.X, back.Center.X, 1f);
        Assert.Equal(rest.Center.Y, back.Center.Y, 1f);
    }
}
