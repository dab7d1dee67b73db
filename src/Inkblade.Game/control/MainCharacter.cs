using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Splines;
using Inkblade.Game.Units;

namespace Inkblade.Game.Control;

/// <summary>The hero: runs the drawn path, cuts down what it touches, dies as a ragdoll.</summary>
public class MainCharacter : Component
{
    public readonly ObservableValue<CharacterState> CurrentState = new(CharacterState.CharacterStateNone);
    public CameraBehaviour? _cachedCamera;

    public void SetCamera(CameraBehaviour camera) => _cachedCamera = camera;

    public virtual void AnimateCurrentSetup(SplineController splineController) { }

    public virtual void StopMovement() { }

    public virtual void StopMovementSlowly() { }

    public virtual void RunToDestination(Vector3 destination, CharacterState finishState) { }

    public virtual void RunAway() { }

    public virtual void StartIdle() { }

    public void InitialRun() { }

    public virtual void SetAnimatorScaled(bool isScaled) { }

    public virtual void PlayQuickAttack() { }

    public virtual void PlayDrawEffect() { }

    public virtual void OnKillRadiusTriggered(Collider other) { }

    public virtual void OnDeathColliderTriggered(Collider other) { }

    public virtual void KillUnit(SimpleUnit unit) { }

    public virtual void Death(Vector3 throwVector) { }

    public virtual void PlayCharacterFeedbacks() { }

    /// <summary>+1 when (direction × point)·up ≥ 0 (point right of direction or on it), else −1.</summary>
    public static int AngleDir(Vector3 direction, Vector3 point, Vector3 up) =>
        Vector3.Dot(Vector3.Cross(direction, point), up) >= 0f ? 1 : -1;
}
