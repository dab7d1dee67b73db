using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;

namespace Inkblade.Game.Objects;

/// <summary>
/// Forwards the trigger contacts of its volume to whoever listens: code, or the calls designers bound to each
/// event. An empty layer list lets every collider through.
/// </summary>
public sealed class TriggerHandler : Component, ITriggerHandler
{
    public TriggerHandlerEvent onTriggerEnterEvent = new();
    public TriggerHandlerEvent onTriggerStayEvent = new();
    public TriggerHandlerEvent onTriggerExitEvent = new();
    /// <summary>Names of the layers whose colliders count.</summary>
    public List<string> layers = new();

    private int _mask = LayerMask.Everything;

    public TriggerHandlerEvent OnTriggerEnterEvent => onTriggerEnterEvent;
    public TriggerHandlerEvent OnTriggerStayEvent => onTriggerStayEvent;
    public TriggerHandlerEvent OnTriggerExitEvent => onTriggerExitEvent;

    protected override void Awake()
    {
        if (layers.Count > 0) _mask = LayerMask.GetMask(layers.ToArray());
        onTriggerEnterEvent.Bind(this, nameof(onTriggerEnterEvent));
        onTriggerStayEvent.Bind(this, nameof(onTriggerStayEvent));
        onTriggerExitEvent.Bind(this, nameof(onTriggerExitEvent));
    }

    private bool Counts(Collider other) => (_mask & (1 << (other.Node.Layer & 31))) != 0;

    public void OnTriggerEnter(Collider other)
    {
        if (Counts(other)) onTriggerEnterEvent.Invoke(this, other);
    }

    public void OnTriggerStay(Collider other)
    {
        if (Counts(other)) onTriggerStayEvent.Invoke(this, other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (Counts(other)) onTriggerExitEvent.Invoke(this, other);
    }
}
