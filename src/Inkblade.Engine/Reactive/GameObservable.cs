using Inkblade.Engine.Core;
using R3;

namespace Inkblade.Engine.Reactive;

/// <summary>
/// Frame-driven streams and timers on the phases and clocks of the loop running on this thread. Components
/// reach the same through their own loop: <c>Loop.EveryUpdate()</c>, <c>Loop.Timer(…)</c>.
/// </summary>
public static class GameObservable
{
    public static Observable<Unit> EveryUpdate() => GameLoop.Current.EveryUpdate();
    public static Observable<Unit> EveryFixedUpdate() => GameLoop.Current.EveryFixedUpdate();
    public static Observable<Unit> EveryLateUpdate() => GameLoop.Current.EveryLateUpdate();

    /// <summary>Fires once, in the update phase of the next frame.</summary>
    public static Observable<Unit> NextFrame() => GameLoop.Current.NextFrame();

    /// <summary>Fires once, <paramref name="frames"/> update phases from now.</summary>
    public static Observable<Unit> TimerFrame(int frames) => GameLoop.Current.TimerFrame(frames);

    /// <summary>Fires once after <paramref name="seconds"/> of the chosen clock.</summary>
    public static Observable<Unit> Timer(float seconds, ClockKind clock = ClockKind.Scaled) => GameLoop.Current.Timer(seconds, clock);

    /// <summary>Fires every <paramref name="seconds"/> of the chosen clock.</summary>
    public static Observable<Unit> Interval(float seconds, ClockKind clock = ClockKind.Scaled) => GameLoop.Current.Interval(seconds, clock);

    public static TimeProvider Clock(ClockKind clock) => GameLoop.Current.Clock(clock);
}
