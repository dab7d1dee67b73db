/*
 * Tests DotPair.Shape, which computes the points of a line and the opacity keys along it from its
 * two ends. Shape is called directly with fixed distances R and C and opacities Lo and Hi, so only
 * the length varies and no host is needed.
 */
using System.Numerics;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Dots;

namespace Inkblade.Game.Tests.Dots;

public class DotPairTests
{
    private const float R = 1f, C = 0.5f, Lo = 0.3f, Hi = 0.9f;

    private static (Vector3[] points, GradientAlphaKey[] keys) Shape(float length)
    {
        var points = new Vector3[DotPair.PointCount];
        var keys = DotPair.Shape(new Vector3(0, 0, length), Vector3.Zero, R, C, Lo, Hi, points,
            new GradientAlphaKey[6], new GradientAlphaKey[5], new GradientAlphaKey[3]).ToArray();
        return (points, keys);
    }

    // Lengths around the two bounds: past 2R a line has a full-opacity middle, up to 2C it only peaks at its centre.
    [Theory]
    [InlineData(10f, new[] { 0f, 0.05f, 0.1f, 0.9f, 0.95f, 1f }, new[] { 0f, Lo, Hi, Hi, Lo, 0f })]
    [InlineData(1.5f, new[] { 0f, 1f / 3f, 0.5f, 2f / 3f, 1f }, new[] { 0f, Lo, Hi, Lo, 0f })]
    [InlineData(2f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, new[] { 0f, Lo, Hi, Lo, 0f })]
    [InlineData(1f, new[] { 0f, 0.5f, 1f }, new[] { Lo, Hi, Lo })]
    [InlineData(0.8f, new[] { 0f, 0.5f, 1f }, new[] { Lo, Hi, Lo })]
    public void TheFadeKeysFollowTheLengthOfTheLine(float length, float[] times, float[] alphas)
    {
        var (_, keys) = Shape(length);
        Assert.Equal(times.Length, keys.Length);
        for (int i = 0; i < keys.Length; i++)
        {
            // Key times are fractions of the length: C = 0.5 gives 0.05 on a line of 10, but 1/3
            // on one of 1.5.
            Assert.Equal(times[i], keys[i].Time, 4);
            Assert.Equal(alphas[i], keys[i].Alpha, 4);
        }
    }

    [Fact]
    public void ThePointsRunFromTheFirstEndToTheSecondThroughTheFadeMarks()
    {
        var (longLine, _) = Shape(10f);
        Assert.Equal(new[] { 10f, 9.5f, 9f, 1f, 0.5f, 0f }, longLine.Select(p => p.Z));
        var (shortLine, _) = Shape(0.8f);
        // The point count stays at six: marks that would pass the middle stop there, so 0.4
        // appears twice and so do both ends.
        Assert.Equal(new[] { 0.8f, 0.8f, 0.4f, 0.4f, 0f, 0f }, shortLine.Select(p => MathF.Round(p.Z, 4)));
    }
}
