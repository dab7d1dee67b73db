/*
 * Fixes the rules of the min–max range types: how Lerp treats factors outside 0 to 1, how integers
 * are rounded, and which ends Random can return. Most cases are plain arithmetic on small ranges;
 * the Random tests seed GameRandom and draw 500 times.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Game.Util;

namespace Inkblade.Game.Tests.Util;

public class MinMaxTests
{
    [Theory]
    [InlineData(0.5f, 3.5f)]
    [InlineData(1.5f, 5f)]
    [InlineData(-1f, 2f)]
    public void FloatLerpClampsTheFactor(float t, float expected) =>
        Assert.Equal(expected, new MinMaxFloat(2, 5).Lerp(t), 5);

    /// <summary>
    /// At 0.55 the ranges give 5.5 and −5.5, which become 5 and −5; flooring would turn the second
    /// into −6. A factor of 2 is clamped to 1 and gives max.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.55f, 5)]
    [InlineData(0, -10, 0.55f, -5)] // truncated towards zero, not floored
    [InlineData(0, 10, 2f, 10)]
    public void IntLerpTruncatesTowardsZero(int min, int max, float t, int expected) =>
        Assert.Equal(expected, new MinMaxInt(min, max).Lerp(t));

    [Fact]
    public void IntRandomExcludesMaxAndReturnsMinForAnEmptySpan()
    {
        GameRandom.Seed(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(new MinMaxInt(0, 3).Random());
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        // With min equal to max the exclusive upper end leaves nothing to draw, so min itself is
        // returned.
        Assert.Equal(4, new MinMaxInt(4, 4).Random());
    }

    [Fact]
    public void FloatRandomStaysInsideBothEnds()
    {
        GameRandom.Seed(5);
        for (int i = 0; i < 500; i++)
        {
            float v = new MinMaxFloat(-1, 2).Random();
            Assert.InRange(v, -1f, 2f);
        }
        Assert.Equal(7f, new MinMaxFloat(7, 7).Random());
    }

    [Fact]
    public void VectorAndColourRangesInterpolatePerComponentAndClamp()
    {
        Assert.Equal(new Vector2(1, 15), new MinMaxVector2(new(0, 10), new(2, 20)).Lerp(0.5f));
        // The factor 3 is clamped to 1, so each component lands on its max, including Z, where max
        // is below min.
        Assert.Equal(new Vector3(2, 20, -2), new MinMaxVector3(new(0, 10, 0), new(2, 20, -2)).Lerp(3f));
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), new MinMaxColor(new(0, 0, 0, 1), new(1, 0.5f, 0, 1)).Lerp(0.5f));
        // 0 + 255 × 0.999 = 254.7 truncates to 254; 100 → 0 at 0.999 gives 0.1 → 0.
        var c = new MinMaxColor32(new(0, 100, 10, 255), new(255, 0, 10, 255)).Lerp(0.999f);
        Assert.Equal(new Color32(254, 0, 10, 255), c);
    }

    [Fact]
    public void FloatCurveValueClampsTheCurveFactor()
    {
        // Overshoots to 1.5 at t = 1 and dips to −0.5 at t = 0.
        var overshoot = AnimationCurve.Linear(0, -0.5f, 1, 1.5f);
        // The curve's output is clamped, not just t: 1.5 becomes 1 and gives 20, and −0.5 becomes
        // 0 and gives 10. Without a curve t is used directly, so 10 + 10 × 0.25 = 12.5.
        var r = new MinMaxFloatCurveValue(10, 20, overshoot);
        Assert.Equal(20f, r.Lerp(1f), 4);
        Assert.Equal(10f, r.Lerp(0f), 4);
        Assert.Equal(15f, r.Lerp(0.5f), 4);
        Assert.Equal(12.5f, new MinMaxFloatCurveValue(10, 20, null).Lerp(0.25f), 4);
    }

    /// <summary>
    /// Flooring comes before snapping, and snapping subtracts the remainder. For −7.5 that is −8,
    /// whose remainder by 5 is −3, and −8 + 3 = −5, so negative values snap towards zero.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 5, 0.5f, 10)]     // 10 stays
    [InlineData(0, 20, 5, 0.4f, 5)]      // 8 → 5
    [InlineData(0, 10, 5, 0.75f, 5)]     // 7.5 → floor 7 → 5
    [InlineData(0, -10, 5, 0.75f, -5)]   // −7.5 → floor −8 → −5: the remainder keeps the value's sign
    [InlineData(0, -10, 5, 0.7f, -5)]    // −7 → −5
    [InlineData(0, 10, 0, 0.75f, 7)]     // steps of 0 mean no snapping
    public void IntCurveValueFloorsThenSnapsDown(int min, int max, int round, float t, int expected) =>
        Assert.Equal(expected, new MinMaxIntCurveValue(min, max, round, AnimationCurve.Linear(0, 0, 1, 1)).Lerp(t));
}
