using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Splines;

namespace Inkblade.Game.Control;

/// <summary>The level's floor: turns touch rays into path points and the path into a curve with its ribbon.</summary>
public class DrawingFloor : Component
{
    public SplineController? controller;
    public readonly List<Vector3> positions = new();
    public readonly ObservableValue<DrawingState> currentState = new(DrawingState.Default);

    public SplineController? Controller => controller;

    public virtual void AddPointToLine(Ray ray, TouchState currentTouchState, bool isForced) { }

    public virtual void AddNewPoint(Vector3 position) => positions.Add(position);

    public virtual void ClearSpline() => positions.Clear();

    public virtual void InitialSplineInit() { }
}
