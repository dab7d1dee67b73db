/*
 * Fires one trigger notice to a single list of listeners, which holds both those added by code and
 * those made from the designer's calls. Bind walks the calls once, and Resolve uses reflection to
 * wrap each named method in a delegate of the event's two-argument shape. Invoke then only runs
 * the list, so designer calls take effect only after Bind.
 */
using System.Reflection;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Objects;

/// <summary>
/// A trigger notice with two arguments (the forwarder that fired, the other collider): listeners added by code,
/// and calls bound by designers, resolved once when the forwarder wakes.
/// </summary>
public sealed class TriggerHandlerEvent
{
    public List<TriggerCall> calls = new();

    private readonly DesignerEvent<TriggerHandler, Collider> _listeners = new();
    private bool _bound;

    public int ListenerCount => _listeners.ListenerCount;

    public void AddListener(Action<TriggerHandler, Collider> listener) => _listeners.AddListener(listener);

    public void RemoveListener(Action<TriggerHandler, Collider> listener) => _listeners.RemoveListener(listener);

    /// <summary>
    /// Drops the designer's calls too, and once Bind has run, calling it again does not bring them
    /// back.
    /// </summary>
    public void RemoveAllListeners() => _listeners.RemoveAllListeners();

    public void Invoke(TriggerHandler handler, Collider other) => _listeners.Invoke(handler, other);

    /// <summary>Turns the designer's calls into listeners; a call naming no such method is reported and left out.</summary>
    internal void Bind(TriggerHandler owner, string eventName)
    {
        // A second pass would add every call again and run it twice per notice. Calls put in the
        // list after the first Bind are not picked up.
        if (_bound) return;
        _bound = true;
        foreach (var call in calls)
        {
            var listener = Resolve(call);
            if (listener is not null) _listeners.AddListener(listener);
            else Log.Error($"-----[TriggerHandler] {owner.Node.Name}.{eventName}: {call} is not a public method taking (), (Collider) or (TriggerHandler, Collider)");
        }
    }

    /// <summary>
    /// Tries the widest signature first: a target with overloads (Collider) and () gets the
    /// Collider one bound. Null means no match, an unset target or an empty name.
    /// </summary>
    private static Action<TriggerHandler, Collider>? Resolve(TriggerCall call)
    {
        var target = call.target;
        if (target is null || string.IsNullOrEmpty(call.method)) return null;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var type = target.GetType();
        if (type.GetMethod(call.method, flags, [typeof(TriggerHandler), typeof(Collider)]) is { } both)
        {
            var action = both.CreateDelegate<Action<TriggerHandler, Collider>>(target);
            // Checked at each firing, since the target can be destroyed after it was bound.
            return (h, c) => { if (target.IsAlive()) action(h, c); };
        }
        if (type.GetMethod(call.method, flags, [typeof(Collider)]) is { } one)
        {
            var action = one.CreateDelegate<Action<Collider>>(target);
            return (_, c) => { if (target.IsAlive()) action(c); };
        }
        if (type.GetMethod(call.method, flags, Type.EmptyTypes) is { } none)
        {
            var action = none.CreateDelegate<Action>(target);
            return (_, _) => { if (target.IsAlive()) action(); };
        }
        return null;
    }
}
