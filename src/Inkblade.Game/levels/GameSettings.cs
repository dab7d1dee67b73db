/*
 * Holds tuning values in public fields, whose initialisers apply until something sets them, and
 * exposes them through properties that read the field afresh on each call. Nothing here checks or
 * clamps a value. IsInsideVisibleArea is the one calculation, and it works from the three
 * visibility offsets alone.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Game.Util;
using InternalSingleton;

namespace Inkblade.Game.Levels;

/// <summary>Designer tuning of aiming, shooting delays, unit visibility margins, the finisher and the default camera edges.</summary>
public sealed class GameSettings : SettingsAsset<GameSettings>
{
    public float enemyAimingDuration = 1.5f;
    public float enemyAimingAtStartDuration = 1.5f;
    public AnimationCurve enemyAimingCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public MinMaxFloat aimingCoefficient = new(0.5f, 1f);
    public MinMaxFloat aimAtStartDelay = new(0.5f, 1f);
    public float delayBeforeFirstEnemyShot = 2f;
    public float delayBeforeOtherEnemiesShot = 0.5f;
    /// <summary>
    /// The offsets are fractions of the viewport, not pixels. With these defaults
    /// IsInsideVisibleArea accepts X between 0.1 and 0.9 and Y between 0.05 and 0.85, so a point at
    /// Y = 0.9 is outside. Top and bottom must add up to less than 1, and the side offset stay
    /// below 0.5, or no position passes.
    /// </summary>
    public float topVisibilityOffset = 0.15f;
    public float bottomVisibilityOffset = 0.05f;
    public float sideVisibilityOffset = 0.1f;
    public float finisherTimeScale = 0.05f;
    public float finisherUnslowDuration = 0.5f;
    public bool isDefaultCameraEdges = true;
    public Vector3 zMaxEdge;
    public Vector3 zMinEdge;
    public Vector3 xMaxEdge;
    public Vector3 xMinEdge;

    public float EnemyAimingDuration => enemyAimingDuration;
    public float EnemyAimingAtStartDuration => enemyAimingAtStartDuration;
    public AnimationCurve EnemyAimingCurve => enemyAimingCurve;
    public MinMaxFloat AimingCoefficient => aimingCoefficient;
    public MinMaxFloat AimAtStartDelay => aimAtStartDelay;
    /// <summary>
    /// Returns the first enemy's delay, though the name leaves that out; the property below serves
    /// the others.
    /// </summary>
    public float DelayBeforeEnemyShot => delayBeforeFirstEnemyShot;
    public float DelayBeforeOtherEnemiesShot => delayBeforeOtherEnemiesShot;
    public float TopVisibilityOffset => topVisibilityOffset;
    public float BottomVisibilityOffset => bottomVisibilityOffset;
    public float SideVisibilityOffset => sideVisibilityOffset;
    public float FinisherTimeScale => finisherTimeScale;
    public float FinisherUnslowDuration => finisherUnslowDuration;
    public bool IsDefaultCameraEdges => isDefaultCameraEdges;
    public Vector3 ZMaxEdge => zMaxEdge;
    public Vector3 ZMinEdge => zMinEdge;
    public Vector3 XMaxEdge => xMaxEdge;
    public Vector3 XMinEdge => xMinEdge;

    /// <summary>Whether a viewport position lies inside the margins (all bounds exclusive).</summary>
    public bool IsInsideVisibleArea(Vector2 viewport) =>
        viewport.X > sideVisibilityOffset && viewport.X < 1f - sideVisibilityOffset
        && viewport.Y > bottomVisibilityOffset && viewport.Y < 1f - topVisibilityOffset;
}
