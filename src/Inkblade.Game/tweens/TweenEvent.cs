using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;

namespace MTweens;

/// <summary>A named moment of a tween; it executes each time the play-head crosses it in an allowed direction.</summary>
public sealed class TweenEvent
{
    public string eventName = "";
    /// <summary>Seconds from the tween's beginning, kept in [0, duration].</summary>
    public float time;
    public float relativeTime;
    public ExecuteFlag executeFlag = ExecuteFlag.Forward | ExecuteFlag.Backward;
    // Bookkeeping kept for designer data; the tween does not consult it.
    public bool executeForever = true;
    public int loopsCount = 1;
    public int currentLoop;
    public DesignerEvent currentEvent = new();

    private readonly ListenerList<Action<string>> _onExecute = new();

    public int OnExecuteCount => _onExecute.Count;

    public void SubscribeOnExecute(Action<string> callback) => _onExecute.Add(callback);

    public void UnsubscribeOnExecute(Action<string> callback) => _onExecute.Remove(callback);

    public void Execute(int loopCount)
    {
        currentLoop = loopCount;
        Log.Debug($"Execute Event {loopCount}   {eventName}");
        currentEvent?.Invoke();
        _onExecute.ForEach(eventName, static (callback, name) => callback(name));
    }

    public void SetLoop(int loop) => currentLoop = loop;

    public void Reset() => currentLoop = 0;
}
