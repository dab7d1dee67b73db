using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Core;
using Inkblade.Game.Units;

namespace Inkblade.Game.Control;

// The dance is the level's last picture. The last cut often leaves a body lying against the hero, so it first
// steps out into the clear, towards the camera where it can, so nothing lies on it or between it and the player.
public partial class MainCharacter
{
    private const int DanceSpotDirections = 8;
    private const float DanceSpotProbeRadius = 0.3f;

    /// <summary>Bodies nearer than this to the hero (across the floor) would be seen hanging on it while it dances.</summary>
    public float danceClearance = 1.2f;

    /// <summary>How far the hero steps to find room to dance.</summary>
    public float danceStepDistance = 1.8f;

    private const float DanceLookAhead = 0.5f;
    private const int DanceLookAheadSamples = 5;

    private const int DanceQueryRoom = 64;
    private readonly Collider[] _danceQuery = new Collider[DanceQueryRoom];
    // Room for every body the query can return, so looking for a spot at the win allocates nothing.
    private readonly List<Vector3> _fallenBodyPoints = new(DanceQueryRoom * (DanceLookAheadSamples + 1));

    public virtual void RunAway()
    {
        if (!FindDanceSpot(out var spot))
        {
            CurrentState.Value = CharacterState.CharacterStateFortniteDance;
            return;
        }
        // The level is won: nothing may hurt the hero or be cut on the way.
        if (characterKillingCollider.IsAlive()) EngineObject.Destroy(characterKillingCollider);
        if (deathCollider.IsAlive()) EngineObject.Destroy(deathCollider);
        RunToDestination(spot, CharacterState.CharacterStateFortniteDance);
    }

    /// <summary>A free spot a step away when a fallen body lies, or is about to land, too close to dance where the hero stands.</summary>
    public bool FindDanceSpot(out Vector3 spot)
    {
        var here = Node.Position;
        spot = here;
        CollectFallenBodies(here, danceStepDistance + danceClearance * 2f);
        if (!IsNearFallenBody(here)) return false;

        var toCamera = -Node.Forward;
        var camera = _cachedCamera.OrNull()?.MainCamera.OrNull();
        if (camera is not null) toCamera = camera.Node.Position - here;
        toCamera.Y = 0f;
        toCamera = toCamera.LengthSquared() > 1e-8f ? Vector3.Normalize(toCamera) : Vector3.UnitZ;

        // Straight towards the camera first, then fanning out to either side of it.
        bool found = false;
        for (int i = 0; i < DanceSpotDirections && !found; i++)
        {
            int side = i % 2 == 0 ? 1 : -1;
            float angle = side * ((i + 1) / 2) * (MathF.Tau / DanceSpotDirections);
            var direction = Vector3.Transform(toCamera, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            var candidate = here + direction * danceStepDistance;
            if (IsNearFallenBody(candidate) || IsWayBlocked(here, direction) || !HasFloorUnder(candidate)
                || IsStandingUnitNear(candidate)) continue;
            spot = candidate;
            found = true;
        }
        _fallenBodyPoints.Clear();
        return found;
    }

    // Where fallen bodies lie now and where their flight takes them in the next moments.
    private void CollectFallenBodies(Vector3 around, float radius)
    {
        _fallenBodyPoints.Clear();
        int count = Loop.Physics.OverlapSphereNonAlloc(around, radius, _danceQuery, GameLayers.EnemiesLayer | GameLayers.EnemyAnimationLayer,
            QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            var collider = _danceQuery[i];
            if (!collider.IsAlive() || collider.Node.GetComponentInParent<SimpleUnit>() is not { IsKilled: true }) continue;
            var position = collider.Node.Position;
            var velocity = collider.AttachedRigidbody.OrNull()?.Velocity ?? Vector3.Zero;
            for (int k = 0; k <= DanceLookAheadSamples; k++)
                _fallenBodyPoints.Add(position + velocity * (DanceLookAhead * k / DanceLookAheadSamples));
        }
        Array.Clear(_danceQuery, 0, count);
    }

    private bool IsNearFallenBody(Vector3 point)
    {
        float limit = danceClearance * danceClearance;
        foreach (var p in _fallenBodyPoints)
        {
            float dx = p.X - point.X, dz = p.Z - point.Z;
            if (dx * dx + dz * dz < limit) return true;
        }
        return false;
    }

    private bool IsStandingUnitNear(Vector3 point)
    {
        int count = Loop.Physics.OverlapSphereNonAlloc(point + new Vector3(0f, 0.9f, 0f), danceClearance, _danceQuery,
            GameLayers.EnemiesLayer | GameLayers.EnemyAnimationLayer, QueryTriggerInteraction.Collide);
        bool near = false;
        for (int i = 0; i < count && !near; i++)
            near = _danceQuery[i].IsAlive() && _danceQuery[i].Node.GetComponentInParent<SimpleUnit>() is { IsKilled: false };
        Array.Clear(_danceQuery, 0, count);
        return near;
    }

    private bool IsWayBlocked(Vector3 from, Vector3 direction)
    {
        var origin = from + new Vector3(0f, 0.5f, 0f);
        int solid = GameLayers.WallLayer | GameLayers.ObstacleLayer;
        return Loop.Physics.SphereCast(origin, DanceSpotProbeRadius, direction, out _, danceStepDistance, solid)
               || Loop.Physics.SphereCast(origin, DanceSpotProbeRadius, direction, out _, danceStepDistance, GameLayers.DeathLayer,
                   QueryTriggerInteraction.Collide);
    }

    private bool HasFloorUnder(Vector3 point) =>
        Loop.Physics.Raycast(point + new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), out _, 3f, GameLayers.GroundLayer);
}
