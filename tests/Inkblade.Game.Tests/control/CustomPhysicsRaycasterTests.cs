/*
 * Checks which pointer callbacks reach scene objects through a CustomPhysicsRaycaster on a camera,
 * and in what order. Scene stacks a crate over a slab and gives both handlers the same journal
 * list, so the order of entries is the order of delivery across the objects. The tests drive the
 * host's pointer, step frames and compare the journal with the expected text, frame by frame for
 * the mouse and as a whole for touches.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;

namespace Inkblade.Game.Tests.Control;

public class CustomPhysicsRaycasterTests
{
    private sealed class Handler : Component, IPointerTouchHandler, IPointerDragHandler
    {
        public List<string>? journal;

        /// <summary>
        /// Takes the last part of the entry from the hit's collider, so the text proves which
        /// object the ray met as well as which handler was called; a hit without a collider throws
        /// here.
        /// </summary>
        private void Note(string what, InputInfo info) =>
            journal!.Add($"{Name}:{what}:{info.raycastHit.Collider!.Node.Name}");

        public void PointerDown(InputInfo info) => Note("down", info);
        public void PointerMove(InputInfo info) => Note("move", info);
        public void PointerUp(InputInfo info) => Note("up", info);
        public void PointerBeginDrag(InputInfo info) => Note("begin", info);
        public void PointerDrag(InputInfo info) => Note("drag", info);
        public void PointerEndDrag(InputInfo info) => Note("end", info);
    }

    /// <summary>
    /// Leaves out the drag interface, so with two hits the slab adds down, move and up between the
    /// crate's entries but no begin, drag or end.
    /// </summary>
    private sealed class TouchOnly : Component, IPointerTouchHandler
    {
        public List<string>? journal;

        public void PointerDown(InputInfo info) => journal!.Add($"{Name}:down");
        public void PointerMove(InputInfo info) => journal!.Add($"{Name}:move");
        public void PointerUp(InputInfo info) => journal!.Add($"{Name}:up");
    }

    // A camera high above looks straight down on a crate standing on a slab, both under the screen's centre.
    private static List<string> Scene(TestHost t, int maxRayIntersections, bool overUi)
    {
        var journal = new List<string>();
        // The node stays inactive until the camera, the raycaster and its hit limit are set, so
        // activation sees the finished setup.
        var eye = new Node("Eye", null, active: false) { Position = new Vector3(0f, 20f, 0f) };
        eye.Rotation = Rotations.Euler(90f, 0f, 0f);
        eye.AddComponent<Camera>();
        eye.AddComponent<CustomPhysicsRaycaster>().maxRayIntersections = maxRayIntersections;
        eye.SetActive(true);

        var crate = new Node("Crate") { Position = new Vector3(0f, 2f, 0f) };
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Handler>().journal = journal;
        var slab = new Node("Slab");
        slab.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 6f);
        slab.AddComponent<TouchOnly>().journal = journal;

        // The stretched image covers the whole screen, which is why the third row of the mouse
        // test expects empty frames even with two hits allowed.
        if (overUi)
        {
            var canvas = new Node("Canvas").AddComponent<Canvas>();
            var panel = new Node("Panel", canvas.Node);
            RectTransform.Of(panel).Stretch();
            panel.AddComponent<Image>();
        }
        t.Host.Step();
        return journal;
    }

    [Theory]
    [InlineData(1, false, "Crate:begin:Crate Crate:down:Crate Crate:move:Crate Crate:drag:Crate",
        "Crate:move:Crate Crate:drag:Crate", "Crate:up:Crate Crate:end:Crate")]
    [InlineData(2, false, "Crate:begin:Crate Crate:down:Crate Slab:down Crate:move:Crate Slab:move Crate:drag:Crate",
        "Crate:move:Crate Slab:move Crate:drag:Crate", "Crate:up:Crate Slab:up Crate:end:Crate")]
    [InlineData(2, true, "", "", "")]
    public void MouseReachesTheObjectsUnderItUnlessTheInterfaceIsOnTop(int maxHits, bool overUi, string press, string held, string release)
    {
        using var t = new TestHost();
        var journal = Scene(t, maxHits, overUi);
        var centre = new Vector2(270f, 480f);
        var frames = new List<string>();
        // Clears the journal after joining it, so each string holds one frame's events and a frame
        // without events gives an empty string.
        void Frame()
        {
            t.Host.Step();
            frames.Add(string.Join(' ', journal));
            journal.Clear();
        }

        t.Host.Pointer.Down(centre);
        Frame();                      // the press frame also counts as held
        Frame();                      // held still: it still moves over them
        t.Host.Pointer.Up(centre);
        Frame();
        Frame();                      // the drag was let go: nothing more

        Assert.Equal(new[] { press, held, release, "" }, frames);
    }

    [Fact]
    public void TouchesMoveOnlyWhenTheyMoveAndOnlyTheFirstIsServed()
    {
        using var t = new TestHost();
        var journal = Scene(t, 1, false);
        var pointer = t.Host.Pointer;
        var centre = new Vector2(270f, 480f);

        pointer.PointerId = 0;
        pointer.Down(centre);
        t.Host.Step();
        pointer.PointerId = 1;
        pointer.Down(centre);
        // Both fingers rest for two frames. Neither the second press nor the resting adds an
        // entry; the one move and drag expected come from finger 0 shifting by a pixel afterwards.
        t.Host.Step(2);
        pointer.PointerId = 0;
        pointer.Move(centre + new Vector2(1f, 0f));
        t.Host.Step();
        pointer.Up();
        pointer.PointerId = 1;
        pointer.Up();
        t.Host.Step();

        Assert.Equal(new[]
        {
            "Crate:begin:Crate", "Crate:down:Crate",
            "Crate:move:Crate", "Crate:drag:Crate",
            "Crate:up:Crate", "Crate:end:Crate",
        }, journal);
    }
}
