using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Control;

/// <summary>Hands the trigger contacts of one of the hero's volumes to whoever listens (the hero itself).</summary>
public sealed class MainCharacterTrigger : Component, ITriggerHandler
{
    public readonly DesignerEvent<Collider> onTriggerEnter = new();

    public void OnTriggerEnter(Collider other) => onTriggerEnter.Invoke(other);
}
