/*
 * Checks that input stays off for as long as any sender holds it off. GUIManager keeps the holders
 * in DisablesInput, and both the event node and the event system follow whether that collection is
 * empty. The second test shows the effect on a real button.
 */
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Tests.Ui;

public class InputSwitchTests
{
    private sealed class Sender : Component { }

    [Fact]
    public void InputReturnsOnlyWhenEverySenderHasSwitchedItBackOn()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        var events = flow.Gui.EventSystem!;
        var a = new Node("a").AddComponent<Sender>();
        var b = new Node("b").AddComponent<Sender>();

        // Sender a switches off twice but on only once below, so a repeated call counts once. The
        // null sender leaves no hold behind, or input could not return at the end.
        GUIManager.InputDisable(a);
        GUIManager.InputDisable(a);
        GUIManager.InputDisable(b);
        GUIManager.InputDisable(null);
        Assert.False(events.ActiveSelf);
        Assert.False(GameLoop.Current.EventSystem.Enabled);

        GUIManager.InputEnable(a);
        Assert.False(events.ActiveSelf);
        GUIManager.InputEnable(b);
        Assert.True(events.ActiveSelf);
        Assert.True(GameLoop.Current.EventSystem.Enabled);
        Assert.Empty(flow.Gui.DisablesInput);
    }

    [Fact]
    public void WhileInputIsOffTheRunButtonCannotBePressed()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        var run = flow.Showing<GameScreen>().restartButton!;
        int pressed = 0;
        RestartButton.OnButton += () => pressed++;
        var sender = new Node("popup").AddComponent<Sender>();

        GUIManager.InputDisable(sender);
        flow.Tap(run.restartButton!);
        Assert.Equal(0, pressed);

        // The same tap now counts, which proves that the earlier one failed because of the switch
        // and not because it missed the button.
        GUIManager.InputEnable(sender);
        flow.Tap(run.restartButton!);
        Assert.Equal(1, pressed);
    }
}
