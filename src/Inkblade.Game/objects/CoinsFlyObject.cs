using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using MLPoolManager;

namespace Inkblade.Game.Objects;

/// <summary>
/// A floating reward label: rises, faces the camera and is gone after its lifetime, of game time unless it
/// ignores the time scale (the dash's slow motion would keep a row of them hanging about).
/// </summary>
public sealed class CoinsFlyObject : Component
{
    public Text? rewardLabel;
    public float lifetime = 2f;
    /// <summary>Rise in world units per second.</summary>
    public float speed = 1f;
    public bool ignoreTimeScale;

    private float _currentLifetime;

    // Each time it shows, from a pool too.
    protected override void OnEnable() => _currentLifetime = lifetime;

    public void SetRewardLabel(string reward) => SetRewardLine("+" + reward);

    /// <summary>Shows <paramref name="line"/> as it is ("+1"): a caller with its line ready allocates nothing.</summary>
    public void SetRewardLine(string line)
    {
        if (rewardLabel.IsAlive()) rewardLabel.Value = line;
    }

    protected override void Update()
    {
        float dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _currentLifetime -= dt;
        if (_currentLifetime < 0f && !Node.IsDestroyed)
        {
            Node.ReturnToPoolOrDestroy();
            return;
        }
        var p = Node.Position;
        Node.Position = new Vector3(p.X, p.Y + speed * dt, p.Z);
        // Turned the way the camera looks, so the text reads the right way round.
        var camera = GameManager.InstanceIfExist?.CurrentLevel.Value.OrNull()?.CameraBehaviour.OrNull()?.MainCamera.OrNull();
        if (camera is not null) Node.Rotation = Rotations.LookRotation(camera.Node.Forward, Vector3.UnitY);
    }
}
