using Inkblade.Game.Autoplay;
using Inkblade.Game.Control;
using Inkblade.Game.Debugging;

namespace Inkblade.Game.Tests.Autoplay;

public class MotionForecastTests
{
    [Theory]
    // The shipped ease-in-out profile: half the way at half the time, the whole way at length / speed.
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]    // past the end: the end
    public void TheDashTimeFollowsTheSpeedProfile(float fraction, float timeFraction)
    {
        using var t = new TestHost();
        var settings = MainCharacterSettings.Instance;
        const float length = 20f;
        float full = length / settings.MoveSpeed;
        Assert.Equal(timeFraction * full, MotionForecast.DashTime(fraction * length, length, settings), 0.002f);
    }

    [Fact]
    public void TheLeadAddsTheDrawingAndTheRunInTheirOwnSlowMotions()
    {
        using var t = new TestHost();
        var settings = MainCharacterSettings.Instance;
        var debug = DebugOptions.Current;
        // A 15-unit stroke drawn at 15 units a second, the hero wanted at its end.
        float expected = 1f * debug.DrawingTimeScale
            + (MainCharacter.RunStartDelay + 15f / settings.MoveSpeed) * debug.SlowRunningTimeScale;
        Assert.Equal(expected, MotionForecast.ScaledTimeTo(15f, 15f, 15f, settings), 0.002f);
    }
}
