/*
 * Tests the gestures that open and close the debug overlay: a right click or four fingers, and
 * only with the debug switch on. Each gesture flips a shared flag, and the panel and the companion
 * component must follow it, so the tests check them together. Touches come from an input source
 * that wraps the host's own and adds fingers to what it reports.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Debugging;
using Inkblade.Engine.Input;
using Inkblade.Game.Debugging;

namespace Inkblade.Game.Tests.Debug;

public class CustomGUITests
{
    [Fact]
    public void EachRightClickFlipsTheOverlayOnce()
    {
        using var t = Debugging();
        var gui = new Node("gui").AddComponent<CustomGUI>();
        var companion = gui.Node.GetComponent<GUIDebug>()!;
        int passes = 0;
        CustomGUI.OnDebugGUI += () => passes++;
        t.Host.Step();
        Assert.False(CustomGUI.NeedShowDebugGUI);
        Assert.False(companion.Enabled);

        t.Host.Pointer.RightClick();
        t.Host.Step(5);
        Assert.True(CustomGUI.NeedShowDebugGUI);
        Assert.True(DebugOptionsPanel.IsShown);
        Assert.True(companion.Enabled);
        // Five steps ran, and one may pass before the flip takes effect, so at least four drawing
        // passes are expected.
        Assert.True(passes >= 4);

        t.Host.Pointer.RightClick();
        t.Host.Step(2);
        Assert.False(CustomGUI.NeedShowDebugGUI);
        Assert.False(DebugOptionsPanel.IsShown);
        Assert.False(companion.Enabled);
    }

    private static TestHost Debugging(bool on = true) =>
        new(debug: on);

    // Players never reach the panel: not through a debug build, not through the remote force, only the switch.
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void TheGestureWorksOnlyBehindTheDebugSwitch(bool debugSwitch, bool forced, bool opens)
    {
        using var t = Debugging(debugSwitch);
        CustomGUI.needShowDebugForced = forced;
        // Reading Instance creates the component that watches for the gesture; without it the
        // right click would have no listener.
        _ = CustomGUI.Instance;

        t.Host.Pointer.RightClick();
        t.Host.Step(2);

        Assert.Equal(opens, CustomGUI.NeedShowDebugGUI);
        Assert.Equal(opens, DebugOptionsPanel.IsShown);
    }

    [Fact]
    public void FourFingersFlipTheOverlayOncePerTouchWhateverTheyHoldFor()
    {
        using var t = Debugging();
        _ = CustomGUI.Instance;
        // Must follow the host's creation, since it wraps the input source that is already
        // installed.
        var screen = TouchScreen.Install();

        screen.Put(0, 1, 2);          // three fingers are no gesture
        t.Host.Step(3);
        Assert.False(CustomGUI.NeedShowDebugGUI);

        // Joins the three fingers still down and makes four. No further events arrive while they
        // are held, so a flip on every frame would show as a wrong state after ten steps.
        screen.Put(3);
        t.Host.Step(10);              // held: flips once
        Assert.True(CustomGUI.NeedShowDebugGUI);
        Assert.True(DebugOptionsPanel.IsShown);

        screen.Lift(0, 1, 2, 3);
        t.Host.Step();
        // Lifting the fingers ends the gesture but must not flip the overlay back.
        Assert.True(CustomGUI.NeedShowDebugGUI);

        screen.Put(4, 5, 6, 7);       // a new four-finger touch closes it
        t.Host.Step(3);
        Assert.False(CustomGUI.NeedShowDebugGUI);
        Assert.False(DebugOptionsPanel.IsShown);
    }

    [Fact]
    public void AfterThePanelsOwnCloseButtonTheNextRightClickOpensIt()
    {
        using var t = Debugging();
        _ = CustomGUI.Instance;
        t.Host.Pointer.RightClick();
        t.Host.Step(2);
        DebugPanel.View!.CloseButton.Press();
        t.Host.Step();
        // The close button has to clear the flag as well as hide the panel. Were the flag still
        // set, the next right click would flip it off and the panel would stay closed.
        Assert.False(CustomGUI.NeedShowDebugGUI);

        t.Host.Pointer.RightClick();
        t.Host.Step(2);
        Assert.True(CustomGUI.NeedShowDebugGUI);
        Assert.True(DebugOptionsPanel.IsShown);
    }

    /// <summary>Extra fingers on top of the host's input, as a touch screen reports them.</summary>
    private sealed class TouchScreen(IInputSource inner) : IInputSource
    {
        private readonly List<PointerEvent> _pending = new();

        public static TouchScreen Install()
        {
            var input = GameLoop.Current.Input;
            var screen = new TouchScreen(input.Source!);
            input.Source = screen;
            return screen;
        }

        public void Put(params int[] ids)
        {
            // Fingers stand 40 apart by id, so finger 3 is at x = 220. Lift uses the same formula,
            // so a finger goes up where it came down and no movement is reported.
            foreach (int id in ids) _pending.Add(new PointerEvent(id, PointerPhase.Down, new Vector2(100 + 40 * id, 400)));
        }

        public void Lift(params int[] ids)
        {
            foreach (int id in ids) _pending.Add(new PointerEvent(id, PointerPhase.Up, new Vector2(100 + 40 * id, 400)));
        }

        public void Poll(Input input)
        {
            // The wrapped source reports first, so the mouse keeps working. The extra events are
            // then added and cleared, so each one is reported in a single poll.
            inner.Poll(input);
            foreach (var e in _pending) input.AddPointerEvent(e);
            _pending.Clear();
        }
    }
}
