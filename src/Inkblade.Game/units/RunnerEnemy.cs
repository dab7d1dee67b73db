using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Navigation;
using Inkblade.Game.Control;
using Inkblade.Game.Debugging;

namespace Inkblade.Game.Units;

/// <summary>
/// An enemy that chases the hero over the level's navigation grid. One that reaches the hero while it is not
/// dashing fires point-blank and the hero dies, so a runner has to be cut down before it arrives.
/// </summary>
public class RunnerEnemy : SimpleEnemy
{
    /// <summary>World units per real second while the world runs at the slow-running time scale.</summary>
    public float runningSpeed = 10f;

    /// <summary>Flat distance at which the runner has caught the hero.</summary>
    public float catchDistance = 1f;

    protected NavMeshAgent? _cachedNavMeshAgent;
    private MainCharacter? _character;
    private bool _caught;

    public NavMeshAgent? Agent => _cachedNavMeshAgent.OrNull();
    public bool HasCaughtCharacter => _caught;

    protected override void Awake()
    {
        base.Awake();
        _cachedNavMeshAgent = GetComponent<NavMeshAgent>();
        if (_cachedNavMeshAgent is null) return;
        // Speed in scaled units, so the runner keeps its pace in real time while the hero dashes in slow motion.
        float slow = DebugOptions.Current.SlowRunningTimeScale;
        float speed = slow > 0f ? runningSpeed / slow : runningSpeed;
        _cachedNavMeshAgent.Speed = speed;
        _cachedNavMeshAgent.Acceleration = 10f * speed;
    }

    public override bool IsUpdateEnabled() =>
        base.IsUpdateEnabled() && MainCharacterTransform.IsAlive() && _cachedNavMeshAgent.IsAlive() && _cachedNavMeshAgent.IsOnNavMesh;

    public override void CustomUpdate()
    {
        var target = MainCharacterTransform!.Position;
        _cachedNavMeshAgent!.SetDestination(target);
        if (!_caught && FlatDistance(Node.Position, target) <= catchDistance) TryCatchCharacter();
    }

    public override void Kill(Vector3 forceDirection, bool withBlood)
    {
        if (IsKilled) return;
        // The chase ends with the runner: no agent is left to move the body.
        if (_cachedNavMeshAgent.IsAlive()) EngineObject.Destroy(_cachedNavMeshAgent);
        _cachedNavMeshAgent = null;
        base.Kill(forceDirection, withBlood);
    }

    /// <summary>Along the planned way towards the hero, at the agent's speed, short of its stopping distance.</summary>
    public override Vector3 PredictPosition(float scaledSeconds)
    {
        var at = Node.Position;
        var agent = _cachedNavMeshAgent.OrNull();
        if (agent is null || !IsActive() || scaledSeconds <= 0f) return at;
        float left = agent.Speed * scaledSeconds;
        var corners = agent.PathCorners;
        if (!agent.HasPath || corners.Count == 0)
        {
            if (!MainCharacterTransform.IsAlive()) return at;
            var to = MainCharacterTransform.Position - at;
            to.Y = 0f;
            float reach = MathF.Max(0f, to.Length() - agent.StoppingDistance);
            return reach <= 1e-4f ? at : at + Vector3.Normalize(to) * MathF.Min(left, reach);
        }
        float remaining = agent.RemainingDistance - agent.StoppingDistance;
        left = MathF.Min(left, MathF.Max(0f, remaining));
        for (int i = agent.CurrentCorner; i < corners.Count && left > 0f; i++)
        {
            var next = new Vector3(corners[i].X, at.Y, corners[i].Z);
            float d = Vector3.Distance(at, next);
            if (d >= left) return at + (next - at) * (left / d);
            left -= d;
            at = next;
        }
        return at;
    }

    /// <summary>The runner has reached the hero: it fires at once and the hero falls, thrown away from it.</summary>
    protected virtual void TryCatchCharacter()
    {
        _character ??= MainCharacterTransform!.GetComponent<MainCharacter>();
        var hero = _character.OrNull();
        // A dashing hero settles the meeting with its sword.
        if (hero is null || !hero.IsAlive || hero.CurrentState.Value == CharacterState.CharacterStateRunning) return;
        _caught = true;
        var target = hero.Node.Position;
        Shot(target, 0f);
        hero.Death(target - Node.Position);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
