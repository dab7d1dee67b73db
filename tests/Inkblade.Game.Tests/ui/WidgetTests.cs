/*
 * Tests separate interface widgets: a progress bar, a value counter, number postfixes and an
 * announcer. The Bar and Counter helpers build a small node under a canvas, and the tests then
 * listen to events, step the host's clock and compare values. Changing TimeScale separates widgets
 * that run on real time from those that follow game time. The host has to exist before nodes are
 * built, so each test that needs one creates it first.
 */
using CustomUI;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using MTweens;

namespace Inkblade.Game.Tests.Ui;

public class WidgetTests
{
    private static UIProgressBar Bar(float fillTime = 1f)
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        // Kept inactive until the image and fill time are set, so the bar first becomes active
        // with both in place.
        var node = new Node("Bar", canvas.Node, active: false);
        var image = node.AddComponent<Image>();
        image.Type = ImageType.Filled;
        var bar = node.AddComponent<UIProgressBar>();
        bar.progressBar = image;
        bar.fillTime = fillTime;
        node.SetActive(true);
        return bar;
    }

    [Fact]
    public void AFillPastTheMaximumStopsThereOnRealTimeAndReportsBothEnds()
    {
        using var t = new TestHost();
        var bar = Bar();
        var seen = new List<string>();
        bar.OnFillEnd += _ => seen.Add("end");
        bar.OnFillMaxEnd += _ => seen.Add("max");
        bar.OnFillEndEvent.AddListener(_ => seen.Add("event"));
        // The shown fill runs from 0.1 to 0.9, so an untouched bar already shows 0.1.
        Assert.Equal(0.1f, bar.Fill, 5);
        t.Host.Time.TimeScale = 0.05f;

        bar.UpdateFill(0.95f, false);
        t.Host.StepSeconds(0.5f);
        Assert.True(bar.IsFilling);
        // 0.1 + 0.5 s × 0.8 gives 0.5; on game time at this scale it would be only 0.12.
        Assert.InRange(bar.Fill, 0.45f, 0.55f);   // 0.8 per second of real time
        t.Host.StepSeconds(0.6f);

        // The requested 0.95 is cut to 0.9, the top of the shown range, which ActualFill reports
        // as 1.
        Assert.Equal(0.9f, bar.Fill, 5);
        Assert.False(bar.IsFilling);
        Assert.True(bar.IsFull());
        Assert.Equal(["end", "event", "max"], seen);
        Assert.Equal(1f, bar.ActualFill, 4);
    }

    [Fact]
    public void AnImmediateFillRaisesOnlyTheDesignerEventAndAZeroFillTimeCreeps()
    {
        using var t = new TestHost();
        var bar = Bar(fillTime: 0f);
        var seen = new List<string>();
        bar.OnFillEnd += _ => seen.Add("end");
        bar.OnFillEndEvent.AddListener(_ => seen.Add("event"));

        bar.UpdateFill(0.5f, true);
        Assert.Equal(0.5f, bar.Fill, 5);
        Assert.Equal(["event"], seen);

        // A zero fill time gives this fixed speed, so one second moves the bar from 0.5 to 0.51.
        Assert.Equal(0.01f, bar.FillSpeed);
        bar.UpdateFill(0.8f, false);
        t.Host.StepSeconds(1f);
        Assert.Equal(0.51f, bar.Fill, 3);
        // Downwards too, never past the target.
        bar.UpdateFill(0f, true);
        // The target 0 lies below the shown range, so the fill stops at its lower end.
        Assert.Equal(0.1f, bar.Fill, 5);
    }

    private static UIValueCounter Counter()
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var node = new Node("Counter", canvas.Node);
        var counter = node.AddComponent<UIValueCounter>();
        counter.valueLabel = node.AddComponent<Text>();
        // A straight curve makes the value proportional to the elapsed time, which keeps the
        // midway check simple.
        counter.changeValueCurve = AnimationCurve.Linear(0, 0, 1, 1);
        return counter;
    }

    [Fact]
    public void TheCounterWaitsItsDelayInGameTimeThenCountsAlongTheCurve()
    {
        using var t = new TestHost();
        var counter = Counter();
        var events = new List<string>();
        counter.onValueGrow.AddListener(() => events.Add("grow"));
        counter.onValueRecession.AddListener(() => events.Add("recession"));
        int finished = 0;

        counter.SetValue(0, 100, duration: 1f, delay: 0.5f, () => finished++);
        // The direction event is raised inside the call, before the delay has passed.
        Assert.Equal(["grow"], events);
        t.Host.StepSeconds(0.45f);
        Assert.Equal("", counter.valueLabel!.Value);
        t.Host.StepSeconds(0.55f);
        // One second has passed in all: 0.5 s of delay and 0.5 s of counting, so the value is near
        // 50.
        Assert.InRange(counter.Value, 40, 60);
        Assert.Equal(counter.Value.ToString(), counter.valueLabel.Value);
        t.Host.StepSeconds(0.6f);
        Assert.Equal("100", counter.valueLabel.Value);
        Assert.Equal(1, finished);

        // Duration 0: the target on the first step after the delay; in slow motion the delay stretches.
        t.Host.Time.TimeScale = 0.5f;
        counter.SetValue(100, 7, duration: 0f, delay: 0.2f, () => finished++);
        Assert.Equal(["grow", "recession"], events);
        t.Host.StepSeconds(0.3f);
        // 0.3 s at half speed is 0.15 s of game time, still inside the 0.2 s delay; the next 0.15
        // s brings it to 0.225 s.
        Assert.Equal(100, counter.Value);
        t.Host.StepSeconds(0.15f);
        Assert.Equal(7, counter.Value);
        Assert.Equal(2, finished);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(999999, "1000K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2000000000, "2")]
    [InlineData(-5, "-5")]
    public void BigNumbersGetTheirPostfix(int value, string expected)
    {
        // The postfix is chosen before rounding: 999999 is still in the thousands, and 999.999
        // rounded to two decimals becomes "1000K".
        var postfixes = new CapacityPostfixes { capacityPostfixes = ["K", "M"] };
        Assert.Equal(expected, postfixes.GetStringValue(value));
    }

    /// <summary>
    /// The second argument is the base: 999 in base 10 gives 2, and the exact power 1000 must give
    /// 3. Bases 0 and 1 have no usable logarithm and return 0 and the number itself.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(5, 1, 5)]
    [InlineData(999, 10, 2)]
    [InlineData(1000, 10, 3)]
    public void CapacityIsTheWholeLogarithm(int intValue, int value, int expected) =>
        Assert.Equal(expected, CapacityPostfixes.GetCapacity(intValue, value));

    [Fact]
    public void AnAnnouncerAskedTwiceDuringOneAnnouncementPlaysOnceMore()
    {
        using var t = new TestHost();
        var node = new Node("Announcer", active: false);
        var fade = node.AddComponent<MTweenScale>();
        // Sets the length of one announcement, on which the 0.55 s steps below rely.
        fade.duration = 0.5f;
        fade.ignoreTimeScale = true;
        var tween = node.AddComponent<MTweenAnimation>();
        tween.ignoreTimeScale = true;
        tween.tweensInfos.Add(new TweenInfo(fade, 0));
        var announcer = node.AddComponent<AnnouncerController>();
        announcer.announcerText = new Node("text", node).AddComponent<Text>();
        announcer.announcerTween = tween;
        announcer.progressAnnouncers = ["GREAT!"];
        node.SetActive(true);
        t.Host.Step();
        int plays = 0;
        // Attached after the first step, so begin states set during start-up are not counted.
        tween.OnSetBeginState.AddListener(() => plays++);

        announcer.ShowAnnouncer();
        announcer.ShowAnnouncer();
        announcer.ShowAnnouncer();
        Assert.Equal("GREAT!", announcer.announcerText.Value);
        t.Host.StepSeconds(0.55f);
        // The first 0.5 s play is over and the repeat is running. The second and third requests
        // merged into that one repeat, so 1.1 s is enough for everything.
        Assert.True(announcer.IsPlaying);
        t.Host.StepSeconds(0.55f);
        Assert.False(announcer.IsPlaying);
        Assert.Equal(2, plays);
    }
}
