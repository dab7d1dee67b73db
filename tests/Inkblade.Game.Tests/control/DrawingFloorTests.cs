using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Control;

namespace Inkblade.Game.Tests.Control;

public class DrawingFloorTests
{
    private static Ray Down(float x, float z) => new(new Vector3(x, 10f, z), -Vector3.UnitY);

    // The hero stands at the origin; the wall spans x -4..4 at z 2.8..3.2.
    [Theory]
    [InlineData(0f, 0.1f, false, false)]   // closer than 0.2 to the hero
    [InlineData(0f, 0.25f, false, true)]
    [InlineData(0f, 0.1f, true, true)]     // forced
    [InlineData(0f, 4f, false, false)]     // beyond the wall
    [InlineData(0f, 4f, true, true)]       // forced through the wall
    [InlineData(0f, 2.6f, false, false)]   // in front of it, but the sphere touches it on the way
    [InlineData(6f, 3f, false, true)]      // past its end
    // The pit's hole spans x -7..-5, z -4..-2: the path stops at its rim as at a wall.
    [InlineData(-6f, -3f, false, false)]   // in the hole
    [InlineData(-4.6f, -3f, false, false)] // on the rim: the sphere reaches over the edge
    [InlineData(-4.3f, -3f, false, true)]  // beside it
    public void PointsAreKeptApartAndOffTheFarSideOfWalls(float x, float z, bool forced, bool kept)
    {
        using var f = new ControlFixture();
        var floor = f.Floor;

        floor.AddPointToLine(Down(x, z), TouchState.Move, forced);

        Assert.Equal(kept ? 2 : 1, floor.positions.Count);
        if (kept) Assert.Equal(new Vector3(x, 0f, z), floor.positions[^1]);
        Assert.Equal(DrawingState.Drawing, floor.currentState.Value);
    }

    [Fact]
    public void WallAlreadyTouchingTheStartSphereDoesNotStopThePath()
    {
        using var f = new ControlFixture();
        var floor = f.Floor;
        floor.AddNewPoint(new Vector3(0f, 0f, 2.6f));

        floor.AddPointToLine(Down(1f, 2.6f), TouchState.Move, false);

        Assert.Equal(new Vector3(1f, 0f, 2.6f), floor.positions[^1]);
    }

    [Fact]
    public void StrokeAcrossAWallResumesFromTheLastPointItCouldReach()
    {
        using var f = new ControlFixture();
        var floor = f.Floor;

        floor.AddPointToLine(Down(0f, 2f), TouchState.Move, false);
        floor.AddPointToLine(Down(0f, 4f), TouchState.Move, false);
        floor.AddPointToLine(Down(0.1f, 5f), TouchState.Move, false);
        floor.AddPointToLine(Down(-4.8f, 2f), TouchState.Move, false);

        Assert.Equal(new[] { Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(-4.8f, 0f, 2f) }, floor.positions);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]    // straight up
    [InlineData(1f, 0f, 0f)]    // along the floor
    public void RayThatMissesThePlaneChangesNothing(float dx, float dy, float dz)
    {
        using var f = new ControlFixture();
        var floor = f.Floor;
        var ray = new Ray(new Vector3(0f, 1f, 1f), new Vector3(dx, dy, dz));

        floor.AddPointToLine(ray, TouchState.Move, true);
        Assert.Equal(DrawingState.Default, floor.currentState.Value);

        floor.AddPointToLine(Down(0f, 1f), TouchState.Move, false);
        floor.AddPointToLine(ray, TouchState.Up, true);
        f.T.Host.Step(2);
        Assert.Equal(DrawingState.Drawing, floor.currentState.Value);
        Assert.Equal(2, floor.positions.Count);
    }

    [Fact]
    public void DrawingStateReturnsToDefaultTheFrameAfterTheLift()
    {
        using var f = new ControlFixture();
        var floor = f.Floor;
        var seen = new List<(long, DrawingState)>();
        using var sub = floor.currentState.Subscribe(s => seen.Add((f.T.Host.Frames, s)));
        var pointer = f.T.Host.Pointer;

        pointer.Down(f.Pixel(-1f, -1f));
        f.T.Host.Step();
        long downFrame = f.T.Host.Frames;
        pointer.Move(f.Pixel(1f, -1f));
        f.T.Host.Step();
        pointer.Up(f.Pixel(1f, 1f));
        f.T.Host.Step();
        long upFrame = f.T.Host.Frames;
        Assert.Equal(DrawingState.Drawing, floor.currentState.Value);
        f.T.Host.Step();

        Assert.Equal(new[] { (downFrame - 1, DrawingState.Default), (downFrame, DrawingState.Drawing), (upFrame + 1, DrawingState.Default) }, seen);
        Assert.Equal(4, floor.positions.Count); // the lift adds its point like a move
    }

    [Fact]
    public void RibbonFollowsThePathAndAResetStartsAgainAtTheHero()
    {
        using var f = new ControlFixture();
        var floor = f.Floor;
        var view = floor.Node.GetComponentInChildren<PathRibbonView>()!;
        Assert.Equal(0f, floor.Controller!.Length);
        f.T.Host.Step();
        Assert.Equal(0, view.Mesh!.IndexCount);

        f.Stroke(new(0f, 0.5f), new(1f, 1.5f), new(2f, 1.5f));
        var bounds = view.Mesh.Bounds.Transform(view.Node.LocalToWorld);
        Assert.True(view.Mesh.IndexCount > 0);
        Assert.InRange(bounds.Center.Y, 0.02f, 0.04f);
        Assert.InRange(bounds.Max.X, 2f, 2.5f);
        Assert.InRange(bounds.Min.Z, -0.5f, 0f);

        // What the level does after a run: clear now, re-seat the floor on the hero next frame.
        var hero = f.Level.Character!.Node;
        hero.Position = new Vector3(2f, 0f, 1.5f);
        floor.ClearSpline();
        f.T.Host.Step();
        Assert.Equal(0, view.Mesh.IndexCount);
        floor.Node.Position = hero.Position;
        floor.InitialSplineInit();

        Assert.Equal(new[] { hero.Position }, floor.positions);
        Assert.Equal(hero.Position, floor.Spline!.Evaluate(0f));
        Assert.Equal(Vector3.Zero, floor.Spline.Node.Position);
    }
}
