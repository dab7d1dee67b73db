/*
 * Plays a finger on the touch surface and checks the points laid on the floor, the level's state
 * and the surface's static down and up events. ControlFixture supplies the host, level, floor and
 * camera, and its Pixel turns a floor position into the screen position above it. A press becomes
 * a stroke only while the level is Initialized; moves add points, and the lift sends the level to
 * GamePlay. The floor's list starts with the hero's own position, so every point count below
 * includes it.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Control;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Control;

public class TouchInputTests
{
    /// <summary>
    /// Counts the surface's down and up events. These are static, so the listeners must be taken
    /// off again or they would go on counting in later tests.
    /// </summary>
    private sealed class Notices : IDisposable
    {
        public int Downs, Ups;
        /// <summary>
        /// Kept in fields because removal needs the same delegates that were added; a lambda
        /// written anew would not match.
        /// </summary>
        private readonly Action _down, _up;

        public Notices()
        {
            _down = () => Downs++;
            _up = () => Ups++;
            TouchControllerScreen.OnPointerDownEvent.AddListener(_down);
            TouchControllerScreen.OnPointerUpEvent.AddListener(_up);
        }

        public void Dispose()
        {
            TouchControllerScreen.OnPointerDownEvent.RemoveListener(_down);
            TouchControllerScreen.OnPointerUpEvent.RemoveListener(_up);
        }
    }

    /// <summary>
    /// Points come back from pixels through a ray cast, so they are compared within a thousandth of
    /// a unit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void StrokeOnTheFloorBecomesPathPointsStartingAtTheHero()
    {
        using var f = new ControlFixture();
        using var notices = new Notices();
        var floor = f.Floor;
        Assert.Equal(new[] { Vector3.Zero }, floor.positions);

        // Starts under the canopy: the ray meets the canopy first and still finds the floor behind it.
        var ray = f.Camera.ScreenPointToRay(f.Pixel(-2f, -2f));
        Assert.True(GameLoop.Current.Physics.Raycast(ray, out var nearest, 1000f, LayerMask.Everything));
        Assert.Equal("Canopy", nearest.Collider!.Node.Name);
        var pointer = f.T.Host.Pointer;
        pointer.Down(f.Pixel(-2f, -2f));
        f.T.Host.Step();
        Assert.Equal(1, notices.Downs);
        Assert.Equal(DrawingState.Drawing, floor.currentState.Value);
        Assert.Single(f.Touch.Touches);

        pointer.Move(f.Pixel(-1f, -1f));
        f.T.Host.Step();
        pointer.Up(f.Pixel(0f, 1f));
        f.T.Host.Step();

        // The hero's position, the press, the move and the lift, which adds a point of its own
        // because it happens at a new place.
        Assert.Equal(4, floor.positions.Count);
        AssertNear(new Vector3(-2f, 0f, -2f), floor.positions[1]);
        AssertNear(new Vector3(-1f, 0f, -1f), floor.positions[2]);
        AssertNear(new Vector3(0f, 0f, 1f), floor.positions[3]);
        Assert.Equal(floor.positions.Count, floor.Spline!.PointCount);
        Assert.Equal(1, notices.Ups);
        Assert.Empty(f.Touch.Touches);
        // The straight lines between the four points add up to about 6.5 units, so the bound
        // leaves room for how the spline measures itself.
        Assert.True(floor.Controller!.Length > 4f);
    }

    [Fact]
    public void LiftingTheFingerStartsTheRun()
    {
        using var f = new ControlFixture();

        f.Stroke(new(-2f, -2f), new(-1f, -1f));

        // The lift alone starts the run; nothing else is called in between.
        Assert.Equal(BaseLevel.State.GamePlay, f.Level.CurrentState.Value);
        Assert.True(f.Level.TutorialCompleted.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClickOnTheFloorIsNoPathAndStartsNoRun(bool withinOneFrame)
    {
        using var f = new ControlFixture();
        var pointer = f.T.Host.Pointer;
        var spot = f.Pixel(3f, 6f);

        pointer.Down(spot);
        // Either the press gets a frame of its own, so a stroke may already be under way, or
        // press, tremor and lift all arrive in the same frame.
        if (!withinOneFrame) f.T.Host.Step();
        // A hand's tremor: a pixel or two, not a stroke.
        pointer.Move(spot + new Vector2(1f, 1f));
        pointer.Up(spot + new Vector2(1f, 1f));
        f.T.Host.Step(3);

        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
        Assert.Equal(CharacterState.CharacterStateNone, f.Level.Character!.CurrentState.Value);
        // Only the hero's position is left: the point made by the press must not stay behind as
        // the start of a path.
        Assert.Equal(new[] { f.Level.Character.Node.Position }, f.Floor.positions);
        Assert.Equal(DrawingState.Default, f.Floor.currentState.Value);
        // A run would have slowed the world to 0.2.
        Assert.Equal(1f, f.T.Host.Time.TimeScale, 3);

        // The next real stroke runs as usual.
        f.Stroke(new(-2f, -2f), new(-1f, -1f));
        Assert.Equal(BaseLevel.State.GamePlay, f.Level.CurrentState.Value);
    }

    [Fact]
    public void APressMadeBeforeTheRunEndsStartsItsStrokeWhenTheLevelTakesOne()
    {
        using var f = new ControlFixture();
        using var notices = new Notices();
        var pointer = f.T.Host.Pointer;
        f.Level.CurrentState.Value = BaseLevel.State.GamePlay;

        pointer.Down(f.Pixel(-2f, -2f));
        f.T.Host.Step();
        pointer.Move(f.Pixel(-2f, 0f));
        f.T.Host.Step();
        Assert.Equal(0, notices.Downs);
        // The press is not announced but remembered, so the finger need not be lifted and put down
        // again.
        Assert.NotNull(f.Touch.PendingPointer);

        // The hero stops: the held press becomes a stroke where the finger is now.
        f.Level.CurrentState.Value = BaseLevel.State.Initialized;
        f.T.Host.Step();
        Assert.Equal(1, notices.Downs);
        Assert.Equal(DrawingState.Drawing, f.Floor.currentState.Value);
        // The stroke begins at (-2, 0), where the finger has moved to, and not at (-2, -2), where
        // it first went down.
        AssertNear(new Vector3(-2f, 0f, 0f), f.Floor.positions[^1]);
        pointer.Move(f.Pixel(0f, 2f));
        f.T.Host.Step();
        pointer.Up();
        f.T.Host.Step();

        Assert.Equal(BaseLevel.State.GamePlay, f.Level.CurrentState.Value);
        Assert.Equal(CharacterState.CharacterStateRunning, f.Level.Character!.CurrentState.Value);
        Assert.Null(f.Touch.PendingPointer);
    }

    [Theory]
    [InlineData(BaseLevel.State.GamePlay)]
    [InlineData(BaseLevel.State.Fail)]
    [InlineData(BaseLevel.State.Finish)]
    public void PointerDownOutsideTheWaitingStateDrawsNothing(BaseLevel.State state)
    {
        using var f = new ControlFixture();
        using var notices = new Notices();
        f.Level.CurrentState.Value = state;

        f.Stroke(new(-2f, -2f), new(-1f, -1f));

        // Shows that the press did reach the surface, so the missing notices come from the level's
        // state and not from a press that went astray.
        Assert.Contains(f.T.Host.Log.Lines, l => l.Text == TouchControllerScreen.AimStartedLog);
        Assert.Equal(0, notices.Downs);
        Assert.Equal(0, notices.Ups);
        Assert.Single(f.Floor.positions);
        Assert.Equal(DrawingState.Default, f.Floor.currentState.Value);
    }

    [Fact]
    public void PointerDownWithTheLevelGoneIsOnlyLogged()
    {
        using var f = new ControlFixture();
        using var notices = new Notices();
        // The step afterwards lets the destruction take effect before the finger comes down.
        EngineObject.Destroy(f.Level.Node);
        f.T.Host.Step();

        f.Stroke(new(-2f, -2f), new(-1f, -1f));

        Assert.Contains(f.T.Host.Log.Lines, l => l.Text == TouchControllerScreen.AimStartedLog);
        Assert.Equal(0, notices.Downs + notices.Ups);
        Assert.Empty(f.Touch.Touches);
    }

    [Fact]
    public void StrokeThatMissesTheFloorIsNotTracked()
    {
        using var f = new ControlFixture();
        using var notices = new Notices();
        var pointer = f.T.Host.Pointer;

        // The top of the screen looks over the floor's far edge into the sky.
        pointer.Down(new Vector2(270f, 955f));
        f.T.Host.Step();
        pointer.Up();
        f.T.Host.Step();

        // The press is announced before the floor is known to be hit, but a finger that is not
        // tracked has no lift to announce. Downs and ups therefore need not come in pairs.
        Assert.Equal(1, notices.Downs);
        Assert.Equal(0, notices.Ups);
        Assert.Empty(f.Touch.Touches);
        Assert.Single(f.Floor.positions);
    }

    [Fact]
    public void SecondFingerIsIgnoredWhileTheFirstDraws()
    {
        using var f = new ControlFixture();
        using var notices = new Notices();
        var pointer = f.T.Host.Pointer;
        pointer.PointerId = 0;
        pointer.Down(f.Pixel(-2f, -2f));
        f.T.Host.Step();

        pointer.PointerId = 1;
        pointer.Down(f.Pixel(2f, -2f));
        f.T.Host.Step();
        pointer.Move(f.Pixel(2f, 0f));
        f.T.Host.Step();
        pointer.Up(f.Pixel(2f, 1f));
        f.T.Host.Step();

        Assert.Equal(1, notices.Downs);
        Assert.Equal(0, notices.Ups);
        // The hero's position and the first finger's press; the second finger's press, move and
        // lift have added nothing.
        Assert.Equal(2, f.Floor.positions.Count);
        Assert.True(f.Touch.Touches.ContainsKey(0));

        // Back to the finger that owns the stroke: its lift is the one that counts and adds the
        // third point.
        pointer.PointerId = 0;
        pointer.Up(f.Pixel(-1f, 0f));
        f.T.Host.Step();
        Assert.Equal(1, notices.Ups);
        Assert.Equal(3, f.Floor.positions.Count);
        Assert.Empty(f.Touch.Touches);
    }

    [Fact]
    public void RestartDuringAStrokeLiftsItOnceAndTheRealLiftIsIgnored()
    {
        using var f = new ControlFixture();
        using var notices = new Notices();
        var pointer = f.T.Host.Pointer;
        pointer.Down(f.Pixel(-2f, -2f));
        f.T.Host.Step();
        var oldLevel = f.Level;

        f.Manager.RestartCurrentLevel();
        // No frame has been stepped since the restart, so the lift is raised within the restart
        // call itself.
        Assert.Equal(1, notices.Ups);
        Assert.Empty(f.Touch.Touches);
        // The new level arrives some frames later; the real lift has to fall into that level to
        // show that it is ignored there.
        f.T.Host.StepUntil(() => f.Manager.CurrentLevel.Value is { } l && l != oldLevel, 1f);

        pointer.Up(f.Pixel(0f, 0f));
        f.T.Host.Step();
        Assert.Equal(1, notices.Ups);
        Assert.Single(f.Floor.positions);
    }

    [Fact]
    public void ResetListenerGoesWithTheSurface()
    {
        using var f = new ControlFixture();
        using var notices = new Notices();
        // Switching the node off must also stop the surface from answering a restart, which
        // otherwise raises a lift for a stroke in progress.
        f.Touch.Node.SetActive(false);

        f.Manager.RestartCurrentLevel();

        Assert.Equal(0, notices.Ups);
    }
}
