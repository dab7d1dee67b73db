/*
 * Checks how pointer input is routed to UI elements, from the choice of the element hit to the
 * down, up, click and drag notifications it receives. A test lays out boxes on canvases, steps the
 * host, queues pointer edges through host.Pointer and steps again before it looks at the outcome.
 * PointerRecorder components write name:event:pointerId entries to a shared journal, so one list
 * comparison proves which recorded elements were notified and in what order. Boxes are placed in
 * canvas units, while pointer positions are pixels.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Input;
using Inkblade.Engine.Testing;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Tests.UI;

// The screen is 540x960, so canvas units are twice the pixels.
public class EventSystemTests
{
    private static HeadlessHost Host() => new(new HostOptions { ScreenSize = new(540, 960) });

    /// <summary>
    /// Elements that share a journal are recorded in one sequence, so order across elements can be
    /// compared. The recorder is returned for tests that also need its Drags.
    /// </summary>
    private static PointerRecorder Record(Image image, List<string> journal)
    {
        var r = image.Node.AddComponent<PointerRecorder>();
        r.Journal = journal;
        return r;
    }

    /// <summary>
    /// Takes pixels, not canvas units, and gives the press and the release a frame each.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 px)
    {
        host.Pointer.Down(px);
        host.Step();
        host.Pointer.Up(px);
        host.Step();
    }

    [Fact]
    public void TopmostElementGetsThePointer()
    {
        using var host = Host();
        var journal = new List<string>();
        // The higher sort order wins although it was made first; within a canvas the later sibling wins.
        var top = UiFixture.Canvas("top", sortOrder: 5);
        var bottom = UiFixture.Canvas("bottom");
        // Covers pixels 0 to 100 on both axes, so the tap at (50, 50) lands on it and on the
        // full-screen box beneath.
        Record(UiFixture.Box(top.Node, "popup", new Vector2(0, 0), new Vector2(200, 200)), journal);
        Record(UiFixture.Box(bottom.Node, "under", new Vector2(0, 0), new Vector2(1080, 1920)), journal);
        Record(UiFixture.Box(bottom.Node, "over", new Vector2(400, 400), new Vector2(200, 200)), journal);
        // A label on top that does not catch the pointer is passed through.
        var label = UiFixture.Box(bottom.Node, "label", new Vector2(400, 400), new Vector2(200, 200));
        label.RaycastTarget = false;
        host.Step();

        Tap(host, new Vector2(50, 50));     // popup over under
        Tap(host, new Vector2(250, 250));   // over, under the label
        Tap(host, new Vector2(400, 800));   // only under

        Assert.Equal(new[]
        {
            "popup:down:-1", "popup:up:-1", "popup:click:-1",
            "over:down:-1", "over:up:-1", "over:click:-1",
            "under:down:-1", "under:up:-1", "under:click:-1",
        }, journal);
    }

    [Fact]
    public void ManyPointsAtOnceHitWhatEachWouldAlone()
    {
        using var host = Host();
        var top = UiFixture.Canvas("top", sortOrder: 5);
        var bottom = UiFixture.Canvas("bottom");
        UiFixture.Box(bottom.Node, "floor", Vector2.Zero, new Vector2(1080, 1920));
        // In pixels the panel spans 50 to 250. The spill inside it spans 200 to 400, and the mask
        // leaves it 200 to 250: (225, 225) hits the spill, while (275, 275) falls through to the
        // floor.
        var panel = UiFixture.Box(bottom.Node, "panel", new Vector2(100, 100), new Vector2(400, 400));
        panel.Node.AddComponent<RectMask>();
        // Sticks out of the masked panel: only its part inside the panel catches the pointer.
        UiFixture.Box(panel.Node, "spill", new Vector2(300, 300), new Vector2(400, 400));
        UiFixture.Box(top.Node, "popup", new Vector2(600, 600), new Vector2(200, 200));
        host.Step();

        var points = new[] { new Vector2(25, 25), new Vector2(100, 100), new Vector2(225, 225), new Vector2(275, 275), new Vector2(350, 350), new Vector2(600, 1000) };
        // The popup spans pixels 300 to 400, which takes (350, 350) away from the floor. The last
        // point has y 1000 on a screen 960 high, so it hits nothing.
        var expected = new[] { "floor", "panel", "spill", "floor", "popup", null };
        var hits = new Graphic?[points.Length];
        GameLoop.Current.EventSystem.Raycast(points, hits);
        for (int i = 0; i < points.Length; i++)
        {
            Assert.Equal(expected[i], hits[i]?.Name);
            // Ties the batch overload to the single-point one: at each index both must return the
            // same object, or both null.
            Assert.Same(GameLoop.Current.EventSystem.Raycast(points[i]), hits[i]);
        }
    }

    [Theory]
    [InlineData(true, "shield")]
    [InlineData(false, "floor")]
    public void CanvasGroupDecidesWhetherThePointerPassesThrough(bool blocks, string expected)
    {
        using var host = Host();
        var journal = new List<string>();
        var canvas = UiFixture.Canvas();
        Record(UiFixture.Box(canvas.Node, "floor", Vector2.Zero, new Vector2(1080, 1920)), journal);
        // A later sibling of the same size as the floor, so it takes the press unless its group
        // lets it through.
        var shield = UiFixture.Box(canvas.Node, "shield", Vector2.Zero, new Vector2(1080, 1920));
        Record(shield, journal);
        var group = shield.Node.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        host.Step();

        host.Pointer.Down(new Vector2(100, 100));
        host.Step();
        Assert.Equal(new[] { $"{expected}:down:-1" }, journal);
    }

    [Fact]
    public void PointerOverUiFollowsTheMouseAndTheFingers()
    {
        using var host = Host();
        var canvas = UiFixture.Canvas();
        // No full-screen box lies under the button, so outside it the pointer is over nothing.
        UiFixture.Box(canvas.Node, "button", new Vector2(0, 0), new Vector2(200, 200));
        var events = GameLoop.Current.EventSystem;

        host.Pointer.Move(new Vector2(50, 50));
        host.Step();
        Assert.True(events.IsPointerOverUI());
        host.Pointer.Move(new Vector2(300, 300));
        host.Step();
        Assert.False(events.IsPointerOverUI());

        // A touch point counts while it is down, and not after it lifted.
        host.Pointer.PointerId = 0;
        host.Pointer.Down(new Vector2(50, 50));
        host.Step();
        Assert.True(events.IsPointerOverUI(0));
        Assert.False(events.IsPointerOverUI(1));
        host.Pointer.Up();
        host.Step();
        // The finger lifted at (50, 50), still within the button, so the answer turns on the touch
        // being up, not on its position.
        Assert.False(events.IsPointerOverUI(0));

        // An element that goes away stops counting.
        host.Pointer.PointerId = Input.Input.MousePointerId;
        host.Pointer.Move(new Vector2(50, 50));
        host.Step();
        Assert.True(events.IsPointerOverUI());
        // The pointer stays where it is, so the change can come from the element alone.
        canvas.Node.SetActive(false);
        host.Step();
        Assert.False(events.IsPointerOverUI());
    }

    /// <summary>
    /// Which switch makes the button inert: none, its own Interactable, or that of a CanvasGroup on
    /// its parent.
    /// </summary>
    public enum Off { None, Button, Group }

    /// <summary>
    /// The button spans pixels 0 to 200 and the press lands at x 100, so a release at 150 is inside
    /// and one at 350 outside.
    /// </summary>
    [Theory]
    [InlineData(Off.None, 150, 1)]
    [InlineData(Off.None, 350, 0)]   // released outside: no click
    [InlineData(Off.Button, 150, 0)]
    [InlineData(Off.Group, 150, 0)]
    public void ButtonClicksOnDownAndUpOverIt(Off off, float upX, int clicks)
    {
        using var host = Host();
        var canvas = UiFixture.Canvas();
        var panel = new Node("panel", canvas.Node);
        RectTransform.Of(panel).Stretch();
        var image = UiFixture.Box(panel, "button", new Vector2(0, 0), new Vector2(400, 400));
        var button = image.Node.AddComponent<Button>();
        int count = 0;
        button.OnClick.AddListener(() => count++);
        if (off == Off.Button) button.Interactable = false;
        if (off == Off.Group) panel.AddComponent<CanvasGroup>().Interactable = false;
        host.Step();

        host.Pointer.Down(new Vector2(100, 100));
        host.Step();
        if (off == Off.None) Assert.Equal(button.PressedColor, image.Tint);
        host.Pointer.Move(new Vector2(upX, 100));
        host.Pointer.Up(new Vector2(upX, 100));
        host.Step();

        Assert.Equal(clicks, count);
        if (off != Off.None) Assert.Equal(button.DisabledColor, image.Tint);
    }

    [Fact]
    public void DragNotificationsCarryThePointerAndItsPixels()
    {
        using var host = Host();
        var journal = new List<string>();
        var canvas = UiFixture.Canvas();
        var surface = Record(UiFixture.Box(canvas.Node, "surface", Vector2.Zero, new Vector2(1080, 1920)), journal);
        // Spans pixels 300 to 540, so the second move to (400, 300) ends on it. As the later
        // sibling it would win a fresh press there.
        var other = Record(UiFixture.Box(canvas.Node, "other", new Vector2(600, 0), new Vector2(480, 1920)), journal);
        host.Step();

        host.Pointer.PointerId = 2;
        host.Pointer.Down(new Vector2(10, 20));
        host.Step();
        // Dragging onto another element keeps the notifications with the one pressed.
        host.Pointer.Move(new Vector2(100, 200));
        // Both moves arrive before one step, and each must yield its own drag notification, so
        // they may not be merged into the last position.
        host.Pointer.Move(new Vector2(400, 300));
        host.Step();
        host.Pointer.Up(new Vector2(400, 300));
        host.Step();

        // The first move gives begin and drag together. The release repeats the last position,
        // which adds no third drag, and no click is reported.
        Assert.Equal(new[] { "surface:down:2", "surface:begin:2", "surface:drag:2", "surface:drag:2", "surface:up:2", "surface:end:2" }, journal);
        Assert.Equal(new[] { (2, new Vector2(100, 200)), (2, new Vector2(400, 300)) }, surface.Drags);
        Assert.Empty(other.Drags);
    }

    [Fact]
    public void HandlerThatThrowsIsLoggedAndRoutingGoesOn()
    {
        using var host = Host();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Box(canvas.Node, "button", Vector2.Zero, new Vector2(400, 400));
        var button = image.Node.AddComponent<Button>();
        int count = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        host.Step();

        Tap(host, new Vector2(50, 50));
        // The broken listener goes first, so the second tap tests routing after the failure
        // without another throw.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => count++);
        Tap(host, new Vector2(50, 50));

        Assert.Equal(1, count);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("broken listener"));
    }

    [Fact]
    public void PressAndReleaseInOneFrameStillClick()
    {
        using var host = Host();
        var journal = new List<string>();
        var canvas = UiFixture.Canvas();
        Record(UiFixture.Box(canvas.Node, "pad", new Vector2(600, 0), new Vector2(400, 400)), journal);
        var image = UiFixture.Box(canvas.Node, "next", Vector2.Zero, new Vector2(400, 400));
        var button = image.Node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Gathered with OR over the three frames, so the final assertion needs each edge to be
        // seen in at least one of them.
        bool sawDown = false, sawUp = false;
        host.Step();

        // A quick click or a touchpad tap: both edges arrive before the next frame.
        for (int i = 0; i < 3; i++)
        {
            host.Pointer.Down(new Vector2(50, 50));
            host.Pointer.Up(new Vector2(50, 50));
            host.Step();
            sawDown |= GameLoop.Current.Input.GetMouseButtonDown(0);
            sawUp |= GameLoop.Current.Input.GetMouseButtonUp(0);
            Assert.False(GameLoop.Current.Input.GetMouseButton(0));
        }
        // The pad spans pixels 300 to 500, so this tap hits it and not the button, and the journal
        // must hold this tap alone.
        host.Pointer.Down(new Vector2(350, 50));
        host.Pointer.Up(new Vector2(350, 50));
        host.Step();

        Assert.Equal(3, clicks);
        Assert.Equal(new[] { "pad:down:-1", "pad:up:-1", "pad:click:-1" }, journal);
        Assert.True(sawDown && sawUp, "the frame of a tap reports the press and the release");
    }
}
