using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Objects;

/// <summary>A level object that something can set off once or more; remembers that it was.</summary>
public class BaseActivatableObject : Component, IActivatable
{
    private ObservableValue<bool> _isActivated = new(false);

    public ObservableValue<bool> IsActivated => _isActivated;

    protected override void Awake() => _isActivated = new ObservableValue<bool>(false);

    public virtual void Activate() => _isActivated.Value = true;
}
