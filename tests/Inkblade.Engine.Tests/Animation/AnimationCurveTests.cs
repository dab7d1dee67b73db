/*
 * Checks AnimationCurve against values that can be worked out by hand: the two factory shapes,
 * keys with flat, given and infinite tangents, and curves with too few keys or no width. The tests
 * build their own curves and share no state. Evaluate is the common probe, mostly compared to four
 * or five decimals because the results are floats. The last test measures memory instead of
 * values.
 */
using System.Text.Json;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Tests;

namespace Inkblade.Engine.Tests.Animation;

/// <summary>
/// xunit runs the classes of one collection one after another, which keeps the other members from
/// running beside the allocation test.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class AnimationCurveTests
{
    /// <summary>
    /// Smoothstep is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625. Times before the first
    /// key and after the last give the end values.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void EaseInOutIsSmoothstepAndClampsOutsideItsKeys(float t, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void EaseInOutHasZeroSlopeAtBothEnds()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // Near a flat end smoothstep rises by about 3h², so the quotient is near 0.003; a straight
        // line would give 1.
        const float h = 1e-3f;
        Assert.True(curve.Evaluate(h) / h < 0.01f);
        Assert.True((1f - curve.Evaluate(1f - h)) / h < 0.01f);
        // and the steepest in the middle: 1.5 for smoothstep
        Assert.Equal(1.5f, (curve.Evaluate(0.5f + h) - curve.Evaluate(0.5f - h)) / (2 * h), 2);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(5f, 0f)]
    public void LinearIsTheStraightLine(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0, 1, 1, 0).Evaluate(t), 5);
    }

    [Fact]
    public void LinearOverAnOffsetRangeKeepsItsSlope()
    {
        // The slope is (30 - 10) / (6 - 2) = 5 a second, counted from time 2: at 4 the value is 10
        // + 2 · 5 = 20.
        var curve = AnimationCurve.Linear(2, 10, 6, 30);
        Assert.Equal(20f, curve.Evaluate(4), 4);
        Assert.Equal(15f, curve.Evaluate(3), 4);
    }

    [Fact]
    public void ManyKeysPickTheRightSegmentAndHitEveryKey()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 5), new Keyframe(2, -3), new Keyframe(4, 2));
        Assert.Equal(5f, curve.Evaluate(1), 5);
        Assert.Equal(-3f, curve.Evaluate(2), 5);
        Assert.Equal(2f, curve.Evaluate(4), 5);
        // flat tangents: a segment stays between its two values
        float mid = curve.Evaluate(1.5f);
        Assert.InRange(mid, -3f, 5f);
        // With flat tangents the middle of a segment is the mean of its ends: (5 - 3) / 2 = 1.
        Assert.Equal(1f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3));
        // Compared exactly, since a held value is not interpolated; the jump to 3 falls on the key
        // itself.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void DegenerateCurvesGiveSaneValues()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2, 7)).Evaluate(-10));
        // Both keys lie at time 1, so there is no width to divide by: earlier times give 4, later
        // ones 9.
        Assert.Equal(4f, AnimationCurve.Linear(1, 4, 1, 9).Evaluate(0));
        Assert.Equal(9f, AnimationCurve.Linear(1, 4, 1, 9).Evaluate(2));
    }

    [Fact]
    public void KeysArriveInAnyOrderAndAreSorted()
    {
        var curve = new AnimationCurve { Keys = [new Keyframe(1, 1), new Keyframe(0, 0)] };
        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // AddKey returns the index after sorting: 0.5 falls between the keys at 0 and 1.
        int at = curve.AddKey(0.5f, 2f);
        Assert.Equal(1, at);
        Assert.Equal(2f, curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void ContentShapedJsonFillsTheCurve()
    {
        // Tangents of 1 at both inner ends make a straight line, so 0.3 gives 0.3. Were they lost
        // and read as flat, the result would be 0.216.
        const string json = """{"keys":[{"time":0,"value":0,"inTangent":0,"outTangent":1},{"time":1,"value":1,"inTangent":1,"outTangent":0}]}""";
        var curve = JsonSerializer.Deserialize<AnimationCurve>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        Assert.Equal(2, curve.Keys.Length);
        Assert.Equal(0.3f, curve.Evaluate(0.3f), 5);
    }

    [Fact]
    public void EvaluateAllocatesNothing()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 5), new Keyframe(2, -3), new Keyframe(4, 2));
        // This call comes before the first reading, so that one-off costs of a first call stay out
        // of the count.
        float sum = curve.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run from 0 to 4.995, through the three segments and past the last key at 4.
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i * 0.005f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(before, after);
        Assert.True(float.IsFinite(sum));
    }
}
