using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Effects;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Control;

/// <summary>The level camera rig: follows a target inside edges, flies between stages, plays the finisher zoom.</summary>
public class CameraBehaviour : Component
{
    public Camera? mainCamera;
    public CameraShaker? shaker;
    protected Node? _followingTarget;
    public EdgeCameraPosition? currentEdgePositions;

    public float zoomForwardDuration = 0.5f;
    public float zoomStayDuration = 0.5f;
    public float defaultZoomBackwardDuration = 0.5f;
    public float fortniteDanceDelay = 1f;

    public Camera? MainCamera => mainCamera;
    public Node? FollowingTarget => _followingTarget;
    public CameraShaker? Shaker => shaker;

    public void StartFollowingTarget(Node? target) => _followingTarget = target;

    public void SetCameraEdgePosition(EdgeCameraPosition? edges) => currentEdgePositions = edges;

    public virtual void SetDefaultEdges() { }

    public virtual void UpdateCameraPosition() { }

    public virtual void RunFinisherAnimations(bool isFinal) { }

    public float GetZoomDuration(bool isFinal) =>
        isFinal ? fortniteDanceDelay : zoomForwardDuration + zoomStayDuration + defaultZoomBackwardDuration;

    public virtual void MoveToDestination(Vector3 position, Action? callback) { }
}
