/*
 * Drives the in-game debug panel through simulated pointer input: options are registered with
 * delegates, the panel is shown, and taps on the buttons of its rows must change the variables
 * those delegates capture. Each test creates a HeadlessHost first, because DebugPanel and
 * GameLoop.Current are reached through static members, then shows the panel and steps once before
 * reading DebugPanel.View. Row texts are compared as well, so the panel has to reread its values
 * and not just write them.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Debugging;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Tests.UI;

public class DebugPanelTests
{
    /// <summary>
    /// The order matters to the choice test, which starts at the first value and expects a step
    /// back to reach the last.
    /// </summary>
    private enum Mode { Calm, Busy, Wild }

    private static HeadlessHost Host() => new(new HostOptions { ScreenSize = new(540, 960) });

    /// <summary>
    /// Press and release get a frame each. The position is the button's centre in screen pixels,
    /// read anew on each call.
    /// </summary>
    private static void Tap(HeadlessHost host, Button button)
    {
        var at = button.RectTransform().ScreenRect.Center;
        host.Pointer.Down(at);
        host.Step();
        host.Pointer.Up(at);
        host.Step();
    }

    [Fact]
    public void StepperAppliesItsIncrementThroughTheButtons()
    {
        using var host = Host();
        float scale = 1f;
        var option = DebugPanel.AddNumber("Timescale", "DrawingTimeScale", () => scale, v => scale = v, 0.1f);
        DebugPanel.Show();
        host.Step();
        var row = DebugPanel.View!.RowOf(option)!;
        Assert.Equal("1", row.Value!.Value);

        Tap(host, row.Primary!);
        Tap(host, row.Primary!);
        Tap(host, row.Primary!);
        // Compared without a tolerance: adding 0.1f three times to 1f in plain float arithmetic
        // gives 1.3000001, which would fail here.
        Assert.Equal(1.3f, scale);
        Tap(host, row.Secondary!);
        Assert.Equal(1.2f, scale);
        Assert.Equal("1.2", row.Value.Value);

        // A change made by the game shows without touching the panel.
        scale = 0.25f;
        host.Step();
        Assert.Equal("0.25", row.Value.Value);
    }

    [Fact]
    public void SwitchesChoicesAndActionsAnswerTheirButtons()
    {
        using var host = Host();
        bool fog = true;
        var mode = Mode.Calm;
        int runs = 0;
        var toggle = DebugPanel.AddToggle("Gameplay", "IsFogEnabled", () => fog, v => fog = v);
        var choice = DebugPanel.AddChoice("Gameplay", "Mode", () => mode, v => mode = v);
        var action = DebugPanel.AddAction("Gameplay", "NextLevel", () => runs++);
        DebugPanel.Show();
        host.Step();
        var view = DebugPanel.View!;

        Tap(host, view.RowOf(toggle)!.Primary!);
        Assert.False(fog);
        Assert.Equal("OFF", view.RowOf(toggle)!.Value!.Value);

        Tap(host, view.RowOf(choice)!.Secondary!);     // back from the first wraps to the last
        Assert.Equal(Mode.Wild, mode);
        // Forward from Wild, the last value, wraps to Calm, so one press of each button covers
        // both ends.
        Tap(host, view.RowOf(choice)!.Primary!);
        Assert.Equal(Mode.Calm, mode);
        Assert.Equal("Calm", view.RowOf(choice)!.Value!.Value);

        Tap(host, view.RowOf(action)!.Primary!);
        Assert.Equal(1, runs);

        Tap(host, view.CloseButton);
        Assert.False(DebugPanel.IsVisible);
    }

    [Fact]
    public void LongListScrollsByDragWithinItsLength()
    {
        using var host = Host();
        // Integer division makes four groups of ten, enough rows to overflow the view.
        for (int i = 0; i < 40; i++)
        {
            int k = i;
            DebugPanel.AddAction($"Group{i / 10}", $"Action{i}", () => _ = k);
        }
        DebugPanel.Show();
        host.Step();
        var scroll = DebugPanel.View!.Scroll;
        Assert.True(scroll.MaxOffset > 0);
        var last = DebugPanel.View.RowOf(DebugPanel.Options[^1])!.Primary!;
        var viewport = scroll.Viewport.ScreenRect;
        Assert.True(last.RectTransform().ScreenRect.YMax < viewport.YMin, "the last row starts below the view");

        // 100 px up on a 0.5 canvas is 200 units of list.
        var start = viewport.Center;
        host.Pointer.Down(start);
        host.Step();
        host.Pointer.Move(start + new Vector2(0, 100));
        host.Step();
        host.Pointer.Up(start + new Vector2(0, 100));
        host.Step();
        // Holds as long as the list is at least 200 units longer than its view.
        Assert.Equal(200f, scroll.Offset, 2);

        // Far past the list's length, so the offset has to stop at MaxOffset.
        scroll.ScrollTo(1e6f);
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        Assert.True(viewport.Contains(last.RectTransform().ScreenRect.Center), "scrolled to the end the last row shows");

        // Nothing under the panel gets the pointer while it is open.
        Assert.True(GameLoop.Current.EventSystem.Raycast(new Vector2(5, 5)) is { } hit && hit.Node.Root.Name == "DebugPanel");
    }
}
