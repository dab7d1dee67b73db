using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using R3;

namespace Inkblade.Game.Units;

/// <summary>
/// An enemy that walks a loop of waypoints. It stands still while it aims and, when the aim is called off,
/// walks on towards the waypoint it was heading for.
/// </summary>
public class MovingEnemy : SimpleEnemy
{
    private static readonly int WalkTrigger = Animator.StringToHash("Walk");

    public List<Node> movingBeacons = new();

    /// <summary>Seconds to turn through 180 degrees.</summary>
    public float rotateDuration = 1f;

    /// <summary>World units per second of scaled time.</summary>
    public float movingSpeed = 10f;

    /// <summary>The waypoints as they stood when the enemy was set up; moving a beacon later changes nothing.</summary>
    public readonly List<Vector3> positions = new();

    protected int _currentMovingBeaconIndex;
    protected bool isMovingPaused;

    // One leg and one turn at a time, stepped by the walk's own per-frame callback: no subscription per leg.
    private IDisposable? _walkDisposable;
    private bool _legRunning, _turnRunning;
    private Vector3 _legStart, _legEnd;
    private float _legTimer, _legDuration;
    private Quaternion _turnStart, _turnEnd;
    private float _turnTimer, _turnDuration;

    public IReadOnlyList<Vector3> Positions => positions;

    /// <summary>The waypoint of the current leg (−1 before the first).</summary>
    public int CurrentMovingBeaconIndex => _currentMovingBeaconIndex;

    public bool IsMovingPaused => isMovingPaused;
    public bool IsLegRunning => _legRunning;
    public bool IsTurning => _turnRunning;

    public void SetMovementPaused(bool value) => isMovingPaused = value;

    public override void Initialize(Node character, Camera levelCamera, IEnemyController controller)
    {
        bool first = !_isInitialized;
        base.Initialize(character, levelCamera, controller);
        if (!first) return;

        positions.Clear();
        foreach (var beacon in movingBeacons)
            if (beacon.IsAlive()) positions.Add(beacon.Position);

        // Reports false at once, which takes the index to −1: the first leg goes to waypoint 0.
        IsAimingInProgress.Subscribe(this, static (aiming, enemy) => enemy.OnAimingChanged(aiming)).AddTo(this);

        if (positions.Count < 2) return;
        Node.Position = positions[0];
        var look = positions[1] - positions[0];
        if (look.LengthSquared() > 1e-10f) Node.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
        _walkDisposable = GameObservable.EveryUpdate().Subscribe(this, static (_, enemy) => enemy.WalkStep()).AddTo(this);
    }

    public override void Kill(Vector3 forceDirection, bool withBlood)
    {
        if (IsKilled) return;
        _walkDisposable?.Dispose();
        _walkDisposable = null;
        _legRunning = false;
        _turnRunning = false;
        base.Kill(forceDirection, withBlood);
    }

    /// <summary>
    /// Where the walk takes the enemy after <paramref name="scaledSeconds"/> of walking from where it stands, going
    /// on as it will once any aim is called off. An enemy that does not walk stays where it is.
    /// </summary>
    public override Vector3 PredictPosition(float scaledSeconds)
    {
        var at = Node.Position;
        int n = positions.Count;
        if (n < 2 || !IsActive() || movingSpeed <= 0f || scaledSeconds <= 0f) return at;
        float left = movingSpeed * scaledSeconds;
        // A running or interrupted leg still heads for its own waypoint; between legs the next one is up.
        int index = Math.Max(0, _currentMovingBeaconIndex);
        if (!_legRunning && !isMovingPaused) index = (index + 1) % n;
        for (int guard = 0; guard < 4 * n + 4 && left > 0f; guard++)
        {
            var next = positions[index];
            float d = Vector3.Distance(at, next);
            if (d >= left) return at + (next - at) * (left / d);
            left -= d;
            at = next;
            index = (index + 1) % n;
        }
        return at;
    }

    private void OnAimingChanged(bool aiming)
    {
        if (aiming)
        {
            isMovingPaused = true;
            _legRunning = false;
            _turnRunning = false;
        }
        else
        {
            isMovingPaused = false;
            // The next leg heads again for the waypoint the interrupted one was going to.
            _currentMovingBeaconIndex--;
        }
    }

    private void WalkStep()
    {
        if (isMovingPaused) return;
        if (!_legRunning && IsActive()) StartNextLeg();
        float dt = Time.DeltaTime;
        StepTurn(dt);
        StepLeg(dt);
    }

    private void StartNextLeg()
    {
        _animator?.SetTrigger(WalkTrigger);
        _currentMovingBeaconIndex++;
        if (_currentMovingBeaconIndex >= positions.Count) _currentMovingBeaconIndex = 0;
        var p = positions[_currentMovingBeaconIndex];
        StartTurn(p);
        StartLeg(p);
    }

    private void StartTurn(Vector3 p)
    {
        _turnStart = Node.Rotation;
        var dir = p - Node.Position;
        _turnEnd = dir.LengthSquared() < 1e-10f ? _turnStart : Rotations.LookRotation(dir, Vector3.UnitY);
        _turnDuration = Rotations.Angle(_turnStart, _turnEnd) / 180f * rotateDuration;
        _turnTimer = 0f;
        _turnRunning = true;
    }

    private void StepTurn(float dt)
    {
        if (!_turnRunning) return;
        _turnTimer += dt;
        if (_turnTimer > _turnDuration)
        {
            _turnTimer = _turnDuration;
            _turnRunning = false;
            if (_turnDuration <= 0f) return;
        }
        Node.Rotation = Rotations.Lerp(_turnStart, _turnEnd, _turnTimer / _turnDuration);
    }

    private void StartLeg(Vector3 p)
    {
        _legStart = Node.Position;
        _legEnd = p;
        // A walker without speed stays where it is rather than jumping to the waypoint.
        _legDuration = movingSpeed > 0f ? Vector3.Distance(_legStart, p) / movingSpeed : float.PositiveInfinity;
        _legTimer = 0f;
        _legRunning = true;
    }

    private void StepLeg(float dt)
    {
        if (!_legRunning) return;
        if (_legDuration <= 0f)
        {
            _legRunning = false;
            return;
        }
        _legTimer += dt;
        if (_legTimer >= _legDuration)
        {
            _legTimer = _legDuration;
            _legRunning = false;
        }
        if (float.IsPositiveInfinity(_legDuration)) return;
        Node.Position = Vector3.Lerp(_legStart, _legEnd, _legTimer / _legDuration);
    }
}
