/*
 * Keeps the hero's tuning numbers and two curves in public fields with starting values, and
 * exposes each through a get-only property of the same name in Pascal case. The properties store
 * and compute nothing, so a field changed at run time shows at the next read. Values pass through
 * exactly as set, with no clamping, so any range a reader needs has to be kept by whoever edits
 * them.
 */
using Inkblade.Engine.Animation;
using InternalSingleton;

namespace Inkblade.Game.Control;

/// <summary>Designer tuning of the hero: run speed and profile, kill feedback, pushes, death.</summary>
public sealed class MainCharacterSettings : SettingsAsset<MainCharacterSettings>
{
    public float shakeMagnitude = 3.5f;
    public float shakeRoughness = 100f;
    /// <summary>
    /// Without an initializer this starts at 0, unlike the out duration below, which starts at 0.2.
    /// </summary>
    public float shakeInDuration;
    public float shakeOutDuration = 0.2f;
    public float hitStopFrameDuration = 0.2f;
    public float hitStopFrameTimeScale = 0.1f;
    public float characterDeathWaitingTime = 2f;
    public float runningEndDelay = 0.2f;
    public float moveSpeed = 47f;
    public float enemyKillRadius = 2f;
    public float objectPushForce = 12000f;
    public float objectPushCoefficientY = 1f;
    /// <summary>
    /// Rises from 0 at time 0 to 1 at time 1, so a reader has to scale its input to 0..1.
    /// </summary>
    public AnimationCurve movementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float characterMovespeedBetweenStages = 1f;
    /// <summary>
    /// Falls in a straight line from 1 to 0 over times 0 to 1: at 0.25 it gives 0.75.
    /// </summary>
    public AnimationCurve slowDownCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public float slowDownDuration = 0.5f;
    public float characterShakeMagnitude = 7f;
    public float characterShakeRoughness = 200f;
    /// <summary>
    /// Starts at 0 too, and is independent of shakeInDuration: changing one leaves the other alone.
    /// </summary>
    public float characterShakeInDuration;
    public float characterShakeOutDuration = 0.3f;
    public float characterHitStopFrameDuration = 0.3f;
    public float characterDeathThrowForce = 50f;

    public float ShakeMagnitude => shakeMagnitude;
    public float ShakeRoughness => shakeRoughness;
    public float ShakeInDuration => shakeInDuration;
    public float ShakeOutDuration => shakeOutDuration;
    public float HitStopFrameDuration => hitStopFrameDuration;
    public float HitStopFrameTimeScale => hitStopFrameTimeScale;
    public float CharacterDeathWaitingTime => characterDeathWaitingTime;
    public float RunningEndDelay => runningEndDelay;
    public float MoveSpeed => moveSpeed;
    public float EnemyKillRadius => enemyKillRadius;
    public float ObjectPushForce => objectPushForce;
    public float ObjectPushCoefficientY => objectPushCoefficientY;
    public AnimationCurve MovementCurve => movementCurve;
    public float CharacterMovespeedBetweenStages => characterMovespeedBetweenStages;
    public AnimationCurve SlowDownCurve => slowDownCurve;
    public float SlowDownDuration => slowDownDuration;
    public float CharacterShakeMagnitude => characterShakeMagnitude;
    public float CharacterShakeRoughness => characterShakeRoughness;
    public float CharacterShakeInDuration => characterShakeInDuration;
    public float CharacterShakeOutDuration => characterShakeOutDuration;
    public float CharacterHitStopFrameDuration => characterHitStopFrameDuration;
    public float CharacterDeathThrowForce => characterDeathThrowForce;
}
