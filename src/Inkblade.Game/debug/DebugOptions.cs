using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Core;

namespace Inkblade.Game.Debugging;

/// <summary>
/// The options testers tune while the game runs. Some are live inputs of the game (time scales, fog, gravity);
/// their values are not stored on the device.
/// </summary>
public sealed class DebugOptions
{
    /// <summary>The run's options (one per loop).</summary>
    public static DebugOptions Current => RunState.Current.DebugOptions ??= new DebugOptions();

    public float ShakeMagnitude { get; set; } = 5f;
    public float ShakeRoughness { get; set; } = 10f;
    public float ShakeInDuration { get; set; }
    public float ShakeOutDuration { get; set; }
    public float HitStopFrameDuration { get; set; }
    public bool IsFogEnabled { get; set; } = true;
    public float CharacterDeathSlowTime { get; set; } = 0.2f;
    public float SlowRunningTimeScale { get; set; } = 0.2f;
    public float SlowDrawingTimeScale { get; set; } = 0.2f;
    public bool IsPartsDeattachable { get; set; }
    public float NormalTimeScale { get; set; } = 1f;
    public float DrawingTimeScale { get; set; } = 0.3f;
    public GameplayType CurrentGameplayType { get; set; } = GameplayType.PermanentSlow;

    /// <summary>The vertical component of the physics gravity; writing keeps the other two.</summary>
    public float Gravity
    {
        get => GameLoop.Current.Physics.Gravity.Y;
        set
        {
            var g = GameLoop.Current.Physics.Gravity;
            GameLoop.Current.Physics.Gravity = new Vector3(g.X, value, g.Z);
        }
    }

    public void NextLevel() => GameManager.Instance?.CreateNextLevel();

    public void PreviousLevel() => GameManager.Instance?.CreatePrevLevel();
}
