/*
 * Pins the easing functions to known values: exact ends for each type, a table of inner points,
 * the exception for unknown types, and the forms that mix two easings or blend one with linear.
 * The methods are static, so the tests share no state beyond the list of types.
 */
using MTweens;

namespace Inkblade.Game.Tests.Tweens;

public class EasingTests
{
    public static readonly TheoryData<EasingType> AllTypes = new(Enum.GetValues<EasingType>());

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void EveryEasingStartsAtZeroAndEndsAtOneExactly(EasingType type)
    {
        Assert.Equal(0f, Easing.EaseIn(0, type));
        Assert.Equal(0f, Easing.EaseOut(0, type));
        Assert.Equal(1f, Easing.EaseIn(1, type));
        Assert.Equal(1f, Easing.EaseOut(1, type));
        Assert.Equal(1f, Easing.EaseInOut(1, type));
        // Sine in-out misses exact zero by a rounding error and has its own test below.
        if (type != EasingType.Sine) Assert.Equal(0f, Easing.EaseInOut(0, type));
    }

    [Fact]
    public void SineInOutStartsAHairAboveZeroBecauseHalfPiIsSinglePrecision()
    {
        float v = Easing.EaseInOut(0, EasingType.Sine);
        Assert.True(v > 0f);
        // The single-precision half pi is off by about 4e-8; near the lowest point of a sine the
        // value shifts by half the square of that, around 1e-15, hence the tiny bounds.
        Assert.InRange(v, 1e-16f, 1e-15f);
    }

    /// <summary>
    /// Quadratic at 0.25 reads: in 0.25² = 0.0625, out 1 - 0.75² = 0.4375, in-out 2 × 0.0625 =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(EasingType.Step, 0.49, 0f, 0f, 0f)]
    [InlineData(EasingType.Step, 0.5, 1f, 1f, 1f)]
    [InlineData(EasingType.Linear, 0.3, 0.3f, 0.3f, 0.3f)]
    [InlineData(EasingType.Sine, 0.5, 0.29289323f, 0.70710677f, 0.5f)]
    [InlineData(EasingType.Quadratic, 0.25, 0.0625f, 0.4375f, 0.125f)]
    [InlineData(EasingType.Quadratic, 0.75, 0.5625f, 0.9375f, 0.875f)]
    [InlineData(EasingType.Cubic, 0.5, 0.125f, 0.875f, 0.5f)]
    [InlineData(EasingType.Cubic, 0.75, 0.421875f, 0.984375f, 0.9375f)]
    [InlineData(EasingType.Quartic, 0.5, 0.0625f, 0.9375f, 0.5f)]
    [InlineData(EasingType.Quintic, 0.25, 0.0009765625f, 0.7626953f, 0.015625f)]
    public void EasingTable(EasingType type, double s, float easeIn, float easeOut, float easeInOut)
    {
        Assert.Equal(easeIn, Easing.EaseIn(s, type), 6);
        Assert.Equal(easeOut, Easing.EaseOut(s, type), 6);
        Assert.Equal(easeInOut, Easing.EaseInOut(s, type), 6);
    }

    [Fact]
    public void UnknownTypesAreNotImplemented()
    {
        Assert.Throws<NotImplementedException>(() => Easing.EaseIn(0.5, (EasingType)7));
        Assert.Throws<NotImplementedException>(() => Easing.EaseInOut(0.5, (EasingType)(-1)));
    }

    [Fact]
    public void MixedAndBlendedEasings()
    {
        // First half quadratic, second half linear.
        Assert.Equal(0.125f, Easing.EaseInOut(0.25, EasingType.Quadratic, EasingType.Linear), 6);
        Assert.Equal(0.75f, Easing.EaseInOut(0.75, EasingType.Quadratic, EasingType.Linear), 6);
        // Half-way between linear 0.5 and cubic-in 0.125, and between linear and cubic-out 0.875.
        Assert.Equal(0.3125f, Easing.Ease(0.5, 0.5f, EasingType.Cubic), 6);
        // The sign of the weight picks the in or out curve and its size the share of it; at 0 the
        // result is plain linear.
        Assert.Equal(0.6875f, Easing.Ease(0.5, -0.5f, EasingType.Cubic), 6);
        Assert.Equal(0.5f, Easing.Ease(0.5, 0f, EasingType.Cubic), 6);
        Assert.Equal(2.5, Easing.MathHelper.Lerp(2, 4, 0.25), 10);
    }
}
