using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Objects;
using R3;

namespace CustomUI;

/// <summary>
/// Next to the interface: holds the flight that carries collected things onto the gem counter, and keeps it aimed
/// with the current level's camera, since the end of a flight is worked out in that camera's view.
/// </summary>
public sealed class UICameraController : Component
{
    /// <summary>How things fly to the counter.</summary>
    public IngameToUICollectable.ObjectDesc description = new();

    private IngameToUICollectable? _collectableEngine;
    private IDisposable? _levelSubscription;

    public IngameToUICollectable CollectableEngine => _collectableEngine ??= new IngameToUICollectable(description, null, null, null, this);

    protected override void Start()
    {
        var gui = GUIManager.Instance;
        var engine = CollectableEngine;
        engine.SetCameras(engine.GameCamera, gui?.GuiCamera);
        engine.SetTargetTransform(gui?.GemsCounter);
        var manager = GameManager.InstanceIfExist;
        if (manager is not null)
            _levelSubscription = manager.CurrentLevel.Subscribe(this, static (level, c) => c.OnLevel(level)).AddTo(this);
    }

    // Between two levels there is none for a moment; the old camera stays until the next one comes.
    private void OnLevel(BaseLevel? level)
    {
        if (!level.IsAlive()) return;
        CollectableEngine.SetGameCamera(level.CameraBehaviour.OrNull()?.MainCamera.OrNull());
    }

    protected override void OnDestroy()
    {
        _levelSubscription?.Dispose();
        _collectableEngine?.Dispose();
    }
}
