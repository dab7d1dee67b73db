using System.Numerics;
using Inkblade.Engine.Publisher;
using Inkblade.Game.Core;
using Inkblade.Game.Dots;
using Inkblade.Game.Levels;
using MTweens;

namespace Inkblade.Game.Tests.Dots;

public class DotDragTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void ADragMovesTheDotUnderThePointerAndOffTheFloorItStopsAtTheLastFloorPoint()
    {
        using var f = new DotsFixture();
        var dot = f.Dot(0);
        var drags = new List<bool>();
        dot.OnDragEvent.AddListener((_, dragging) => drags.Add(dragging));
        var start = dot.Position;

        // Pressed a little off its centre: the dot keeps that offset and does not jump under the pointer.
        var pointer = f.T.Host.Pointer;
        pointer.Down(f.Pixel(start.X + 0.3f, start.Z));
        f.T.Host.Step();
        Assert.True(dot.IsMoving.Value);
        Assert.Same(dot, f.Chain.DraggedDot);
        pointer.Move(f.Pixel(-2.3f, 1f));
        f.T.Host.Step();
        Assert.True(Flat(new Vector3(-2.6f, 0, 1f), dot.Position) < 0.02f, $"dot at {dot.Position}");
        // The line to the hero follows during the drag.
        var line = f.Chain.Pairs[0].redLine;
        Assert.True(Flat(dot.Position, line.GetPosition(DotPair.PointCount - 1)) < 1e-3f);

        // Beyond the floor's far edge (z = 12) and on up past the horizon: the dot waits at the edge.
        pointer.Move(f.Pixel(-2.3f, 11.5f));
        f.T.Host.Step();
        var edge = dot.Position;
        pointer.Move(f.Pixel(-2.3f, 40f));
        f.T.Host.Step();
        pointer.Move(new Vector2(f.Pixel(0, 0).X, 2f));
        f.T.Host.Step();
        pointer.Up();
        f.T.Host.Step(3);

        Assert.Equal(edge, dot.Position);
        Assert.InRange(edge.Z, 10.5f, 12f);
        Assert.Equal(0f, edge.Y);
        Assert.False(dot.IsMoving.Value);
        Assert.Null(f.Chain.DraggedDot);
        Assert.Equal(new[] { true, false }, drags);
        // Releasing a dot only puts it down.
        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
    }

    [Fact]
    public void ADotIsNotDroppedIntoAWallAndAPressAwayFromTheDotsTakesNone()
    {
        using var f = new DotsFixture();
        var dot = f.Dot(0);
        var start = dot.Position;

        f.Drag(f.Pixel(6f, -4f), f.Pixel(6f, 0f));
        Assert.Equal(start, dot.Position);
        Assert.Null(f.Chain.DraggedDot);

        // Across the wall (z 4.8 .. 5.2): the dot stays on this side of it while the pointer is over it.
        f.Drag(f.Pixel(start.X, start.Z), f.Pixel(-1f, 4.2f), f.Pixel(-1f, 5f));
        Assert.True(dot.Position.Z < 4.8f - dot.wallClearance + 0.01f, $"dot at {dot.Position}");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void DroppedNearAnEnemyTheDotGlidesOntoItWhenTheControlTypeSnaps(int controlType, bool snaps)
    {
        using var f = new DotsFixture(withSdk: true);
        PublisherSdk.GetGameConfig<VelmoraGameConfig>().controlType = controlType;
        var dot = f.Dot(0);
        var enemy = f.Enemy(1).Position;
        var tween = dot.placedOnEnemyTween!;
        var start = dot.Position;

        // Released 0.9 from the enemy, inside its 1.3 snap reach.
        f.Drag(f.Pixel(start.X, start.Z), f.Pixel(-1.5f, 0f), f.Pixel(-0.4f, 1f));
        var dropped = dot.Position;
        f.T.Host.StepSeconds(0.5f);

        if (snaps)
        {
            Assert.True(Flat(enemy, dot.Position) < 1e-3f, $"dot at {dot.Position}, enemy at {enemy}");
            Assert.Same(f.Enemy(1).GetComponent<Inkblade.Game.Units.SimpleEnemy>(), dot.ClipTarget.enemy);
            Assert.Equal(MTweenState.EndState, tween.CurrentState);
            Assert.False(dot.dotParticleSystem!.IsPlaying);
            // Every step of the glide was tested: the line ends where the dot came to rest.
            Assert.True(Flat(dot.Position, f.Chain.Pairs[0].redLine.GetPosition(DotPair.PointCount - 1)) < 1e-3f);
        }
        else
        {
            Assert.Equal(dropped, dot.Position);
            Assert.Null(dot.ClipTarget.enemy);
            Assert.NotEqual(MTweenState.EndState, tween.CurrentState);
        }
    }

    [Fact]
    public void AGlideToWhereTheDotAlreadyIsEndsOnTheFirstFrame()
    {
        using var f = new DotsFixture();
        var dot = f.Dot(1);
        var at = dot.Position;
        dot.SetNewPosition(null, at);
        dot.UpdatePosition();
        f.T.Host.Step();
        Assert.False(dot.IsGliding);
        Assert.Equal(at, dot.Position);
    }
}
